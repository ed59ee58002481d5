using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The interface toolkit's part of the frame loop: pointer and keyboard events before the per-frame
/// updates, layout after them, and the drawing of every canvas by sort order, then hierarchy order,
/// into the frame's draw list (window pixels, origin top-left, y down). It also tells the engine
/// where an element is on screen, so scripts and tests can tap an object by its path.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiCanvas> m_canvases = [];
    private readonly List<UiCanvas> m_sorted = [];
    private readonly UiDrawContext m_draw = new();
    private UiRect m_clip;
    private bool m_clipped;
    private ITextMeasurer? m_layoutMeasurer;

    /// <summary>Creates the system; the application adds it with <c>context.AddSystem(new UiSystem())</c>.</summary>
    public UiSystem() => Router = new UiRouter(this);

    /// <summary>The running application's interface system, or null.</summary>
    public static UiSystem? Current => EngineContext.HasCurrent ? EngineContext.Current.GetSystem<UiSystem>() : null;

    internal UiRouter Router { get; }

    /// <summary>The live canvases drawn in their own slot, bottom first, as of the last sort.</summary>
    public IReadOnlyList<UiCanvas> SortedCanvases
    {
        get
        {
            SortCanvases();
            return m_sorted;
        }
    }

    /// <inheritdoc />
    protected override void OnAttached() => Context.ScreenPointOf = ScreenPointOf;

    /// <inheritdoc />
    public override void DispatchInput()
    {
        FitRootCanvases();
        Router.Process();
    }

    /// <inheritdoc />
    public override void Layout() => UpdateLayoutNow();

    /// <inheritdoc />
    public override void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        SortCanvases();
        m_draw.List = list;
        m_draw.ScreenHeight = Context.ScreenSize.Y;
        m_draw.Measurer = Context.TextMeasurer;
        for (var i = 0; i < m_sorted.Count; i++)
        {
            var canvas = m_sorted[i];
            m_draw.PixelScale = canvas.ScaleFactor;
            var parentWorld = canvas.Node.Parent?.Transform.WorldMatrix ?? Matrix4x4.Identity;
            var alpha = InheritedAlpha(canvas.Node.Parent);
            m_clipped = false;
            var pushed = 0;
            for (var n = canvas.Node.Parent; n != null; n = n.Parent)
                if (n.Transform is RectLayout { Mask: not null } masked)
                {
                    var b = masked.WorldBounds;
                    Clip(b);
                    pushed++;
                }
            if (pushed > 0) PushClip(list, m_clip);
            DrawNode(canvas.Node, parentWorld, alpha, top: true);
            if (pushed > 0) list.PopClip();
        }
    }

    /// <summary>Fits the root canvases to the window and lays out at once what changed since the last layout.</summary>
    public void UpdateLayoutNow()
    {
        FitRootCanvases();
        var measurer = Context.TextMeasurer;
        if (!ReferenceEquals(measurer, m_layoutMeasurer))
        {
            // Other text metrics: every text may take another size.
            m_layoutMeasurer = measurer;
            for (var i = 0; i < m_canvases.Count; i++)
                if (m_canvases[i].Rect is { } r)
                {
                    r.MarkChanged();
                    r.MarkLayout();
                }
        }
        var generation = RectLayout.NextLayoutGeneration();
        for (var i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsLive && c.IsRoot && c.Rect is { } r) UiLayout.RebuildMarked(r, generation, c.ScaleFactor, measurer);
        }
    }

    /// <summary>The topmost touch target at a window point (pixels, y up), or null.</summary>
    public Node? HitTest(Vector2 point)
    {
        SortCanvases();
        for (var i = m_sorted.Count - 1; i >= 0; i--)
        {
            var canvas = m_sorted[i];
            var parent = canvas.Node.Parent;
            if (!InsideAncestorMasks(parent, point)) continue;
            var world = parent?.Transform.WorldMatrix ?? Matrix4x4.Identity;
            var hit = HitNode(canvas.Node, world, point, BlocksFromAbove(parent), top: true);
            if (hit != null) return hit;
        }
        return null;
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => m_canvases.Remove(canvas);

    private Vector2? ScreenPointOf(Node node)
    {
        if (node == null || node.IsDestroyed || !node.ActiveInHierarchy || node.Transform is not RectLayout rect) return null;
        if (node.GetInParents<UiCanvas>() == null) return null;
        UpdateLayoutNow();
        // The centre of the part left visible by the masks above; an element masked away is not on screen.
        var visible = rect.WorldBounds;
        var clipped = false;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Mask: not null } mask)
            {
                visible = visible.Intersect(mask.WorldBounds);
                clipped = true;
            }
        if (!clipped) return rect.WorldCenter;
        return visible.Width > 0 && visible.Height > 0 ? visible.Center : null;
    }

    private void FitRootCanvases()
    {
        var screen = Context.ScreenSize;
        for (var i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].IsLive) m_canvases[i].FitToScreen(screen);
    }

    // Canvases drawn in their own slot, by sort order and then hierarchy order (insertion sort: there are few).
    private void SortCanvases()
    {
        m_sorted.Clear();
        for (var i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (!c.IsLive || !c.IsSortingRoot) continue;
            var at = m_sorted.Count;
            while (at > 0 && Compare(m_sorted[at - 1], c) > 0) at--;
            m_sorted.Insert(at, c);
        }
    }

    private static int Compare(UiCanvas a, UiCanvas b)
    {
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : HierarchyOrder.Compare(a.Node, b.Node);
    }

    private static Matrix4x4 LocalMatrix(Node node)
    {
        var m = node.Transform.LocalMatrix;
        if (node.Transform is RectLayout { Selectable: { FeedbackScale: var k } } r && k != 1)
        {
            var c = r.Rect.Center;
            m = Matrix4x4.CreateScale(new Vector3(k, k, 1), new Vector3(c, 0)) * m;
        }
        return m;
    }

    private void DrawNode(Node node, in Matrix4x4 parentWorld, float alpha, bool top)
    {
        if (!node.ActiveSelf) return;
        var world = LocalMatrix(node) * parentWorld;
        var children = node.Children;
        if (node.Transform is not RectLayout r)
        {
            for (var i = 0; i < children.Count; i++) DrawNode(children[i], world, alpha, false);
            return;
        }
        if (!top && r.Canvas is { IsSortingRoot: true }) return;
        if (r.Group is { } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var rect = r.Rect;
        if (r.Graphic is { } graphic && alpha > 0)
        {
            var bounds = UiMath.Bounds(world, rect);
            if (!m_clipped || bounds.Overlaps(m_clip)) graphic.Emit(m_draw, world, rect, alpha);
        }

        var saved = m_clip;
        var wasClipped = m_clipped;
        if (r.Mask != null)
        {
            Clip(UiMath.Bounds(world, rect));
            PushClip(m_draw.List, m_clip);
        }
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], world, alpha, false);
        if (r.Mask != null)
        {
            m_draw.List.PopClip();
            m_clip = saved;
            m_clipped = wasClipped;
        }
    }

    private Node? HitNode(Node node, in Matrix4x4 parentWorld, Vector2 point, bool blocks, bool top)
    {
        if (!node.ActiveSelf) return null;
        var world = LocalMatrix(node) * parentWorld;
        var children = node.Children;
        if (node.Transform is not RectLayout r)
        {
            for (var i = children.Count - 1; i >= 0; i--)
                if (HitNode(children[i], world, point, blocks, false) is { } hit) return hit;
            return null;
        }
        if (!top && r.Canvas is { IsSortingRoot: true }) return null;
        if (r.Group is { } group) blocks = group.IgnoreParentGroups ? group.BlocksHits : blocks && group.BlocksHits;
        var rect = r.Rect;
        if (r.Mask != null && !UiMath.Bounds(world, rect).Contains(point)) return null;
        for (var i = children.Count - 1; i >= 0; i--)
            if (HitNode(children[i], world, point, blocks, false) is { } hit) return hit;
        if (blocks && r.Graphic is { TouchTarget: true } && UiMath.TryToLocal(world, point, out var local) && rect.Contains(local))
            return node;
        return null;
    }

    private void Clip(UiRect bounds)
    {
        m_clip = m_clipped ? m_clip.Intersect(bounds) : bounds;
        m_clipped = true;
    }

    private void PushClip(DrawList list, UiRect clip) =>
        list.PushClip(clip.X, m_draw.ScreenHeight - clip.YMax, clip.Width, clip.Height);

    internal static float InheritedAlpha(Node? from)
    {
        var alpha = 1f;
        for (var n = from; n != null; n = n.Parent)
        {
            if (n.Transform is not RectLayout { Group: { } g }) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static bool BlocksFromAbove(Node? from)
    {
        for (var n = from; n != null; n = n.Parent)
        {
            if (n.Transform is not RectLayout { Group: { } g }) continue;
            if (!g.BlocksHits) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static bool InsideAncestorMasks(Node? from, Vector2 point)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Mask: not null } r && !r.WorldBounds.Contains(point)) return false;
        return true;
    }
}

/// <summary>Order of nodes in the hierarchy: scenes in load order (kept-alive objects first), then depth-first.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent != null) return x.SiblingIndex.CompareTo(y.SiblingIndex);
        var sa = SceneRank(x.Scene);
        var sb = SceneRank(y.Scene);
        return sa != sb ? sa.CompareTo(sb) : x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int SceneRank(Scene? scene)
    {
        if (scene == null || !EngineContext.HasCurrent) return int.MaxValue;
        var scenes = EngineContext.Current.Scenes;
        if (scene == scenes.KeepAliveScene) return -1;
        for (var i = 0; i < scenes.Loaded.Count; i++)
            if (scenes.Loaded[i] == scene) return i;
        return int.MaxValue;
    }
}
