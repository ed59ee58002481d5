using Engine.Core;
using Engine.UI;

namespace Kovra.Parents;

/// <summary>A foldable section: a toggle, the sub-menu it shows and the picture that tells open from closed.</summary>
public sealed class ToggleMenu : SceneComponent
{
    /// <summary>The section's content, shown while the section is open.</summary>
    public Node? m_Submenu;
    /// <summary>Open or closed picture.</summary>
    public UiImage? m_ImageToSwitch;
    /// <summary>The section's toggle.</summary>
    public UiToggle? m_Toggle;
}
