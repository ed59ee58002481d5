using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using KovraAsset;
using Kovra.Sound;

namespace Kovra.Shell;

/// <summary>
/// The child's world map: a wide landscape of game launchers grouped by family, scrolled sideways.
/// Only the first game (the opening story) is open until it has been played; on a profile's first
/// visit the landscape travels from its right end to its left end before the child can touch it.
/// </summary>
public sealed class Page_GameSelection : Page
{
    /// <summary>The scrolled landscape.</summary>
    public UiScrollView m_ScrollView = null!;
    /// <summary>Seconds of the first-visit travelling.</summary>
    public float m_LandscapeScrollingDuration = 6f;
    /// <summary>Easing of the travelling.</summary>
    public Curve m_AnimationCurve = Curve.EaseInOut01;
    /// <summary>Menu voice of the tip to play the first game first.</summary>
    public string m_GameAccessSoundId = "POPUP_TipPlayFirstGame";
    /// <summary>Menu voice of the locked-game popup.</summary>
    public string m_GameLockedSoundId = "POPUP_GameLocked";
    /// <summary>Every launcher, in layout order; the first is the first game.</summary>
    public List<GameLauncher> m_GameLaunchers = [];
    /// <summary>The game popup on screen.</summary>
    public GamePopup? m_GamePopup;
    /// <summary>The launcher that opened it.</summary>
    public GameLauncher? m_LastGameLauncherClicked;
    /// <summary>The scroll arrows: buttons in the bottom corners, shown while there is more landscape on their side.</summary>
    public Node? m_LeftArrow, m_RightArrow;

    /// <summary>The landscape picture the launchers stand on (scrolled by <see cref="m_ScrollView"/>).</summary>
    public RectLayout? m_Landscape;

    /// <summary>Seconds the arrows take to scroll the landscape by a screen.</summary>
    public float m_ArrowScrollSeconds = 0.45f;

    /// <summary>Sounds of the scroll arrows.</summary>
    public string m_LeftArrowSoundId = "BUTTON_PreviousPage", m_RightArrowSoundId = "BUTTON_NextPage";

    private RoutineHandle? m_ArrowScroll;

    /// <summary>Landscape position, 0 (left end) to 1 (right end).</summary>
    public float ScrollValue
    {
        get => m_ScrollView.HorizontalPosition;
        set => m_ScrollView.HorizontalPosition = value;
    }

    private static bool NeedsTravelling =>
        GameManager.instance?.m_CurrentProfile is { m_PlayedFirstGame: false, m_TravellingNeverSeen: true };

    /// <inheritdoc />
    protected override void Initialize()
    {
        if (NeedsTravelling) ScrollValue = 1;
        base.Initialize();
        if (m_GamePopup != null) World.Destroy(m_GamePopup.Node);
        m_GamePopup = null;
        m_ScrollView.OnValueChanged.ReplaceListeners(_ => ActivateArrows());
        InitializeGameLaunchers();
    }

    /// <inheritdoc />
    public override void Show()
    {
        GameManager.instance?.UnloadGame();
        base.Show();
        UiLayout.RebuildNow(m_ScrollView.Node);
        if (NeedsTravelling) StartRoutine(StartLandscapeScrollingCoroutine());
    }

    /// <summary>The landscape at its left end, left hint hidden.</summary>
    public void InitializeScrollbar()
    {
        ScrollValue = 0;
        m_LeftArrow?.SetActive(false);
    }

    /// <summary>Scroll hints with hysteresis.</summary>
    public void ActivateArrows()
    {
        var v = ScrollValue;
        if (m_LeftArrow != null)
        {
            if (v > 0.1f) m_LeftArrow.SetActive(true);
            else if (v < 0.05f) m_LeftArrow.SetActive(false);
        }
        if (m_RightArrow != null)
        {
            if (v < 0.9f) m_RightArrow.SetActive(true);
            else if (v > 0.95f) m_RightArrow.SetActive(false);
        }
    }

    /// <summary>The left arrow: the landscape glides one screen to the left.</summary>
    public void ScrollLeft() => ScrollByScreen(-1, m_LeftArrowSoundId);

