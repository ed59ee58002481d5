using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using Kovra.Sound;

namespace Kovra.Shell;

/// <summary>Start-up, pause, and the loading and unloading of game scenes.</summary>
public sealed partial class GameManager
{
    /// <summary>Page manager of the shell.</summary>
    public UIManager m_UIManager = null!;
    /// <summary>Sound system of the shell.</summary>
    public SoundSystem m_SoundSystem = null!;
    /// <summary>The page shown once start-up is done.</summary>
    public PageValue? m_StartPage;
    /// <summary>Holder of the root of a game that is not an interface element.</summary>
    public Node? m_3DGameContent;
    /// <summary>The page hosting interface games.</summary>
    public PageValue? m_PageValueGame;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!s_Instance.Claim(this)) return;
        m_SoundSystem?.Initialize();
        m_UIManager?.Initialize();
        InitializeScores();
        Device.KeepScreenOn(true);
        GetGames();
    }

    // Written in GameManager.Scores.cs (a private partial method must have a body: a missing file fails the build).
    private partial void InitializeScores();

    /// <inheritdoc />
    protected override IEnumerator? OnStartedRoutine() => instance == this ? StartUp() : null;

    private IEnumerator StartUp()
    {
        GetProfilsUpdated();
        m_UIManager?.m_Background.Node.SetActive(false);
        m_UIManager?.ShowPage(m_StartPage);
        // Nothing waits on the analytics service: the pages are up already.
        var init = Device.Analytics.InitializeAsync();
        yield return Wait.For(init);
        if (init.IsFaulted) yield break;
        var consent = Device.Analytics.CheckConsentsAsync();
        yield return Wait.For(consent);
    }

    /// <inheritdoc />
    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            m_previousTimeScale = Clock.TimeScale;
            Clock.TimeScale = 0;
        }
        else Clock.TimeScale = m_previousTimeScale;
        SoundSystem.instance?.Pause(paused);
    }

    /// <summary>Loads a game scene in place of the previous one; every touch is blocked until it is shown.</summary>
    public void LoadGame(string gameScenePath)
    {
        UiEvents.Enabled = false;
        m_UIManager?.m_LoadingGameScreen?.SetActive(true);
        StartRoutine(LoadGameCoroutine(gameScenePath));
    }

    private IEnumerator LoadGameCoroutine(string gameScenePath)
    {
        yield return null;   // the loading screen is drawn first
        var load = Scenes.LoadReplacingAsync(gameScenePath);
        while (load is { IsDone: false }) yield return null;
        var root = load?.Scene?.Find<GameRoot>(includeInactive: true);
        if (root != null)
        {
            m_CurrentGame = root.m_Game;
            if (root.Node.Transform is RectLayout rect && m_UIManager?.GetPageByIsPageValue(m_PageValueGame) is { } gamePage)
            {
                root.Node.SetParent(gamePage.Node, keepWorld: false);
                rect.LocalScale = System.Numerics.Vector3.One;
                rect.Stretch();
            }
            else if (m_3DGameContent != null) root.Node.SetParent(m_3DGameContent, keepWorld: false);
            if (m_CurrentGame != null) Header.instance?.EditTitle(m_CurrentGame.m_Id);
            m_UIManager?.ShowPage(m_PageValueGame);
            SoundSystem.instance?.UpdateAudioResourceClips(root.m_GameAudioClips);
        }
        else Log.Error($"The scene '{gameScenePath}' has no game root; staying on the current page.");
        UiEvents.Enabled = true;
        m_UIManager?.m_LoadingGameScreen?.SetActive(false);
    }

    /// <summary>Destroys the loaded game (what is under the game page and the game holder).</summary>
    public void UnloadGame()
    {
        var gamePage = m_UIManager?.GetPageByIsPageValue(m_PageValueGame);
        foreach (var holder in new[] { gamePage?.Node, m_3DGameContent })
        {
            if (holder == null) continue;
            foreach (var child in holder.Children.ToArray())
                if (child.Get<GameRoot>() != null) World.Destroy(child);
        }
        m_CurrentGame = null;
    }

    /// <summary>Loads a game again from its start.</summary>
    public void ReplayGame(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        UnloadGame();
        LoadGame(game.m_ScenePath);
    }
}

/// <summary>The root of a game scene: which game it is and the sounds it brings.</summary>
public sealed class GameRoot : SceneComponent
{
    /// <summary>The game this scene implements.</summary>
    public Game? m_Game;
    /// <summary>Usage event recorded when the game starts.</summary>
    public string m_AnalyticsCustomEventName = string.Empty;
    /// <summary>Opened alone, the scene reloads the shell instead.</summary>
    public bool m_StartFromMainScene = true;
    /// <summary>The game's own sounds, added to the catalogue while it is loaded.</summary>
    public List<AudioClip> m_GameAudioClips = [];

    private bool m_eventRecorded;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // Moving the root under the game page disables and enables it again: the start is recorded once.
        if (m_AnalyticsCustomEventName.Length == 0 || m_eventRecorded) return;
        m_eventRecorded = true;
        Device.Analytics.CustomEvent(m_AnalyticsCustomEventName);
        Device.Analytics.Flush();
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (m_StartFromMainScene && GameManager.instance == null && (Scenes.Active?.Index ?? 0) > 0) Scenes.LoadReplacing(0);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        var resource = SoundSystem.instance?.m_AudioResource;
        if (resource != null)
            foreach (var clip in m_GameAudioClips) resource.m_AudioClips.Remove(clip);
        Resources.ReleaseUnused();
    }
}

/// <summary>Marks its object to survive scene changes when it starts (the shell's root).</summary>
public sealed class KeepAlive : SceneComponent
{
    /// <inheritdoc />
    protected override void OnStarted() => World.KeepAlive(Node);
}
