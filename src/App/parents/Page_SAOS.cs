using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Kovra.Shell;

namespace Kovra.Parents;

/// <summary>
/// The information page on sleep apnoea: foldable sections, one open at a time. The page remembers
/// the section left open between two visits.
/// </summary>
public sealed class Page_SAOS : Page
{
    /// <summary>The scrolled column of sections.</summary>
    public RectLayout? m_Content;
    /// <summary>Areas whose layout is rebuilt on request.</summary>
    public List<RectLayout> m_RectTransformsToRefresh = [];
    /// <summary>The foldable sections, in order.</summary>
    public List<ToggleMenu> m_ToggleMenuTab = [];
    /// <summary>The section left open, or none.</summary>
    public ToggleMenu? m_OpenedToggleMenu;
    /// <summary>Picture of an open section.</summary>
    public Picture? m_FoldToggle;
    /// <summary>Picture of a closed section.</summary>
    public Picture? m_UnfoldToggle;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_ToggleMenuTab = GetAllInChildren<ToggleMenu>(includeInactive: true);
        foreach (var section in m_ToggleMenuTab) section.m_Toggle?.SetIsOnWithoutNotify(section == m_OpenedToggleMenu);
        m_RectTransformsToRefresh = [.. m_ToggleMenuTab.Select(s => s.Node.Rect())];
        ApplySections();
    }

    /// <summary>Shows the sub-menu of each ticked section and remembers the last ticked one (bound to the sections' toggles).</summary>
    public void DisplaySubmenus()
    {
        ApplySections();
        if (!Node.ActiveInHierarchy) return;
        foreach (var section in m_ToggleMenuTab)
            if (section.m_Toggle is { IsOn: true }) StartRoutine(ForceRebuildLayoutWithDelay(section));
    }

    private void ApplySections()
    {
        ToggleMenu? lastOpen = null;
        foreach (var section in m_ToggleMenuTab)
        {
            var open = section.m_Toggle is { IsOn: true };
            section.m_Submenu?.SetActive(open);
            if (section.m_ImageToSwitch != null) section.m_ImageToSwitch.Picture = open ? m_FoldToggle : m_UnfoldToggle;
            if (open) lastOpen = section;
        }
        m_OpenedToggleMenu = lastOpen;
    }

    /// <summary>Rebuilds the layout of every area to refresh, at once.</summary>
    public void ForceRebuildLayoutImmediate()
    {
        foreach (var rect in m_RectTransformsToRefresh)
        {
            Log.Developer("REFRESH LAYOUT");
            UiLayout.RebuildNow(rect);
        }
        if (m_Content != null) UiLayout.RebuildNow(m_Content);
    }

    /// <summary>One frame later, brings the interface up to date and rebuilds the section's sub-menu.</summary>
    public IEnumerator ForceRebuildLayoutWithDelay(ToggleMenu toggleMenu)
    {
        ArgumentNullException.ThrowIfNull(toggleMenu);
        yield return null;
        UiLayout.UpdateAllNow();
        if (toggleMenu.m_Submenu != null) UiLayout.RebuildNow(toggleMenu.m_Submenu);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.O)) ForceRebuildLayoutImmediate();
    }
}
