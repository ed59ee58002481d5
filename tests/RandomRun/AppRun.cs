using System.Numerics;
using Engine.Core;
using Engine.Persistence;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using Kovra;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Story;
using KovraAsset;
using TestKit;
using TestKit.RandomInput;

namespace RandomRun;

/// <summary>What a run found wrong, at which step (counted from 0).</summary>
public sealed record Failure(string Invariant, string Message, int Step)
{
    /// <inheritdoc />
    public override string ToString() => $"{Invariant} at step {Step}: {Message}";
}

/// <summary>
/// The real application, headless, as families get it (no developer keys), started on the launch
/// page with 0, 1 or 5 stored profiles and driven by random steps. After every step it checks what
/// must always hold: no error in the log (exceptions are logged as errors), touches never blocked
/// longer than the longest transition, one page shown at a time, the header's points those of the
/// current child once counted, the time scale at 1 outside a
/// pause, the stored profiles readable and matching the ones in use, points and plays never going
/// down. The "home" step takes the header's way home and checks that it reaches the home page
/// within a few taps; the "restart" step kills the application and checks that its profiles come
/// back. Games and pages join by themselves: the run taps what is on screen, goes to the
/// catalogue's games, and <see cref="Catalogue"/> lists what it should reach.
/// </summary>
public sealed class AppRun : IDisposable
{
    /// <summary>Frame length while a step waits.</summary>
    public const float WaitFrame = 1f / 30;

    /// <summary>Taps the way home may take (popups closed, return buttons pressed).</summary>
    public const int HomeTapLimit = 12;

    /// <summary>Seconds the way home may wait for transitions in all.</summary>
    public const float HomeWaitLimit = 30;

    private static readonly Vector2[] s_screens = [new(1280, 800), new(1024, 768), new(1920, 1080)];
    private static readonly SystemLanguage[] s_languages = [SystemLanguage.English, SystemLanguage.French, SystemLanguage.Spanish, SystemLanguage.German];

    private readonly Action<EngineContext>? m_more;
    private readonly List<Node> m_targets = [];
    private readonly List<Node> m_gameTargets = [];
    private readonly string[] m_lastSlotTexts = new string[Profile.SlotCount];
    private readonly Dictionary<string, (int Total, Dictionary<string, int> Plays)> m_progress = new(StringComparer.Ordinal);
    private Failure? m_frameFailure;
    private float m_blockedSeconds;
    private int m_errorsSeen;
    private int m_step;

    /// <summary>
    /// Starts the application as seed <paramref name="seed"/>'s run does: with 0, 1 or 5 stored
    /// profiles, at one of three window shapes, in one of the four languages.
    /// </summary>
    public AppRun(int seed, Action<EngineContext>? more = null)
    {
        Seed = seed;
        var s = Math.Abs(seed % 36);
        Profiles = StoredProfiles.Counts[s % 3];
        Screen = s_screens[s / 3 % 3];
        Language = s_languages[s / 9 % 4];
        m_more = more;
        Host = Boot(null);
        var selection = Ui.m_Pages.OfType<Page_GameSelection>().FirstOrDefault();
        // The first visit's landscape travel is the longest time touches are blocked, then one second's rest.
        LongestTransition = (selection?.m_LandscapeScrollingDuration ?? 6) + 1 + 2;
        Record();
    }

