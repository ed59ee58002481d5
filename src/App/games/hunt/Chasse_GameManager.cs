using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Hunt;

/// <summary>
/// The rules of the hunt: the rooms, the start (the tutorial on a child's first hunt, the start line
/// otherwise), the countdown, the lives and the endings. Every allergen found, or the time running
/// out, is a win graded by the number found; the last life lost is a failure. Each found allergen
/// is one profile point, given once the hunt ends.
/// </summary>
public sealed class Chasse_GameManager : SceneComponent
{
    private static readonly SingleInstance<Chasse_GameManager> s_Instance = new("Multiple Chasse_GameManager instances found. Destroying...", LogKind.Error);

    /// <summary>The single game manager.</summary>
    public static Chasse_GameManager? instance => s_Instance.Current;

    /// <summary>Allergens in the house: finding them all is a flawless hunt.</summary>
    public const int AllergenCount = 33;
    /// <summary>Fewest allergens found for a success.</summary>
    public const int SuccessCount = 25;
    /// <summary>Lives of a hunt.</summary>
    public const int Lives = 5;

    /// <summary>The first-time tutorial.</summary>
    public ChasseTutorial? m_ChasseTutorial;
    /// <summary>Shape of every cleaning animation.</summary>
    public Curve m_SelectAllergenAnimationCurve = Curve.EaseInOut01;
    /// <summary>Covers the rooms and their buttons to block touches when shown.</summary>
    public Node? m_BlockerImage;
    /// <summary>The rooms; the first is shown at the start and at the end.</summary>
    public List<Room> m_Rooms = [];
    /// <summary>The room shown.</summary>
    public Room? m_CurrentRoom;
    /// <summary>The guide's reminder after a while without a touch.</summary>
    public Sequence? m_IdleSequence;
    /// <summary>The guide's line before a hunt.</summary>
    public Sequence? m_GameStartSequence;
    /// <summary>Seconds without a touch before the reminder.</summary>
    public float m_IdleStoryTimer = 30;
    /// <summary>Idle watching on.</summary>
    public bool m_Idle;
    /// <summary>The running idle timer.</summary>
    public RoutineHandle? m_IdleCoroutine;
    /// <summary>Sound of a won hunt.</summary>
    public string m_WinGameSoundID = "CHASSE_EndGameSucces";
    /// <summary>The one-time part of <see cref="InitializeGame"/> has run.</summary>
    public bool m_IsInitialized;
    /// <summary>Set from a hunt's end to the next start: a hunt ends once, however it ends.</summary>
    public bool m_GameEnded;
    /// <summary>Set while a hunt is being played (from its start to its end).</summary>
    public bool m_IsPlaying;

