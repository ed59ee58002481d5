/*
 * Compares the layout produced by normal frames with one computed from nothing. For each seed a
 * random tree is built, Mutate changes it, Settle runs frames until the canvas is no longer
 * touched, and AssertSameAsFreshCopy clones the tree, rebuilds the clone in full and compares the
 * two. The other tests use Rebuilt, which listens on the static UiLayout.Rebuilding hook, to check
 * which subtrees were laid out, and run fixed changes through the same comparison. Clone has to
 * copy whatever the Random helpers and Mutate can set; a setting missing there shows up as a false
 * difference.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The layout pass lays out only what was marked as changed. Whatever the changes, the result must be
/// the one a full layout gives: random trees of layout groups, grids, fitters, layout elements, texts
/// and pictures take random changes of every kind the layout reads, and once the frame's layout has
/// settled every rectangle equals that of a fresh copy of the tree laid out from scratch in full.
/// </summary>
public sealed class IncrementalLayoutTests
{
    /// <summary>
    /// The shapes differ strongly, so swapping one picture for another changes the preferred size
    /// in both directions.
    /// </summary>
    private static readonly Picture[] s_pictures =
        [new("wide", null, new Vector2(90, 40)), new("tall", null, new Vector2(24, 110)), new("small", null, new Vector2(16, 16))];

    /// <summary>
    /// The list includes a text long enough to wrap, whose height depends on its width, and an
    /// empty one.
    /// </summary>
    private static readonly string[] s_words = ["a", "cat", "sleeps", "on the mat", "very long sentence that wraps over lines", "x y z", ""];

    private static readonly Vector2[] s_screens = [new(1920, 1080), new(1024, 768), new(2560, 1080), new(800, 1200)];

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 24)];

    /// <summary>
    /// Each seed is a test case of its own and appears in every failure message, so a failing run
    /// can be repeated alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_changes_give_the_layout_of_a_full_layout_of_a_fresh_copy(int seed)
    {
        // All random choices of a run come from this one generator, in a fixed order. An extra
        // draw anywhere in the helpers changes every later tree and step of that seed.
        var rng = new Random(seed);
        using var ui = new UiFixture(canvas =>
        {
            for (var i = 0; i < 3; i++) RandomSubtree(rng, canvas, 0);
        });
        var canvas = ui.Host.Find("Canvas");
        // The starting tree is checked before any change, so a fault in the first layout is not
        // blamed on step 0.
        Settle(ui, $"seed {seed}, built");
        AssertSameAsFreshCopy(ui, canvas, $"seed {seed}, built");
        for (var step = 0; step < 80; step++)
        {
            var changes = new List<string>();
            // One to three changes, as the upper bound is excluded. Several changes before a
            // single frame check that their marks combine correctly.
            var count = rng.Next(1, 4);
            for (var i = 0; i < count; i++) changes.Add(Mutate(rng, ui, canvas));
            var what = $"seed {seed}, step {step}: {string.Join("; ", changes)}";
            Settle(ui, what);
            AssertSameAsFreshCopy(ui, canvas, what);
        }
    }

    [Fact]
    public void An_interface_at_rest_is_not_laid_out_again_and_a_change_lays_out_only_its_own_subtree()
    {
        Node? left = null, right = null;
        using var ui = new UiFixture(canvas =>
        {
            left = Column(canvas, "Left");
            right = Column(canvas, "Right");
        });
        // Lets the layouts caused by building finish, so that the next frame is truly one at rest.
        ui.Host.RunFrames(3);
        var rest = Rebuilt(ui, () => ui.Host.Frame());
        Assert.Empty(rest);

        // A text in a column marks the column (its group reads the text's size), not the other column.
        var changed = Rebuilt(ui, () =>
        {
            left!.Children[1].Get<UiText>()!.Text = "a much longer line of text than before";
            ui.Host.Frame();
        });
        Assert.Equal(["Left"], changed);
        // A layout still pending from the text would otherwise be counted in the next check, which
        // expects none.
        Settle(ui, "the text's change");

        // Moving an element that no group places lays nothing out; the canvas's size lays out everything.
        Assert.Empty(Rebuilt(ui, () =>
        {
            left!.Rect().AnchoredPosition += new Vector2(5, 0);
            ui.Host.Frame();
        }));
        // One entry is expected, not three: the canvas is laid out as a whole, and the columns are
        // not started again as roots of their own.
        Assert.Equal(["Canvas"], Rebuilt(ui, () =>
        {
            ui.Host.Context.ScreenSize = new Vector2(1024, 768);
            ui.Host.Frame();
        }));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("shown again")]
    [InlineData("moved first")]
    [InlineData("destroyed")]
    [InlineData("moved out")]
    public void A_plain_child_of_a_column_hidden_moved_or_removed_moves_the_others(string change)
    {
        Node? column = null;
        using var ui = new UiFixture(canvas =>
        {
            column = UiNode.Create("Column", canvas);
            column.Rect().SizeDelta = new Vector2(200, 600);
            // The group's child settings stay as they are and the children carry no component, so
            // only their being there, active and in order can move the others.
            column.Add<UiVerticalLayout>().Spacing = 10;
            for (var i = 0; i < 3; i++) UiNode.Create("Child" + i, column).Rect().SizeDelta = new Vector2(100, 50);
        });
        // Both nodes are looked up before the change, because hiding, moving or destroying may
        // alter the indices.
        var middle = column!.Children[1];
        var last = column.Children[2];
        Settle(ui, "built");
        switch (change)
        {
            case "hidden": middle.SetActive(false); break;
            case "shown again":
                middle.SetActive(false);
                // The frames in between are essential. Hiding and showing within one frame would
                // leave nothing for the layout to notice.
                Settle(ui, "hidden");
                middle.SetActive(true);
                break;
            case "moved first": last.SiblingIndex = 0; break;
            case "destroyed": World.Destroy(middle); break;
            default: middle.SetParent(ui.Host.Find("Canvas"), keepWorld: false); break;
        }
        Settle(ui, change);
        AssertSameAsFreshCopy(ui, ui.Host.Find("Canvas"), change);
    }

    /// <summary>
    /// Makes a column whose size really depends on its texts: the group sets the size of its lines,
    /// and the fitter takes the height from their preferred sizes. A changed text therefore has to
    /// reach the column.
    /// </summary>
    private static Node Column(Node parent, string name)
    {
        var column = UiNode.Create(name, parent);
        var group = column.Add<UiVerticalLayout>();
        group.ControlChildWidth = group.ControlChildHeight = true;
        column.Add<UiFitContent>().Vertical = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) UiFactory.Text(column, "Line" + i, "line " + i, 30);
        return column;
    }

    // Names of the subtrees the layout passes of an action lay out, outermost first.
    private static List<string> Rebuilt(UiFixture ui, Action action)
    {
        var names = new List<string>();
        UiLayout.Rebuilding = r => names.Add(r.Node.Name);
        try
        {
            action();
        }
        finally
        {
            // The hook is static, so it is cleared even when the action throws. Left in place, it
            // would go on adding names for later layouts.
            UiLayout.Rebuilding = null;
        }
        return names;
    }

    /// <summary>
    /// Runs at least one frame, and at most six, until the canvas's stamp differs from the current
    /// layout generation. More than one can be needed, since a new width can change a wrapped
    /// text's height, which then moves its neighbours. A layout that keeps changing fails here,
    /// with the change named.
    /// </summary>
    private static void Settle(UiFixture ui, string what)
    {
        for (var frame = 0; frame < 6; frame++)
        {
            ui.Host.Frame();
            if (ui.Host.Find("Canvas").Transform.LayoutStamp != RectLayout.LayoutGeneration) return;
        }
        Assert.Fail($"The layout did not settle in 6 frames after {what}.");
    }

    /// <summary>
    /// Adds one random node and, for kinds 2 to 5, up to four children, each built the same way.
    /// From depth 3 on only texts and pictures are made, which have no children, so the recursion
    /// ends.
    /// </summary>
    private static void RandomSubtree(Random rng, Node parent, int depth)
    {
        // Two nodes may draw the same number. That does no harm, because the comparison goes by
        // position in the tree and not by name.
        var node = UiNode.Create("N" + rng.Next(100000), parent);
        RandomRect(rng, node.Rect());
        // Kinds 2 and 3 both give a linear group, so these come up twice as often as grids. Kind 5
        // matches no case below and stays a plain node that can still have children.
        var kind = depth >= 3 ? rng.Next(2) : rng.Next(6);
        switch (kind)
        {
            case 0:
                var text = node.Add<UiText>();
                text.Text = Pick(rng, s_words);
                text.FontSize = rng.Next(10, 48);
                text.Wrap = rng.Next(3) > 0;
                break;
            case 1:
                var image = node.Add<UiImage>();
                image.Picture = rng.Next(4) == 0 ? null : Pick(rng, s_pictures);
                if (rng.Next(3) == 0)
                {
                    image.Kind = ImageKind.Sliced;
                    image.Border = new Vector4(rng.Next(1, 8));
                }
                break;
            case 2:
            case 3:
                var linear = rng.Next(2) == 0 ? (UiLinearLayout)node.Add<UiVerticalLayout>() : node.Add<UiHorizontalLayout>();
                RandomLinear(rng, linear);
                break;
            case 4:
                RandomGrid(rng, node.Add<UiGridLayout>());
                break;
        }
        // Fitters and layout elements are added whatever the kind, so they also meet on nodes that
        // hold a group, a text or a picture.
        if (rng.Next(3) == 0) RandomFitter(rng, node.Add<UiFitContent>());
        if (rng.Next(3) == 0) RandomElement(rng, node.Add<UiLayoutElement>());
        if (kind >= 2)
            for (var i = rng.Next(0, 5); i > 0; i--) RandomSubtree(rng, node, depth + 1);
    }

    /// <summary>
    /// Covers three ways to set a rectangle: stretched over the parent, placed at a point with a
    /// size, and free anchors.
    /// </summary>
    private static void RandomRect(Random rng, RectLayout r)
    {
        switch (rng.Next(3))
        {
            case 0:
                r.Stretch(rng.Next(0, 20), rng.Next(0, 20), rng.Next(0, 20), rng.Next(0, 20));
                break;
            case 1:
                r.Place(new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f), new Vector2(rng.Next(-50, 50), rng.Next(-50, 50)),
                    new Vector2(rng.Next(10, 400), rng.Next(10, 300)));
                break;
            default:
                r.AnchorMin = new Vector2(rng.Next(3) / 4f, rng.Next(3) / 4f);
                // Built on top of AnchorMin, so the maximum is never below the minimum and never
                // above 0.5 + 0.5 = 1. Mutate does not keep to this.
                r.AnchorMax = r.AnchorMin + new Vector2(rng.Next(3) / 4f, rng.Next(3) / 4f);
                r.Pivot = new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f);
                // A negative delta makes the rectangle smaller than the span of its anchors, and
                // with anchors that meet in a point it gives a negative size.
                r.SizeDelta = new Vector2(rng.Next(-20, 200), rng.Next(-20, 200));
                r.AnchoredPosition = new Vector2(rng.Next(-30, 30), rng.Next(-30, 30));
                break;
        }
    }

    /// <summary>
    /// Sets the same seven properties that CopyLinear copies. A property added here has to be added
    /// there as well.
    /// </summary>
    private static void RandomLinear(Random rng, UiLinearLayout g)
    {
        g.Spacing = rng.Next(0, 12);
        g.Padding = new Padding(rng.Next(0, 10), rng.Next(0, 10), rng.Next(0, 10), rng.Next(0, 10));
        g.ChildAlignment = (UiAlign)rng.Next(9);
        g.ControlChildWidth = rng.Next(2) == 0;
        g.ControlChildHeight = rng.Next(2) == 0;
        g.ExpandChildWidth = rng.Next(2) == 0;
        g.ExpandChildHeight = rng.Next(2) == 0;
    }

    private static void RandomGrid(Random rng, UiGridLayout g)
    {
        g.CellSize = new Vector2(rng.Next(10, 120), rng.Next(10, 120));
        g.Spacing = new Vector2(rng.Next(0, 10), rng.Next(0, 10));
        // The casts here take the values from 0 up to the bound. A new enum member is not drawn
        // until its bound is raised.
        g.Constraint = (GridConstraint)rng.Next(3);
        g.ConstraintCount = rng.Next(1, 4);
        g.StartCorner = (GridCorner)rng.Next(4);
        g.FillRowsFirst = rng.Next(2) == 0;
        g.ChildAlignment = (UiAlign)rng.Next(9);
    }

    private static void RandomFitter(Random rng, UiFitContent f)
    {
        f.Horizontal = (FitMode)rng.Next(3);
        f.Vertical = (FitMode)rng.Next(3);
    }

    private static void RandomElement(Random rng, UiLayoutElement e)
    {
        e.IgnoreLayout = rng.Next(6) == 0;
        // Each size is -1 in two cases of three and otherwise starts at 0, so both -1 and a real 0
        // are tried.
        e.MinWidth = rng.Next(3) == 0 ? rng.Next(0, 100) : -1;
        e.MinHeight = rng.Next(3) == 0 ? rng.Next(0, 100) : -1;
        e.PreferredWidth = rng.Next(3) == 0 ? rng.Next(0, 200) : -1;
        e.PreferredHeight = rng.Next(3) == 0 ? rng.Next(0, 200) : -1;
        e.FlexibleWidth = rng.Next(3) == 0 ? rng.Next(0, 3) : -1;
        e.FlexibleHeight = rng.Next(3) == 0 ? rng.Next(0, 3) : -1;
    }

    /// <summary>
    /// The list must not be empty: Next(0) returns 0, and reading item 0 would throw. Callers with
    /// lists that can be empty check the count first.
    /// </summary>
    private static T Pick<T>(Random rng, IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    private static List<Node> Descendants(Node root)
    {
        var all = new List<Node>();
        root.Visit(all.Add);
        // Visit reports the root first, so it is removed here. The canvas must not be picked, or a
        // change could hide, move or destroy it.
        all.RemoveAt(0);
        return all;
    }

    // One change of a kind the layout reads (or that it must ignore), described for the failure message.
    private static string Mutate(Random rng, UiFixture ui, Node canvas)
    {
        var nodes = Descendants(canvas);
        // Earlier changes may have destroyed every node. A new tree keeps the remaining steps
        // useful.
        if (nodes.Count == 0)
        {
            RandomSubtree(rng, canvas, 0);
            return "new tree";
        }
        var node = Pick(rng, nodes);
        var r = node.Rect();
        // Next(17) gives 0 to 16 and each has a case, so the default is reached only by goto, when
        // the chosen change does not fit the node. It stretches the node instead, so no draw is
        // wasted.
        switch (rng.Next(17))
        {
            case 0:
                r.SizeDelta = new Vector2(rng.Next(-20, 300), rng.Next(-20, 300));
                return $"{node.Name} size delta {r.SizeDelta}";
            case 1:
                // The maximum is drawn without regard to AnchorMin and can fall below it, for
                // example 0 against 0.5. The two layouts must agree on such turned-over rectangles
                // too.
                r.AnchorMax = new Vector2(rng.Next(5) / 4f, rng.Next(5) / 4f);
                return $"{node.Name} anchor max {r.AnchorMax}";
            case 2:
                r.Pivot = new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f);
                return $"{node.Name} pivot {r.Pivot}";
            case 3:
                r.AnchoredPosition = new Vector2(rng.Next(-40, 40), rng.Next(-40, 40));
                return $"{node.Name} position {r.AnchoredPosition}";
            case 4:
                if (node.Get<UiText>() is not { } text) goto default;
                switch (rng.Next(3))
                {
                    case 0: text.Text = Pick(rng, s_words); break;
                    case 1: text.FontSize = rng.Next(10, 48); break;
                    default: text.Wrap = !text.Wrap; break;
                }
                return $"{node.Name} text '{text.Text}' {text.FontSize} wrap {text.Wrap}";
            case 5:
                if (node.Get<UiImage>() is not { } image) goto default;
                image.Picture = rng.Next(4) == 0 ? null : Pick(rng, s_pictures);
                image.Kind = rng.Next(2) == 0 ? ImageKind.Simple : ImageKind.Sliced;
                return $"{node.Name} picture {image.Picture?.Name} {image.Kind}";
            case 6:
                if (node.Get<UiLinearLayout>() is { } linear) RandomLinear(rng, linear);
                else if (node.Get<UiGridLayout>() is { } grid) RandomGrid(rng, grid);
                else goto default;
                return $"{node.Name} group settings";
            case 7:
                // Reuses an element the node already has, so this change never gives it a second
                // one.
                RandomElement(rng, node.Get<UiLayoutElement>() ?? node.Add<UiLayoutElement>());
                return $"{node.Name} layout element";
            case 8:
                RandomFitter(rng, node.Get<UiFitContent>() ?? node.Add<UiFitContent>());
                return $"{node.Name} fitter";
            case 9:
                // A node with a layout group takes the subtree itself, so that groups often get
                // new children. For other nodes a draw decides between the node and the canvas.
                // Starting at depth 1 allows at most three levels.
                RandomSubtree(rng, node.Get<UiLayoutGroup>() != null || rng.Next(2) == 0 ? node : canvas, 1);
                return $"subtree added under {node.Name}";
            case 10:
                World.Destroy(node);
                return $"{node.Name} destroyed";
            case 11:
                // The new index can equal the old one, so this also covers a move that changes
                // nothing.
                node.SiblingIndex = rng.Next(0, node.Parent!.Children.Count);
                return $"{node.Name} moved to {node.SiblingIndex}";
            case 12:
                node.SetActive(!node.ActiveSelf);
                return $"{node.Name} active {node.ActiveSelf}";
            case 13:
                // Switches a single component off or on while its node stays active. A disabled
                // group, fitter or text must then count the same way in both layouts.
                var components = node.Components.Where(c => c is UiBehaviour).ToList();
                if (components.Count == 0) goto default;
                var component = Pick(rng, components);
                component.Enabled = !component.Enabled;
                return $"{node.Name} {component.GetType().Name} enabled {component.Enabled}";
            case 14:
                // The canvas is added to the candidates so that nodes can also return to the top
                // level.
                var target = Pick(rng, nodes.Append(canvas).ToList());
                // Moving a node under itself or one of its own descendants would close a loop in
                // the tree, so such a draw becomes a stretch.
                if (target == node || IsBelow(target, node)) goto default;
                node.SetParent(target, keepWorld: false);
                return $"{node.Name} moved under {target.Name}";
            case 15:
                ui.Host.Context.ScreenSize = Pick(rng, s_screens);
                return $"screen {ui.Host.Context.ScreenSize}";
            case 16:
                // Turning and scaling are drawing effects: the layout must ignore them.
                r.LocalScale = new Vector3(1 + rng.Next(3) / 4f, 1, 1);
                r.LocalEulerAngles = new Vector3(0, 0, rng.Next(4) * 30);
                return $"{node.Name} turned and scaled";
            default:
                r.Stretch(rng.Next(0, 30), rng.Next(0, 30), rng.Next(0, 30), rng.Next(0, 30));
                return $"{node.Name} stretched";
        }
    }

    /// <summary>
    /// The walk starts at the parent, so a node is not below itself. That is why the caller tests
    /// for equality separately.
    /// </summary>
    private static bool IsBelow(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    // A fresh copy of the tree in a canvas of its own, laid out in full until it settles, then
    // compared rectangle by rectangle with the tree that the frames laid out.
    private static void AssertSameAsFreshCopy(UiFixture ui, Node canvas, string what)
    {
        // The copy gets its own canvas and stands in for the live one, so only the children are
        // cloned.
        var copy = UiNode.Create("Copy");
        var copyCanvas = copy.Add<UiCanvas>();
        canvas.Scene!.Add(copy);
        try
        {
            foreach (var child in canvas.Children) Clone(child, copy);
            // Both layouts must measure with the same object, or the text sizes could differ for
            // reasons that have nothing to do with the layout.
            var measurer = ui.Host.Context.TextMeasurer;
            // One pass may not be enough, because a size found in one pass can feed the next, as
            // with wrapped texts. Four passes always run, with no check that the last one changed
            // nothing.
            for (var pass = 0; pass < 4; pass++) UiLayout.Rebuild(copy.Rect(), copyCanvas.ScaleFactor, measurer);
            Compare(canvas, copy, what);
        }
        finally
        {
            // The copy sits in the live scene, so it is removed even when the comparison fails.
            // Otherwise it would take part in the frames of later steps.
            World.Destroy(copy);
        }
    }

    /// <summary>
    /// Walks both trees in step by child index. The counts are checked first, so the indices are
    /// valid, and a parent is compared before its children, so the failure names the outermost
    /// difference on that branch. Inactive nodes are compared as well.
    /// </summary>
    private static void Compare(Node live, Node fresh, string what)
    {
        Assert.Equal(live.Children.Count, fresh.Children.Count);
        for (var i = 0; i < live.Children.Count; i++)
        {
            var a = live.Children[i].Rect();
            var b = fresh.Children[i].Rect();
            // The comparison is exact, with no tolerance, so the partial layout must reach the
            // very same numbers as the full one.
            if (a.Rect != b.Rect || a.LocalPosition != b.LocalPosition)
                Assert.Fail($"After {what}: '{live.Children[i].Path}' is {a.Rect} at {a.LocalPosition}, a full layout puts it at {b.Rect} at {b.LocalPosition}.");
            Compare(live.Children[i], fresh.Children[i], what);
        }
    }

    /// <summary>
    /// Copies the settings a layout starts from, not the Rect and LocalPosition it computes. Those
    /// are what Compare checks, so the copy has to find them by itself.
    /// </summary>
    private static void Clone(Node source, Node parent)
    {
        var node = UiNode.Create(source.Name, parent);
        var from = source.Rect();
        var to = node.Rect();
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        foreach (var c in source.Components)
        {
            // A component type without a case throws, so a type newly added to the random trees
            // cannot be left out of the copy unnoticed. A forgotten property is not caught this
            // way.
            SceneComponent copy = c switch
            {
                UiText t => new UiText { Text = t.Text, FontSize = t.FontSize, Wrap = t.Wrap },
                UiImage i => new UiImage { Picture = i.Picture, Kind = i.Kind, Border = i.Border },
                UiVerticalLayout v => CopyLinear(v, new UiVerticalLayout()),
                UiHorizontalLayout h => CopyLinear(h, new UiHorizontalLayout()),
                UiGridLayout g => new UiGridLayout
                {
                    CellSize = g.CellSize, Spacing = g.Spacing, Constraint = g.Constraint, ConstraintCount = g.ConstraintCount,
                    StartCorner = g.StartCorner, FillRowsFirst = g.FillRowsFirst, ChildAlignment = g.ChildAlignment, Padding = g.Padding,
                },
                UiFitContent f => new UiFitContent { Horizontal = f.Horizontal, Vertical = f.Vertical },
                UiLayoutElement e => new UiLayoutElement
                {
                    IgnoreLayout = e.IgnoreLayout, MinWidth = e.MinWidth, MinHeight = e.MinHeight, PreferredWidth = e.PreferredWidth,
                    PreferredHeight = e.PreferredHeight, FlexibleWidth = e.FlexibleWidth, FlexibleHeight = e.FlexibleHeight,
                },
                _ => throw new InvalidOperationException("No copy for " + c.GetType().Name),
            };
            copy.Enabled = c.Enabled;
            node.Add(copy);
        }
        // Inactive children are cloned too, which keeps the indices of both trees aligned for
        // Compare.
        foreach (var child in source.Children) Clone(child, node);
        node.SetActive(source.ActiveSelf);
    }

    /// <summary>
    /// Returns the target in its own type, so each switch arm above can create, fill and pass on
    /// its group in one expression.
    /// </summary>
    private static T CopyLinear<T>(UiLinearLayout from, T to) where T : UiLinearLayout
    {
        to.Spacing = from.Spacing;
        to.Padding = from.Padding;
        to.ChildAlignment = from.ChildAlignment;
        to.ControlChildWidth = from.ControlChildWidth;
        to.ControlChildHeight = from.ControlChildHeight;
        to.ExpandChildWidth = from.ExpandChildWidth;
        to.ExpandChildHeight = from.ExpandChildHeight;
        return to;
    }
}
