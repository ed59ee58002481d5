/*
 * Plays the allergen hunt by tapping the headless application, once as a child who never ended a
 * hunt and once as a child who ended one. Each test builds its own HuntFixture, whose constructor
 * has already opened the hunt, so the first checks see the introduction. The steps build on each
 * other: each check reads the state that the taps before it left, and the footer's current text id
 * tells how far the telling has come. Results are read both from the panel on screen and from the
 * stored profile.
 */
using Kovra.Games.Hunt;
using TestKit;

namespace App.Tests.Games.Hunt;

public sealed class HuntGameTests
{
    /// <summary>
    /// Both plays share one fixture, and the second starts from the replay button. That shows that
    /// the panel starts afresh while the stored profile keeps adding up.
    /// </summary>
    [Fact]
    public void A_child_plays_through_the_tutorial_to_the_flawless_synthesis_twice_and_each_hunt_is_counted_once_with_its_points()
    {
        using var f = new HuntFixture();
        // The test has done nothing yet, so the event was logged while the fixture opened the
        // hunt.
        Assert.Contains("game_Hunt", ((Engine.Platform.LocalAnalytics)f.Host.Platform.Analytics).Events);
        Assert.True(f.Intro.Node.ActiveInHierarchy);
        Assert.False(f.Manager.m_GamePanel!.ActiveSelf);
        // A child who never ended a hunt has no start button while the introduction is told.
        Assert.False(f.Intro.m_StartGameButton!.Node.ActiveSelf);

        f.PassIntroduction();
        Assert.True(f.Manager.m_GamePanel!.ActiveSelf);
        Assert.False(f.Phases.Node.ActiveSelf);
        Assert.True(f.Tutorial.Node.ActiveSelf);
        Assert.True(f.Game.m_BlockerImage!.ActiveSelf);

        // The tutorial blinks the clock, the lives, the counters and the room buttons, one after the other.
        f.Host.RunUntil(() => f.Footer.CurrentTextID == "CHASSE_Tuto_Timer", 5);
        // The first tutorial line has to start without a tap, within 5 seconds. The later lines
        // are reached with the footer's next arrow.
        Assert.True(f.Panel.m_Countdown!.m_Blinker!.m_Blink);
        f.ListenUntil(() => f.Footer.CurrentTextID == "CHASSE_Tuto_Lives");
        // The blinking moves on: the clock stops when the lives begin.
        Assert.False(f.Panel.m_Countdown.m_Blinker.m_Blink);
        Assert.True(f.Panel.m_LifeCounter!.m_Blinker!.m_Blink);
        f.ListenUntil(() => f.Footer.CurrentTextID == "CHASSE_Tuto_Counters");
        Assert.All(f.Panel.m_AllergenCounters, c => Assert.True(c.m_Blinker!.m_Blink));
        f.ListenUntil(() => f.Footer.CurrentTextID == "CHASSE_Tuto_Rooms");
        Assert.All(f.Panel.m_RoomSelectors.Where(s => s.Node.ActiveSelf), s => Assert.True(s.m_Blinker!.m_Blink));
        f.ListenUntil(() => f.Footer.CurrentTextID == "CHASSE_Tuto_Example");
        // The child cleans the sample: it is not counted.
        var example = f.Tutorial.m_ExampleAllergenItem!;
        f.Host.Tap(HuntFixture.Centre(example.Node));
        f.Host.Frame();
        Assert.True(example.m_IsValidated);
        Assert.Equal(0, f.Panel.GetAllergenFoundCount());
        // The introduction is over, so StartHunt only listens on until the hunt is running.
        f.StartHunt();
        Assert.False(f.Tutorial.Node.ActiveSelf);
        Assert.False(f.Game.m_BlockerImage.ActiveSelf);
        // The sample is put back when the hunt starts, so the tutorial's tap leaves no trace.
        Assert.False(example.m_IsValidated);
        Assert.True(f.Panel.m_Countdown.m_CountdownCoroutine is { IsRunning: true });

        for (var play = 1; play <= 2; play++)
        {
            Assert.Equal(0, f.Panel.GetAllergenFoundCount());
            Assert.Equal(5, f.Panel.m_LifeCounter.m_LifeCount);
            Assert.Equal(33, f.Items.Count());
            // Finding the last of the 33 ends the hunt, with no wait for the clock.
            f.FindAllergens(33);
            Assert.Equal(33, f.Panel.GetAllergenFoundCount());
            Assert.Equal(5, f.Panel.m_LifeCounter.m_LifeCount);
            Assert.All(f.Panel.m_AllergenCounters, c => Assert.Equal(c.m_ValidColor, c.m_Text!.Color));
            var page = f.ListenToSynthesis(ChasseEndStatus.FlawlessSuccess);
            Assert.Equal("33 / 33", page.m_FoundText!.Text);
            Assert.Single(f.Manager.m_SynthesisPages, p => p.Node.ActiveSelf);
            Assert.Contains("CHASSE_EndGameSucces", f.Audio.PlayedNames);
            // ListenToSynthesis returns once the replay button can be pressed. By then both
            // closing lines have started, so they are the last two in Told.
            Assert.Equal("CHASSE_Synthesis_End", f.Told[^1]);
            Assert.Equal("CHASSE_Synthesis_Flawless", f.Told[^2]);
            // More time passes before the profile is read, so points or counts stored late are
            // included.
            f.Host.RunSeconds(1.5f);
            var stored = f.Stored;
            // Starting from 40 points, the first play gives 73 and the second 106.
            Assert.Equal(HuntFixture.StartingPoints + play * 33, stored.m_TotalScore);
            Assert.Equal(HuntFixture.StartingPoints + play * 33, stored.m_RemainingScore);
            Assert.Equal(play, f.StoredHunts);
            Assert.Same(f.Game.m_Rooms[0], f.Game.m_CurrentRoom);
            if (play == 1)
            {
                f.Host.Tap(page.m_ReplayButton!.Node);
                f.Host.Frame();
                Assert.False(page.Node.ActiveSelf);
                f.StartHunt();
                Assert.Equal("CHASSE_GameStart", f.Told[^1]);
            }
        }
        Assert.DoesNotContain(f.Host.Errors, e => true);
    }

    [Fact]
    public void A_child_who_has_ended_a_hunt_gets_the_start_button_during_the_introduction_and_the_start_line_instead_of_the_tutorial()
    {
        using var f = new HuntFixture(huntsEnded: 1);
        f.Host.RunSeconds(1.2f);
        var start = f.Intro.m_StartGameButton!;
        Assert.True(start.Node.ActiveSelf);
        Assert.True(start.Interactable);
        Assert.True(start.Image!.Alpha > 0.9f);
        // The introduction is not at its last sequence yet, so the start button was there before
        // the end of the telling.
        Assert.NotEqual(f.Intro.m_Story.m_Sequences.Count - 1, f.Footer.m_CurrentIndexSequence);
        f.Host.Tap(start.Node);
        f.Host.Frame();
        Assert.False(f.Tutorial.Node.ActiveSelf);
        f.Host.RunUntil(() => f.Footer.CurrentTextID == "CHASSE_GameStart", 3);
        f.ListenUntil(() => f.Game.m_IsPlaying);
        Assert.DoesNotContain(f.Told, id => id.StartsWith("CHASSE_Tuto", StringComparison.Ordinal));
    }
}