    /// <summary>The right arrow: the landscape glides one screen to the right.</summary>
    public void ScrollRight() => ScrollByScreen(1, m_RightArrowSoundId);

    private void ScrollByScreen(int direction, string soundId)
    {
        if (m_Landscape == null || m_ScrollView.Viewport is not { } view) return;
        SoundSystem.instance?.PlayInterfaceSound(soundId);
        var travel = m_Landscape.Rect.Width - view.Rect.Width;
        if (travel <= 0) return;
        // Most of a screen, so the launcher at the edge stays in sight as a landmark.
        var target = Math.Clamp(ScrollValue + direction * view.Rect.Width * 0.8f / travel, 0, 1);
        if (m_ArrowScroll != null) StopRoutine(m_ArrowScroll);
        m_ScrollView.Halt();
        m_ArrowScroll = StartRoutine(GlideCoroutine(ScrollValue, target));
    }

    private IEnumerator GlideCoroutine(float from, float to)
    {
        for (var t = 0f; t < m_ArrowScrollSeconds; t += Clock.RealDelta)
        {
            ScrollValue = from + (to - from) * Curve.EaseInOut01.Evaluate(t / m_ArrowScrollSeconds);
            yield return null;
        }
        ScrollValue = to;
        m_ArrowScroll = null;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        base.OnUpdate();
        FitLandscape();
    }

    /// <summary>
    /// Keeps the landscape's top under the header: on a window lower than the landscape (16:9 and
    /// wider) the picture is lowered from the middle so that the sky and the launchers show whole and
    /// only the grass at its foot is cut.
    /// </summary>
    public void FitLandscape()
    {
        if (m_Landscape == null || m_ScrollView.Viewport is not { } view) return;
        var y = MathF.Min(0, (view.Rect.Height - m_Landscape.Rect.Height) / 2);
        var position = m_Landscape.AnchoredPosition;
        if (position.Y != y) m_Landscape.AnchoredPosition = new Vector2(position.X, y);
    }

    /// <summary>The tip to play the first game first.</summary>
    public void ShowGameDesactivatedPopup() => ShowNotice("POPUP_TipPlayFirstGame", m_GameAccessSoundId);

    /// <summary>The notice for a game held back for a later edition.</summary>
    public void ShowGameLockedPopup() => ShowNotice("POPUP_GameLocked", m_GameLockedSoundId);

    private static void ShowNotice(string textId, string voiceId) => GenericPopup.instance?.Show(PopupConfig.Notice(textId, voiceId));

    private void InitializeGameLaunchers()
    {
        if (m_GameLaunchers.Count == 0) m_GameLaunchers = GetAllInChildren<GameLauncher>(includeInactive: true);
        var profile = GameManager.instance?.m_CurrentProfile;
        if (profile == null || m_GameLaunchers.Count == 0) return;
        for (var i = 1; i < m_GameLaunchers.Count; i++) m_GameLaunchers[i].Activate(profile.m_PlayedFirstGame);
        var first = m_GameLaunchers[0];
        first.Node.SetActive(true);
        first.Activate(true);
    }

    private IEnumerator StartLandscapeScrollingCoroutine()
    {
        UiEvents.Enabled = false;
        var t = 0f;
        while (t < m_LandscapeScrollingDuration)
        {
            t = Math.Clamp(t + Clock.Delta, 0, m_LandscapeScrollingDuration);
            var k = Math.Clamp(m_AnimationCurve.Evaluate(t / m_LandscapeScrollingDuration), 0, 1);
            ScrollValue = 1 + (0 - 1) * k;
            yield return null;
        }
        yield return Wait.Seconds(1);
        var profile = GameManager.instance?.m_CurrentProfile;
        if (profile != null)
        {
            profile.m_TravellingNeverSeen = false;
            profile.Save();
        }
        UiEvents.Enabled = true;
        ShowGameDesactivatedPopup();
    }
}

