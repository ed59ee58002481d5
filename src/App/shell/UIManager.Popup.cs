using KovraAsset;

namespace Kovra.Shell;

public sealed partial class UIManager
{
    // The generic popup is ready, and hidden, before the header and the footer are.
    private partial void InitializePopup() => Node.GetInChildren<GenericPopup>(includeInactive: true)?.Initialize();
}
