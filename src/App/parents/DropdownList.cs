using Engine.Core;

namespace Kovra.Parents;

/// <summary>The root entries of a nested menu.</summary>
public sealed class DropdownList : DataAsset
{
    /// <summary>The root entries, in order.</summary>
    public List<DropdownData> m_DrowndownDatas = [];
}