    // A fresh application on the given storage, or on the seed's stored profiles.
    private HeadlessHost Boot(MemoryPreferenceStorage? storage)
    {
        var host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            FakeAudio.Install(ctx);
            if (storage == null) StoredProfiles.Write(Profiles);
            m_more?.Invoke(ctx);
        }, options: new HeadlessOptions { Seed = 1234, ScreenSize = Screen, Language = Language, DevelopmentBuild = false, Storage = storage });
        host.AfterFrame = OnFrame;
        host.RunFrames(3);
        return host;
    }

    /// <summary>The seed whose start this run has.</summary>
    public int Seed { get; }

    /// <summary>The number of profiles the run started with.</summary>
    public int Profiles { get; }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 Screen { get; }

    /// <summary>The device's language.</summary>
    public SystemLanguage Language { get; }

    /// <summary>The headless application (a new one after each restart).</summary>
    public HeadlessHost Host { get; private set; }

    /// <summary>Seconds touches may stay blocked.</summary>
    public float LongestTransition { get; }

    /// <summary>Pages, popups, games and phases seen ("page:Home", "game:GAME_Memory", "phase:GAME_Memory:play", "popup:POPUP_GameLocked").</summary>
    public HashSet<string> States { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>When set, every step is written there with the page, game and phase it led to.</summary>
    public TextWriter? Trace { get; set; }

    private static UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("The shell is not running.");

    /// <summary>What the run should reach: every page of the shell, every game of the catalogue whose scene is in the build, and the bonus area.</summary>
    public static IReadOnlyList<string> Catalogue()
    {
        var states = new List<string>();
        foreach (var page in Ui.m_Pages.Select(p => p.m_PageValue?.Name).Distinct()) if (page != null) states.Add("page:" + page);
        foreach (var game in PlayableGames()) states.Add("game:" + game.m_Id);
        // The bonus area, opened from the header of the child pages.
        if (Header.instance?.m_BonusGame is { } bonus && Scenes.Lookup(bonus.m_ScenePath) != null) states.Add("game:" + bonus.m_Id);
        return states;
    }

    /// <summary>Runs one step and checks the invariants; the first failure found, or null.</summary>
    public Failure? Step(InputEvent e)
    {
        Failure? failure = null;
        try
        {
            if (e.Kind == InputKind.Home) failure = GoHome();
            else if (e.Kind == InputKind.Restart) failure = Restart();
            else if (e.Kind == InputKind.Game) failure = GoToGame(e.A);
            else Do(e);
        }
        catch (Exception ex) { failure = new("exception", $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", m_step); }
        failure ??= m_frameFailure ?? Check();
        Record();
        Trace?.WriteLine($"{m_step}\t{e}\t{PageName()}\t{GameManager.instance?.m_CurrentGame?.m_Id}\t{PhaseName()}");
        m_step++;
        return failure;
    }

    /// <summary>Runs steps until one fails; the failure or null.</summary>
    public Failure? Run(IEnumerable<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        foreach (var e in events)
            if (Step(e) is { } failure) return failure;
        return null;
    }

    private void Do(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.Tap:
                // Half the taps on a parental gate are a grown-up's: the right answer, then Validate.
                if (GenericPopup.instance is { Node.ActiveInHierarchy: true, m_ParentalGateConfig: { } asked } gatePopup && (int)(e.A * 1000) % 2 == 0)
                {
                    gatePopup.m_ParentalGateInputField!.Text = asked.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Host.Tap(gatePopup.m_Button02!.Node);
                    break;
                }
                Host.Tap(ChooseTarget(e.A) ?? At(e.A, 1 - e.A));
                break;
            case InputKind.DoubleTap:
                var point = ChooseTarget(e.A) ?? At(e.A, 1 - e.A);
                Host.Tap(point);
                Host.Tap(point);
                break;
            case InputKind.Point:
                Host.Tap(At(e.A, e.B));
                break;
            case InputKind.Drag:
                Host.Drag(ChooseTarget(e.A) ?? At(e.A, 1 - e.A), At(e.B, e.C));
                break;
            case InputKind.Swipe:
                Host.Swipe(At(e.A, e.B), At(e.C, e.D));
                break;
            case InputKind.Key:
                Host.Key(e.Key);
                break;
            case InputKind.Type:
                Host.Type(e.Text);
                break;
            case InputKind.Wait:
                // Waits run at 30 frames a second: half the work, and the application meets a slower machine too.
                for (var t = 0f; t < e.A || t == 0; t += WaitFrame) Host.Frame(WaitFrame);
                break;
        }
    }

    // In a game, nineteen taps in twenty go to the game's own objects and the storyteller's buttons (or
    // anywhere, while none is there), so a child's play gets past the header's buttons.
    private Vector2? ChooseTarget(float pick)
    {
        TouchTargets.Collect(m_targets);
        if ((int)(pick * 1000) % 20 != 0 && GameRootNode() is { } root)
        {
            m_gameTargets.Clear();
            var footer = MessageFooter.instance?.Node;
            foreach (var t in m_targets)
                if (IsUnder(t, root) || (footer != null && IsUnder(t, footer))) m_gameTargets.Add(t);
            return TouchTargets.Choose(m_gameTargets, pick, Screen)?.Point ?? At(pick, 1 - pick);
        }
        return TouchTargets.Choose(m_targets, pick, Screen)?.Point;
    }

    private static bool IsUnder(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    // The loaded game's root (under the game page or the holder of games that are not interface elements).
    private static Node? GameRootNode()
    {
        var gm = GameManager.instance;
        if (gm?.m_CurrentGame == null) return null;
        var page = Ui.GetPageByIsPageValue(gm.m_PageValueGame);
        return (page?.Node.GetInChildren<GameRoot>() ?? gm.m_3DGameContent?.GetInChildren<GameRoot>())?.Node;
    }

    private Vector2 At(float x, float y) => new(x * (Screen.X - 1), y * (Screen.Y - 1));

    private void OnFrame(float seconds)
    {
        Frames++;
        if (UiEvents.Enabled) m_blockedSeconds = 0;
        else if ((m_blockedSeconds += seconds) > LongestTransition && m_frameFailure == null)
            m_frameFailure = new("input blocked", $"touches have been blocked for {m_blockedSeconds:0.0} s on {PageName()}", m_step);
    }

    private Failure? Check()
    {
        var errors = Host.Logged;
        for (; m_errorsSeen < errors.Count; m_errorsSeen++)
            if (errors[m_errorsSeen].Kind == LogKind.Error)
            {
                var line = errors[m_errorsSeen];
                m_errorsSeen = errors.Count;
                return new("error logged", line.Message + "\n" + line.StackTrace, m_step);
            }
        var shown = Ui.m_Pages.Distinct().Count(p => p.Node.ActiveInHierarchy);
        if (shown > 1) return new("one page", $"{shown} pages are shown at once, on {PageName()}", m_step);
        if (Header.instance is { Node.ActiveInHierarchy: true, m_ChildScore.ActiveInHierarchy: true, m_Score: { } figure }
            && GameManager.instance?.m_CurrentProfile is { } child && ScoreManager.instance is { m_ScoreIsBeingUpdated: false }
            && figure.Text != child.m_RemainingScore.ToString(System.Globalization.CultureInfo.InvariantCulture))
            return new("points shown", $"the header shows {figure.Text} points but '{child.m_Name}' has {child.m_RemainingScore} left, on {PageName()}", m_step);
        if (Clock.TimeScale != 1 && Ui.m_PauseScreen is not { ActiveInHierarchy: true })
            return new("time scale", $"the time scale is {Clock.TimeScale} outside a pause, on {PageName()}", m_step);
        return CheckStoredProfiles();
    }

    // Reads the stored texts back (only when one changed) and compares them with the profiles in use.
    private Failure? CheckStoredProfiles()
    {
        var gm = GameManager.instance!;
        var changed = false;
        for (var slot = 0; slot < Profile.SlotCount; slot++)
        {
            var text = PreferenceStore.GetString(Profile.m_SaveName + slot);
            changed |= !ReferenceEquals(text, m_lastSlotTexts[slot]);
            m_lastSlotTexts[slot] = text;
        }
        if (!changed) return null;
        if (gm.m_UnreadableProfileBackupKeys.Count > 0)
            return new("stored profiles", "a stored profile became unreadable and was kept aside", m_step);
        var stored = 0;
        while (stored < Profile.SlotCount && m_lastSlotTexts[stored].Length > 0) stored++;
        if (stored != gm.m_Profiles.Count)
            return new("stored profiles", $"{stored} profiles are stored but {gm.m_Profiles.Count} are in use", m_step);
        for (var slot = 0; slot < stored; slot++)
        {
            Profile back;
            try { back = ReadWithoutWriting(m_lastSlotTexts[slot]); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return new("stored profiles", $"the text of slot {slot} cannot be read back ({e.Message}): {m_lastSlotTexts[slot]}", m_step);
            }
            var used = gm.m_Profiles[slot];
            if (back.m_Id != slot || back.m_Name != used.m_Name || back.m_Picture != used.m_Picture || back.m_IdColor != used.m_IdColor)
                return new("stored profiles", $"slot {slot} holds '{back.m_Name}' (id {back.m_Id}) but the profile in use there is '{used.m_Name}' (id {used.m_Id})", m_step);
            if (back.m_ActivitiesData.Count != gm.m_Games.Count)
                return new("stored profiles", $"slot {slot} reads back {back.m_ActivitiesData.Count} game counters for {gm.m_Games.Count} games", m_step);
            if (CheckProgress(back) is { } lost) return new("points and plays", $"'{back.m_Name}' {lost}", m_step);
        }
        return null;
    }

    // Points earned and plays counted only ever grow, and points left never exceed points earned.
    private string? CheckProgress(Profile p)
    {
        if (p.m_RemainingScore > p.m_TotalScore) return $"has {p.m_RemainingScore} points left of {p.m_TotalScore} earned";
        var key = $"{p.m_Name}\u0001{p.m_Picture}\u0001{p.m_DateCreation:yyyyMMdd}";
        var plays = p.m_ActivitiesData.ToDictionary(a => a.m_Name, a => a.m_RepetitionNumber, StringComparer.Ordinal);
        if (m_progress.TryGetValue(key, out var before))
        {
            if (p.m_TotalScore < before.Total) return $"had earned {before.Total} points and now {p.m_TotalScore}";
            foreach (var (game, count) in before.Plays)
                if (plays.TryGetValue(game, out var now) && now < count) return $"had played {game} {count} times and now {now}";
        }
        m_progress[key] = (p.m_TotalScore, plays);
        return null;
    }

    // Reading a profile writes it back under its key; the stored text is put back as it was.
    private static Profile ReadWithoutWriting(string text)
    {
        var id = text.Split('#')[0];
        var key = Profile.m_SaveName + id;
        var before = PreferenceStore.HasKey(key) ? PreferenceStore.GetString(key) : null;
        try { return new Profile(text); }
        finally
        {
            if (before != null) PreferenceStore.SetString(key, before);
            else PreferenceStore.DeleteKey(key);
        }
    }

    /// <summary>
    /// The header's way home, as a child finds it: a popup is closed by its button, the launch page
    /// by its start button, any other page by the header's return button; it waits while touches are
    /// blocked. Fails when the home page is not reached within the taps and time allowed.
    /// </summary>
    private Failure? GoHome()
    {
        var taps = 0;
        var waited = 0f;
        var path = new List<string>();
        while (Ui.m_CurrentPage is not Page_Home)
        {
            if (taps >= HomeTapLimit || waited > HomeWaitLimit)
                return new("way home", $"not home after {taps} taps and {waited:0.#} s: {string.Join(" > ", path)} (now {PageName()})", m_step);
            var button = HomeButton();
            if (button != null && UiEvents.Enabled && TouchTargets.CentreOf(button, Screen) is { } point && TouchTargets.Reaches(button, point))
            {
                path.Add(PageName() + ":" + button.Name);
                Host.Tap(point);
                taps++;
                Host.RunSeconds(0.2f);
                waited += 0.2f;
            }
            else
            {
                Host.RunSeconds(0.5f);
                waited += 0.5f;
            }
        }
        return null;
    }

    /// <summary>
    /// The application killed after its last frame (nothing more is saved) and started again on what
    /// it had stored: the same profiles must come back, none set aside.
    /// </summary>
    private Failure? Restart()
    {
        var before = GameManager.instance!.m_Profiles.Select(p => p.m_Name).ToList();
        var stored = ((MemoryPreferenceStorage)Host.Storage).Content;
        Host.AfterFrame = null;
        Host.Dispose();
        Host = Boot(new MemoryPreferenceStorage { Content = stored?.ToArray() });
        m_errorsSeen = 0;
        m_blockedSeconds = 0;
        Array.Clear(m_lastSlotTexts);
        var after = GameManager.instance!.m_Profiles.Select(p => p.m_Name).ToList();
        if (!before.SequenceEqual(after))
            return new("restart", $"the profiles before ({string.Join(", ", before)}) came back as ({string.Join(", ", after)})", m_step);
        return null;
    }

    /// <summary>
    /// The way to a game of the catalogue (chosen by <paramref name="pick"/>), as a child takes it:
    /// home, a profile (chosen by the same pick), the landscape swiped until the game's launcher
    /// shows, the launcher, the popup's play button. A locked or coming game stops at its notice.
    /// </summary>
    private Failure? GoToGame(float pick)
    {
        // A child in a game goes on playing.
        if (GameManager.instance?.m_CurrentGame != null) return null;
        if (GoHome() is { } failure) return failure;
        var games = PlayableGames();
        var home = (Page_Home)Ui.m_CurrentPage!;
        var selectors = home.m_ProfileSelectorInitialized;
        if (games.Count == 0 || selectors.Count == 0) return null;
        if (!TapIfReachable(selectors[(int)(pick * 7919) % selectors.Count].m_Button.Node)) return null;
        if (!Until(() => Ui.m_CurrentPage is Page_GameSelection && UiEvents.Enabled, LongestTransition + 1)) return null;
        var selection = (Page_GameSelection)Ui.m_CurrentPage!;
        if (GenericPopup.instance is { Node.ActiveInHierarchy: true }) TapIfReachable(HomeButton()!);
        var launcher = selection.m_GameLaunchers.FirstOrDefault(l => l.m_Game == games[Math.Min((int)(pick * games.Count), games.Count - 1)]);
        if (launcher == null) return null;
        for (var swipes = 0; swipes < 8 && !TapIfReachable(launcher.m_Button.Node); swipes++)
        {
            // The landscape moves the other way from the finger.
            var right = (TouchTargets.CentreOf(launcher.m_Button.Node, new(float.MaxValue)) ?? Vector2.Zero).X > Screen.X / 2;
            Host.Swipe(At(right ? 0.7f : 0.3f, 0.5f), At(right ? 0.3f : 0.7f, 0.5f));
            Host.RunSeconds(0.3f);
        }
        if (!Until(() => selection.m_GamePopup is { Node.IsDestroyed: false }, 1)) return null;
        TapIfReachable(selection.m_GamePopup!.m_PlayButton.Node);
        if (!Until(() => Ui.m_CurrentPage is Page_Game && UiEvents.Enabled, 5)) return null;
        // Half the time the child listens to the introduction to its end and presses its start button.
        if ((int)(pick * 1000) % 2 == 0) ListenToIntroduction();
        return null;
    }

    // Waits through the introduction's story, pressing the storyteller's next arrow when it is offered, then a start button.
    private void ListenToIntroduction()
    {
        if (GameRootNode()?.GetInChildren<IntroStory>() is not { } intro || MessageFooter.instance is not { } footer) return;
        // The introduction shows once the game sits on its page, a frame or two after the page.
        for (var t = 0f; t < 120 && !intro.m_IntroPassed && GameManager.instance?.m_CurrentGame != null; t += 0.5f)
        {
            // A start button may look usable before its story begins; the press counts only once the story has ended.
            if (intro.m_StartGameButtons.FirstOrDefault(b => b.Interactable && b.Node.ActiveInHierarchy) is { } start && TapIfReachable(start.Node)) continue;
            if (footer.m_RightButton.Interactable && footer.m_RightButton.Node.ActiveInHierarchy) TapIfReachable(footer.m_RightButton.Node);
            Host.RunSeconds(0.5f);
        }
    }

    // The catalogue's games whose scene is in the build.
    private static List<Game> PlayableGames() => [.. GameManager.instance!.m_Games.Where(g => Scenes.Lookup(g.m_ScenePath) != null)];

    private bool TapIfReachable(Node node)
    {
        if (!UiEvents.Enabled || TouchTargets.CentreOf(node, Screen) is not { } point || !TouchTargets.Reaches(node, point)) return false;
        Host.Tap(point);
        return true;
    }

    private bool Until(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += HeadlessHost.FrameSeconds)
        {
            if (condition()) return true;
            Host.Frame();
        }
        return condition();
    }

    // The button that leads home from here.
    private static Node? HomeButton()
    {
        // A popup is left by its button that backs out (a gate stays after a wrong answer), else by its button.
        if (GenericPopup.instance is { Node.ActiveInHierarchy: true } popup)
            return (popup.DeclineButton ?? (popup.m_Button02 is { Node.ActiveInHierarchy: true } two ? two : popup.m_Button01))?.Node;
        if (Ui.m_CurrentPage is Page_GameSelection { m_GamePopup: { Node.IsDestroyed: false } gamePopup }) return gamePopup.m_CloseButton.Node;
        if (Ui.m_CurrentPage is Page_Launch launch) return launch.m_StartButton?.Node;
        return Header.instance?.m_ButtonReturn?.Node;
    }

    private static string PageName() => Ui.m_CurrentPage?.m_PageValue?.Name ?? "no page";

    private void Record()
    {
        States.Add("page:" + PageName());
        if (GameManager.instance?.m_CurrentGame is { } game)
        {
            States.Add("game:" + game.m_Id);
            // The phase shown: an introduction, information or synthesis story, else the play itself.
            if (m_step % 4 == 0 && PhaseName() is { } phase) States.Add($"phase:{game.m_Id}:{phase}");
        }
        if (GenericPopup.instance is { Node.ActiveInHierarchy: true } popup && popup.m_PopupTextLocalizedText is { } text) States.Add("popup:" + text.m_Id);
    }

    private static string? PhaseName()
    {
        if (GameRootNode() is not { } root) return null;
        var phase = "play";
        foreach (var c in root.GetAllInChildren<SceneComponent>())
            if (c is IntroStory or SynthesisStory or InfoStory) phase = c.GetType().Name;
        return phase;
    }

    /// <inheritdoc />
    public void Dispose() => Host.Dispose();
}
