using App.Tests.Profiles;
using System.Numerics;
using App.Tests.Shell;
using Engine.Persistence;
using Kovra.Games.Memory;
using Kovra.Profiles;
using Kovra.Story;
using TestKit;

namespace App.Tests.Games.Memory;

/// <summary>
/// The real application with one child who has played the first game, brought to the memory game the
/// way a child gets there: the game selection, the memory launcher's popup, its play button.
/// </summary>
internal sealed class MemoryFixture : IDisposable
{
    public const string ProfileKey = "profile_0";
    public const int StartingPoints = 40;

    public MemoryFixture(HeadlessOptions? options = null)
    {
        Shell = new ShellFixture(options, more: _ => new StoredProfile(0, "Ana")
        {
            PlayedFirstGame = true, TravellingNeverSeen = false, TotalPoints = StartingPoints, RemainingPoints = StartingPoints,
            Activities = [("GAME_MartinStory", 1, "01/01/2026")],
        }.Store());
        Shell.Game.GetProfilsUpdated();
        Shell.Game.UpdateCurrentProfile(0);
        Shell.Ui.ShowPage(Shell.Value("GameSelection"));
        Host.Frame();
        Shell.Launch("GAME_Memory");
        MessageFooter.OnNewCommentAvailable += () => Told.Add(Footer.CurrentTextID);
    }

    /// <summary>Every line the footer started, by its text id, in order.</summary>
    public List<string> Told { get; } = [];

    public ShellFixture Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public FakeAudio Audio => Shell.Audio;

    public JoueAvecMaitreQuenottes Game => JoueAvecMaitreQuenottes.instance!;

    public PhaseManager_Memory Phases => Game.m_PhaseManager!;

    public IntroStory_Memory Intro => (IntroStory_Memory)Phases.m_IntroStory!;

    public SynthesisStory_Memory Synthesis => (SynthesisStory_Memory)Phases.m_SynthesisStory!;

    public CountdownFlower Flower => Game.m_Countdown!;

    public MessageFooter Footer => MessageFooter.instance!;

    public MemoryManager Board => Game.m_CurrentMemoryManager!;

    /// <summary>The profile's text as it is on disk now (not only in memory).</summary>
    public string OnDisk
    {
        get
        {
            var content = ((MemoryPreferenceStorage)Host.Storage).Content;
            if (content == null) return string.Empty;
            using var doc = System.Text.Json.JsonDocument.Parse(content);
            return doc.RootElement.GetProperty("texts").TryGetProperty(ProfileKey, out var text) ? text.GetString()! : string.Empty;
        }
    }

    /// <summary>The profile as it is stored now.</summary>
    public Profile Stored => new(PreferenceStore.GetString(ProfileKey));

    /// <summary>Listens to the introduction as a child does (the next arrow between its sequences) and presses the start button.</summary>
    public void PassIntroduction()
    {
        var start = Intro.m_StartGameButtons[0];
        Host.RunUntil(() => start.Interactable || Footer.m_RightButton.Interactable, 40);
        if (!start.Interactable)
        {
            Host.Tap(Footer.m_RightButton.Node);
            Host.RunUntil(() => start.Interactable, 40);
        }
        Host.Tap(start.Node);
        Host.Frame();
    }

    /// <summary>Where a card is on screen.</summary>
    public static Vector2 Centre(Card card) => card.m_RectTransform!.WorldCenter;

    public void TapCard(Card card) => Host.Tap(Centre(card));

    /// <summary>Turns two cards and waits until the pair has been looked at (both stay up or both are back).</summary>
    public void TurnPair(Card first, Card second)
    {
        TapCard(first);
        TapCard(second);
        Host.RunUntil(() => Board.m_CardToCheck == null && !first.m_IsReversing && !second.m_IsReversing, 5);
    }

    /// <summary>The cards of the board, the pairs found by their values.</summary>
    public List<(Card A, Card B)> Pairs() =>
        [.. Board.m_Cards.GroupBy(c => c.m_Value).Select(g => (g.First(), g.Last()))];

    /// <summary>Finds every pair of the current board and waits for the next board (or the synthesis).</summary>
    public void ClearBoard()
    {
        var board = Board;
        var level = Game.m_CurrentLevel;
        foreach (var (a, b) in Pairs()) TurnPair(a, b);
        Host.RunUntil(() => Game.m_CurrentLevel != level || board.IsDestroyed, 60);
        Host.Frame();
    }

    /// <summary>Clears every board from the current one to the synthesis.</summary>
    public void ClearAllBoards()
    {
        while (!Synthesis.Node.ActiveInHierarchy) ClearBoard();
    }

    /// <summary>Listens to the synthesis as a child does (the next arrow between its sequences) until its replay button can be pressed.</summary>
    public void ListenToSynthesis()
    {
        var replay = Synthesis.m_ReplayButton!;
        Host.RunUntil(() =>
        {
            if (Footer.m_RightButton.IsInteractable()) Host.Tap(Footer.m_RightButton.Node);
            return replay.Interactable && replay.Image!.Alpha > 0.9f;
        }, 90);
    }

    /// <summary>Opens the information from the synthesis and listens to it until its replay button can be pressed.</summary>
    public InfoStory_Memory ListenToInformation()
    {
        Host.Tap(Synthesis.m_InfoButton!.Node);
        var info = (InfoStory_Memory)Phases.m_InfoStory!;
        Host.RunUntil(() =>
        {
            if (Footer.m_RightButton.IsInteractable()) Host.Tap(Footer.m_RightButton.Node);
            return info.m_ReplayButton!.Interactable && info.m_ReplayButton.Image!.Alpha > 0.9f;
        }, 90);
        return info;
    }

    public void Dispose() => Shell.Dispose();
}
