using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle placed in its parent's rectangle by anchors,
/// a pivot, an anchored position and a size added to the anchors' span (edge offsets are another view
/// of the same values). Its local position, rotation and scale act about the pivot like any transform,
/// so a card turned 90 degrees about y is seen edge-on. Overlay canvases put world space in window
/// pixels, y up, so the world position of an element is where it is on screen.
/// </summary>
public sealed class RectLayout : Transform
{
    // Any change to any rectangle bumps the version; each rectangle recomputes its size and position
    // lazily the next time it is read, so a frame where nothing moves computes nothing.
    private static int s_version;

    private Vector2 m_anchorMin = new(0.5f);
    private Vector2 m_anchorMax = new(0.5f);
    private Vector2 m_pivot = new(0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100, 100);
    private float m_z;

    private int m_cachedVersion = -1;
    private Vector2 m_size;
    private Vector2 m_position;

    // Layout marks: the element whose subtree is laid out again carries the generation of the mark,
    // and it and its ancestors carry it as their layout stamp, so the pass finds it from the root canvas.
    private static int s_layoutGeneration = 1;
    private int m_layoutRootGeneration;

    // What a layout pass writes is compared with what the element held before the pass: only a net
    // change needs another pass (a fitter and a group may both write a size within one pass and end
    // where they started, which is settled).
    private static readonly List<(RectLayout Rect, Shape Before)> s_passWrites = [];
    private static int s_passNumber;
    private static bool s_inPass;
    private int m_passWritten;

    // Components that take part in drawing, hit testing and layout, registered while they are live.
    internal UiGraphic? Graphic;
    internal UiMask? Mask;
    internal UiGroup? Group;
    internal UiCanvas? Canvas;
    internal UiSelectable? Selectable;
    internal UiLayoutGroup? LayoutGroup;
    internal UiFitContent? Fitter;
    internal UiLayoutElement? Element;

    // What the element drew last (see UiSystem's drawing).
    internal DrawRecord Drawn;

