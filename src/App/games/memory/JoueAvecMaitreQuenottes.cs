using Engine.Core;
using Engine.Input;
using Engine.UI;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Memory;

/// <summary>
/// The memory game's controller, one per game scene: the levels in play order, the level being
/// played, the countdown flower that runs from a chosen level on, and the current board. Clearing
/// the last level wins; the countdown running out ends the game; either way the synthesis follows.
/// </summary>
public sealed class JoueAvecMaitreQuenottes : SceneComponent
{
    private static readonly SingleInstance<JoueAvecMaitreQuenottes> s_Instance = new("Multiple JoueAvecMaitreQuenottes Found", LogKind.Error);

    /// <summary>The single controller.</summary>
    public static JoueAvecMaitreQuenottes? instance => s_Instance.Current;

    /// <summary>The play page that holds the board.</summary>
    public Page? m_MemoryPage;
    /// <summary>The countdown.</summary>
    public CountdownFlower? m_Countdown;
    /// <summary>Countdown length in seconds.</summary>
    public int m_CountdownDuration = 120;
    /// <summary>Index (from 0) of the level at which the countdown starts.</summary>
    public int m_CountdownStartingPhase = 1;
    /// <summary>The game's phase manager.</summary>
    public PhaseManager_Memory? m_PhaseManager;
    /// <summary>Index of the level being played.</summary>
    public int m_CurrentLevel;
    /// <summary>Grade of the most recently completed level (0 at start).</summary>
    public int m_CurrentMaxLevel;
    /// <summary>Container under which each board is created.</summary>
    public Node? m_MemoryManagerParent;
    /// <summary>The board template.</summary>
    public NodeTemplate? m_MemoryManagerPrefab;
    /// <summary>The levels, in play order.</summary>
    public List<Level> m_Levels = [];
    /// <summary>Set when the last level is cleared.</summary>
    public bool m_GameWon;
    /// <summary>The board being played.</summary>
    public MemoryManager? m_CurrentMemoryManager;
    /// <summary>One-frame latch of the level-skip key.</summary>
    public bool m_Override;
    /// <summary>Whether the countdown has been started in this game.</summary>
    public bool m_CountdownStarted;
    /// <summary>Every face picture a level may name, by name (the level's list picks among them).</summary>
    public Dictionary<string, Picture> m_FacesByName = new(StringComparer.Ordinal);
    /// <summary>Points won in the game being played (shown by the synthesis gauge).</summary>
    public int m_PointsWonThisGame;
    /// <summary>The synthesis gauge, filled with the game's points when the game ends; none when the page has no gauge.</summary>
    public CircularGauge? m_PointsGauge;
    /// <summary>The synthesis's figure of the points won in the game ("+35"); none when the page has none.</summary>
    public UiText? m_PointsWonText;
    /// <summary>Shown by the synthesis, in the gauge's place, when the game brought no points; none when the page has none.</summary>
    public Node? m_NothingWon;

    /// <summary>True while the play page is shown.</summary>
    public bool IsPlaying => m_MemoryPage != null && m_MemoryPage.Node.ActiveInHierarchy;

    /// <summary>The most points one game can bring: every level's points.</summary>
    public int TotalPoints => m_Levels.Sum(l => l.m_PointsToEarn);

    /// <inheritdoc />
    protected override void OnCreated() => s_Instance.Claim(this);

    // Set while the start step waits for the game to be placed on the shell's game page.
    private bool m_StartPending;

