using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Parents;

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
