using Engine.Input;
using Engine.Persistence;
using Kovra.Games.Memory;
using TestKit;

namespace App.Tests.Games.Memory;

public sealed class MemoryGameTests
{
    [Fact]
    public void A_child_plays_from_the_popup_to_the_synthesis_and_the_points_and_the_play_are_stored()
    {
        using var f = new MemoryFixture();
        Assert.Contains("game_Memory", ((Engine.Platform.LocalAnalytics)f.Host.Platform.Analytics).Events);
        Assert.True(f.Intro.Node.ActiveInHierarchy);
        Assert.False(f.Game.m_MemoryPage!.Node.ActiveInHierarchy);
        f.PassIntroduction();
        Assert.True(f.Game.m_MemoryPage!.Node.ActiveInHierarchy);
        Assert.False(f.Phases.m_PhasesPanel!.ActiveSelf);

        var expectedPoints = 0;
        for (var level = 0; level < f.Game.m_Levels.Count; level++)
        {
            var data = f.Game.m_Levels[level];
            Assert.Equal(level, f.Game.m_CurrentLevel);
            AssertDealtInPairs(f.Board, data);
            foreach (var card in f.Board.m_Cards)
            {
                var size = card.m_RectTransform!.WorldBounds;
                Assert.True(size.Width >= 160 && size.Height >= 160, $"a card of level {level} is {size.Width} x {size.Height}");
                Assert.True(size.Y >= 240, "cards lie above the footer");
                Assert.True(size.YMax <= 1080 - 160, "cards lie under the header");
            }
            if (level == 1)
            {
                // One wrong pair: both cards turn back and stay in play.
                var (a, _) = f.Pairs()[0];
                var (c, _) = f.Pairs()[1];
                f.TurnPair(a, c);
                Assert.False(a.m_IsVisible);
                Assert.False(c.m_IsVisible);
                Assert.Equal(6, f.Board.m_Cards.Count);
                Assert.Contains("MEMORY_CardNotMatching", f.Audio.PlayedNames);
            }
            expectedPoints += data.m_PointsToEarn;
            f.ClearBoard();
        }

        Assert.True(f.Game.m_GameWon);
        Assert.True(f.Synthesis.Node.ActiveInHierarchy);
        Assert.False(f.Game.m_MemoryPage!.Node.ActiveInHierarchy);
        Assert.Equal(["MEMORY_Synthesis_Won"], f.Synthesis.m_FirstSynthesisSequence!.m_Comments.Select(c => c.Id));
        Assert.Same(f.Synthesis.m_LockerClosed, f.Synthesis.m_FirstSequenceBackground!.Picture);
        Assert.Same(f.Synthesis.m_LockerClosed, f.Synthesis.m_SecondSequenceBackground!.Picture);
        f.Host.RunSeconds(1.5f);
        var stored = f.Stored;
        Assert.Equal(MemoryFixture.StartingPoints + expectedPoints, stored.m_TotalScore);
        Assert.Equal(MemoryFixture.StartingPoints + expectedPoints, stored.m_RemainingScore);
        Assert.Equal(1, stored.GetActivityDataById("GAME_Memory")!.m_RepetitionNumber);
        Assert.Equal(PreferenceStore.GetString(MemoryFixture.ProfileKey), f.OnDisk);   // on disk already, not only at exit
        Assert.Contains("MEMORY_EndGame", f.Audio.PlayedNames);
        Assert.Equal("+" + expectedPoints, f.Game.m_PointsWonText!.Text);
        Assert.DoesNotContain(f.Host.Errors, e => true);
    }

    // Each of the level's faces goes to exactly two cards, one face per pair number.
    private static void AssertDealtInPairs(MemoryManager board, Level level)
    {
        Assert.Equal(level.m_CardsAmount, board.m_Cards.Count);
        var pairs = board.m_Cards.GroupBy(c => c.m_Value).OrderBy(g => g.Key).ToList();
        Assert.Equal(Enumerable.Range(0, level.m_CardsAmount / 2), pairs.Select(p => p.Key));
        Assert.All(pairs, p => Assert.Equal(2, p.Count()));
        Assert.All(pairs, p => Assert.Same(p.First().m_Face, p.Last().m_Face));
        var faces = pairs.Select(p => p.First().m_Face!.Name).ToList();
        Assert.Equal(faces.Count, faces.Distinct().Count());
        Assert.All(faces, name => Assert.Contains(name["face_".Length..], level.m_CardFaces));
    }

