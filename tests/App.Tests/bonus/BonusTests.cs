/*
 * Plays the bonus area through simulated taps, presses and drags, then compares the profile in
 * memory with the one read back from storage. Each test builds its own BonusFixture, which starts
 * the application and stops at the skit selection; objects can be reached only after a skit is
 * bought and opened. A purchase unlocks at once in memory, but the points are stored only when the
 * count in the header ends, so tests call WaitForCount before they read stored points. The header,
 * score and page managers are static instances that belong to the running fixture.
 */
using Engine.UI;
using System.Numerics;
using Engine.Persistence;
using Kovra.Bonus;
using Kovra.Profiles;
using Kovra.Shell;
using TestKit;
using App.Tests.Shell;

namespace App.Tests.Bonus;

/// <summary>The bonus area played as a child does: skits bought with points, objects bought, placed, moved and thrown away.</summary>
public sealed class BonusTests
{
    private const string Garden = "BONUS_SkitGarden", Bedroom = "BONUS_SkitBedroom", Space = "BONUS_SkitSpace";
    /// <summary>
    /// Fractions of the scene's rectangle, as SceneAt takes them. Left must stay below 0.5 across,
    /// because a test expects a negative stored X from it.
    /// </summary>
    private static readonly Vector2 Left = new(0.3f, 0.5f), Middle = new(0.5f, 0.6f);

    /// <summary>
    /// Takes the live profile or the stored copy, so the same lookup shows whether a change has
    /// reached storage. Single throws if the id is missing or there twice.
    /// </summary>
    private static BonusSkit Skit(Profile p, string id) => p.m_BonusSkitsUsed.Single(s => s.m_Id == id);

    /// <summary>
    /// Searches the objects of all skits together, so an object name must be unique across skits or
    /// Single throws.
    /// </summary>
    private static BonusItem Object(Profile p, string name) => p.m_BonusSkitsUsed.SelectMany(s => s.m_BonusItems).Single(i => i.m_Name == name);

    /// <summary>
    /// False both before the first blink and after the coroutine has ended, so it has to be read
    /// soon after the refused press.
    /// </summary>
    private static bool Blinking => Header.instance!.m_BlinkScoreCoroutine is { IsRunning: true };

    [Fact]
    public void A_skit_bought_with_enough_points_costs_its_price_over_two_seconds_and_opens_from_then_on()
    {
        using var f = new BonusFixture(points: 130);
        // The bonus look: no refresh and no bonus button, the points shown.
        Assert.False(Header.instance!.m_ButtonRefresh!.Node.ActiveInHierarchy);
        Assert.False(Header.instance.m_ButtonBonus!.Node.ActiveInHierarchy);
        Assert.True(Header.instance.m_ChildScore!.ActiveInHierarchy);
        f.Host.Tap(f.Button(Garden).m_Button!.Node);
        Assert.True(Skit(f.Profile, Garden).m_Unlocked);
        f.Host.RunSeconds(1);
        // Halfway through the count the stored points are still the old 130, although the skit is
        // already unlocked in memory.
        Assert.Equal(130, f.Stored.m_RemainingScore);
        f.WaitForCount();
        // 130 points less the garden's price of 120 leave 10.
        Assert.Equal(10, f.Stored.m_RemainingScore);
        Assert.True(Skit(f.Stored, Garden).m_Unlocked);
        Assert.Equal("10", Header.instance!.m_Score!.Text);
        Assert.Contains("BONUS_UnlockBonus", f.Audio.PlayedNames);

        f.Open(Garden);
        Assert.False(f.Selection.Node.ActiveInHierarchy);
        Assert.True(f.Skit.Node.ActiveInHierarchy);
        Assert.Equal(Garden, f.Skit.CurrentSkit!.m_Id);
        Assert.Contains(f.Audio.Sounding, v => v.Clip.Name == "AMBIANCE_Meadow" && v.Loop);
        // The return button leads back to the selection, with the skit bought and its price faded.
        f.Host.Tap(Header.instance!.m_ButtonReturn!.Node);
        f.Host.RunFrames(3);
        Assert.True(f.Selection.Node.ActiveInHierarchy);
        Assert.DoesNotContain(f.Audio.Sounding, v => v.Clip.Name == "AMBIANCE_Meadow");
    }

