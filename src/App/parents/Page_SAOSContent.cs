using System.Collections;
using Engine.Core;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using Kovra.SO.Variables;

namespace Kovra.Parents;

/// <summary>
/// The article page: of the articles under it, it shows exactly the one whose number the button
/// that opened it wrote into the shared variable.
/// </summary>
public sealed class Page_SAOSContent : Page
{
    /// <summary>The number of the article to show, written by the button that opens the page.</summary>
    public SO_Float? m_DisplayedSAOSContent;
    /// <summary>The articles found under the page.</summary>
    public List<SAOSContent> m_SAOSContentsTab = [];
    /// <summary>Where the articles are.</summary>
    public Node? m_Content;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_SAOSContentsTab = GetAllInChildren<SAOSContent>(includeInactive: true);
        var shown = m_DisplayedSAOSContent?.Value ?? float.NaN;
        foreach (var article in m_SAOSContentsTab)
        {
            article.Initialize();
            article.Node.SetActive(article.m_DisplayedSAOSContentNumber == shown);
        }
    }

    /// <summary>The article shown, or none.</summary>
    public SAOSContent? ShownArticle => m_SAOSContentsTab.FirstOrDefault(a => a.Node.ActiveSelf);
}

/// <summary>One article: its number, its texts and its scroll bar.</summary>
public sealed class SAOSContent : SceneComponent
{
    /// <summary>The article's number.</summary>
    public int m_DisplayedSAOSContentNumber;

    private UiScrollbar? m_Scrollbar;
    private UiScrollView? m_view;
    private Engine.Timing.RoutineHandle? m_pending;

    /// <summary>The article's scroll bar.</summary>
    public UiScrollbar? Scrollbar => m_Scrollbar;

    /// <summary>Takes the scroll bar, refreshes every text of the article in the current language and goes back to its top.</summary>
    public void Initialize()
    {
        m_Scrollbar = GetInChildren<UiScrollbar>(includeInactive: true);
        m_view = GetInChildren<UiScrollView>(includeInactive: true);
        foreach (var text in GetAllInChildren<LocalizedText>(includeInactive: true)) text.RefreshLocale();
        if (m_view != null) m_view.VerticalPosition = 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => m_pending = StartRoutine(SetScrollbarSizeDelay());

    /// <inheritdoc />
    protected override void OnDisabled() => StopRoutine(m_pending);

    /// <summary>One frame later, brings the interface up to date and gives the scroll bar's handle its size back to the scroll view.</summary>
    public IEnumerator SetScrollbarSizeDelay()
    {
        yield return null;
        UiLayout.UpdateAllNow();
        ParentUi.ResetScrollbar(m_Scrollbar, m_view);
    }
}

/// <summary>
/// Shows an image and a text (a hint to scroll on) while the scroll bar is near the top, and hides
/// them further down. Two thresholds keep them from flickering in between.
/// </summary>
public sealed class AutoHideObjectInScroll : SceneComponent
{
    /// <summary>Shown at or above this value (0 is the top).</summary>
    public const float ShowAtOrBelow = 0.1f;
    /// <summary>Hidden beyond this value.</summary>
    public const float HideAbove = 0.12f;

    /// <summary>The scroll bar watched.</summary>
    public UiScrollbar? m_Scrollbar;
    /// <summary>The scrolled view, when known: the objects then show only while enough is left below to be worth a scroll.</summary>
    public UiScrollView? m_ScrollView;
    /// <summary>How much of the content must lie below the view (reference pixels, more than a line and its margin) for the objects to show.</summary>
    public float m_MinLeftToRead = 80;
    /// <summary>The image.</summary>
    public UiImage? m_Image;
    /// <summary>The text.</summary>
    public UiText? m_Text;

    private bool m_Hidden;

    /// <summary>Whether the objects are hidden.</summary>
    public bool IsHidden => m_Hidden;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (m_Scrollbar == null) return;
        var value = m_Scrollbar.Value;
        if (!WorthScrolling())
        {
            if (!m_Hidden) SetActiveObjects(false);
            m_Hidden = true;
            return;
        }
        if (m_Hidden && value <= ShowAtOrBelow)
        {
            SetActiveObjects(true);
            m_Hidden = false;
        }
        else if (!m_Hidden && value > HideAbove)
        {
            SetActiveObjects(false);
            m_Hidden = true;
        }
    }

    // Whether the content reaches far enough below the view for a hint to scroll to mean something.
    private bool WorthScrolling()
    {
        if (m_ScrollView is not { Content: { } content, Viewport: { } view }) return true;
        var below = content.Rect.Height * content.LocalScale.Y - view.Rect.Height;
        return below >= m_MinLeftToRead;
    }

    /// <summary>Shows or hides the image and the text.</summary>
    public void SetActiveObjects(bool isOn)
    {
        m_Image?.Node.SetActive(isOn);
        if (m_Text != null && m_Text.Node != m_Image?.Node) m_Text.Node.SetActive(isOn);
    }
}
