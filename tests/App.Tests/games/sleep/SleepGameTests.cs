/*
 * Plays the sleep study from launcher to end page twice in one run, so that the second play meets
 * a child with points and a counted play. SleepFixture does the taps and drags, and Play checks
 * sensors, told lines and the stored profile between them. Totals are compared with the one read
 * at the start and grow by stage to 5, 25, 45 and 50, so each check relies on the stages before
 * it.
 */
using Kovra.Games.Sleep;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Games.Sleep;

public sealed class SleepGameTests
{
    [Fact]
    public void A_child_plays_the_sleep_study_twice_from_its_launcher_to_the_end_page_and_both_plays_count()
    {
        using var f = new SleepFixture();
        // Failed assertions pass through as they are; another exception is replaced by one that
        // adds the last eight log messages that are not Info.
        try { Play(f); }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            // A wait that never ends says what the game last logged.
            throw new Xunit.Sdk.XunitException(ex.Message + "\n" + string.Join("\n", f.Host.Logged.Where(l => l.Kind != Engine.Core.LogKind.Info).Select(l => l.Message).TakeLast(8)));
        }
    }

    private static void Play(SleepFixture f)
    {
        var before = SleepFixture.Stored.m_TotalScore;

        // First play, at home: one sensor swapped with another, validated wrong, then put right (5 points);
        // every event of the night found and nothing else (20 points).
        f.Launch();
        f.StartRecording(laboratory: false);
        Assert.Equal(5, f.Placement.CurrentSpots.Count);
        // With all spots filled, the next drag swaps two sensors and leaves no spot empty, so the
        // check can still be pressed.
        f.PlaceAllRight();
        f.DragTo(f.Sensor("chest"), f.Spot("belly"));   // the belly sensor goes to the chest's spot
        Assert.Same(f.Sensor("belly"), f.Spot("chest").Sensor);
        Assert.Same(f.Sensor("chest"), f.Spot("belly").Sensor);
        Assert.True(f.Placement.m_ValidationButton!.Node.ActiveInHierarchy);
        f.Host.Tap(f.Placement.m_ValidationButton.Node);
        f.Host.RunUntil(() => f.Told.LastOrDefault() == "POLY_Place_Wrong", 5);
        // Only the misplaced sensors go back to the grid. The nose stays, so the next
        // PlaceAllRight drags just these two.
        Assert.Null(f.Sensor("chest").CurrentDragDropSlot);
        Assert.Null(f.Sensor("belly").CurrentDragDropSlot);
        Assert.Same(f.Sensor("nose"), f.Spot("nose").Sensor);
        f.PlaceAllRight();
        f.ValidateAndSleep();
        Assert.Equal(before + 5, SleepFixture.Stored.m_TotalScore);
        f.SelectZones(correct: true, wrong: 0);
        Assert.Equal(f.Zones.m_Currentgraphic!.m_CurveZoneSelectionButtons.Count(z => z.m_IsCorrectZone), f.Zones.m_Currentgraphic.GetSelectedButtonsCount());
        var end = f.ValidateAndHearExplanations();
        Assert.Contains("POLY_Curves_Success", f.Told);
        Assert.Equal(before + 25, SleepFixture.Stored.m_TotalScore);
        Assert.Equal(1, SleepFixture.Stored.GetActivityDataById(SleepFixture.GameId)!.m_RepetitionNumber);

        // Back home, then a second play from the launcher, in the laboratory: right at once (20), one wrong zone (5).
        f.Host.Tap(end.m_HomeButton!.Node);
        // The old instance must be gone, or Launch, which waits for an instance, would be content
        // with the finished game.
        f.Host.RunUntil(() => JoueAvecMaitreHibou.instance == null && f.Stories.Shell.Ui.m_CurrentPage is not Page_Game, 10);
        // Cleared so that the lines checked below can only come from the second play.
        f.Told.Clear();
        f.Launch();
        var start = ((IntroStory_Poly)f.Game.m_PhaseManager!.m_IntroStory!).m_StartGameButton!;
        f.Host.RunSeconds(1.5f);
        Assert.True(start.Node.ActiveInHierarchy && start.Interactable && start.Image!.Alpha > 0.9f, "a returning child gets the start button at once");
        Assert.False(f.Footer.m_RightButton.Interactable && f.Told.Count > 2, "the introduction is still told");
        f.StartRecording(laboratory: true);
        Assert.Equal(9, f.Placement.CurrentSpots.Count);
        f.PlaceAllRight();
        f.ValidateAndSleep();
        // 25 from the first play plus 20 for sensors right at the first check; the wrong zone then
        // limits the night to 5, giving 50.
        Assert.Equal(before + 45, SleepFixture.Stored.m_TotalScore);
        f.SelectZones(correct: true, wrong: 1);
        f.ValidateAndHearExplanations();
        Assert.Contains("POLY_Curves_Failure", f.Told);
        Assert.Equal(before + 50, SleepFixture.Stored.m_TotalScore);
        Assert.Equal(2, SleepFixture.Stored.GetActivityDataById(SleepFixture.GameId)!.m_RepetitionNumber);
        Assert.Empty(f.Host.Errors);
    }
}