/// <summary>One game's launcher on the landscape: its picture on a plate in the family colour, and its name.</summary>
public sealed class GameLauncher : SceneComponent
{
    /// <summary>Its page.</summary>
    public Page_GameSelection? m_Page_GameSelection;
    /// <summary>The game it opens.</summary>
    public Game m_Game = null!;
    /// <summary>The plate coloured with the family colour when available.</summary>
    public UiImage m_Color = null!;
    /// <summary>The name plate (also a button).</summary>
    public Node m_NameBox = null!;
    /// <summary>The name plate's button.</summary>
    public UiButton m_NameButton = null!;
    /// <summary>The game's picture.</summary>
    public UiImage m_Picture = null!;
    /// <summary>The game's name.</summary>
    public Kovra.Localization.LocalizedText m_GameNameLocalizedText = null!;
    /// <summary>Padlock shown for a locked game.</summary>
    public Node m_LockedForV2Icon = null!;
    /// <summary>Hourglass shown while the game is not open yet for the child.</summary>
    public Node m_NotYetIcon = null!;
    /// <summary>Interface sound when the popup opens.</summary>
    public string m_GameSoundId = "ENFANT_Jeu1";
    /// <summary>Menu voice saying the game's name.</summary>
    public string m_GameVoiceSoundId = "";
    /// <summary>Available to the current profile.</summary>
    public bool m_activated = true;
    /// <summary>The launcher's button.</summary>
    public UiButton m_Button = null!;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        foreach (var b in new[] { m_Button, m_NameButton })
        {
            b.OnClick.ReplaceListeners(OpenGamePopup);
        }
        m_GameNameLocalizedText.SetID(m_Game.m_Id, refreshLocal: true);
        Node.Name = m_Game.m_Id;
        m_LockedForV2Icon.SetActive(IsComingSoon);
        if (m_GameVoiceSoundId.Length == 0) m_GameVoiceSoundId = m_Game.m_Id;
    }

    /// <summary>Whether the child can open the game; the plate and name show it.</summary>
    public void Activate(bool activated)
    {
        m_activated = activated;
        var ui = UIManager.instance;
        var rate = ui?.m_DisabledTransparencyRate ?? 0.5f;
        if (m_NameBox.Get<UiImage>() is { } plate) plate.Alpha = activated ? 1 : rate;
        m_Color.Color = activated ? m_Game.m_GameFamily?.m_Color ?? m_Color.Color : ui?.m_DisabledBackgroundColor ?? m_Color.Color;
        m_Picture.Alpha = activated ? 1 : 0.55f;
        m_NotYetIcon.SetActive(!activated && !IsComingSoon);
    }

    /// <summary>
    /// Held back for a later edition, or not part of this build yet (its scene is not there): the
    /// launcher shows the padlock and tells the child the game is coming, instead of a dead end.
    /// </summary>
    public bool IsComingSoon => m_Game.m_LockedForV2 || Scenes.Lookup(m_Game.m_ScenePath) == null;

    /// <summary>A locked game tells so, an available one opens its popup, another one gives the tip.</summary>
    public void OpenGamePopup()
    {
        if (IsComingSoon) m_Page_GameSelection?.ShowGameLockedPopup();
        else if (m_activated) ShowGamePopup();
        else m_Page_GameSelection?.ShowGameDesactivatedPopup();
    }

    /// <summary>Opens the game popup over the shell.</summary>
    public void ShowGamePopup()
    {
        var ui = UIManager.instance;
        if (ui == null || m_Page_GameSelection == null) return;
        var popup = World.Spawn<GamePopup>(GamePopup.Template, ui.m_PopupLayer ?? ui.Node)!;
        popup.Show(m_Game);
        SoundSystem.instance?.PlayInterfaceSound(m_GameSoundId);
        SoundSystem.instance?.PlayMenuVoice(m_GameVoiceSoundId, 0.5f);
        m_Page_GameSelection.m_GamePopup = popup;
        m_Page_GameSelection.m_LastGameLauncherClicked = this;
    }

    /// <summary>Destroys the page's game popup.</summary>
    public void RemoveGamePopup()
    {
        if (m_Page_GameSelection?.m_GamePopup == null) return;
        World.Destroy(m_Page_GameSelection.m_GamePopup.Node);
        m_Page_GameSelection.m_GamePopup = null;
    }
}
