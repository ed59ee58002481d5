using Kovra.Widgets;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using Kovra.SO.Variables;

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
            Log.Info("REFRESH LAYOUT");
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

/// <summary>A button that opens one article of the content page.</summary>
public sealed class SAOSButton : SceneComponent
{
    /// <summary>The shared number of the article to show.</summary>
    public SO_Float? m_DisplayedSAOSContent;
    /// <summary>The article this button opens.</summary>
    public int m_DisplayedSAOSContentNumber;
    /// <summary>The content page.</summary>
    public PageValue? m_SAOSContentPage;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        var button = Get<UiButton>();
        if (button == null) return;
        button.OnClick.ReplaceListeners(ShowContent);
    }

    /// <summary>Opens the article.</summary>
    public void ShowContent() => StartRoutine(ShowContentCoroutine());

    /// <summary>Sets the article's number, waits one frame and shows the content page.</summary>
    public IEnumerator ShowContentCoroutine()
    {
        if (m_DisplayedSAOSContent != null) m_DisplayedSAOSContent.Value = m_DisplayedSAOSContentNumber;
        yield return null;
        UIManager.instance?.ShowPage(m_SAOSContentPage);
    }
}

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

/// <summary>The root entries of a nested menu.</summary>
public sealed class DropdownList : DataAsset
{
    /// <summary>The root entries, in order.</summary>
    public List<DropdownData> m_DrowndownDatas = [];
}

/// <summary>
/// One line of a nested menu. A page opener shows a dot and opens its page; another line shows an
/// arrow and unfolds its sub-entries as child lines under it, or folds them away.
/// </summary>
public sealed class DropdownLine : SceneComponent
{
    /// <summary>States of a line that unfolds.</summary>
    public enum State
    {
        /// <summary>Not set up.</summary>
        Null = 0,
        /// <summary>Folded.</summary>
        Up = 1,
        /// <summary>Unfolded.</summary>
        Down = 2,
    }

    /// <summary>The arrow's picture, turned when the line unfolds.</summary>
    public UiImage? m_ArrowImage;
    /// <summary>The title.</summary>
    public LocalizedText? m_Title;
    /// <summary>Where child lines go.</summary>
    public Node? m_ChildsContent;
    /// <summary>The arrow, shown on lines that unfold.</summary>
    public Node? m_Arrow;
    /// <summary>The dot, shown on page openers.</summary>
    public UiImage? m_Dot;
    /// <summary>Colour of a folded line.</summary>
    public ColorF m_UnselectedColor = Palette.InkSoft;
    /// <summary>Colour of an unfolded line and of its children's dots.</summary>
    public ColorF m_SelectedColor = Palette.PurpleShade;
    /// <summary>The line's button.</summary>
    public UiButton? m_Button;
    /// <summary>Folded or unfolded.</summary>
    public State m_State;
    /// <summary>The template child lines are made from.</summary>
    public NodeTemplate? m_LineTemplate;
    /// <summary>The sub-entries.</summary>
    public List<DropdownData> m_DropdownDatas = [];
    /// <summary>The page whose layouts are rebuilt when the menu changes.</summary>
    public Page_SAOS? m_Page_SAS;

    private readonly List<DropdownLine> m_childLines = [];

    /// <summary>Sets the line up for an entry.</summary>
    public void Initialize(NodeTemplate lineTemplate, string titleId, DropdownData dropdownData, Page_SAOS? page_SAS)
    {
        ArgumentNullException.ThrowIfNull(dropdownData);
        m_Page_SAS = page_SAS;
        m_Title?.SetID(titleId, refreshLocal: true);
        TurnArrow(0);
        m_Button ??= Get<UiButton>();
        m_Button?.OnClick.ReplaceListeners(dropdownData.m_isPageOpener ? () => OpenPage(dropdownData) : DropdownTrigger);
        if (!dropdownData.m_isPageOpener)
        {
            m_LineTemplate = lineTemplate;
            m_DropdownDatas = dropdownData.m_DropdownList;
            m_State = State.Up;
        }
        m_Arrow?.SetActive(!dropdownData.m_isPageOpener);
        m_Dot?.Node.SetActive(dropdownData.m_isPageOpener);
        SetColors(m_UnselectedColor);
    }

    /// <summary>Unfolds the sub-entries, or folds them away.</summary>
    public void DropdownTrigger()
    {
        if (m_State == State.Up)
        {
            TurnArrow(-90);
            foreach (var data in m_DropdownDatas)
            {
                if (m_LineTemplate == null || m_ChildsContent == null) break;
                var line = World.Spawn<DropdownLine>(m_LineTemplate, m_ChildsContent);
                if (line == null) continue;
                line.Initialize(m_LineTemplate, data.m_TitleId, data, m_Page_SAS);
                if (line.m_Dot != null) line.m_Dot.Color = m_SelectedColor;
                m_childLines.Add(line);
                RebuildLayouts();
            }
            SetColors(m_SelectedColor);
            m_State = State.Down;
        }
        else if (m_State == State.Down)
        {
            TurnArrow(0);
            foreach (var line in m_childLines) World.Destroy(line.Node);
            m_childLines.Clear();
            SetColors(m_UnselectedColor);
            RebuildLayouts();
            m_State = State.Up;
        }
        m_Page_SAS?.ForceRebuildLayoutImmediate();
    }

    /// <summary>Opens the entry's page, when it has one.</summary>
    public void OpenPage(DropdownData dropdownData)
    {
        if (dropdownData?.m_PageToOpen == null) return;
        UIManager.instance?.ShowPage(dropdownData.m_PageToOpen);
    }

    /// <summary>The child lines shown.</summary>
    public IReadOnlyList<DropdownLine> ChildLines => m_childLines;

    private void RebuildLayouts()
    {
        if (m_ChildsContent != null) UiLayout.RebuildNow(m_ChildsContent);
        m_Page_SAS?.ForceRebuildLayoutImmediate();
    }

    private void TurnArrow(float degrees)
    {
        if (m_ArrowImage != null) m_ArrowImage.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    private void SetColors(ColorF color)
    {
        m_Title?.SetColor(color);
        if (m_ArrowImage != null) m_ArrowImage.Color = color;
        if (m_Dot != null) m_Dot.Color = color;
    }
}