    /// <inheritdoc />
    protected override void OnCreated() => s_Instance.Claim(this);

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        Chasse_RightPanelManager.instance?.m_Countdown?.m_ActionWhenTriggerEnter.RemoveListener(TimeUp);
        s_Instance.Release(this);
    }

    private static Chasse_RightPanelManager? Panel => Chasse_RightPanelManager.instance;

    /// <summary>
    /// Readies the house each time the game panel opens with a reset; the first time also hooks the
    /// countdown's end, sets the scene up and tells the tutorial (a child's first hunt) or the start line.
    /// </summary>
    public void InitializeGame()
    {
        foreach (var room in m_Rooms) room.Initialize();
        Panel?.InitializeAllergenCounters();
        if (m_IsInitialized) return;
        Panel?.m_Countdown?.m_ActionWhenTriggerEnter.AddListener(TimeUp);
        SetupScene();
        Log.Info("InitializeGame", this);
        if (ChasseManager.Repetitions() != 0)
        {
            m_ChasseTutorial?.SetVisibility(false);
            PlayStartSequence();
        }
        else m_ChasseTutorial?.InitializeTutorial();
        m_IsInitialized = true;
    }

    /// <summary>Blocker on, the first room shown, five lives, the full time shown.</summary>
    public void SetupScene()
    {
        SetIdleCoroutine(false);
        SetBlockerVisibility(true);
        ShowFirstRoom();
        Panel?.m_LifeCounter?.Initialize(Lives);
        Panel?.m_Countdown?.Initialize(Panel.m_TimerDuration);
        m_GameEnded = false;
        m_IsPlaying = false;
    }

    /// <summary>The hunt begins: blocker off, the idle watch and the countdown on, the footer put away.</summary>
    public void StartGame()
    {
        if (m_IsPlaying || m_GameEnded) return;
        m_ChasseTutorial?.EndTutorial();
        MessageFooter.instance?.Hide();
        SetBlockerVisibility(false);
        m_IsPlaying = true;
        SetIdleCoroutine(true);
        Panel?.StartCountdown();
        Header.instance?.EnableRefreshButton(false);
        Log.Info("Start game", this);
    }

    /// <summary>A replay: counters at 0, every room and the example as they were, the start line told again.</summary>
    public void ResetGame()
    {
        StopAllRoutines();
        m_IdleCoroutine = null;
        Panel?.StopCountdown();
        Panel?.ResetAllergenCounters();
        m_ChasseTutorial?.ResetAllergenItem();
        m_ChasseTutorial?.SetVisibility(false);
        foreach (var room in m_Rooms) room.ResetRoom();
        SetupScene();
        ChasseManager.instance?.SetGamePanelVisibility(true, false);
        PlayStartSequence();
    }

    /// <summary>Tells the start line; its end starts the hunt.</summary>
    public void PlayStartSequence()
    {
        if (m_GameStartSequence != null) ChasseManager.instance?.StartStory([m_GameStartSequence], StartGame);
    }

    /// <summary>Shows one room and hides the others.</summary>
    public void DisplayRoom(Room room)
    {
        Log.Info("Displaying Room: " + room.Node.Name, this);
        foreach (var r in m_Rooms)
        {
            r.SetVisibility(r == room);
            r.m_IsRoomSelected = r == room;
        }
        m_CurrentRoom = room;
    }

    /// <summary>Shows or hides the touch blocker over the rooms.</summary>
    public void SetBlockerVisibility(bool isOn) => m_BlockerImage?.SetActive(isOn);

    /// <summary>True when every room's allergens are found.</summary>
    public bool AreAllAllegensValidated()
    {
        var all = m_Rooms.All(r => r.AreAllergensValidated());
        Log.Info("AreAllAllegensValidated= " + (all ? "True" : "False"), this);
        return all;
    }

    /// <summary>Wins when every allergen is found.</summary>
    public void CheckWinGame()
    {
        if (AreAllAllegensValidated()) WinGame();
    }

    /// <summary>Allergens of a kind in the whole house.</summary>
    public int getMaxItemsToFind(AllergenItem.AllergenType allergenType) =>
        m_Rooms.Sum(r => (r.m_AllergenItems.Length == 0 ? r.GetAllInChildren<AllergenItem>(includeInactive: true).ToArray() : r.m_AllergenItems)
            .Count(i => i.m_AllergenType == allergenType && !i.m_IsExample));

    /// <summary>Sound of the time running out.</summary>
    public string m_TimeUpSoundID = "CHASSE_TimeUp";

    /// <summary>The time is up: its bell, then the hunt ends as a win graded by the number found.</summary>
    public void TimeUp()
    {
        if (m_IsPlaying) SoundSystem.instance?.PlayInterfaceSound(m_TimeUpSoundID);
        WinGame();
    }

    /// <summary>Every allergen found or the time up: a win graded by the number found.</summary>
    public void WinGame()
    {
        if (!BeginEnding()) return;
        StartRoutine(WinGameRoutine());
    }

    /// <summary>No life left: a failure, without a sound.</summary>
    public void GameOver()
    {
        if (!BeginEnding()) return;
        StartRoutine(GameOverRoutine());
    }

    // A hunt ends once: the blocker at once (no touch reaches the rooms), the idle watch and the countdown stopped.
    private bool BeginEnding()
    {
        if (m_GameEnded || !m_IsPlaying) return false;
        m_GameEnded = true;
        m_IsPlaying = false;
        SetBlockerVisibility(true);
        SetIdleCoroutine(false);
        Panel?.StopCountdown();
        return true;
    }

    private IEnumerator WinGameRoutine()
    {
        var count = Panel?.GetAllergenFoundCount() ?? 0;
        // The winning jingle goes with the pages that praise the child: a hunt graded a failure has none.
        if (count >= SuccessCount)
        {
            SoundSystem.instance?.PlayInterfaceSound(m_WinGameSoundID);
            yield return Wait.Seconds(SoundSystem.instance?.GetGenericSoundLength(m_WinGameSoundID) ?? 0);
        }
        yield return AddPointsFromAllergensFound();
        ShowFirstRoom();
        if (Grade(count) is { } status) ChasseManager.instance?.ShowSynthesis(status);
    }

    private IEnumerator GameOverRoutine()
    {
        yield return AddPointsFromAllergensFound();
        ShowFirstRoom();
        ChasseManager.instance?.ShowSynthesis(ChasseEndStatus.Failure);
    }

    /// <summary>The synthesis of a won hunt by the number found: fewer than 25 a failure, up to 32 a success, 33 flawless, more none.</summary>
    public static ChasseEndStatus? Grade(int count) => count switch
    {
        < SuccessCount => ChasseEndStatus.Failure,
        < AllergenCount => ChasseEndStatus.Success,
        AllergenCount => ChasseEndStatus.FlawlessSuccess,
        _ => null,
    };

    /// <summary>One profile point per allergen found, then a second's wait.</summary>
    public IEnumerator AddPointsFromAllergensFound()
    {
        var count = Panel?.GetAllergenFoundCount() ?? 0;
        ScoreManager.instance?.ChangeScore(false, count, 1);
        yield return Wait.Seconds(1);
    }

    private void ShowFirstRoom()
    {
        if (m_Rooms.Count == 0) return;
        DisplayRoom(m_Rooms[0]);
        Panel?.SetSelectedRoom(m_Rooms[0]);
    }

    /// <summary>Starts (restarting its wait) or stops the idle watch.</summary>
    public void SetIdleCoroutine(bool isActive)
    {
        StopRoutine(m_IdleCoroutine);
        m_IdleCoroutine = null;
        m_Idle = isActive;
        if (isActive) m_IdleCoroutine = StartRoutine(IdleSequence(m_IdleStoryTimer));
    }

    /// <summary>Suspends or resumes the idle watch.</summary>
    public void SetIdleValue(bool isOn) => m_Idle = isOn;

    /// <summary>Tells the reminder after every wait without a touch, for as long as it runs.</summary>
    public IEnumerator IdleSequence(float idleTime)
    {
        while (true)
        {
            yield return Wait.Seconds(idleTime);
            if (m_IdleSequence != null) ChasseManager.instance?.StartStory([m_IdleSequence], HideReminder);
        }
    }

    // The reminder goes away once told, so the room's bottom is free again under the child's fingers.
    private static void HideReminder() => MessageFooter.instance?.Hide();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // Any key, touch or button held restarts the wait.
        if (m_Idle && m_IdleCoroutine != null && Pointer.AnyHeld) SetIdleCoroutine(true);
    }
}