    // Sizes reported to the parent's layout group by the last layout pass, per axis.
    internal Vector2 LayoutMin, LayoutPreferred, LayoutFlexible;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => SetShape(ref m_anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => SetShape(ref m_anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position and that rotation and scale turn about (0..1 of its size).</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set => SetPlacement(ref m_pivot, value);
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition;
        set => SetPlacement(ref m_anchoredPosition, value);
    }

    /// <summary>The size added to the span between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => SetShape(ref m_sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            BeforeWrite();
            var d = value - OffsetMin;
            m_sizeDelta -= d;
            m_anchoredPosition += d * (Vector2.One - m_pivot);
            ShapeChanged();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            BeforeWrite();
            var d = value - OffsetMax;
            m_sizeDelta += d;
            m_anchoredPosition += d * m_pivot;
            ShapeChanged();
        }
    }

    /// <summary>The rectangle's size; writing it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get { Ensure(); return m_size; }
        set
        {
            var parent = ParentSize();
            SizeDelta = value - parent * (m_anchorMax - m_anchorMin);
        }
    }

    /// <summary>The rectangle's width.</summary>
    public float Width
    {
        get => Size.X;
        set => SetSizeAlongAxis(0, value);
    }

    /// <summary>The rectangle's height.</summary>
    public float Height
    {
        get => Size.Y;
        set => SetSizeAlongAxis(1, value);
    }

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public UiRect Rect
    {
        get
        {
            Ensure();
            return new UiRect(-m_pivot.X * m_size.X, -m_pivot.Y * m_size.Y, m_size.X, m_size.Y);
        }
    }

    /// <summary>Position relative to the parent's pivot; writing it moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            Ensure();
            return new Vector3(m_position, m_z);
        }
        set
        {
            Ensure();
            var anchorReference = m_position - m_anchoredPosition;
            var anchored = new Vector2(value.X, value.Y) - anchorReference;
            if (anchored == m_anchoredPosition && value.Z == m_z) return;
            BeforeWrite();
            m_anchoredPosition = anchored;
            m_z = value.Z;
            PlacementChanged();
        }
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), keeping the anchors.</summary>
    public void SetSizeAlongAxis(int axis, float size)
    {
        var span = ParentSize()[axis] * (m_anchorMax[axis] - m_anchorMin[axis]);
        var d = m_sizeDelta;
        d[axis] = size - span;
        SizeDelta = d;
    }

    /// <summary>
    /// Places the rectangle at a distance from its parent's left (axis 0) or top (axis 1) edge with a
    /// size; the anchors on that axis move to that edge. Layout groups place their children this way.
    /// </summary>
    public void SetInsetFromStartEdge(int axis, float inset, float size)
    {
        var edge = axis == 0 ? 0f : 1f;
        var aMin = m_anchorMin; aMin[axis] = edge;
        var aMax = m_anchorMax; aMax[axis] = edge;
        var sd = m_sizeDelta; sd[axis] = size;
        var pos = m_anchoredPosition;
        pos[axis] = axis == 0 ? inset + size * m_pivot.X : -inset - size * (1 - m_pivot.Y);
        if (aMin == m_anchorMin && aMax == m_anchorMax && sd == m_sizeDelta && pos == m_anchoredPosition) return;
        BeforeWrite();
        m_anchorMin = aMin; m_anchorMax = aMax; m_sizeDelta = sd; m_anchoredPosition = pos;
        ShapeChanged();
    }

    /// <summary>Stretches over the parent with the given distances from its edges.</summary>
    public RectLayout Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        BeforeWrite();
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        var offsetMin = new Vector2(left, bottom);
        m_sizeDelta = new Vector2(-right, -top) - offsetMin;
        m_anchoredPosition = offsetMin + m_sizeDelta * m_pivot;
        ShapeChanged();
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1), with the pivot there too, at a position and size.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        BeforeWrite();
        m_anchorMin = anchor;
        m_anchorMax = anchor;
        m_pivot = anchor;
        m_anchoredPosition = position;
        m_sizeDelta = size;
        ShapeChanged();
        return this;
    }

    /// <summary>Sets both anchors.</summary>
    public RectLayout Anchor(Vector2 min, Vector2 max)
    {
        BeforeWrite();
        m_anchorMin = min;
        m_anchorMax = max;
        ShapeChanged();
        return this;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world x and y (window pixels, y up, under an overlay canvas).</summary>
    public UiRect WorldBounds => UiMath.Bounds(WorldMatrix, Rect);

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var c = Vector3.Transform(new Vector3(Rect.Center, 0), WorldMatrix);
            return new Vector2(c.X, c.Y);
        }
    }

    /// <summary>
    /// A world point (a window position under an overlay canvas) in this rectangle's local space, seen
    /// along the viewing axis; false when the rectangle is edge-on.
    /// </summary>
    public bool TryWorldToLocal(Vector2 world, out Vector2 local) => UiMath.TryToLocal(WorldMatrix, world, out local);

    /// <summary>True when a world point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => TryWorldToLocal(world, out var local) && Rect.Contains(local);

    /// <inheritdoc />
    protected override void OnChanged() => s_version++;

    /// <inheritdoc />
    protected internal override void OnParentChanged()
    {
        base.OnParentChanged();
        MarkLayout();
    }

    /// <inheritdoc />
    protected internal override void OnChildrenChanged()
    {
        s_version++;
        base.OnChildrenChanged();
        MarkLayout();
    }

    /// <inheritdoc />
    protected internal override void OnActiveChanged()
    {
        base.OnActiveChanged();
        MarkLayout();
    }

    /// <summary>
    /// Marks that something the layout reads from this element changed (its size, its settings, its
    /// children, what its graphic asks for). The layout pass then rebuilds the smallest subtree that
    /// the change can reach: the element itself, or, while its parent has a layout group that reads
    /// its sizes, the parent's, and so on up to the root canvas. What lies outside that subtree does
    /// not read anything inside it, so it keeps its layout.
    /// </summary>
    internal void MarkLayout()
    {
        var root = this;
        while (root.Canvas is not { IsRoot: true } && root.Node?.Parent?.Transform is RectLayout { LayoutGroup: not null } parent) root = parent;
        var gen = s_layoutGeneration;
        root.m_layoutRootGeneration = gen;
        for (Transform? t = root; t != null && t.LayoutStamp != gen; t = t.Node?.Parent?.Transform) t.LayoutStamp = gen;
    }

    /// <summary>The generation of layout marks that the next layout pass handles.</summary>
    internal static int LayoutGeneration => s_layoutGeneration;

    /// <summary>Starts a new generation of layout marks (marks made during a pass go to the next one); returns the one to handle.</summary>
    internal static int NextLayoutGeneration() => s_layoutGeneration++;

    /// <summary>Whether this element's subtree is to be laid out again in a generation.</summary>
    internal bool IsLayoutRoot(int generation) => m_layoutRootGeneration == generation;

    private Vector2 ParentSize()
    {
        if (Parent is not RectLayout p) return Vector2.Zero;
        p.Ensure();
        return p.m_size;
    }

    private void Ensure()
    {
        if (m_cachedVersion == s_version) return;
        var parentSize = Vector2.Zero;
        var parentMin = Vector2.Zero;
        if (Parent is RectLayout p)
        {
            p.Ensure();
            parentSize = p.m_size;
            parentMin = -p.m_pivot * p.m_size;
        }
        m_size = parentSize * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        var anchorPoint = m_anchorMin + (m_anchorMax - m_anchorMin) * m_pivot;
        m_position = parentMin + parentSize * anchorPoint + m_anchoredPosition;
        m_cachedVersion = s_version;
    }

    /// <summary>Starts a layout pass: its writes are marked only where they change an element in net.</summary>
    internal static void BeginLayoutPass()
    {
        s_inPass = true;
        s_passNumber++;
        s_passWrites.Clear();
    }

    /// <summary>Ends a layout pass, marking the elements it changed for another one.</summary>
    internal static void EndLayoutPass()
    {
        s_inPass = false;
        foreach (var (rect, before) in s_passWrites)
            if (rect.CurrentShape != before) rect.MarkLayout();
        s_passWrites.Clear();
    }

    private Shape CurrentShape => new(m_anchorMin, m_anchorMax, m_pivot, m_anchoredPosition, m_sizeDelta);

    private void BeforeWrite()
    {
        if (!s_inPass || m_passWritten == s_passNumber) return;
        m_passWritten = s_passNumber;
        s_passWrites.Add((this, CurrentShape));
    }

    private readonly record struct Shape(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);

    // A value that can change the element's size, and so its children's.
    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        BeforeWrite();
        field = value;
        ShapeChanged();
    }

    // A value that only moves the element in its parent.
    private void SetPlacement(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        BeforeWrite();
        field = value;
        PlacementChanged();
    }

    private void ShapeChanged()
    {
        s_version++;
        MarkChanged();
        if (!s_inPass) MarkLayout();
    }

    // Moving an element changes no size; only a layout group that places it must place it again.
    private void PlacementChanged()
    {
        s_version++;
        MarkChanged();
        if (!s_inPass && Node?.Parent?.Transform is RectLayout { LayoutGroup: not null }) MarkLayout();
    }
}