    [Fact]
    public void Without_enough_points_the_header_blinks_and_nothing_is_bought()
    {
        // One point short of the garden's price of 120, the closest balance that must be refused.
        using var f = new BonusFixture(points: 119);
        f.Host.Tap(f.Button(Garden).m_Button!.Node);
        Assert.True(Blinking);
        // Longer than the two seconds of a count, so a purchase started by mistake would be stored
        // by now and the checks below would see it.
        f.Host.RunSeconds(3);
        Assert.False(Skit(f.Profile, Garden).m_Unlocked);
        Assert.Equal(119, f.Stored.m_RemainingScore);
        Assert.False(Skit(f.Stored, Garden).m_Unlocked);
        Assert.Null(BonusPagesManager.instance!.m_Skit!.CurrentSkit);
    }

    [Fact]
    public void A_second_purchase_while_the_first_is_being_counted_is_checked_against_the_points_left_after_it()
    {
        // 200 points pay for the garden (120) or the bedroom (180), not both.
        using var f = new BonusFixture(points: 200);
        f.Host.Tap(f.Button(Garden).m_Button!.Node);
        // A few frames keep the second tap well inside the first purchase's count; waiting for its
        // end would test an ordinary refusal instead.
        f.Host.RunFrames(5);
        f.Host.Tap(f.Button(Bedroom).m_Button!.Node);
        // The garden leaves 200 - 120 = 80, less than the bedroom's 180. A check against the 200
        // still in storage would have let the second purchase through.
        Assert.True(Blinking);
        f.WaitForCount();
        Assert.Equal(80, f.Stored.m_RemainingScore);
        Assert.True(Skit(f.Stored, Garden).m_Unlocked);
        Assert.False(Skit(f.Stored, Bedroom).m_Unlocked);
    }

    [Fact]
    public void A_held_back_skit_only_explains_in_a_notice_and_a_voice_that_it_comes_later()
    {
        using var f = new BonusFixture(points: 5000);
        Assert.True(f.Button(Space).m_LockedImage!.Node.ActiveInHierarchy);
        f.Host.Tap(f.Button(Space).m_Button!.Node);
        f.Host.RunFrames(3);
        Assert.Equal("BONUS_infoLocked", ShellFixture.PopupText());
        // Only the start is compared, because voice clips carry a language suffix after the text
        // id.
        Assert.Contains(f.Audio.PlayedNames, n => n.StartsWith("BONUS_infoLocked_", StringComparison.Ordinal));
        f.Host.RunSeconds(3);
        Assert.False(Skit(f.Stored, Space).m_Unlocked);
        // Read after three seconds, longer than a count takes, so an unchanged balance shows that
        // no charge was under way.
        Assert.Equal(5000, f.Stored.m_RemainingScore);
        Assert.Null(f.Skit.CurrentSkit);
    }

