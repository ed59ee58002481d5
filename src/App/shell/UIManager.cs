using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Shell;

/// <summary>
/// Shows one page at a time and remembers the page shown before it; owns the shell's background,
/// pause screen, loading screen, shared colours and profile pictures, and small fades the games use.
/// </summary>
public sealed partial class UIManager : SceneComponent
{
    private static readonly SingleInstance<UIManager> s_Instance = new("Another UIManager found", LogKind.Error);

    /// <summary>The single instance.</summary>
    public static UIManager? instance => s_Instance.Current;

    /// <summary>The full-screen background image.</summary>
    public UiImage m_Background = null!;
    /// <summary>The launch page, registered first.</summary>
    public Page? m_LaunchPage;
    /// <summary>Where the pages live (every page below it is registered).</summary>
    public Node? m_PagesRoot;
    /// <summary>Layer above the pages and the header where popups open.</summary>
    public Node? m_PopupLayer;
    /// <summary>Screen shown while a game scene loads.</summary>
    public Node? m_LoadingGameScreen;
    /// <summary>The colours a profile can choose.</summary>
    public ColorF[] m_ColorsForProfiles = [];
    /// <summary>Colour of a game launcher that is not available.</summary>
    public ColorF m_DisabledBackgroundColor = Palette.LilacGreyLight;
    /// <summary>Opacity of a launcher's name box when it is not available.</summary>
    public float m_DisabledTransparencyRate = 0.5f;
    /// <summary>Shared palette.</summary>
    public ColorF m_Blue = Palette.Sky, m_Green = Palette.Grass, m_Orange = Palette.Orange, m_Pink = Palette.Pink;
    /// <summary>The pause screen.</summary>
    public Node? m_PauseScreen;
    /// <summary>Pause and resume buttons.</summary>
    public UiButton? m_PauseButton, m_UnpauseButton;
    /// <summary>Every registered page.</summary>
    public List<Page> m_Pages = [];
    /// <summary>The page shown.</summary>
    public Page? m_CurrentPage;
    /// <summary>The identity of the page shown before the current one.</summary>
    public PageValue? m_PreviousPageValue;
    /// <summary>Every picture under "ProfilePictures", by name.</summary>
    public Picture[] m_ProfilPics = [];
    /// <summary>The last fades started with reset.</summary>
    public RoutineHandle? m_FadeAlphaCoroutine, m_FadeButtonCoroutine, m_FadeTextCoroutine;
    /// <summary>The two faces of the header's return button.</summary>
    public Picture? m_return_bt, m_home_bt;

    /// <summary>Becomes the instance, wires the pause buttons, registers the pages, initialises popup, header and footer.</summary>
    public void Initialize()
    {
        if (!s_Instance.Claim(this)) return;
        m_PauseButton?.OnClick.ReplaceListeners(() => Pause(true, false));
        m_UnpauseButton?.OnClick.ReplaceListeners(() => Pause(false, true));
        Pause(false, false);
        if (m_LaunchPage != null) m_Pages.Add(m_LaunchPage);
        if (m_PagesRoot != null) m_Pages.AddRange(m_PagesRoot.GetAllInChildren<Page>(includeInactive: true));
        InitializePopup();
        Header.instance?.Initialize();
        InitializeFooter();
        m_ProfilPics = [.. Resources.LoadAll<Picture>("ProfilePictures")];
    }

    // Written in UIManager.Popup.cs and UIManager.Footer.cs; a private partial method must have a body, so
    // a missing file fails the build instead of skipping the step.
    private partial void InitializePopup();

    private partial void InitializeFooter();

    /// <summary>Hides every page, then shows the one of that identity (none shown when it is not registered).</summary>
    public void ShowPage(PageValue? pageValue)
    {
        foreach (var page in m_Pages) page.Hide();
        var found = GetPageByIsPageValue(pageValue);
        if (found == null) return;
        m_Background.Picture = pageValue!.m_BackgroundSprite;
        m_PreviousPageValue = m_CurrentPage?.m_PageValue ?? pageValue;
        m_CurrentPage = found;
        found.Show();
    }

