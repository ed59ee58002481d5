using Engine.Core;
using Kovra.Shell;

namespace Kovra.Parents;

/// <summary>One entry of a nested menu: a title, and either a page to open or a list of sub-entries.</summary>
public sealed class DropdownData : DataAsset
{
    /// <summary>Localization id of the title.</summary>
    public string m_TitleId = string.Empty;
    /// <summary>When set, pressing the line opens <see cref="m_PageToOpen"/> (nothing without a page).</summary>
    public bool m_isPageOpener;
    /// <summary>Sub-entries shown when the line unfolds.</summary>
    public List<DropdownData> m_DropdownList = [];
    /// <summary>The page this entry opens.</summary>
    public PageValue? m_PageToOpen;
}
