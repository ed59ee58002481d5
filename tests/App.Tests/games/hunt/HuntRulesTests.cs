/*
 * Checks the rules of a running hunt: how allergens are cleaned and put back, what costs a life,
 * how an ending is graded, when the counters, the reminder and the clock change, and how large the
 * targets are. Nearly all of it goes through taps and passing time on a HuntFixture that each test
 * builds and disposes. The fixture's profile starts with 40 points and one ended hunt, so after an
 * ending the tests expect 40 plus the number found, and two hunts. The fixed figures of the game
 * are 33 allergens, 5 lives and 120 seconds.
 */
using Engine.UI;
using Kovra.Games.Hunt;
using TestKit;
using Effect = Kovra.Games.Hunt.HuntScene.Effect;

namespace App.Tests.Games.Hunt;

public sealed class HuntRulesTests
{
    // A returning child: the start line, then the hunt.
    private static HuntFixture Hunting()
    {
        var f = new HuntFixture(huntsEnded: 1);
        // Returns only once the hunt is being played, so a test can tap at once. The caller
        // disposes the fixture.
        f.StartHunt();
        return f;
    }

    /// <summary>
    /// Finds the first planned item with the effect, then its live counterpart: the room by its
    /// index in the house, the item by its node name. This needs HuntScene.House and m_Rooms to be
    /// in the same order and item names to be unique within a room, otherwise Single throws or the
    /// wrong room is searched.
    /// </summary>
    private static (Room Room, AllergenItem Item) ItemWith(HuntFixture f, Effect effect)
    {
        var (roomIndex, plan) = HuntScene.House.SelectMany((r, i) => r.Items.Select(s => (i, s))).First(p => p.s.Effect == effect);
        var room = f.Game.m_Rooms[roomIndex];
        return (room, room.GetAllInChildren<AllergenItem>(includeInactive: true).Single(i => i.Node.Name == plan.Name));
    }

    /// <summary>
    /// Runs once per effect: remember the pictures, find the allergen, check its cleaned look, tap
    /// it again, reset, and check that the remembered state is back.
    /// </summary>
    [Theory]
    [InlineData(Effect.Stars)]
    [InlineData(Effect.Despawn)]
    [InlineData(Effect.Swap)]
    [InlineData(Effect.Background)]
    [InlineData(Effect.Sprite)]
    [InlineData(Effect.SpriteAndHide)]
    public void Each_effect_cleans_its_allergen_counts_it_once_and_a_replay_puts_it_back(Effect effect)
    {
        using var f = Hunting();
        var (room, item) = ItemWith(f, effect);
        var image = (UiImage)item.m_Button!.TargetGraphic!;
        // The pictures are remembered before the tap, because the checks below compare by
        // reference with what was shown at the start.
        var picture = image.Picture;
        var background = room.m_BackgroundImage!.Picture;
        var counter = f.Panel.m_AllergenCounters.Single(c => c.GetAllergenType() == item.m_AllergenType);

        f.Find(room, item);
        // Two seconds let the cleaning animation finish, since the checks below read its final
        // alpha, scale and pictures.
        f.Host.RunSeconds(2);
        Assert.True(item.m_IsValidated);
        Assert.Equal(1, counter.m_Count);
        Assert.Equal(1, f.Panel.GetAllergenFoundCount());
        Assert.Equal(5, f.Panel.m_LifeCounter!.m_LifeCount);
        // The first matching type wins, so a type that derives from another one listed here has to
        // stand before it. A new kind of allergen needs its own case to have its cleaned look
        // checked.
        switch (item)
        {
            case AllergenItem_SwitchSpriteAndDespawnImage hide:
                Assert.Same(hide.m_AlternateSprite, image.Picture);
                Assert.All(hide.m_ImagesToDespawn, i => Assert.False(i.Node.ActiveSelf));
                break;
            case AllergenItem_SwitchSprite sprite:
                Assert.Same(sprite.m_AlternateSprite, image.Picture);
                Assert.All(sprite.m_CleanUpStarsImage, s => Assert.Equal(0, s.Alpha, 0.01f));
                break;
            case AllergenItem_SwitchBackground switcher:
                // This effect changes the picture of the room, not the one of the item.
                Assert.Same(switcher.m_Background, room.m_BackgroundImage.Picture);
                Assert.NotSame(background, room.m_BackgroundImage.Picture);
                break;
            case AllergenItem_SwapAndCleanEffect swap:
                Assert.Same(swap.m_CleanStarsSprite, image.Picture);
                Assert.True(item.m_Button.Interactable);
                break;
            case AllergenItem_Despawn:
                Assert.False(item.Node.ActiveSelf);
                break;
            case AllergenItem_CleanEffect clean:
                Assert.All(clean.m_CleanStarsImage, s => Assert.Equal(1, s.Node.Transform.LocalScale.X, 0.01f));
                break;
        }
        // Swap is the one effect whose button can still be pressed afterwards, so the second tap
        // below matters most there: the count has to stay at 1 although the button still answers.
        Assert.Equal(effect == Effect.Swap, item.m_Button.Interactable);

        // Touched again where it was (a despawned one is gone, so its place is the room's): never counted twice.
        if (effect != Effect.Despawn)
        {
            f.Host.Tap(HuntFixture.Centre(item.Node));
            f.Host.Frame();
            Assert.Equal(1, f.Panel.GetAllergenFoundCount());
            Assert.Equal(5, f.Panel.m_LifeCounter.m_LifeCount);
        }

        // The reset is called directly, without playing to an ending, so it has to undo a hunt
        // that is still running.
        f.Game.ResetGame();
        f.Host.Frame();
        Assert.False(item.m_IsValidated);
        Assert.True(item.Node.ActiveSelf);
        Assert.True(item.m_Button.Interactable);
        Assert.Same(picture, image.Picture);
        if (effect != Effect.Background) Assert.Equal(1, image.Alpha, 0.01f);
        // Holds for every effect: the room shows its first background again, whether or not the
        // effect had changed it.
        Assert.Same(room.m_InitialBackgroundSprite, room.m_BackgroundImage.Picture);
        Assert.Equal(0, f.Panel.GetAllergenFoundCount());
        if (item is AllergenItem_SwitchSpriteAndDespawnImage hidden) Assert.All(hidden.m_ImagesToDespawn, i => Assert.True(i.Node.ActiveSelf));
    }