    [Fact]
    public void Objects_are_bought_by_a_long_press_placed_by_a_drag_and_stored_at_once()
    {
        using var f = new BonusFixture(points: 200);
        f.Buy(Garden);
        f.Open(Garden);
        // The hint line shows while no object has been placed; the first placement hides it
        // further down.
        Assert.True(f.Skit.m_TutoLineObject!.ActiveSelf);
        var flower = f.ListEntry("BONUS_Flower");
        Assert.True(flower.m_TextZone!.ActiveSelf);

        // A tap is no long press: nothing is bought.
        f.Host.Tap(f.Host.ScreenPointOf(flower.m_ItemImage!.Node));
        // Time passes after the release, so a press timer that kept running without the finger
        // would show up as a purchase.
        f.Host.RunSeconds(0.5f);
        Assert.False(Object(f.Profile, "BONUS_Flower").m_Unlocked);

        f.LongPress(flower);
        // Unlocking and hiding the price happen with the press itself; only the stored points have
        // to wait for the count.
        Assert.True(Object(f.Profile, "BONUS_Flower").m_Unlocked);
        Assert.False(flower.m_TextZone.ActiveSelf);
        f.WaitForCount();
        Assert.Equal(200 - 120 - 15, f.Stored.m_RemainingScore);
        Assert.True(Object(f.Stored, "BONUS_Flower").m_Unlocked);

        f.Place(f.ListEntry("BONUS_Flower"), Left);
        var placed = f.InScene("BONUS_Flower")!;
        Assert.NotNull(placed);
        Assert.False(f.Skit.m_TutoLineObject.ActiveSelf);
        var stored = Object(f.Stored, "BONUS_Flower");
        Assert.True(stored.m_Used);
        // The stored position is the anchored position, not a window point, so it can be put back
        // directly when the skit is opened again.
        Assert.Equal(placed.Node.Rect().AnchoredPosition, new Vector2(stored.m_SavedPosition.X, stored.m_SavedPosition.Y));
        Assert.True(stored.m_SavedPosition.X < -200, $"dropped left of the centre, stored at {stored.m_SavedPosition}");
        // The list entry is dimmed while its object stands in the scene; the comparison is to
        // three decimals.
        Assert.Equal(0.4f, f.ListEntry("BONUS_Flower").m_ItemImage!.Alpha, 3);
        // An object already in the scene is not picked again from the list.
        f.Place(f.ListEntry("BONUS_Flower"), Middle);
        // Single also fails on a second copy, which is what a repeated pick from the list would
        // add.
        Assert.Single(f.Skit.m_ItemsInScene);
        Assert.Contains("BONUS_Drop1", f.Audio.PlayedNames);
    }

    [Fact]
    public void An_object_not_yet_bought_needs_the_points_and_cannot_be_bought_while_points_are_counted()
    {
        // After the garden, 150 - 120 = 30 points remain: enough for the flower (15), too few for
        // the swing (50).
        using var f = new BonusFixture(points: 150);
        f.Buy(Garden);
        f.Open(Garden);
        // 30 points left: the swing (50) is refused.
        f.LongPress(f.ListEntry("BONUS_Swing"));
        Assert.True(Blinking);
        Assert.False(Object(f.Profile, "BONUS_Swing").m_Unlocked);
        Assert.True(f.ListEntry("BONUS_Swing").m_TextZone!.ActiveSelf);
        // The flower (15) is bought; a long press on the ladybug while it is counted does nothing.
        f.LongPress(f.ListEntry("BONUS_Flower"), 0.45f);
        // Confirms that the shorter press of 0.45 seconds bought the flower and that its count is
        // still running. Without that, the refusal of the ladybug below would prove nothing.
        Assert.True(ScoreManager.instance!.m_ScoreIsBeingUpdated);
        f.LongPress(f.ListEntry("BONUS_Ladybug"), 0.45f);
        Assert.False(Object(f.Profile, "BONUS_Ladybug").m_Unlocked);
        f.WaitForCount();
        // 30 - 15 = 15: only the flower was charged, neither the swing nor the ladybug.
        Assert.Equal(15, f.Stored.m_RemainingScore);
    }