    // Loaded from the shell, the game runs one frame in its own scene before the game manager moves it
    // under the game page; moving it there switches its components off and on again. The phases are
    // opened once the game is in place, so that the introduction listens to the footer from then on.
    private bool WaitsForPlacement => GameManager.instance != null && Node.Parent == null;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (WaitsForPlacement) m_StartPending = true;
        else BeforeFirstFrame();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!m_StartPending || WaitsForPlacement) return;
        m_StartPending = false;
        BeforeFirstFrame();
    }

    // Hides the play page, opens the phases and listens for the end of the countdown.
    private void BeforeFirstFrame()
    {
        m_MemoryPage?.Hide();
        m_PhaseManager?.Node.SetActive(true);
        if (m_Countdown != null)
        {
            m_Countdown.m_OnCountdownEnded ??= new ActionList();
            m_Countdown.m_OnCountdownEnded.AddListener(EndGame);
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => m_Countdown?.m_OnCountdownEnded?.RemoveListener(EndGame);

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    /// <summary>Shows the play page, deals level 0 and readies the countdown, invisible until it starts.</summary>
    public void StartGame()
    {
        m_MemoryPage?.Show();
        m_PointsWonThisGame = 0;
        // The countdown is readied before the first board, so that one starting at level 0 is not reset.
        if (m_Countdown != null)
        {
            m_Countdown.Node.SetActive(true);
            m_Countdown.Initialize(m_CountdownDuration);
            m_Countdown.SetAlpha(0);
        }
        InitializeLevel(0);
        Header.instance?.EnableRefreshButton(false);
    }

    /// <summary>Builds the board of a level; the countdown starts (visible) when its level comes, once per game.</summary>
    public void InitializeLevel(int phase)
    {
        if (m_MemoryManagerPrefab == null || phase < 0 || phase >= m_Levels.Count)
        {
            Log.Error($"The memory game has no level {phase} to deal.", this);
            return;
        }
        var board = World.Spawn(m_MemoryManagerPrefab, m_MemoryManagerParent);
        if (board.Transform is RectLayout rect)
        {
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.Pivot = new System.Numerics.Vector2(0.5f);
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
        var manager = board.GetInChildren<MemoryManager>(includeInactive: true);
        m_CurrentMemoryManager = manager;
        if (manager == null)
        {
            Log.Error("The board template has no MemoryManager.", this);
            return;
        }
        var level = m_Levels[phase];
        manager.m_CardsAmount = level.m_CardsAmount;
        manager.m_Comments = level.m_Comments;
        manager.m_PointsToEarn = level.m_PointsToEarn;
        manager.m_Level = level.m_MaxLevelNumber;
        manager.m_IsLastLevel = level.m_LastLevel;
        if (level.m_CardFaces.Count > 0)
        {
            manager.m_CardFaceSprites = [];
            foreach (var name in level.m_CardFaces)
                if (m_FacesByName.TryGetValue(name, out var face)) manager.m_CardFaceSprites.Add(face);
                else Log.Error($"Memory level {phase} names the face '{name}', which does not exist.", this);
        }
        var grid = (manager.m_CardGrid ?? board).GetInChildren<UiGridLayout>(includeInactive: true);
        if (grid != null)
        {
            grid.ConstraintCount = level.m_ContraintCount;
            grid.CellSize = level.m_CardSize;
            // The cards shrink, when the screen asks for it, until the board fits the play area.
            m_MemoryManagerParent?.Get<BoardArea>()?.Fit(grid, level.m_CardSize, grid.Spacing, level.m_CardsAmount);
        }
        manager.Initialize();

        if (m_Countdown == null) return;
        if (!m_CountdownStarted && phase == m_CountdownStartingPhase)
        {
            m_Countdown.SetAlpha(1);
            m_Countdown.StartCountdown(m_CountdownDuration);
            m_CountdownStarted = true;
        }
        m_Countdown.m_IsPaused = false;
    }

    /// <summary>Puts the finished board away and deals the next level, or wins the game after the last.</summary>
    public void LevelTransition()
    {
        m_CurrentLevel++;
        if (m_CurrentMemoryManager != null) World.Destroy(m_CurrentMemoryManager.Node);
        if (m_CurrentLevel < m_Levels.Count) InitializeLevel(m_CurrentLevel);
        else
        {
            m_GameWon = true;
            EndGame();
        }
    }

    /// <summary>Stops the countdown, hides the play page and shows the synthesis.</summary>
    public void EndGame()
    {
        m_Countdown?.StopCountdown(false);
        m_MemoryPage?.Hide();
        m_PhaseManager?.ShowSynthesis();
        FillPointsGauge();
    }

    /// <summary>Wins the game at once (for binding).</summary>
    public void GameWon()
    {
        m_GameWon = true;
        EndGame();
    }

    /// <summary>Plays again without reloading: level 0, grade 0, the countdown ready again, no new introduction.</summary>
    public void ResetGame()
    {
        m_CurrentLevel = 0;
        m_CurrentMaxLevel = 0;
        m_GameWon = false;
        m_CountdownStarted = false;
        m_Countdown?.Initialize(m_CountdownDuration);
        if (m_MemoryManagerParent != null)
            foreach (var child in m_MemoryManagerParent.Children.ToArray()) World.Destroy(child);
        m_PhaseManager?.HideAllPhasePages();
        m_PhaseManager?.m_IntroStory?.OnClickValidateIntro();
    }

    /// <summary>Holds or releases the countdown.</summary>
    public void PauseCountdown(bool state)
    {
        if (m_Countdown != null) m_Countdown.m_IsPaused = state;
    }

    /// <summary>Hides the storyteller footer (for binding).</summary>
    public void HideMessageFooter() => MessageFooter.instance?.Hide();

    /// <summary>Adds a completed level's points to the game's tally.</summary>
    public void PointsWon(int points) => m_PointsWonThisGame += points;

    // The synthesis gauge sweeps the game's points on a scale of ten, from empty; a game without
    // points says so in words instead (and the guide's line for grade 0 says it aloud).
    private void FillPointsGauge()
    {
        var nothingWon = m_PointsWonThisGame <= 0 && m_NothingWon != null;
        m_NothingWon?.SetActive(nothingWon);
        m_PointsGauge?.Node.SetActive(!nothingWon);
        if (nothingWon) return;
        if (m_PointsWonText != null) m_PointsWonText.Text = "+" + m_PointsWonThisGame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_PointsGauge == null || !m_PointsGauge.Node.ActiveInHierarchy) return;
        var total = TotalPoints;
        var outOfTen = total <= 0 ? 0 : (int)MathF.Round(10f * m_PointsWonThisGame / total);
        m_PointsGauge.ResetGauge();
        m_PointsGauge.GaugeFill(2f, outOfTen, 10);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // Developer shortcuts: W (on release) counts the board as done, E (on release) ends the game,
        // the up arrow turns every card over.
        if (m_Override) m_Override = false;
        else if (DeveloperKeys.Released(Key.W) && m_CurrentMemoryManager is { IsDestroyed: false } board && IsPlaying)
        {
            m_CurrentMaxLevel = board.m_Level;
            LevelTransition();
            m_Override = true;
        }
        if (DeveloperKeys.Released(Key.E) && IsPlaying) EndGame();
        if (DeveloperKeys.Pressed(Key.Up) && m_CurrentMemoryManager is { IsDestroyed: false } current)
            foreach (var card in current.Node.GetAllInChildren<Card>())
                if (card.m_IsVisible) card.Hide();
                else card.Show();
    }
}