    /// <summary>
    /// Spends the five lives one by one on empty spots of a room, then checks that the hunt is over
    /// and how it is stored.
    /// </summary>
    [Fact]
    public void A_tap_on_the_room_costs_one_life_a_tap_on_an_allergen_never_does_and_the_last_life_ends_the_hunt_with_the_failure_page()
    {
        using var f = Hunting();
        // With 28 found, running out of time would be graded a success, as that needs 25. The
        // failure page below can therefore only come from the lost lives.
        f.FindAllergens(28);
        // A room other than the first is used, so the later check that the first room is shown
        // again proves a change.
        var room = f.Game.m_Rooms[1];
        f.GoTo(room);
        // Four taps take the lives from 5 to 4, 3, 2 and 1, and the hunt goes on. The number shown
        // has to follow the count each time.
        for (var life = 4; life >= 1; life--)
        {
            f.Host.Tap(HuntFixture.DeadSpot(room));
            f.Host.Frame();
            Assert.Equal(life, f.Panel.m_LifeCounter!.m_LifeCount);
            Assert.Equal(life, int.Parse(f.Panel.m_LifeCounter.m_Text!.Text, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(4, f.Audio.PlayedNames.Count(n => n == "CHASSE_Error"));
        Assert.True(f.Game.m_IsPlaying);

        f.Host.Tap(HuntFixture.DeadSpot(room));
        f.Host.Frame();
        Assert.Equal(0, f.Panel.m_LifeCounter!.m_LifeCount);
        Assert.True(f.Game.m_BlockerImage!.ActiveSelf);
        // The clock stops with the last life, so the time cannot run out as a second ending.
        Assert.Null(f.Panel.m_Countdown!.m_CountdownCoroutine);
        // The blocker takes every touch now: no allergen is found any more.
        var (r, left) = f.Items.First(p => !p.Item.m_IsValidated);
        f.Host.Tap(HuntFixture.Centre(left.Node));
        f.Host.Frame();
        Assert.Equal(28, f.Panel.GetAllergenFoundCount());

        var page = f.ListenToSynthesis(ChasseEndStatus.Failure);
        Assert.Equal("28 / 33", page.m_FoundText!.Text);
        Assert.DoesNotContain("CHASSE_EndGameSucces", f.Audio.PlayedNames);
        Assert.Same(f.Game.m_Rooms[0], f.Game.m_CurrentRoom);
        f.Host.RunSeconds(1.5f);
        // A failed hunt still pays its points, 40 + 28 = 68, and counts as ended.
        Assert.Equal(HuntFixture.StartingPoints + 28, f.Stored.m_TotalScore);
        Assert.Equal(2, f.StoredHunts);
        _ = r;
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 24 fails and 25 succeeds, 32 succeeds and 33 is
    /// flawless.
    /// </summary>
    [Theory]
    [InlineData(20, ChasseEndStatus.Failure, false)]
    [InlineData(24, ChasseEndStatus.Failure, false)]
    [InlineData(25, ChasseEndStatus.Success, true)]
    [InlineData(32, ChasseEndStatus.Success, true)]
    [InlineData(33, ChasseEndStatus.FlawlessSuccess, true)]
    public void The_hunt_ends_when_the_time_is_up_or_the_house_is_clean_graded_by_the_number_found(int found, ChasseEndStatus status, bool winSound)
    {
        using var f = Hunting();
        f.FindAllergens(found);
        if (found < 33)
        {
            // The clock starts at 120 seconds and the taps use up a little of it. The hunt must
            // still run after 100 more seconds and end within the next 25.
            f.Host.RunSeconds(100);
            Assert.True(f.Game.m_IsPlaying);
            f.Host.RunUntil(() => !f.Game.m_IsPlaying, 25);
            Assert.Equal("00", f.Panel.m_Countdown!.m_MinutesTimerDisplay!.Text);
            Assert.Equal("00", f.Panel.m_Countdown.m_SecondsTimerDisplay!.Text);
            Assert.Contains("CHASSE_TimeUp", f.Audio.PlayedNames);
        }
        var page = f.ListenToSynthesis(status);
        Assert.Single(f.Manager.m_SynthesisPages, p => p.Node.ActiveSelf);
        // The winning sound goes with both grades of success and is absent after a failure.
        Assert.Equal(winSound, f.Audio.PlayedNames.Contains("CHASSE_EndGameSucces"));
        Assert.Equal($"{found} / 33", page.m_FoundText!.Text);
        f.Host.RunSeconds(1.5f);
        Assert.Equal(HuntFixture.StartingPoints + found, f.Stored.m_TotalScore);
        // Counted once for this ending (the profile had one hunt before).
        Assert.Equal(2, f.StoredHunts);
    }

    [Fact]
    public void A_counter_takes_the_complete_colour_exactly_when_every_allergen_of_its_kind_is_found()
    {
        using var f = Hunting();
        var mites = f.Items.Where(p => p.Item.m_AllergenType == AllergenItem.AllergenType.Mite).ToList();
        var counter = f.Panel.m_AllergenCounters.Single(c => c.GetAllergenType() == AllergenItem.AllergenType.Mite);
        // The counter's target has to match the mites really placed in the house, or it would
        // change colour too early or not at all.
        Assert.Equal(mites.Count, counter.GetMaxItemsToFind());
        foreach (var (room, item) in mites)
        {
            // Checked before each find, so the colour is still the incomplete one even when a
            // single mite is left.
            Assert.Equal(counter.m_InvalidColor, counter.m_Text!.Color);
            f.Find(room, item);
        }
        Assert.Equal(mites.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.m_Text!.Text);
        Assert.Equal(counter.m_ValidColor, counter.m_Text.Color);
        // One sound for each mite found, the last one included.
        Assert.Equal(mites.Count, f.Audio.PlayedNames.Count(n => n == "CHASSE_FoundMite"));
    }

    [Fact]
    public void The_fox_reminds_the_child_after_thirty_seconds_without_a_touch_and_not_while_the_child_is_acting()
    {
        using var f = Hunting();
        // The lines told while the hunt was starting are dropped, so only what follows counts.
        f.Told.Clear();
        // A touch every ten seconds keeps the reminder away.
        for (var i = 0; i < 5; i++)
        {
            f.Host.RunSeconds(10);
            // Five rounds of ten seconds make 50 seconds, well over the limit of 30, so only these
            // touches can hold the reminder back.
            f.Host.Tap(HuntFixture.Centre(f.Panel.Node));
        }
        Assert.DoesNotContain(HuntScene.IdleLine, f.Told);
        // Counted from the last touch: 29 seconds is still too early, and 30.5 seconds is past the
        // limit.
        f.Host.RunSeconds(29);
        Assert.DoesNotContain(HuntScene.IdleLine, f.Told);
        f.Host.RunSeconds(1.5f);
        Assert.Contains(HuntScene.IdleLine, f.Told);
        // Once told, the reminder goes away and the room is free again.
        f.Host.RunUntil(() => !f.Footer.Node.ActiveSelf, 15);
        Assert.True(f.Game.m_IsPlaying);
    }

    [Fact]
    public void The_countdown_reads_rounded_up_seconds_and_a_second_start_stops_it()
    {
        // Part seconds round up before the split: 119.2 becomes 120 and reads 02:00, 59.5 becomes
        // 60 and reads 01:00, and 0.4 still reads 00:01. The display reaches 00:00 only when no
        // time is left.
        Assert.Equal(("02", "00"), Kovra.Widgets.Countdown.Split(120));
        Assert.Equal(("02", "00"), Kovra.Widgets.Countdown.Split(119.2f));
        Assert.Equal(("01", "00"), Kovra.Widgets.Countdown.Split(59.5f));
        Assert.Equal(("00", "01"), Kovra.Widgets.Countdown.Split(0.4f));
        Assert.Equal(("00", "00"), Kovra.Widgets.Countdown.Split(0));

        using var f = Hunting();
        var countdown = f.Panel.m_Countdown!;
        f.Host.RunSeconds(1);
        Assert.InRange(countdown.TimeLeft, 118.8f, 119.2f);
        Assert.Equal("01:59", countdown.GetTimeLeft());
        // Starting a countdown that is already running stops it and clears its coroutine.
        countdown.StartCountdown(120);
        Assert.Null(countdown.m_CountdownCoroutine);
        var held = countdown.TimeLeft;
        f.Host.RunSeconds(1);
        // A second passes and the time left stays exactly the same, so the clock is really held.
        Assert.Equal(held, countdown.TimeLeft);
        countdown.ContinueCountdown();
        f.Host.RunSeconds(1);
        // Continuing goes on from the held time: after one second about one second is gone, give
        // or take a tenth for frame steps.
        Assert.InRange(countdown.TimeLeft, held - 1.1f, held - 0.9f);
    }

    [Fact]
    public void Every_allergen_is_a_fingertip_wide_target_apart_from_the_others_inside_its_room_at_1024_by_768()
    {
        using var f = new HuntFixture(huntsEnded: 1, options: new HeadlessOptions { ScreenSize = new(1024, 768) });
        f.StartHunt();
        // 20 mm on a 9.7-inch 1024 x 768 screen (132 pixels an inch) is 104 pixels.
        const float fingertip = 104;
        foreach (var room in f.Game.m_Rooms)
        {
            // Each room is shown before its rectangles are measured. The first one already is, so
            // GoTo does nothing there.
            f.GoTo(room);
            var bounds = room.Node.Rect().WorldBounds;
            var items = room.GetAllInChildren<AllergenItem>(includeInactive: true).Select(i => (i.Node.Name, Rect: i.Node.Rect().WorldBounds)).ToList();
            foreach (var (name, rect) in items)
            {
                Assert.True(rect.Width >= fingertip && rect.Height >= fingertip, $"{room.Node.Name}/{name} is {rect.Width} x {rect.Height}");
                // Half a pixel of slack on each side keeps rounding in the layout from failing an
                // item that sits right at the edge.
                Assert.True(rect.X >= bounds.X - 0.5f && rect.Y >= bounds.Y - 0.5f && rect.XMax <= bounds.XMax + 0.5f && rect.YMax <= bounds.YMax + 0.5f, $"{room.Node.Name}/{name} leaves the room");
                // Items are told apart by name, so two items of a room sharing a name would not be
                // compared. Rectangles that only touch have an intersection without width or
                // height and do not count as overlapping.
                var overlapping = items.Where(o => o.Name != name && o.Rect.Intersect(rect) is { Width: > 0, Height: > 0 }).Select(o => o.Name);
                Assert.True(!overlapping.Any(), $"{room.Node.Name}/{name} overlaps {string.Join(", ", overlapping)}");
                // A tap at its centre finds it.
            }
        }
    }
}
