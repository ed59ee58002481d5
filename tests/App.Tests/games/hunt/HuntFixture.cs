using App.Tests.Profiles;
using App.Tests.Shell;
using System.Numerics;
using Engine.Core;
using Engine.Persistence;
using Engine.UI;
using Kovra.Games.Hunt;
using Kovra.Profiles;
using Kovra.Story;
using TestKit;

namespace App.Tests.Games.Hunt;

/// <summary>
/// The real application with one child who has played the first game, brought to the allergen hunt
/// the way a child gets there: the game selection, the hunt launcher's popup, its play button.
/// </summary>
internal sealed class HuntFixture : IDisposable
{
    public const string ProfileKey = "profile_0";
    public const int StartingPoints = 40;

    public HuntFixture(int huntsEnded = 0, HeadlessOptions? options = null)
    {
        Shell = new ShellFixture(options, more: _ => new StoredProfile(0, "Ana")
        {
            PlayedFirstGame = true, TravellingNeverSeen = false, TotalPoints = StartingPoints, RemainingPoints = StartingPoints,
            Activities = huntsEnded > 0 ? [("GAME_MartinStory", 1, "01/01/2026"), ("GAME_Hunt", huntsEnded, "01/01/2026")] : [("GAME_MartinStory", 1, "01/01/2026")],
        }.Store());
        Shell.Game.GetProfilsUpdated();
        Shell.Game.UpdateCurrentProfile(0);
        Shell.Ui.ShowPage(Shell.Value("GameSelection"));
        Host.Frame();
        Shell.Launch("GAME_Hunt");
        MessageFooter.OnNewCommentAvailable += () => Told.Add(Footer.CurrentTextID);
    }

    /// <summary>Every line the footer started, by its text id, in order.</summary>
    public List<string> Told { get; } = [];

    public ShellFixture Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public FakeAudio Audio => Shell.Audio;

    public ChasseManager Manager => ChasseManager.instance!;

    public Chasse_GameManager Game => Chasse_GameManager.instance!;

    public Chasse_RightPanelManager Panel => Chasse_RightPanelManager.instance!;

    public PhaseManager_Chasse Phases => Manager.m_PhaseManager!;

    public IntroStory_Chasse Intro => (IntroStory_Chasse)Phases.m_IntroStory!;

    public ChasseTutorial Tutorial => Game.m_ChasseTutorial!;

    public MessageFooter Footer => MessageFooter.instance!;

    /// <summary>Every allergen of the house, room by room.</summary>
    public IEnumerable<(Room Room, AllergenItem Item)> Items => Game.m_Rooms.SelectMany(r => r.GetAllInChildren<AllergenItem>(includeInactive: true).Select(i => (r, i)));

    /// <summary>The profile as it is stored now.</summary>
    public Profile Stored => new(PreferenceStore.GetString(ProfileKey));

    /// <summary>The hunt's count of ended games in the stored profile.</summary>
    public int StoredHunts => Stored.GetActivityDataById("GAME_Hunt")?.m_RepetitionNumber ?? 0;

    /// <summary>Taps the footer's next arrow whenever it can be pressed, until a condition holds.</summary>
    public void ListenUntil(Func<bool> condition, float seconds = 90, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "")
    {
        Host.RunUntil(() =>
        {
            if (condition()) return true;
            if (Footer.Node.ActiveInHierarchy && Footer.m_RightButton.IsInteractable()) Host.Tap(Footer.m_RightButton.Node);
            return condition();
        }, seconds, what);
    }

    /// <summary>Listens to the introduction and presses its start button.</summary>
    public void PassIntroduction()
    {
        var start = Intro.m_StartGameButtons[0];
        ListenUntil(() => start.Node.ActiveInHierarchy && start.Interactable);
        Host.Tap(start.Node);
        Host.Frame();
    }

    /// <summary>From the introduction through the tutorial (or the start line) to a running hunt.</summary>
    public void StartHunt()
    {
        if (Intro.Node.ActiveInHierarchy) PassIntroduction();
        ListenUntil(() => Game.m_IsPlaying);
        Host.Frame();
    }

    /// <summary>Where an element is on screen.</summary>
    public static Vector2 Centre(Node node) => node.Rect().WorldCenter;

    /// <summary>Shows the room of an allergen with its room button (when another room is shown) and taps the allergen.</summary>
    public void Find(Room room, AllergenItem item)
    {
        GoTo(room);
        Host.Tap(Centre(item.Node));
        Host.Frame();
    }

    /// <summary>Taps the room button of a room when another room is shown.</summary>
    public void GoTo(Room room)
    {
        if (Game.m_CurrentRoom == room) return;
        var selector = Panel.m_RoomSelectors.Single(s => s.m_Room == room);
        Host.Tap(Centre(selector.Node));
        Host.Frame();
    }

    /// <summary>Finds the given number of allergens (in house order), tapping each by its rectangle.</summary>
    public void FindAllergens(int count)
    {
        foreach (var (room, item) in Items.Where(p => !p.Item.m_IsValidated).Take(count).ToList()) Find(room, item);
    }

    /// <summary>A point of the room's picture at least 20 pixels away from every allergen.</summary>
    public static Vector2 DeadSpot(Room room)
    {
        var bounds = room.Node.Rect().WorldBounds;
        var items = room.GetAllInChildren<AllergenItem>(includeInactive: true).Select(i => i.Node.Rect().WorldBounds).ToList();
        for (var y = 0.1f; y < 0.95f; y += 0.05f)
            for (var x = 0.1f; x < 0.95f; x += 0.05f)
            {
                var p = bounds.Min + bounds.Size * new Vector2(x, y);
                if (items.All(i => !new Engine.UI.UiRect(i.X - 20, i.Y - 20, i.Width + 40, i.Height + 40).Contains(p))) return p;
            }
        throw new InvalidOperationException("The room has no free spot.");
    }

    /// <summary>Waits for the synthesis page of a status, tells it and waits until its buttons can be pressed.</summary>
    public ChasseSynthesisPage ListenToSynthesis(ChasseEndStatus status)
    {
        var page = Manager.m_SynthesisPages[(int)status];
        ListenUntil(() => page.Node.ActiveInHierarchy && page.m_ReplayButton!.Interactable && page.m_ReplayButton.Image!.Alpha > 0.9f, 30);
        return page;
    }

    public void Dispose() => Shell.Dispose();
}
