/*
 * Drives the bonus area through a headless host and yields a screen at each state to be checked.
 * Visit is a lazy iterator, so the app stays in the yielded state until the caller asks for the
 * next screen. Its steps build on each other: a skit is bought before it is opened, and objects
 * are placed before one is dragged. Hold, MoveTo and Release share the host's pointer and button
 * to make up one drag.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Kovra.Bonus;
using Kovra.Profiles;
using Kovra.Shell;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// The bonus area as a child uses it: the selection of skits, a skit being bought, the skit with
/// objects bought and placed, an object dragged over the shown trash, and the held-back skit's notice.
/// </summary>
public sealed class BonusTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "bonus area";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_Bonus"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        app.ChooseChild(0);
        app.Show<Page_GameSelection>("GameSelection");
        host.Tap(Header.instance!.m_ButtonBonus!.Node);
        host.RunUntil(() => BonusPagesManager.instance?.m_SkitSelection is { } s && s.Node.ActiveInHierarchy && s.m_SkitButtons.Count > 0, 5);
        host.RunSeconds(0.5f);
        var selection = BonusPagesManager.instance!.m_SkitSelection!;
        var skit = BonusPagesManager.instance.m_Skit!;
        yield return new("bonus skit selection", Audience.Child);

        var garden = selection.m_SkitButtons[0];
        host.Tap(garden.m_Button!.Node);
        host.RunSeconds(0.8f);
        yield return new("bonus skit selection, a skit being bought", Audience.Child);
        // The score must stop changing before the second tap, which opens the skit that the first
        // tap bought.
        host.RunUntil(() => !ScoreManager.instance!.m_ScoreIsBeingUpdated, 5);

        host.Tap(garden.m_Button.Node);
        host.RunSeconds(0.5f);
        yield return new("bonus skit, nothing placed yet", Audience.Child);

        var fractions = new[] { new Vector2(0.25f, 0.35f), new Vector2(0.5f, 0.6f), new Vector2(0.7f, 0.3f) };
        for (var i = 0; i < fractions.Length; i++)
        {
            var item = skit.m_Items[i];
            // The first press is released to buy the item; after the score settles, the second
            // stays down so that MoveTo carries the item into the scene.
            Hold(host, host.ScreenPointOf(item.m_ItemImage!.Node), 0.6f);
            Release(host);
            host.RunUntil(() => !ScoreManager.instance!.m_ScoreIsBeingUpdated, 5);
            Hold(host, host.ScreenPointOf(item.m_ItemImage.Node), 0.6f);
            var scene = skit.m_ItemsInSceneParent!.Rect().WorldBounds;
            // With Min (100, 50) and Size (800, 600), the fraction (0.25, 0.35) gives the point
            // (300, 260).
            MoveTo(host, scene.Min + scene.Size * fractions[i]);
            Release(host);
        }
        host.RunSeconds(0.5f);
        yield return new("bonus skit with placed objects", Audience.Child);

        var placed = skit.m_ItemsInScene[0];
        Hold(host, host.ScreenPointOf(placed.Node), 0.1f);
        MoveTo(host, skit.m_ItemsInSceneParent!.Rect().WorldCenter);
        // Yielded with the button still down, since releasing it would end the drag.
        yield return new("bonus skit, an object dragged with the trash shown", Audience.Child);
        Release(host);

        host.Tap(Header.instance.m_ButtonReturn!.Node);
        host.RunSeconds(0.5f);
        host.Tap(selection.m_SkitButtons.Single(b => b.m_BonusSkit!.m_V2Locked).m_Button!.Node);
        host.RunSeconds(1);
        yield return new("bonus held-back skit's notice", Audience.Child);
    }

    private static void Hold(HeadlessHost host, Vector2 at, float seconds)
    {
        host.Input.Pointer = at;
        host.Input.Buttons.Add(MouseButton.Primary);
        host.RunSeconds(seconds);
    }

    private static void MoveTo(HeadlessHost host, Vector2 to)
    {
        var from = host.Input.Pointer;
        for (var i = 1; i <= 10; i++)
        {
            // The last step has i / 10f equal to 1, so the pointer ends on the target: from x 100
            // to 300 it passes 120, 140 and so on.
            host.Input.Pointer = Vector2.Lerp(from, to, i / 10f);
            host.Frame();
        }
    }

    private static void Release(HeadlessHost host)
    {
        // The pointer stays put, and the extra frame lets the app see the button come up there.
        host.Input.Buttons.Remove(MouseButton.Primary);
        host.Frame();
    }
}
