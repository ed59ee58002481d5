using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A polyline through points given in the element's own local space, with a thickness in local units,
/// a colour and an optional picture stretched along each segment. Joints are mitred so the line has no
/// gaps at its corners; very sharp turns are clipped to twice the thickness.
/// </summary>
public sealed class UiLine : UiGraphic
{
    /// <summary>The points, in local space.</summary>
    public List<Vector2> Points { get; } = [];

    private float m_thickness = 6;

    /// <summary>Width of the line in local units.</summary>
    public float Thickness
    {
        get => m_thickness;
        set => SetDrawnValue(ref m_thickness, value);
    }

    private Picture? m_picture;

    /// <summary>Picture drawn along each segment, or none for a solid line.</summary>
    public Picture? Picture
    {
        get => m_picture;
        set => SetDrawnValue(ref m_picture, value);
    }

    /// <summary>Lines are not hit by touches unless asked.</summary>
    public UiLine() => TouchTarget = false;

    // The points as last drawn: the list can be changed in place, so it is compared before each frame is drawn.
    private readonly List<Vector2> m_drawnPoints = [];

    /// <summary>Replaces the points.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    internal override UiRect DrawnBounds(UiDrawContext ctx, UiRect rect)
    {
        var min = rect.Min;
        var max = rect.Max;
        // A mitred joint reaches at most one thickness from its point.
        foreach (var p in Points)
        {
            min = Vector2.Min(min, p - new Vector2(Thickness));
            max = Vector2.Max(max, p + new Vector2(Thickness));
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Marks the line to be drawn again when its points were changed since the last check.</summary>
    internal void MarkIfPointsChanged()
    {
        if (CollectionsMarshal.AsSpan(Points).SequenceEqual(CollectionsMarshal.AsSpan(m_drawnPoints))) return;
        m_drawnPoints.Clear();
        m_drawnPoints.AddRange(Points);
        MarkDrawn();
    }

    private protected override void Register(RectLayout rect, bool live)
    {
        base.Register(rect, live);
        if (UiSystem.Current is not { } system) return;
        if (live) system.AddLine(this);
        else system.RemoveLine(this);
    }

    internal override void Emit(UiDrawContext ctx, in Matrix4x4 world, UiRect rect, float alpha)
    {
        var color = DrawColor(alpha);
        var n = Points.Count;
        if (color.A <= 0 || n < 2 || Thickness <= 0) return;
        var half = Thickness / 2;
        var axis = UiDrawContext.AxisScale(world);
        var prevOffset = Offset(0, half);
        for (var i = 0; i < n - 1; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            var nextOffset = Offset(i + 1, half);
            var length = Vector2.Distance(a, b);
            if (length <= 1e-5f) { prevOffset = nextOffset; continue; }
            var shown = new Vector2(MathF.Ceiling(length * axis.X), MathF.Ceiling(Thickness * axis.Y));
            ctx.Quad(world, a + prevOffset, b + nextOffset, b - nextOffset, a - prevOffset,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1), color, Picture, shown);
            prevOffset = nextOffset;
        }
    }

    // The offset from a point to the line's left edge: the mitre of its two segments.
    private Vector2 Offset(int i, float half)
    {
        var n = Points.Count;
        var before = i > 0 ? Normal(Points[i - 1], Points[i]) : Vector2.Zero;
        var after = i < n - 1 ? Normal(Points[i], Points[i + 1]) : Vector2.Zero;
        if (before == Vector2.Zero) return after * half;
        if (after == Vector2.Zero) return before * half;
        var miter = before + after;
        var len = miter.Length();
        if (len < 1e-4f) return before * half;
        miter /= len;
        var cos = Vector2.Dot(miter, before);
        var scale = MathF.Min(half / MathF.Max(cos, 1e-3f), half * 2);
        return miter * scale;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        return len <= 1e-5f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }
}
