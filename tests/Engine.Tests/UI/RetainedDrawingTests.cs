/*
 * Checks the retained UI drawing by comparing the frame's draw list with one drawn from nothing,
 * command by command. Random trees from RandomSubtree are altered by Mutate and compared after
 * each frame, while a second test makes one named change after frames at rest. FromScratch sets
 * aside the draw records and each canvas's last list, draws into a list of its own, then writes
 * the saved state back, so that later frames can go on copying. Describe turns commands into
 * strings for both sides of a comparison. The long list test instead counts Emit calls, which
 * copied commands do not cause.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Drawing copies what did not change from the last frame's list and skips what is out of sight.
/// Whatever changes, each frame's list must be the one a drawing from scratch gives, and changes must
/// show in the very next frame.
/// </summary>
public sealed class RetainedDrawingTests
{
    /// <summary>
    /// The two names must differ, because Describe compares pictures by name alone: with equal
    /// names a swap of picture would show only through the command's picture size.
    /// </summary>
    private static readonly Picture[] s_pictures = [new("one", null, new Vector2(64, 64)), new("two", null, new Vector2(120, 40))];

    /// <summary>
    /// The choice runs from no text at all, through one short word and a line long enough to wrap,
    /// to markup that changes style and colour within one text.
    /// </summary>
    private static readonly string[] s_texts = ["", "hello", "a longer line that may wrap here and there", "<b>bold</b> and <color=#ff0000>red</color>"];

    /// <summary>
    /// Each seed is a test case of its own, so a failing one can be run again alone and repeats the
    /// same tree and the same changes.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 16)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_changes_draw_every_frame_what_a_drawing_from_scratch_draws(int seed)
    {
        // One generator feeds both the building and the changes. Adding, removing or reordering
        // any call to it shifts every later choice, so a seed that failed before such an edit no
        // longer stands for the same case.
        var rng = new Random(seed);
        using var ui = new UiFixture(canvas =>
        {
            for (var i = 0; i < 4; i++) RandomSubtree(rng, canvas, 0);
            // Mutate looks this list up by the name "List" and refuses to destroy it, so the name
            // here and the names there must stay the same.
            var list = UiFactory.ScrollList(canvas, "List");
            list.Rect!.Place(new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(400, 500));
            for (var i = 0; i < 40; i++) UiFactory.Text(list.Content!.Node, "Row" + i, "row " + i, 30);
        });
        var canvas = ui.Host.Find("Canvas");
        ui.Host.RunFrames(2);
        AssertSameAsFromScratch(ui, $"seed {seed}, built");
        for (var step = 0; step < 120; step++)
        {
            var changes = new List<string>();
            // Some frames change nothing, so that whole canvases are copied too.
            var count = rng.Next(0, 3);
            for (var i = 0; i < count; i++) changes.Add(Mutate(rng, ui, canvas));
            // Up to two changes are gathered into one frame, so combinations are tested as well,
            // such as a node that is moved and then hidden.
            ui.Host.Frame();
            AssertSameAsFromScratch(ui, $"seed {seed}, step {step}: {string.Join("; ", changes)}");
        }
    }

    /// <summary>
    /// Each name must have its own case in the test's switch. "window" is the one that falls to the
    /// default branch, so a new name without a case would quietly test a change of screen size
    /// again.
    /// </summary>
    public static TheoryData<string> Changes() =>
        ["colour", "text", "position", "turn", "group alpha", "hidden", "image off", "picture", "fill", "mask off", "order", "line point", "window", "press"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_after_frames_at_rest(string change)
    {
        Node? panel = null;
        using var ui = new UiFixture(canvas =>
        {
            panel = UiFixture.Box("Panel", canvas, 100, 100, 600, 400);
            panel.Get<UiImage>()!.Color = new ColorF(0, 0, 1);
            // The mask and group are added up front so that "mask off" and "group alpha" alter
            // components that already took part in the frames at rest, rather than adding new
            // ones.
            panel.Add<UiMask>();
            panel.Add<UiGroup>();
            UiFixture.Box("Card", panel, 20, 20, 200, 100).Get<UiImage>()!.Color = new ColorF(1, 0, 0);
            var label = UiFactory.Text(panel, "Label", "before", 30);
            label.Rect!.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(250, 60));
            var line = UiNode.Create("Line", panel).Add<UiLine>();
            line.SetPoints([new Vector2(0, 0), new Vector2(100, 50)]);
            var button = UiFactory.Button(panel, "Button", "Go");
            button.Rect!.Place(Vector2.Zero, new Vector2(400, 50), new Vector2(150, 80));
            button.PressScale = 0.8f;
            button.UseColorStates = false;    // the press shows by its shrinking alone
        });
        var buttonCentre = panel!.Find("Button")!.Rect().WorldCenter;
        // The pointer rests on the button from the start. Any effect of hovering is then already
        // in the list taken before the change, and "press" differs from it by the mouse button
        // alone.
        ui.Host.Input.Pointer = buttonCentre;
        ui.Host.RunFrames(5);
        // Taken as strings now, because the span views the context's list, which the next frame
        // fills again.
        var before = Describe(ui.Host.Context.DrawList.Commands);
        var card = panel.Find("Card")!;
        switch (change)
        {
            case "colour": card.Get<UiImage>()!.Color = new ColorF(0, 1, 0); break;
            case "text": panel.Find("Label")!.Get<UiText>()!.Text = "after"; break;
            case "position": card.Rect().AnchoredPosition += new Vector2(7, 0); break;
            case "turn": card.Rect().LocalEulerAngles = new Vector3(0, 0, 10); break;
            case "group alpha": panel.Get<UiGroup>()!.Alpha = 0.5f; break;
            case "hidden": card.SetActive(false); break;
            case "image off": card.Get<UiImage>()!.Enabled = false; break;
            case "picture": card.Get<UiImage>()!.Picture = s_pictures[0]; break;
            case "fill":
                card.Get<UiImage>()!.Kind = ImageKind.Filled;
                card.Get<UiImage>()!.FillMethod = FillMethod.Horizontal;
                card.Get<UiImage>()!.FillAmount = 0.5f;
                break;
            case "mask off": panel.Get<UiMask>()!.Enabled = false; break;
            // Card is the first child and Label the second, so index 2 moves Card behind at least
            // one sibling and changes the order of the commands, though no command itself changes.
            case "order": card.SiblingIndex = 2; break;
            // The point is written straight into the list without a call to SetPoints, so the
            // drawing has to notice a change of the contents by itself.
            case "line point": panel.Find("Line")!.Get<UiLine>()!.Points[1] = new Vector2(120, 60); break;
            case "press": ui.Host.Input.Buttons.Add(Engine.Input.MouseButton.Primary); break;
            default: ui.Host.Context.ScreenSize = new Vector2(1280, 800); break;
        }
        ui.Host.Frame();
        var after = Describe(ui.Host.Context.DrawList.Commands);
        // Both checks are needed. A change that was missed altogether fails here, while one that
        // shows only in part, or leaves stale commands behind, passes here and fails against the
        // drawing from scratch.
        Assert.NotEqual(before, after);
        Assert.Equal(Describe(FromScratch(ui)), after);
    }

    [Fact]
    public void A_long_list_at_rest_draws_nothing_again_and_scrolled_draws_its_visible_rows_only()
    {
        UiScrollView? list = null;
        var rows = new List<CountingGraphic>();
        using var ui = new UiFixture(canvas =>
        {
            // With no spacing and rows 50 high, row i begins at 50 * i, which the row numbers
            // expected below rely on.
            list = UiFactory.ScrollList(canvas, "List", spacing: 0);
            list.Rect!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 500));
            for (var i = 0; i < 1000; i++)
            {
                var row = UiNode.Create("Row" + i, list.Content!.Node);
                row.Add<UiLayoutElement>().PreferredHeight = 50;
                rows.Add(row.Add<CountingGraphic>());
            }
        });
        ui.Host.RunFrames(3);
        var shown = ui.Host.Context.DrawList.Count;
        // Counts from building and settling are dropped, so from here on any count above zero
        // means a row was drawn again rather than copied.
        rows.ForEach(r => r.Emitted = 0);
        ui.Host.RunFrames(10);
        Assert.Equal(0, rows.Sum(r => r.Emitted));
        Assert.Equal(shown, ui.Host.Context.DrawList.Count);

        // About ten rows of 50 show in the 500-high viewport: only they are drawn, before and after a scroll.
        list!.Content!.AnchoredPosition += new Vector2(0, 2000);
        // Scrolled by 2000, the viewport covers 2000 to 2500 of the content: 2000 / 50 = 40 and
        // 2500 / 50 = 50, so rows 40 to 49 are in full view. The ranges below leave room for rows
        // that only touch an edge.
        ui.Host.Frame();
        var drawn = rows.Select((r, i) => (r.Emitted, i)).Where(x => x.Emitted > 0).Select(x => x.i).ToList();
        Assert.InRange(drawn.Count, 10, 12);
        Assert.All(drawn, i => Assert.InRange(i, 39, 51));

        // Touches find a visible row, and none of the rows scrolled out of sight.
        var visible = ui.Find("List/Viewport/Content/Row45");
        Assert.Equal(visible, UiSystem.Current!.HitTest(visible.Rect().WorldCenter));
        var hidden = ui.Find("List/Viewport/Content/Row5");
        // Row 5 now lies far above the viewport. The check does not say what is found at its
        // centre, if anything, only that it is not this row.
        Assert.NotEqual(hidden, UiSystem.Current!.HitTest(hidden.Rect().WorldCenter));
    }

    /// <summary>A plain rectangle that counts how often it is drawn.</summary>
    private sealed class CountingGraphic : UiGraphic
    {
        /// <summary>
        /// Raised once per Emit. Commands copied from the last frame leave it alone, which is how
        /// the test tells copying from drawing.
        /// </summary>
        public int Emitted;

        internal override void Emit(UiDrawContext ctx, in Matrix4x4 world, UiRect rect, float alpha)
        {
            Emitted++;
            ctx.Rect(world, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, DrawColor(alpha), null, default);
        }
    }

    // The frame's lists drawn again from scratch (no record, no last list), leaving the records as they were.
    internal static DrawCommand[] FromScratch(UiFixture ui)
    {
        // Draws through the current UI system, so the fixture under test must be the one that is
        // current.
        var system = UiSystem.Current!;
        var records = new List<(RectLayout Rect, DrawRecord Record)>();
        var caches = new List<(CanvasDrawCache Cache, DrawCommand[] Last, int Build)>();
        foreach (var canvas in system.SortedCanvases)
        {
            // The last list is copied to an array because the drawing below writes to the cache,
            // and a mere reference would then show the new commands.
            caches.Add((canvas.DrawCache, canvas.DrawCache.Last.Commands.ToArray(), canvas.DrawCache.Build));
            canvas.DrawCache.Build = 0;
            canvas.Node.Visit(n =>
            {
                if (n.Transform is not RectLayout r) return;
                records.Add((r, r.Drawn));
                r.Drawn = default;
            });
        }
        // A separate list keeps this drawing out of the context's own list, which still holds what
        // the frame really drew.
        var list = new DrawList();
        system.Draw(list);
        foreach (var (rect, record) in records) rect.Drawn = record;
        foreach (var (cache, last, build) in caches)
        {
            cache.Last.Clear();
            cache.Last.AddRange(last);
            // Whatever the extra drawing left in the next list is dropped, so it cannot mix with
            // the commands of the following frame.
            cache.Next.Clear();
            cache.Build = build;
        }
        return list.Commands.ToArray();
    }

    private static void AssertSameAsFromScratch(UiFixture ui, string what)
    {
        var retained = Describe(ui.Host.Context.DrawList.Commands);
        var fresh = Describe(FromScratch(ui));
        if (retained.SequenceEqual(fresh)) return;
        // Counts the leading commands that agree. If one list is merely the start of the other,
        // this ends at the shorter length: with 5 commands against 6 and the first five equal, it
        // is 5, and the message shows "(end)" against the sixth command.
        var at = 0;
        while (at < retained.Count && at < fresh.Count && retained[at] == fresh[at]) at++;
        Assert.Fail($"After {what}: the list differs at command {at} of {retained.Count} (from scratch {fresh.Count}):\n" +
            $"  drawn:        {(at < retained.Count ? retained[at] : "(end)")}\n  from scratch: {(at < fresh.Count ? fresh[at] : "(end)")}");
    }

    /// <summary>
    /// Two commands count as equal when these strings are equal. A field left out of the string is
    /// not compared by any test here, so a new field of DrawCommand that affects the picture
    /// belongs in it too.
    /// </summary>
    private static List<string> Describe(ReadOnlySpan<DrawCommand> commands)
    {
        var lines = new List<string>(commands.Length);
        foreach (var c in commands)
            lines.Add($"{c.Kind} {c.P0} {c.P1} {c.P2} {c.P3} {c.T0} {c.T1} {c.T2} {c.T3} {c.Color} {c.Picture?.Name} {c.PictureSize} " +
                $"'{c.Text}' {c.FontSize} {c.Style} {c.Rotation} {c.Scale} {c.Clip}");
        return lines;
    }

    /// <summary>
    /// Adds one node under the parent with random place, content and children, calling itself down
    /// to depth 3. Starting at depth 0 it makes at most 1 + 3 + 9 + 27 = 40 nodes.
    /// </summary>
    private static void RandomSubtree(Random rng, Node parent, int depth)
    {
        var node = UiNode.Create("N" + rng.Next(100000), parent);
        var r = node.Rect();
        if (depth > 0 && rng.Next(3) == 0)
        {
            // Stretched over its parent from its corner: a new size of the parent changes its size, not its place.
            r.Pivot = Vector2.Zero;
            r.Stretch(rng.Next(0, 20), rng.Next(0, 20), rng.Next(0, 20), rng.Next(0, 20));
        }
        else
        {
            // Anchors fall on 0, 0.5 or 1 on each axis, and offsets reach up to 900 sideways and
            // 500 up or down, so some nodes can land partly or wholly out of sight and put the
            // skipping to the test.
            r.Place(new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f), new Vector2(rng.Next(-900, 900), rng.Next(-500, 500)),
                new Vector2(rng.Next(20, 600), rng.Next(20, 400)));
            if (rng.Next(4) == 0) r.Pivot = Vector2.Zero;
        }
        // A draw of 3 matches no case and leaves a node without a graphic, which still passes its
        // place, mask and alpha on to its children.
        switch (rng.Next(4))
        {
            case 0:
                var image = node.Add<UiImage>();
                image.Color = new ColorF(rng.Next(4) / 3f, 1, 0.5f, 0.5f + rng.Next(3) / 4f);
                image.Picture = rng.Next(2) == 0 ? null : s_pictures[rng.Next(2)];
                break;
            case 1:
                var text = node.Add<UiText>();
                text.Text = s_texts[rng.Next(s_texts.Length)];
                text.FontSize = rng.Next(12, 50);
                text.Wrap = rng.Next(2) == 0;
                break;
            case 2:
                var line = node.Add<UiLine>();
                line.SetPoints([new Vector2(rng.Next(-300, 300), rng.Next(-300, 300)), new Vector2(rng.Next(-300, 300), rng.Next(-300, 300))]);
                break;
        }
        if (rng.Next(4) == 0) node.Add<UiMask>();
        // Alpha is 0, 0.5 or 1, so wholly transparent groups occur too.
        if (rng.Next(4) == 0) node.Add<UiGroup>().Alpha = rng.Next(3) / 2f;
        // Canvases with their own sorting come only at depth 1. Mutate adds subtrees from depth 2,
        // so the changes never bring in a new canvas.
        if (depth == 1 && rng.Next(8) == 0)
        {
            var sorted = node.Add<UiCanvas>();
            sorted.OverrideSorting = true;
            sorted.SortOrder = rng.Next(-2, 3);
        }
        if (depth < 3)
            for (var i = rng.Next(0, 4); i > 0; i--) RandomSubtree(rng, node, depth + 1);
    }

    /// <summary>
    /// Makes one random change and returns a short account of it for the failure message. A change
    /// that does not suit the chosen node goes to the default branch and resizes the node instead,
    /// so a draw is not wasted.
    /// </summary>
    private static string Mutate(Random rng, UiFixture ui, Node canvas)
    {
        var nodes = new List<Node>();
        canvas.Visit(nodes.Add);
        // The visit starts with the canvas itself, which is taken out so that it is never moved,
        // hidden or destroyed.
        nodes.RemoveAt(0);
        var node = nodes[rng.Next(nodes.Count)];
        var r = node.Rect();
        switch (rng.Next(15))
        {
            case 0:
                if (node.Get<UiGraphic>() is not { } g) goto default;
                g.Color = new ColorF(rng.Next(4) / 3f, rng.Next(4) / 3f, 1, rng.Next(5) / 4f);
                return $"{node.Name} colour";
            case 1:
                if (node.Get<UiText>() is not { } t) goto default;
                t.Text = s_texts[rng.Next(s_texts.Length)];
                return $"{node.Name} text";
            case 2:
                r.AnchoredPosition += new Vector2(rng.Next(-300, 300), rng.Next(-300, 300));
                return $"{node.Name} moved";
            case 3:
                // One time in three the node is also tilted by 50 degrees about the x axis, so its
                // rectangle no longer lies flat in the plane of the canvas.
                r.LocalEulerAngles = new Vector3(rng.Next(3) == 0 ? 50 : 0, 0, rng.Next(4) * 20);
                r.LocalScale = new Vector3(0.5f + rng.Next(3) / 2f, 1, 1);
                return $"{node.Name} turned";
            case 4:
                (node.Get<UiGroup>() ?? node.Add<UiGroup>()).Alpha = rng.Next(3) / 2f;
                return $"{node.Name} alpha";
            case 5:
                node.SetActive(!node.ActiveSelf);
                return $"{node.Name} active {node.ActiveSelf}";
            case 6:
                if (node.Components.Count == 0) goto default;
                var c = node.Components[rng.Next(node.Components.Count)];
                // The scroll view and scrollbars stay enabled. A node picked for one of them is
                // resized instead.
                if (c is UiScrollView or UiScrollbar) goto default;
                c.Enabled = !c.Enabled;
                return $"{node.Name} {c.GetType().Name} enabled {c.Enabled}";
            case 7:
                if (node.Get<UiMask>() is { } mask) World.Destroy(mask);
                else node.Add<UiMask>();
                return $"{node.Name} mask switched";
            case 8:
                node.SiblingIndex = rng.Next(node.Parent!.Children.Count);
                return $"{node.Name} reordered";
            case 9:
                if (node.Get<UiLine>() is not { } line || line.Points.Count == 0) goto default;
                line.Points[rng.Next(line.Points.Count)] = new Vector2(rng.Next(-300, 300), rng.Next(-300, 300));
                return $"{node.Name} line point moved in place";
            case 10:
                if (node.Get<UiImage>() is not { } image) goto default;
                image.Kind = (ImageKind)rng.Next(3);
                image.FillAmount = rng.Next(5) / 4f;
                image.Picture = rng.Next(3) == 0 ? null : s_pictures[rng.Next(2)];
                return $"{node.Name} image kind {image.Kind}";
            case 11:
                // Starting at depth 2 keeps the addition small, one to four nodes, as only one
                // more level can follow.
                RandomSubtree(rng, node, 2);
                return $"subtree added under {node.Name}";
            case 12:
                // The list's own frame must outlive the run, because the scroll change below looks
                // it up and uses its content. Its rows may be destroyed.
                if (node.Name is "List" or "Viewport" or "Content") goto default;
                World.Destroy(node);
                return $"{node.Name} destroyed";
            case 13:
                // The size drawn may be the one already set, in which case this step changes
                // nothing.
                ui.Host.Context.ScreenSize = rng.Next(2) == 0 ? new Vector2(1920, 1080) : new Vector2(1024, 768);
                return $"screen {ui.Host.Context.ScreenSize}";
            case 14:
                if (ui.Find("List").Get<UiScrollView>() is not { } view) goto default;
                // The offset runs from -200 to 399, so over many steps the list tends to move
                // onwards and brings different rows into view.
                view.Content!.AnchoredPosition += new Vector2(0, rng.Next(-200, 400));
                return "list scrolled";
            default:
                r.SizeDelta = new Vector2(rng.Next(10, 500), rng.Next(10, 400));
                return $"{node.Name} resized";
        }
    }
}
