/*
 * Exercises how points travel from a won or spent amount to the header figure, the current profile
 * and the stored text, then the points gauge and the activity counter. A test opens a ShellFixture
 * first, since Scores and Figure read static instances the running shell provides. It then makes a
 * child current, starts a change and steps time through f.Host. The figure moves while the change
 * runs, but the profile's two totals change only when it ends or is cut short by another change,
 * so tests check both at chosen moments.
 */
using System.Collections;
using System.Globalization;
using App.Tests.Shell;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Story;

namespace App.Tests.Profiles;

public sealed class ScoreTests
{
    private static ScoreManager Scores => ScoreManager.instance!;

    private static UiText Figure => Header.instance!.m_Score!;

    /// <summary>
    /// Parsing throws on anything but a plain integer, so each read also checks that the header
    /// holds a bare number.
    /// </summary>
    private static int Shown => int.Parse(Figure.Text, CultureInfo.InvariantCulture);

    /// <summary>
    /// The profile must be in m_Profiles before UpdateCurrentProfile(0) can pick it. The id is
    /// fixed at 0, so call this once per fixture; a second child needs its own id, as the last test
    /// does.
    /// </summary>
    private static Profile Child(ShellFixture f, int total, int remaining)
    {
        var profile = new Profile(0, "Lou", "Profile_01", 0, f.Game.m_BonusSkitsOriginals) { m_TotalScore = total, m_RemainingScore = remaining };
        f.Game.m_Profiles.Add(profile);
        f.Game.UpdateCurrentProfile(0);
        return profile;
    }