/// <summary>Creation of interface nodes.</summary>
public static class UiNode
{
    /// <summary>A node with a rectangle transform, added under a parent when one is given.</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var node = new Node(name, new RectLayout());
        parent?.AddChild(node);
        return node;
    }

    /// <summary>A node that fills its parent.</summary>
    public static Node Stretched(string name, Node parent)
    {
        var node = Create(name, parent);
        node.Rect().Stretch();
        return node;
    }

    /// <summary>The node's rectangle transform; throws for a node that is not an interface element.</summary>
    public static RectLayout Rect(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Transform as RectLayout ?? throw new InvalidOperationException($"'{node.Name}' is not an interface element.");
    }
}

/// <summary>Projections between rectangles and the screen.</summary>
internal static class UiMath
{
    /// <summary>
    /// Where a world point falls on the plane of an element, looking along the viewing axis. The
    /// plane is z = 0 in local space; false when it is seen edge-on.
    /// </summary>
    public static bool TryToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-6f)
        {
            local = default;
            return false;
        }
        var dx = world.X - m.M41;
        var dy = world.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (m.M11 * dy - m.M12 * dx) / det);
        return true;
    }

    /// <summary>A local point seen on the screen plane (world x and y).</summary>
    public static Vector2 ToWorld(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>World-space bounds of a local rectangle.</summary>
    public static UiRect Bounds(in Matrix4x4 m, UiRect r)
    {
        var a = ToWorld(m, r.X, r.Y);
        var b = ToWorld(m, r.X, r.YMax);
        var c = ToWorld(m, r.XMax, r.YMax);
        var d = ToWorld(m, r.XMax, r.Y);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }
}