    /// <summary>The first registered page of that identity.</summary>
    public Page? GetPageByIsPageValue(PageValue? pageValue) => pageValue == null ? null : m_Pages.FirstOrDefault(p => p.m_PageValue == pageValue);

    /// <summary>The identity of the first registered page whose value has that name.</summary>
    public PageValue? GetPageValueByIsName(string name) => m_Pages.FirstOrDefault(p => p.m_PageValue?.Name == name)?.m_PageValue;

    /// <summary>The profile picture of that name.</summary>
    public Picture? GetProfilPictureByName(string name) => m_ProfilPics.FirstOrDefault(p => p.Name == name);

    /// <summary>Pauses (time scale 0) or resumes (1); the pause screen shows exactly while paused.</summary>
    public void Pause(bool pause, bool pauseButtonEnable)
    {
        Clock.TimeScale = pause ? 0 : 1;
        SoundSystem.instance?.Pause(pause);
        m_PauseScreen?.SetActive(pause);
        if (m_PauseButton != null)
        {
            m_PauseButton.Node.SetActive(pauseButtonEnable);
            m_PauseButton.Enabled = pauseButtonEnable;
        }
    }

    /// <summary>Hides every page.</summary>
    public void ActiveGameModeInterface()
    {
        foreach (var page in m_Pages) page.Hide();
    }

    /// <summary>Fades an image in (from 0 to the target) or out (from 1 to 0).</summary>
    public RoutineHandle FadeAlpha(UiImage image, float targetAlpha, float duration, bool resetCoroutine)
    {
        if (!resetCoroutine) return StartRoutine(FadeGraphic(image, targetAlpha, duration, fadeOutFromOne: true));
        StopRoutine(m_FadeAlphaCoroutine);
        return m_FadeAlphaCoroutine = StartRoutine(FadeGraphic(image, targetAlpha, duration, fadeOutFromOne: true));
    }

    /// <summary>Fades a button's image; the button is not interactable until the fade ends.</summary>
    public RoutineHandle FadeButton(UiButton button, float targetAlpha, float duration, bool resetCoroutine)
    {
        if (!resetCoroutine) return StartRoutine(FadeButtonRoutine(button, targetAlpha, duration));
        StopRoutine(m_FadeButtonCoroutine);
        return m_FadeButtonCoroutine = StartRoutine(FadeButtonRoutine(button, targetAlpha, duration));
    }

    /// <summary>Fades a text (always replacing the previous text fade).</summary>
    public RoutineHandle FadeTextAlpha(UiText text, float targetAlpha, float duration)
    {
        StopRoutine(m_FadeTextCoroutine);
        return m_FadeTextCoroutine = StartRoutine(FadeGraphic(text, targetAlpha, duration, fadeOutFromOne: false));
    }

    /// <summary>Sets an image's opacity at once, keeping its colour.</summary>
    public void SetImageAlpha(UiImage image, float targetAlpha) => image.Alpha = targetAlpha;

    private IEnumerator FadeButtonRoutine(UiButton button, float targetAlpha, float duration)
    {
        button.Interactable = false;
        if (button.Image != null)
        {
            var fade = StartRoutine(FadeGraphic(button.Image, targetAlpha, duration, fadeOutFromOne: true));
            if (fade.IsRunning) yield return Wait.For(fade);
        }
        button.Interactable = true;
    }

    // One step per frame on the frame's (scaled) duration; a zero duration ends at once.
    private static IEnumerator FadeGraphic(UiGraphic graphic, float targetAlpha, float duration, bool fadeOutFromOne)
    {
        var color = graphic.Color;
        var t = 0f;
        while (t != duration)
        {
            var alpha = targetAlpha != 0 || !fadeOutFromOne ? t * targetAlpha / duration : 1 - t / duration;
            graphic.Color = color.WithAlpha(alpha);
            t = Math.Clamp(t + Clock.Delta, 0, duration);
            yield return null;
        }
    }
}
