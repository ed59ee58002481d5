using System.Collections;
using Engine.Core;
using Engine.UI;
using Kovra.SO.Variables;
using Kovra.Shell;

namespace Kovra.Parents;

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
