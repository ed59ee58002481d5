using Engine.UI;
using Kovra.Parents;
using Kovra.Widgets;

namespace Kovra.Shell;

/// <summary>The parents' guide to the application: scrolled sections, each under a subtitle tinted with the page's pink.</summary>
public sealed class Page_Instructions : Page
{
    /// <summary>The scrolled content.</summary>
    public RectLayout? m_PageInstructionsContent;
    /// <summary>The subtitles found under the page.</summary>
    public List<SubtitleParentsMenu> m_SubtitleTab = [];
    /// <summary>The content's scroll bar.</summary>
    public UiScrollbar? m_Scrollbar;
    /// <summary>The scroll view the bar belongs to.</summary>
    public UiScrollView? m_ScrollView;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_SubtitleTab = GetAllInChildren<SubtitleParentsMenu>(includeInactive: true);
        var pink = UIManager.instance?.m_Pink ?? Palette.Pink;
        foreach (var subtitle in m_SubtitleTab)
        {
            if (subtitle.m_BulletPoint != null) subtitle.m_BulletPoint.Color = pink;
            if (subtitle.m_Line != null) subtitle.m_Line.Color = pink;
        }
        ParentUi.ResetScrollbar(m_Scrollbar, m_ScrollView);
    }

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        if (m_PageInstructionsContent != null) UiLayout.RebuildNow(m_PageInstructionsContent);
    }
}

/// <summary>A subtitle of the parents' pages: a bullet and an underline, coloured by the page.</summary>
public sealed class SubtitleParentsMenu : Engine.Core.SceneComponent
{
    /// <summary>The bullet before the subtitle.</summary>
    public UiImage? m_BulletPoint;
    /// <summary>The line under the subtitle.</summary>
    public UiImage? m_Line;
}
