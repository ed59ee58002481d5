using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Localization;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Shell;

/// <summary>
/// The bar at the top of every page. For each page it takes one of four looks: hidden, parent (a
/// return button, a coloured bar and the title), child (the same with the child's points and a bonus
/// button) and game (home button, points and a replay button). It also carries the sound button and
/// blinks the points when the child has too few of them.
/// </summary>
public sealed partial class Header : SceneComponent
{
    /// <summary>The header's looks.</summary>
    public enum Type
    {
        /// <summary>No header.</summary>
        Hide = 0,
        /// <summary>Parent pages.</summary>
        Parent = 1,
        /// <summary>Child pages.</summary>
        Child = 2,
        /// <summary>Game pages.</summary>
        Game = 3,
    }

    private static readonly SingleInstance<Header> s_Instance = new(null);

    /// <summary>The single instance.</summary>
    public static Header? instance => s_Instance.Current;

    /// <summary>Raised by the refresh button instead of replaying the story, while <see cref="m_OverrideRefresh"/> was set when it was enabled.</summary>
    public static event Action? OnClickRefreshAction;

    static Header() => EngineContext.OnNewApplication(() => OnClickRefreshAction = null);

    /// <summary>The bar's background, coloured per page.</summary>
    public UiImage? m_Background;
    /// <summary>Return button (back or home face).</summary>
    public UiButton? m_ButtonReturn;
    /// <summary>Interface sound of the return button.</summary>
    public string m_ReturnButtonSoundId = "BUTTON_Back";
    /// <summary>Sound on and off.</summary>
    public UiButton? m_ButtonSound;
    /// <summary>Interface sound of the sound button.</summary>
    public string m_MuteButtonSoundId = "BUTTON_Sound";
    /// <summary>Opens the bonus area.</summary>
    public UiButton? m_ButtonBonus;
    /// <summary>Interface sound of the bonus button.</summary>
    public string m_ButtonBonusSoundId = "ENFANT_Bonus";
    /// <summary>The bonus area, loaded like a game.</summary>
    public Game? m_BonusGame;
    /// <summary>Icon of the sound button.</summary>
    public UiImage? m_SoundImage;
    /// <summary>Play again (replays the guide's story).</summary>
    public UiButton? m_ButtonRefresh;
    /// <summary>Interface sound of the refresh button.</summary>
    public string m_ButtonRefreshSoundId = "BUTTON_PlayAgain";
    /// <summary>The title.</summary>
    public LocalizedText? m_TitlePage;
    /// <summary>The group showing the child's points.</summary>
    public Node? m_ChildScore;
    /// <summary>The points figure.</summary>
    public UiText? m_Score;
    /// <summary>Icons of the sound button, sound on and sound muted.</summary>
    public Picture? m_SoundOn, m_SoundOff;
    /// <summary>Colour of the points figure.</summary>
    public ColorF m_NormalColor = Palette.Ink;
    /// <summary>Colour of the points figure while it blinks.</summary>
    public ColorF m_InsufficientPointsColor = Palette.Tomato;
    /// <summary>The running blink, if any.</summary>
    public RoutineHandle? m_BlinkScoreCoroutine;
    /// <summary>The bar's lower-edge offset from the top of the screen; pages place their top edge there.</summary>
    public float m_Height;
    /// <summary>When set as the refresh button is enabled, the button raises <see cref="OnClickRefreshAction"/> instead of replaying the story.</summary>
    public bool m_OverrideRefresh;
    /// <summary>Set once initialised.</summary>
    public bool m_Initialized;

    /// <summary>Becomes the instance, hides the bar, records its height and wires the sound button.</summary>
    public void Initialize()
    {
        s_Instance.Current = this;
        Node.SetActive(false);
        if (Node.Transform is RectLayout rect) m_Height = -rect.OffsetMin.Y;
        SwitchSoundSprite();
        if (m_ButtonSound != null)
        {
            // Initialising twice must not make one click toggle twice.
            m_ButtonSound.OnClick.RemoveListener(SwitchMuteSound);
            m_ButtonSound.OnClick.AddListener(SwitchMuteSound);
        }
        m_Initialized = true;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (!m_Initialized) Initialize();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        // A blink stops with the bar; the figure must not stay in its warning colour.
        if (m_Score != null) m_Score.Color = m_NormalColor;
    }