    [Fact]
    public void Placed_objects_are_where_they_were_left_at_the_next_start()
    {
        // Shared by both fixtures and standing in for the device's storage between two starts. The
        // first fixture is disposed before the second is built, so what the second shows has come
        // through storage.
        var storage = new MemoryPreferenceStorage();
        Vector2 where;
        using (var f = new BonusFixture(points: 300, storage))
        {
            f.Buy(Garden);
            f.Open(Garden);
            foreach (var name in new[] { "BONUS_Flower", "BONUS_Tree" })
            {
                // Each purchase is waited for before the next, because a long press during a count
                // buys nothing.
                f.LongPress(f.ListEntry(name));
                f.WaitForCount();
            }
            f.Place(f.ListEntry("BONUS_Flower"), Left);
            f.Place(f.ListEntry("BONUS_Tree"), Middle);
            // Moved again, the flower keeps its new place.
            f.Move(f.InScene("BONUS_Flower")!, f.SceneAt(new Vector2(0.35f, 0.4f)));
            where = f.InScene("BONUS_Flower")!.Node.Rect().AnchoredPosition;
        }
        // The zero points are not used: the fixture writes a new profile only when the storage has
        // none under its key.
        using var next = new BonusFixture(points: 0, storage);
        // 300 less the garden (120), the flower (15) and the tree (40) leaves 125.
        Assert.Equal(300 - 120 - 15 - 40, next.Profile.m_RemainingScore);
        Assert.True(Skit(next.Profile, Garden).m_Unlocked);
        next.Open(Garden);
        Assert.Equal(2, next.Skit.m_ItemsInScene.Count);
        Assert.Equal(where, next.InScene("BONUS_Flower")!.Node.Rect().AnchoredPosition);
        Assert.False(next.Skit.m_TutoLineObject!.ActiveSelf);
    }

    [Fact]
    public void The_trash_and_the_list_take_a_placed_object_back_bought_and_ready_again()
    {
        using var f = new BonusFixture(points: 200);
        f.Buy(Garden);
        f.Open(Garden);
        f.LongPress(f.ListEntry("BONUS_Flower"));
        f.WaitForCount();
        f.Place(f.ListEntry("BONUS_Flower"), Left);
        // Read before the drag, as the place the object must return to.
        var saved = Object(f.Stored, "BONUS_Flower").m_SavedPosition;

        // Dropped on the list, a placed object goes back to where it stood.
        var list = f.Skit.m_ScrollRect!.Node.Rect().WorldCenter;
        f.Move(f.InScene("BONUS_Flower")!, list);
        Assert.Equal(new Vector2(saved.X, saved.Y), f.InScene("BONUS_Flower")!.Node.Rect().AnchoredPosition);
        Assert.True(Object(f.Stored, "BONUS_Flower").m_Used);

        // The trash shows while it is dragged; dropped there the object leaves the scene.
        var trash = f.Skit.m_TrashImage!;
        // The trash is hidden until a drag begins, yet its rectangle can already be read, which is
        // how the next line gets its target.
        Assert.False(trash.Node.ActiveSelf);
        f.Move(f.InScene("BONUS_Flower")!, trash.Node.Rect().WorldCenter);
        Assert.Null(f.InScene("BONUS_Flower"));
        Assert.False(trash.Node.ActiveSelf);
        Assert.Contains("BUTTON_Trash", f.Audio.PlayedNames);
        var stored = Object(f.Stored, "BONUS_Flower");
        // Throwing away clears the placement and its position but keeps the purchase, so the
        // object can be placed again without paying.
        Assert.False(stored.m_Used);
        Assert.Equal(Vector3.Zero, stored.m_SavedPosition);
        Assert.True(stored.m_Unlocked);
        Assert.Equal(1f, f.ListEntry("BONUS_Flower").m_ItemImage!.Alpha, 3);

        // It can be placed again; a new object dropped on the list is not placed.
        f.Place(f.ListEntry("BONUS_Flower"), Middle);
        Assert.NotNull(f.InScene("BONUS_Flower"));
        f.Move(f.InScene("BONUS_Flower")!, trash.Node.Rect().WorldCenter);
        var entry = f.ListEntry("BONUS_Flower");
        // Done by hand because Place always ends at a point of the scene. Here the press is held
        // for 0.6 seconds to pick the object up, then moved by only 5 so that it is released over
        // the list.
        f.Host.Input.Pointer = f.Host.ScreenPointOf(entry.m_ItemImage!.Node);
        f.Host.Input.Buttons.Add(Engine.Input.MouseButton.Primary);
        f.Host.RunSeconds(0.6f);
        f.Host.Input.Pointer += new Vector2(-5, 0);
        // The move needs a frame of its own before the button is released, so that it is handled
        // as a drag and not merged with the release.
        f.Host.Frame();
        f.Host.Input.Buttons.Remove(Engine.Input.MouseButton.Primary);
        f.Host.Frame();
        Assert.Null(f.InScene("BONUS_Flower"));
        Assert.False(Object(f.Stored, "BONUS_Flower").m_Used);
    }

