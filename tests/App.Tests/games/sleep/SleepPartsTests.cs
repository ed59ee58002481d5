/*
 * Checks the sleep study's rules one at a time, each test in its own SleepFixture with the game
 * launched and a recording chosen. The sensor test looks at both sides of a placement, the
 * sensor's slot and parent and the spot's sensor and question mark, which must agree after each
 * drop. The reminder tests clear the told lines and let time run to see what the owl says. The
 * zone tests go through placement and the night to reach the graph.
 */
using TestKit;

namespace App.Tests.Games.Sleep;

/// <summary>The sleep study's pieces, each reached as a child reaches it: the sensors on the body and the zones of the night.</summary>
public sealed class SleepPartsTests
{
    /// <summary>
    /// Counts all the times the sound has been played so far, so a test takes the count before an
    /// action and compares it afterwards.
    /// </summary>
    private static int Played(SleepFixture f, string sound) => f.Stories.Shell.Audio.PlayedNames.Count(n => n == sound);

    [Fact]
    public void Sensors_dropped_on_a_taken_spot_send_the_occupant_home_or_swap_and_a_release_elsewhere_goes_back_to_the_grid()
    {
        using var f = new SleepFixture();
        f.Launch();
        f.StartRecording(laboratory: false);
        var (nose, chest, belly) = (f.Sensor("nose"), f.Sensor("chest"), f.Sensor("belly"));

        // From the grid onto a taken spot: the occupant goes back to its cell.
        f.DragTo(nose, f.Spot("chest"));
        // The chest sensor comes from the grid and has no spot to give in exchange, so the nose
        // returns to its own cell, fully opaque again.
        f.DragTo(chest, f.Spot("chest"));
        Assert.Same(chest, f.Spot("chest").Sensor);
        Assert.Null(nose.CurrentDragDropSlot);
        Assert.Same(nose.m_InitialParent, nose.Node.Parent);
        Assert.Equal(1, nose.m_SensorImage!.Alpha);

        // From spot to taken spot: the two change places.
        f.DragTo(belly, f.Spot("belly"));
        // This time the chest sensor leaves a spot behind, and the belly sensor takes it; that
        // spot is never left empty, so its question mark stays hidden.
        f.DragTo(chest, f.Spot("belly"));
        Assert.Same(chest, f.Spot("belly").Sensor);
        Assert.Same(belly, f.Spot("chest").Sensor);
        Assert.False(f.Spot("chest").m_QuestionMarkImage!.Node.ActiveSelf);

        // Released on nothing: back to the grid with the back sound, and its spot shows its question mark again.
        var backs = Played(f, "BUTTON_Back");
        // The release point is the first grid cell's screen point shifted by 160 vertically, where
        // no spot takes the sensor.
        f.Host.Drag(f.At(belly), f.At(f.Placement.CurrentGrid!.m_SensorButtons[0]) + new System.Numerics.Vector2(0, 160));
        Assert.Null(belly.CurrentDragDropSlot);
        Assert.Same(belly.m_InitialParent, belly.Node.Parent);
        Assert.Null(f.Spot("chest").Sensor);
        Assert.True(f.Spot("chest").m_QuestionMarkImage!.Node.ActiveSelf);
        Assert.Equal(backs + 1, Played(f, "BUTTON_Back"));
        // Spots are empty again, so the check is not offered.
        Assert.False(f.Placement.m_ValidationButton!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_reminder_due_during_the_first_line_never_cuts_it_short_so_the_touches_are_let_through()
    {
        using var f = new SleepFixture();
        f.Launch();
        // Set after Launch, which creates the placement, and before StartRecording, which waits
        // for the first line to let the touches through.
        f.Placement.m_IdleStoryTimer = 2;   // shorter than the first line, as a slow language's line can be
        f.StartRecording(laboratory: false);
        Assert.False(f.Placement.m_Blocker!.Enabled);
        // The first placement line told must be the setup, so the reminder did not get in ahead of
        // it.
        Assert.Equal("POLY_Place_Setup", f.Told.First(id => id.StartsWith("POLY_Place", StringComparison.Ordinal)));
        f.Told.Clear();
        // Longer than one delay of 2 seconds and shorter than two, so exactly one reminder is
        // expected.
        f.Host.RunSeconds(2.5f);
        Assert.Equal(["POLY_Place_Idle"], f.Told);
    }

    [Fact]
    public void The_owl_reminds_after_ten_idle_seconds_but_not_while_a_sensor_is_explained()
    {
        using var f = new SleepFixture();
        f.Launch();
        f.StartRecording(laboratory: true);
        f.Told.Clear();
        // Just past the ten seconds, so the reminder is told once.
        f.Host.RunSeconds(10.5f);
        Assert.Equal(["POLY_Place_Idle"], f.Told);

        // Button 5 of the laboratory's grid opens the head sensor's explanation, as the told line
        // confirms.
        f.Host.Tap(f.Placement.CurrentGrid!.m_SensorButtons[5].m_DetailsButton!.Node);
        Assert.True(f.Placement.m_SensorInfoPanel!.Node.ActiveInHierarchy);
        Assert.Equal("POLY_Sensor_Head", f.Told[^1]);
        Assert.Equal(f.Placement.CurrentGrid.m_SensorButtons[5].m_SensorData!.m_Sprite_Zoom, f.Placement.m_SensorInfoPanel.m_Image!.Picture);
        f.Host.RunSeconds(12);
        // The first line is the reminder from before the panel opened, so it is skipped. Twelve
        // seconds exceed the delay, so a reminder that was still running would show up here.
        Assert.DoesNotContain("POLY_Place_Idle", f.Told.Skip(1));

        f.Host.Tap(f.Placement.m_SensorInfoPanel.m_CloseButton!.Node);
        Assert.False(f.Placement.m_SensorInfoPanel.Node.ActiveInHierarchy);
        Assert.True(f.Placement.CurrentGrid.Node.ActiveInHierarchy);
        // Once the panel is closed the reminder is due again after its delay; only the last line
        // is checked, as the earlier ones are still in the list.
        f.Host.RunSeconds(10.5f);
        Assert.Equal("POLY_Place_Idle", f.Told[^1]);
    }

    /// <summary>
    /// Each row gives a description for the failure message, whether the correct zones are tapped,
    /// how many wrong ones are, and the points. One wrong zone beside all the correct ones earns
    /// the same 5 as wrong zones alone.
    /// </summary>
    public static TheoryData<string, bool, int, int> Selections => new()
    {
        { "every event and nothing else", true, 0, 20 },
        { "every event and one calm zone", true, 1, 5 },
        { "calm zones only", false, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_zones_chosen_give_the_success_or_the_failure_and_their_points(string what, bool correct, int wrong, int points)
    {
        using var f = new SleepFixture();
        f.Launch();
        f.StartRecording(laboratory: false);
        f.PlaceAllRight();
        f.ValidateAndSleep();
        var graph = f.Zones.m_Currentgraphic!;
        Assert.False(f.Zones.m_ValidationButton!.Node.ActiveInHierarchy, "nothing chosen yet: no check");

        // The clear button with nothing chosen makes no sound; tapping a chosen zone clears the whole choice.
        var clicks = Played(f, "POLY_CLIC_COURBE");
        f.Host.Tap(f.Zones.m_DeselectButton!.Node);
        Assert.Equal(clicks, Played(f, "POLY_CLIC_COURBE"));
        var first = graph.m_CurveZoneSelectionButtons[3];
        f.Host.Tap(first.Node);
        f.Host.Tap(graph.m_CurveZoneSelectionButtons[4].Node);
        Assert.True(f.Zones.m_ValidationButton.Node.ActiveInHierarchy);
        // Zones 3 and 4 are chosen; tapping 3 again must leave none, not just zone 4.
        f.Host.Tap(first.Node);
        Assert.Equal(0, graph.GetSelectedButtonsCount());
        Assert.False(f.Zones.m_ValidationButton.Node.ActiveInHierarchy);

        // Read only now, because validating the sensors has already added points of its own.
        var before = SleepFixture.Stored.m_TotalScore;
        f.SelectZones(correct, wrong);
        f.Host.Tap(f.Zones.m_ValidationButton.Node);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(points == 20, f.Curves.m_PlacementSynthesis_Success!.Node.ActiveInHierarchy);
        Assert.Equal(points != 20, f.Curves.m_PlacementSynthesis_Failure!.Node.ActiveInHierarchy);
        Assert.Equal(before + points, SleepFixture.Stored.m_TotalScore);
        Assert.True(graph.m_RightZonesContainer!.ActiveInHierarchy, what);
        // After a failure the wrong zones are hidden and the correct ones stay visible, tapped or
        // not.
        if (points != 20) Assert.All(graph.m_CurveZoneSelectionButtons, z => Assert.Equal(z.m_IsCorrectZone, z.Node.ActiveSelf));
        // The play is counted when the zones are validated, before any explanation has been heard.
        Assert.Equal(1, SleepFixture.Stored.GetActivityDataById(SleepFixture.GameId)!.m_RepetitionNumber);
    }

    [Fact]
    public void The_end_page_waits_for_the_end_of_the_last_explanation_not_for_its_tap()
    {
        using var f = new SleepFixture();
        f.Launch();
        f.StartRecording(laboratory: false);
        f.PlaceAllRight();
        f.ValidateAndSleep();
        f.SelectZones(correct: true, wrong: 0);
        f.Host.Tap(f.Zones.m_ValidationButton!.Node);
        var panel = f.Curves.m_CurvesInfosPanel!;
        f.ListenUntil(() => panel.Node.ActiveInHierarchy, 30);
        // All explanations but the last are heard to their end, one at a time; a button's zone is
        // switched off when its explanation is over.
        foreach (var button in panel.m_CurveInfoButtons.SkipLast(1))
        {
            f.Host.Tap(button.m_Button!.Node);
            f.Host.RunUntil(() => !button.m_Zone!.ActiveInHierarchy, 30);
        }
        var last = panel.m_CurveInfoButtons[^1];
        f.Host.Tap(last.m_Button!.Node);
        // One second in, the last explanation is still going: its zone is lit and the end page
        // must not be there yet.
        f.Host.RunSeconds(1);
        Assert.True(last.m_Zone!.ActiveInHierarchy);
        Assert.False(f.Curves.m_EndPanel!.Node.ActiveInHierarchy);
        f.Host.RunUntil(() => f.Curves.m_EndPanel.Node.ActiveInHierarchy, 30);
        Assert.False(last.m_Zone.ActiveInHierarchy);
    }
}