    /// <summary>Sets the header's look for a page and shows it, or hides it.</summary>
    public void Initialize(PageValue pageValue)
    {
        ArgumentNullException.ThrowIfNull(pageValue);
        switch (pageValue.m_HeaderType)
        {
            case Type.Hide:
                Hide();
                return;
            case Type.Parent:
                if (m_Background != null) m_Background.Color = pageValue.m_HeaderColor;
                SetForParent(pageValue.m_PageName);
                break;
            case Type.Child:
                if (m_Background != null) m_Background.Color = pageValue.m_HeaderColor;
                SetForChild(pageValue.m_PageName);
                break;
            case Type.Game:
                SetForGame(pageValue);
                break;
        }
        Show(pageValue);
    }

    // What each visible look shows: the return button's face, the refresh button, the bonus button,
    // the points and the shell's background picture (a game draws its own).
    private readonly record struct Look(bool HomeFace, bool Refresh, bool Bonus, bool Points, bool ShellBackground);

    private static readonly Look ParentLook = new(HomeFace: false, Refresh: false, Bonus: false, Points: false, ShellBackground: true);
    private static readonly Look ChildLook = new(HomeFace: false, Refresh: false, Bonus: true, Points: true, ShellBackground: true);
    private static readonly Look GameLook = new(HomeFace: true, Refresh: true, Bonus: false, Points: true, ShellBackground: false);
    private static readonly Look BonusLook = new(HomeFace: true, Refresh: false, Bonus: false, Points: true, ShellBackground: false);

    private void Apply(Look look)
    {
        SetReturnFace(look.HomeFace);
        EnableRefreshButton(look.Refresh);
        EnableBonusButton(look.Bonus);
        m_ChildScore?.SetActive(look.Points);
        ShowShellBackground(look.ShellBackground);
    }

    /// <summary>The parent look: back face, no refresh, no bonus, no points, the title, the shell's background.</summary>
    public void SetForParent(string titleId)
    {
        Apply(ParentLook);
        EditTitle(titleId);
    }

    /// <summary>The child look: back face, no refresh, bonus and points shown, the title, the shell's background.</summary>
    public void SetForChild(string titleId)
    {
        Apply(ChildLook);
        EditTitle(titleId);
        // Without a current profile the figure keeps what it showed.
        var profile = GameManager.instance?.m_CurrentProfile;
        if (profile != null && m_Score != null) m_Score.Text = profile.m_RemainingScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The game look: home face, no bonus, refresh on, points shown; the game draws its own background.</summary>
    public void SetForGame(PageValue pageValue) => Apply(GameLook);

    /// <summary>The bonus area's look: home face, no refresh, no bonus, points shown, no shell background.</summary>
    public void SetForBonus() => Apply(BonusLook);

    /// <summary>Shows the bar for a page: the return button leads to its previous page, the bonus button opens the bonus area.</summary>
    public void Show(PageValue pageValue)
    {
        m_ButtonReturn?.OnClick.ReplaceListeners(() => OnClickReturnButton(pageValue));
        m_ButtonBonus?.OnClick.ReplaceListeners(OnClickBonusButton);
        Node.SetActive(true);
        m_TitlePage?.RefreshLocale();
    }

    /// <summary>Hides the bar.</summary>
    public void Hide() => Node.SetActive(false);

    /// <summary>Sets the title's id and refreshes it.</summary>
    public void EditTitle(string titleId)
    {
        if (m_TitlePage == null) return;
        m_TitlePage.m_Id = titleId;
        m_TitlePage.RefreshLocale();
    }

    /// <summary>Shows or hides the bonus button.</summary>
    public void EnableBonusButton(bool enabled) =>
        // The button shows only once the bonus area is part of the application: a tap must always lead somewhere.
        m_ButtonBonus?.Node.SetActive(enabled && m_BonusGame != null && Scenes.Lookup(m_BonusGame.m_ScenePath) != null);

    /// <summary>
    /// Rewires the refresh button: with <paramref name="enabled"/> it plays its sound, then raises
    /// <see cref="OnClickRefreshAction"/> when <see cref="m_OverrideRefresh"/> is set now, or replays
    /// the footer's sequence otherwise; the button shows exactly when enabled.
    /// </summary>
    public void EnableRefreshButton(bool enabled)
    {
        if (m_ButtonRefresh == null) return;
        if (!enabled) m_ButtonRefresh.OnClick.ReplaceListeners();
        else m_ButtonRefresh.OnClick.ReplaceListeners(
            () => SoundSystem.instance?.PlayInterfaceSound(m_ButtonRefreshSoundId),
            m_OverrideRefresh ? () => OnClickRefreshAction?.Invoke() : ReplayFooterSequence);
        m_ButtonRefresh.Node.SetActive(enabled);
    }

    /// <summary>
    /// Gives the return button a meaning of its own: hide the footer, stop all sounds, play the return
    /// sound, run the action, release unused assets. The button shows the back face.
    /// </summary>
    public void EditButtonReturn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ReplaceReturnListeners(action);
        SetReturnFace(home: false);
    }