    [Fact]
    public void A_profile_stored_before_the_skits_gets_every_catalogue_skit_not_bought()
    {
        // The stored text's skit section is empty ("&&"), as every profile written before the catalogue.
        using var f = new BonusFixture(points: 50);
        var catalogue = f.Shell.Game.m_BonusSkitsOriginals;
        // Ids are sorted on both sides, so this compares which skits are there and not their
        // order.
        Assert.Equal(catalogue.Select(s => s.m_Id).Order(), f.Stored.m_BonusSkitsUsed.Select(s => s.m_Id).Order());
        Assert.All(f.Stored.m_BonusSkitsUsed, s => Assert.False(s.m_Unlocked));
        Assert.Equal(catalogue.Sum(s => s.m_BonusItems.Count), f.Stored.m_BonusSkitsUsed.Sum(s => s.m_BonusItems.Count));
        Assert.Equal(catalogue.Count, f.Selection.m_SkitButtons.Count);
        Assert.NotNull(Skit(f.Profile, Garden).m_Sprite);
    }

    [Fact]
    public void A_profile_with_some_skits_keeps_them_and_gets_the_missing_ones_not_bought()
    {
        // A bought garden holding one bought and placed flower, written as the stored JSON. Its
        // unusual position (-300, 40) lets the checks tell a kept value from a default.
        var garden = "{\"m_Id\":\"BONUS_SkitGarden\",\"m_AmbientSoundId\":\"AMBIANCE_Meadow\",\"m_Sprite\":{\"instanceID\":0},\"m_Cost\":120,\"m_Unlocked\":true,\"m_V2Locked\":false,"
            + "\"m_BonusItems\":[{\"m_Name\":\"BONUS_Flower\",\"m_Sprite\":{\"instanceID\":0},\"m_Cost\":15,\"m_Unlocked\":true,\"m_Used\":true,\"m_SavedPosition\":{\"x\":-300.0,\"y\":40.0,\"z\":0.0}}]}";
        var text = new App.Tests.Profiles.StoredProfile(0, "Ana") { PlayedFirstGame = true, TotalPoints = 10, RemainingPoints = 10 }.ToString();
        // The stored text ends in the empty skit section "&&"; cutting those two characters and
        // adding "&", the garden and "&" makes a section with one skit.
        text = text[..^2] + "&" + garden + "&";
        using var f = new BonusFixture(points: 10, storedText: text);
        var stored = f.Stored;
        Assert.Equal(f.Shell.Game.m_BonusSkitsOriginals.Count, stored.m_BonusSkitsUsed.Count);
        // Stored skits stay in front and the missing ones follow, which is why the check below
        // skips exactly one.
        Assert.Equal(Garden, stored.m_BonusSkitsUsed[0].m_Id);
        Assert.True(Object(stored, "BONUS_Flower").m_Used);
        Assert.Equal(new Vector3(-300, 40, 0), Object(stored, "BONUS_Flower").m_SavedPosition);
        Assert.All(stored.m_BonusSkitsUsed.Skip(1), s => Assert.False(s.m_Unlocked));
        f.Open(Garden);
        Assert.Equal(new Vector2(-300, 40), f.InScene("BONUS_Flower")!.Node.Rect().AnchoredPosition);
    }
}