    // The stored totals of slot 0, as the next start would read them.
    private static (int Total, int Remaining) Stored()
    {
        // Fields 8 and 9 stand before the first bracket of the profile text, so splitting the
        // whole text on '#' still finds them. A name containing '#' would shift both.
        var fields = Engine.Persistence.PreferenceStore.GetString("profile_0").Split('#');
        return (int.Parse(fields[8], CultureInfo.InvariantCulture), int.Parse(fields[9], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Points_won_count_up_for_the_duration_and_reach_the_profile_once_after_the_last_frame()
    {
        using var f = new ShellFixture();
        var profile = Child(f, 150, 100);
        // The first argument is true to take points away and false to add them; the last is the
        // length of the count in seconds.
        Scores.ChangeScore(false, 20, 1f);
        Assert.True(Scores.m_ScoreIsBeingUpdated);
        Assert.Contains("AddPoints", f.Audio.PlayedNames);

        var seen = new List<int> { Shown };
        // The limit of 200 frames lets a count that never ends fail in the assertions below
        // instead of hanging the run.
        while (Scores.m_ScoreIsBeingUpdated && seen.Count < 200)
        {
            // Checked before the frame, not after it: the last frame writes the new totals and
            // ends the loop, so a check after it would fail there.
            Assert.Equal((150, 100), (profile.m_TotalScore, profile.m_RemainingScore));
            f.Host.Frame();
            seen.Add(Shown);
        }

        Assert.All(seen, n => Assert.InRange(n, 100, 120));
        Assert.Equal(seen.Order(), seen);                                   // it only counts up
        Assert.Contains(seen, n => n is > 100 and < 120);
        Assert.InRange(seen.Count(n => n < 120), 55, 62);                   // about a second at 60 frames a second
        Assert.Equal(120, seen[^1]);
        Assert.Equal((170, 120), (profile.m_TotalScore, profile.m_RemainingScore));
        Assert.Equal((170, 120), Stored());

        // A second write in this extra time would show as 190 and 140.
        f.Host.RunSeconds(1);
        Assert.Equal((170, 120), (profile.m_TotalScore, profile.m_RemainingScore));   // written once
    }

    [Fact]
    public void Points_spent_lower_only_what_is_left()
    {
        using var f = new ShellFixture();
        var profile = Child(f, 150, 100);
        Scores.ChangeScore(true, 30, 2f);
        f.Host.RunSeconds(1);
        // Halfway through, an even count would stand near 85. The range asks only that the figure
        // has left 100 and not yet reached 70.
        Assert.InRange(Shown, 71, 99);
        Assert.Equal(100, profile.m_RemainingScore);
        // Together with the first second this makes 2.2 s, just past the 2 s duration.
        f.Host.RunSeconds(1.2f);
        Assert.Equal(70, Shown);
        Assert.Equal((150, 70), (profile.m_TotalScore, profile.m_RemainingScore));
        Assert.False(Scores.m_ScoreIsBeingUpdated);
    }

    [Fact]
    public void A_change_started_mid_count_writes_the_first_at_once_and_counts_on_from_its_target()
    {
        using var f = new ShellFixture();
        var profile = Child(f, 150, 100);
        Scores.ChangeScore(false, 20, 1f);
        f.Host.RunSeconds(0.5f);
        Assert.InRange(Shown, 101, 119);

        Scores.ChangeScore(false, 10, 1f);
        Assert.Equal((170, 120), (profile.m_TotalScore, profile.m_RemainingScore));   // the 20 land now
        var seen = new List<int> { Shown };
        f.Host.RunUntil(() => !Scores.m_ScoreIsBeingUpdated, 3);
        seen.Add(Shown);

        // Just after the second call the figure may still stand mid-count or already at the first
        // target of 120; both are accepted.
        Assert.InRange(seen[0], 101, 120);
        Assert.Equal(130, seen[^1]);
        Assert.Equal((180, 130), (profile.m_TotalScore, profile.m_RemainingScore));
        f.Host.RunSeconds(1);
        Assert.Equal((180, 130), Stored());
    }

    /// <summary>
    /// Runs a change as a nested routine owned by this component instead of by the score manager.
    /// Done turns true only once the inner routine has run to its end, so a stopped change would
    /// leave it false.
    /// </summary>
    private sealed class Waiter : SceneComponent
    {
        public bool Done;

        public IEnumerator WaitFor(IEnumerator change)
        {
            yield return change;
            Done = true;
        }
    }

    [Fact]
    public void A_change_run_inside_a_routine_is_not_stopped_by_a_later_change()
    {
        using var f = new ShellFixture();
        var profile = Child(f, 150, 100);
        var waiter = f.Game.Node.Add(new Waiter());
        waiter.StartRoutine(waiter.WaitFor(Scores.ChangeScoreCoroutine(false, 5, 1f)));
        f.Host.RunSeconds(0.3f);
        Scores.ChangeScore(false, 10, 0.5f);
        f.Host.RunUntil(() => waiter.Done, 3);
        f.Host.RunSeconds(0.5f);
        // Both changes land exactly once: 150 + 5 + 10 = 165 and 100 + 5 + 10 = 115.
        Assert.Equal((165, 115), (profile.m_TotalScore, profile.m_RemainingScore));
    }

    [Fact]
    public void The_developer_keys_add_and_remove_a_hundred_points_only_with_left_control()
    {
        using var f = new ShellFixture();
        var profile = Child(f, 150, 100);
        f.Host.Key(Key.KeypadPlus);
        // Waiting as long as in the cases with Control gives a change started by mistake time to
        // reach the profile, so the unchanged 100 means something.
        f.Host.RunSeconds(1.2f);
        Assert.Equal(100, profile.m_RemainingScore);

        f.Host.Key(Key.KeypadPlus, Key.LeftControl);
        f.Host.RunSeconds(1.2f);
        Assert.Equal((250, 200), (profile.m_TotalScore, profile.m_RemainingScore));
        f.Host.Key(Key.KeypadMinus, Key.LeftControl);
        f.Host.RunSeconds(1.2f);
        Assert.Equal((250, 100), (profile.m_TotalScore, profile.m_RemainingScore));
    }

    [Fact]
    public void A_second_score_manager_removes_itself()
    {
        using var f = new ShellFixture();
        var first = Scores;
        // The extra manager needs a node of its own because it destroys the node it sits on; added
        // straight to the game's node, it would take that down too.
        var extra = UiNode.Create("ExtraScores", f.Game.Node).Add(new ScoreManager());
        extra.Initialize();
        Assert.Same(first, ScoreManager.instance);
        Assert.True(extra.Node.IsDestroyed);
        Assert.Contains(f.Host.Errors, l => l.Message.Contains("Multiple ScoreManagers Found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gauge_starts_dimmed_and_lights_its_points_evenly_after_half_a_second()
    {
        using var f = new ShellFixture();
        var page = f.Host.Find("Shell/Canvas/Pages/Game");
        page.SetActive(true);
        var node = UiNode.Create("Gauge", page);
        var tint = new Engine.Rendering.ColorF(1f, 0.83f, 0.28f, 1f);
        var points = Enumerable.Range(0, 3).Select(i => UiNode.Create($"Point{i}", node).Add(new UiImage { Color = tint })).ToList();
        var gauge = node.Add(new PointsGauge { m_Points = points });
        f.Host.Frame();
        Assert.All(points, p => Assert.Equal(tint.WithAlpha(0.4f), p.Color));

        // The time at which each point was first seen fully opaque; ??= keeps that first time
        // through later frames.
        var lit = new float?[3];
        var start = Engine.Timing.Clock.Time;
        gauge.StartRoutine(gauge.AddPoints(3, 5));
        while (lit[2] == null && Engine.Timing.Clock.Time - start < 7)
        {
            f.Host.Frame();
            for (var i = 0; i < 3; i++) lit[i] ??= points[i].Alpha == 1 ? Engine.Timing.Clock.Time - start : null;
        }

        // Three points over 5 s are 5 / 3 = 1.67 s apart after the half-second delay, so they
        // light near 0.5, 2.17 and 3.83 s. The ranges leave room for whole frames.
        Assert.InRange(lit[0]!.Value, 0.48f, 0.55f);
        Assert.InRange(lit[1]!.Value - lit[0]!.Value, 1.63f, 1.71f);
        Assert.InRange(lit[2]!.Value - lit[1]!.Value, 1.63f, 1.71f);
        Assert.Equal(tint, points[2].Color);
        Assert.Contains("TIPS_GaugeFilling", f.Audio.PlayedNames);
    }

    // Tells a one-line story at once through the footer, to its end.
    private static void TellStory(ShellFixture f)
    {
        var ended = false;
        void End() => ended = true;
        // The event is static, so the handler is removed at the end or it would outlive this
        // fixture. It is added before the story starts so that the end can't be missed.
        MessageFooter.OnEndStory += End;
        var node = UiNode.Create("Line", f.Ui.m_PagesRoot);
        var sequence = node.Add(new Sequence { m_Comments = [new Comment("POPUP_GameLocked", string.Empty, string.Empty, 0, 0)] });
        MessageFooter.instance!.StartStory(new Kovra.Story.Story([sequence]) { m_PlayAtOnce = true });
        f.Host.RunUntil(() => ended, 20);
        MessageFooter.OnEndStory -= End;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_activity_counter_counts_one_play_when_its_story_ends_unless_disabled_before(bool enabledAtTheEnd, int plays)
    {
        using var f = new ShellFixture();
        var profile = Child(f, 0, 0);
        f.Game.m_CurrentGame = f.Game.m_Games[0];
        var counter = f.Game.Node.Add(new UpdateActivityData());
        // One frame lets the counter start while enabled, so the false case tests switching off a
        // counter that was already running.
        f.Host.Frame();
        counter.Enabled = enabledAtTheEnd;

        TellStory(f);
        TellStory(f);   // a second story in the same enabling counts nothing more

        Assert.Equal(plays, profile.GetActivityDataById(f.Game.m_Games[0].m_Id)!.m_RepetitionNumber);
    }

    [Fact]
    public void Points_still_counting_when_another_child_becomes_current_go_to_the_child_who_won_them()
    {
        using var f = new ShellFixture();
        var winner = Child(f, 150, 100);
        var other = new Profile(1, "Noé", "Profile_02", 1, f.Game.m_BonusSkitsOriginals) { m_TotalScore = 7, m_RemainingScore = 7 };
        f.Game.m_Profiles.Add(other);
        Scores.ChangeScore(false, 20, 1f);
        // Ten frames are about a sixth of the one-second count, so the switch happens with the 20
        // points still unwritten.
        f.Host.RunFrames(10);

        // A quick child leaves the game and picks the other profile while the points still count.
        f.Game.UpdateCurrentProfile(1);
        f.Host.RunSeconds(2);

        Assert.False(Scores.m_ScoreIsBeingUpdated);
        Assert.Equal((170, 120), (winner.m_TotalScore, winner.m_RemainingScore));
        Assert.Equal((7, 7), (other.m_TotalScore, other.m_RemainingScore));
        // The header must follow the new child and not be overwritten by the rest of the winner's
        // count.
        Assert.Equal(7, Shown);
    }
}