    /// <summary>Makes the return button lead to a page (after the same steps as <see cref="EditButtonReturn(Action)"/>), with the home or the back face.</summary>
    public void EditButtonReturn(PageValue pageValue, bool showHomeSprite)
    {
        ReplaceReturnListeners(() => UIManager.instance?.ShowPage(pageValue));
        SetReturnFace(showHomeSprite);
    }

    // A return button a game gave its own meaning: the game stays, so its phases keep their footer listeners.
    private void ReplaceReturnListeners(Action action) =>
        m_ButtonReturn?.OnClick.ReplaceListeners(() => LeavePage(m_ReturnButtonSoundId, hideFooter: true, dropStoryListeners: false, then: () =>
        {
            action();
            Resources.ReleaseUnused();
        }));

    /// <summary>The return button of a shown page: stop the sounds, leave the footer's story, show the page's previous page.</summary>
    private void OnClickReturnButton(PageValue pageValue) =>
        LeavePage(m_ReturnButtonSoundId, hideFooter: true, dropStoryListeners: true, then: () => UIManager.instance?.ShowPage(pageValue.m_PreviousPage));

    /// <summary>The bonus button: stop the sounds, leave the footer's story, load the bonus area.</summary>
    private void OnClickBonusButton() => LeavePage(m_ButtonBonusSoundId, hideFooter: false, dropStoryListeners: true, then: () =>
    {
        if (m_BonusGame == null) Log.Error("The header has no bonus area to open.", this);
        else GameManager.instance?.LoadGame(m_BonusGame.m_ScenePath);
    });

    // Every way off a page through the bar: the sounds stop and the button's own sound plays; the page's
    // story, when it ends here, forgets whoever listened for its end; the footer hides when asked; then
    // the button does its own step.
    private static void LeavePage(string soundId, bool hideFooter, bool dropStoryListeners, Action then)
    {
        SoundSystem.instance?.StopAllSounds();
        SoundSystem.instance?.PlayInterfaceSound(soundId);
        if (dropStoryListeners) ClearFooterEndEvents();
        if (hideFooter) HideFooter();
        then();
    }

    /// <summary>Toggles the mute flag and plays the sound button's sound (inaudible when the click mutes).</summary>
    public void SwitchMuteSound()
    {
        var sound = SoundSystem.instance;
        if (sound == null) return;
        sound.Mute();
        sound.PlayInterfaceSound(m_MuteButtonSoundId);
    }

    /// <summary>Sets the sound icon from the mute flag; one of the reactions to the sound system's mute event.</summary>
    public void SwitchSoundSprite()
    {
        if (m_SoundImage == null) return;
        var muted = SoundSystem.instance?.g_IsMute.Value ?? false;
        m_SoundImage.Picture = muted ? m_SoundOff : m_SoundOn;
    }

    /// <summary>Flashes the points four times (a counter from 0 to 3 included), 0.2 s per half flash.</summary>
    public void BlinkScore() => BlinkScore(3, 0.2f);

    /// <summary>Stops a running blink and starts a new one from its first flash.</summary>
    public void BlinkScore(int blinksNumber, float waitingTimer)
    {
        StopRoutine(m_BlinkScoreCoroutine);
        m_BlinkScoreCoroutine = null;
        if (!Node.ActiveInHierarchy) return;
        m_BlinkScoreCoroutine = StartRoutine(BlinkScoreCoroutine(blinksNumber, waitingTimer));
    }

    private IEnumerator BlinkScoreCoroutine(int blinksNumber, float waitingTimer)
    {
        for (var i = 0; i <= blinksNumber; i++)
        {
            if (m_Score != null) m_Score.Color = m_InsufficientPointsColor;
            yield return Wait.Seconds(waitingTimer);
            if (m_Score != null) m_Score.Color = m_NormalColor;
            yield return Wait.Seconds(waitingTimer);
            yield return null;
        }
    }

    /// <summary>Writes the log line "Message".</summary>
    public void Message() => Log.Info("Message");

    private void SetReturnFace(bool home)
    {
        var image = m_ButtonReturn?.Image;
        var ui = UIManager.instance;
        if (image == null || ui == null) return;
        image.Picture = home ? ui.m_home_bt : ui.m_return_bt;
    }

    private static void ShowShellBackground(bool shown) => UIManager.instance?.m_Background.Node.SetActive(shown);
}