    [Fact]
    public void The_countdown_is_hidden_on_the_first_level_starts_once_at_the_second_and_holds_between_levels()
    {
        using var f = new MemoryFixture();
        f.PassIntroduction();
        Assert.Equal(0, f.Flower.m_CountdownImages[0].Alpha);
        Assert.Null(f.Flower.m_CountdownCoroutine);
        Assert.Equal(120, f.Flower.m_TimeLeft);
        f.Host.RunSeconds(2);
        Assert.Equal(120, f.Flower.m_TimeLeft);

        f.ClearBoard();
        Assert.Equal(1, f.Game.m_CurrentLevel);
        Assert.All(f.Flower.m_CountdownImages, i => Assert.Equal(1, i.Alpha));
        Assert.True(f.Flower.m_CountdownCoroutine is { IsRunning: true });
        Assert.InRange(f.Flower.m_TimeLeft, 119f, 120f);
        var ambient = f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient;
        Assert.True(ambient.IsPlaying);
        Assert.Equal("ClockTicking", ambient.Clip?.Name);

        // The last pair: from the find to the next board, the time left stands still.
        var pairs = f.Pairs();
        foreach (var (a, b) in pairs.Take(pairs.Count - 1)) f.TurnPair(a, b);
        var (lastA, lastB) = pairs[^1];
        f.TapCard(lastA);
        f.TapCard(lastB);
        f.Host.RunUntil(() => f.Flower.m_IsPaused, 3);
        var held = f.Flower.m_TimeLeft;
        var pausedFrames = 0;
        while (f.Game.m_CurrentLevel == 1)
        {
            f.Host.Frame();
            Assert.Equal(held, f.Flower.m_TimeLeft);
            pausedFrames++;
            Assert.True(pausedFrames < 600, "the next board came");
        }
        Assert.True(pausedFrames > 60, "the celebration lasts the pair and level sounds");
        Assert.False(f.Flower.m_IsPaused);
        f.Host.RunSeconds(1);
        Assert.InRange(f.Flower.m_TimeLeft, held - 1.1f, held - 0.9f);
        Assert.Single(f.Host.Logged, l => l.Message.StartsWith("eachPetalDuration", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_turned_cards_lock_the_board_for_about_a_second_and_a_face_up_card_ignores_taps()
    {
        using var f = new MemoryFixture();
        f.PassIntroduction();
        f.ClearBoard();
        var pairs = f.Pairs();
        var (a, _) = pairs[0];
        var (b, _) = pairs[1];
        var (c, _) = pairs[2];

        // The flip: a quarter turn to edge-on, where the face comes, and back, in about a second.
        var clicks = f.Audio.PlayedNames.Count(n => n == "MEMORY_ClickCard");
        f.TapCard(a);
        var widest = 0f;
        var flipFrames = 0;
        while (a.m_IsReversing)
        {
            var angle = a.Transform.LocalEulerAngles.Y;
            widest = MathF.Max(widest, angle);
            if (angle > 89.9f) Assert.Same(a.m_Face, a.m_Image!.Picture);
            f.Host.Frame();
            flipFrames++;
        }
        Assert.Equal(90, widest, 0.01f);
        Assert.InRange(flipFrames / 60f, 0.9f, 1.15f);
        Assert.Equal(0, a.Transform.LocalEulerAngles.Y);
        Assert.Same(a.m_Face, a.m_Image!.Picture);
        Assert.Equal(clicks + 1, f.Audio.PlayedNames.Count(n => n == "MEMORY_ClickCard"));

        // Tapping the face-up card again does nothing.
        f.TapCard(a);
        Assert.Same(a, f.Board.m_CardToCheck);
        Assert.False(a.m_Button!.Enabled);
        Assert.False(a.m_IsReversing);
        Assert.Equal(clicks + 1, f.Audio.PlayedNames.Count(n => n == "MEMORY_ClickCard"));

        // A second card: every card is locked while the pair is looked at; a third tap is ignored.
        f.TapCard(b);
        Assert.All(f.Board.m_Cards, card => Assert.False(card.m_Button!.Interactable));
        f.TapCard(c);
        Assert.False(c.m_IsVisible);
        var lockedFrames = 2;
        while (!f.Board.m_Cards[0].m_Button!.Interactable)
        {
            f.Host.Frame();
            lockedFrames++;
        }
        Assert.InRange(lockedFrames / 60f, 0.95f, 1.15f);
        Assert.False(a.m_IsVisible);
        Assert.False(b.m_IsVisible);
        Assert.True(a.m_Button.Enabled);
        Assert.All(f.Board.m_Cards, card => Assert.True(card.m_Button!.Interactable));
        Assert.Null(f.Board.m_CardToCheck);
    }

    [Theory]
    [InlineData(1, "MEMORY_Synthesis_Grade1")]
    [InlineData(2, "MEMORY_Synthesis_Grade2")]
    [InlineData(3, "MEMORY_Synthesis_Grade3")]
    public void When_the_countdown_runs_out_the_synthesis_opens_on_the_line_of_the_last_grade_reached(int levelsCleared, string firstLine)
    {
        using var f = new MemoryFixture();
        f.PassIntroduction();
        for (var i = 0; i < levelsCleared; i++) f.ClearBoard();
        f.Host.RunUntil(() => f.Synthesis.Node.ActiveInHierarchy, 125);

        Assert.Equal(0, f.Flower.m_TimeLeft);
        Assert.Contains("ClockEnding", f.Audio.PlayedNames);
        Assert.False(f.Game.m_GameWon);
        Assert.Equal(levelsCleared, f.Game.m_CurrentMaxLevel);
        Assert.False(f.Game.m_MemoryPage!.Node.ActiveInHierarchy);
        Assert.Equal(firstLine, f.Synthesis.m_FirstSynthesisSequence!.m_Comments.Single().Id);
        Assert.Equal(firstLine, f.Footer.CurrentTextID);
        Assert.Same(f.Synthesis.m_LockerOpened, f.Synthesis.m_FirstSequenceBackground!.Picture);
        f.Host.Frame();
        Assert.Equal(1, f.Stored.GetActivityDataById("GAME_Memory")!.m_RepetitionNumber);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replay_from_the_synthesis_or_the_information_starts_again_at_level_zero_without_a_new_introduction(bool fromInformation)
    {
        using var f = new MemoryFixture();
        f.PassIntroduction();
        f.ClearBoard();
        f.ClearBoard();
        f.Host.Key(Key.E);
        Assert.True(f.Synthesis.Node.ActiveInHierarchy);
        // The story ends with its buttons, as the child listens (the next arrow between sequences).
        var replay = f.Synthesis.m_ReplayButton!;
        f.Host.RunUntil(() =>
        {
            if (f.Footer.m_RightButton.IsInteractable()) f.Host.Tap(f.Footer.m_RightButton.Node);
            return replay.Interactable && replay.Image!.Alpha > 0.9f;
        }, 60);
        Assert.True(f.Synthesis.m_InfoButton!.Node.ActiveSelf);
        Assert.True(f.Synthesis.m_HomeButton!.Interactable);

        if (fromInformation)
        {
            f.Host.Tap(f.Synthesis.m_InfoButton.Node);
            var info = f.Phases.m_InfoStory!;
            Assert.True(info.Node.ActiveInHierarchy);
            Assert.False(f.Synthesis.Node.ActiveInHierarchy);
            Assert.True(f.Phases.m_PhasesPanel!.ActiveSelf);
            Assert.Equal("MEMORY_Info1", f.Footer.CurrentTextID);
            f.Host.RunUntil(() =>
            {
                if (f.Footer.m_RightButton.IsInteractable()) f.Host.Tap(f.Footer.m_RightButton.Node);
                return info.m_ReplayButton!.Interactable && info.m_ReplayButton.Image!.Alpha > 0.9f;
            }, 60);
            replay = info.m_ReplayButton!;
        }
        f.Host.Tap(replay.Node);

        Assert.Equal(0, f.Game.m_CurrentLevel);
        Assert.Equal(0, f.Game.m_CurrentMaxLevel);
        Assert.False(f.Game.m_CountdownStarted);
        Assert.Equal(120, f.Flower.m_TimeLeft);
        Assert.Equal(0, f.Flower.m_CountdownImages[0].Alpha);
        Assert.Null(f.Flower.m_CountdownCoroutine);
        Assert.True(f.Game.m_MemoryPage!.Node.ActiveInHierarchy);
        Assert.False(f.Phases.Node.Find("Intro")!.ActiveSelf);
        Assert.False(f.Phases.m_PhasesPanel!.ActiveSelf);
        Assert.False(f.Footer.Node.ActiveSelf);
        Assert.Single(f.Game.m_MemoryManagerParent!.Children);
        Assert.Equal(4, f.Board.m_Cards.Count);

        // The countdown waits for its level again; the second end shows the synthesis as it was, untold and uncounted.
        f.ClearBoard();
        Assert.True(f.Game.m_CountdownStarted);
        Assert.Equal(1, f.Flower.m_CountdownImages[0].Alpha);
        f.Host.Key(Key.E);
        Assert.True(f.Synthesis.Node.ActiveInHierarchy);
        Assert.NotSame(f.Synthesis.m_Story, f.Footer.m_CurrentStory);
        Assert.True(f.Synthesis.m_ReplayButton!.Interactable);
        f.Host.RunSeconds(1);
        Assert.Equal(1, f.Stored.GetActivityDataById("GAME_Memory")!.m_RepetitionNumber);
    }
}
