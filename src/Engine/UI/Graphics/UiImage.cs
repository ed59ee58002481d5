using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: corners keep their size, edges and centre stretch (rounded buttons and panels).</summary>
    Sliced,
    /// <summary>Only a part of the picture is shown, by <see cref="UiImage.FillAmount"/> (gauges).</summary>
    Filled,
}

/// <summary>How a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>Around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A picture (or a plain colour when it has none) in an element's rectangle. The quads it draws carry
/// the size in window pixels the picture is shown at, so vector pictures are rasterised sharp.
/// </summary>
public class UiImage : UiGraphic
{
    private Picture? m_picture;

    /// <summary>The picture shown; none draws a plain rectangle of <see cref="UiGraphic.Color"/>.</summary>
    public Picture? Picture
    {
        get => m_picture;
        set => SetLayoutValue(ref m_picture, value);
    }

    private ImageKind m_kind;

    /// <summary>Simple, sliced or filled.</summary>
    public ImageKind Kind
    {
        get => m_kind;
        set => SetLayoutValue(ref m_kind, value);
    }

    private Vector4 m_border;

    /// <summary>Slice borders in picture units: left, bottom, right, top.</summary>
    public Vector4 Border
    {
        get => m_border;
        set => SetLayoutValue(ref m_border, value);
    }

    private float m_borderScale = 1;

    /// <summary>Drawn size of the slice borders relative to the picture's own size.</summary>
    public float BorderScale
    {
        get => m_borderScale;
        set => SetLayoutValue(ref m_borderScale, value);
    }

    private bool m_fillCenter = true;

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => m_fillCenter;
        set => SetDrawnValue(ref m_fillCenter, value);
    }

    private FillMethod m_fillMethod = FillMethod.Radial360;

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod
    {
        get => m_fillMethod;
        set => SetDrawnValue(ref m_fillMethod, value);
    }

    private int m_fillOrigin;

    /// <summary>Where a filled image starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => m_fillOrigin;
        set => SetDrawnValue(ref m_fillOrigin, value);
    }

    private float m_fillAmount = 1;

    /// <summary>The part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => SetDrawnValue(ref m_fillAmount, value);
    }

    private bool m_fillClockwise = true;

    /// <summary>Whether a radial fill turns clockwise.</summary>
    public bool FillClockwise
    {
        get => m_fillClockwise;
        set => SetDrawnValue(ref m_fillClockwise, value);
    }

    private bool m_preserveAspect;

    /// <summary>A simple image keeps the picture's proportions, centred in its rectangle.</summary>
    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set => SetDrawnValue(ref m_preserveAspect, value);
    }

    private bool m_cropToFill;

    /// <summary>A simple image covers its whole rectangle keeping the picture's proportions, cutting off what overflows (backgrounds).</summary>
    public bool CropToFill
    {
        get => m_cropToFill;
        set => SetDrawnValue(ref m_cropToFill, value);
    }

    /// <summary>Sizes the rectangle to the picture's own size.</summary>
    public void SetNativeSize()
    {
        if (Picture != null && Rect != null) Rect.Size = Picture.NativeSize;
    }

    internal override Vector2? LayoutSize(int axis, float pixelScale, ITextMeasurer measurer)
    {
        if (Picture == null) return null;
        var preferred = Kind == ImageKind.Sliced
            ? (axis == 0 ? Border.X + Border.Z : Border.Y + Border.W) * BorderScale
            : Picture.NativeSize[axis];
        return new Vector2(0, preferred);
    }

    internal override void Emit(UiDrawContext ctx, in Matrix4x4 world, UiRect r, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var axis = UiDrawContext.AxisScale(world);
        var shown = new Vector2(MathF.Ceiling(r.Width * axis.X), MathF.Ceiling(r.Height * axis.Y));
        if (Kind == ImageKind.Simple || (Kind == ImageKind.Sliced && Picture == null))
        {
            if (CropToFill && Picture is { NativeSize: { X: > 0, Y: > 0 } native })
            {
                // The part of the picture with the rectangle's proportions, centred; the picture is rasterised at the size it covers.
                var scale = MathF.Max(r.Width / native.X, r.Height / native.Y);
                var part = new Vector2(r.Width, r.Height) / (native * scale);
                var (u0, v0) = ((1 - part.X) / 2, (1 - part.Y) / 2);
                shown = new Vector2(MathF.Ceiling(native.X * scale * axis.X), MathF.Ceiling(native.Y * scale * axis.Y));
                ctx.Rect(world, r.X, r.Y, r.XMax, r.YMax, u0, v0, u0 + part.X, v0 + part.Y, color, Picture, shown);
                return;
            }
            if (PreserveAspect && Picture != null) r = FitAspect(r, Picture.NativeSize);
            shown = new Vector2(MathF.Ceiling(r.Width * axis.X), MathF.Ceiling(r.Height * axis.Y));
            ctx.Rect(world, r.X, r.Y, r.XMax, r.YMax, 0, 0, 1, 1, color, Picture, shown);
        }
        else if (Kind == ImageKind.Sliced) EmitSliced(ctx, world, r, color, axis);
        else if (FillMethod == FillMethod.Radial360) EmitRadial(ctx, world, r, color, shown);
        else EmitLinearFill(ctx, world, r, color, shown);
    }

    private static UiRect FitAspect(UiRect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0) return r;
        var scale = MathF.Min(r.Width / native.X, r.Height / native.Y);
        var size = native * scale;
        return new UiRect(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2, size.X, size.Y);
    }

    private void EmitSliced(UiDrawContext ctx, in Matrix4x4 m, UiRect r, ColorF color, Vector2 axis)
    {
        var picture = Picture!;
        var native = picture.NativeSize;
        var b = Border * BorderScale;
        // Borders wider than the rectangle shrink together so that the corners still meet.
        var sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1;
        var sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1;
        Span<float> xs = [r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        Span<float> us = [0, Border.X / native.X, 1 - Border.Z / native.X, 1];
        Span<float> vs = [1, 1 - Border.Y / native.Y, Border.W / native.Y, 0];
        var shown = new Vector2(MathF.Ceiling(native.X * BorderScale * axis.X), MathF.Ceiling(native.Y * BorderScale * axis.Y));
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                ctx.Rect(m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], color, picture, shown);
            }
    }

    private void EmitLinearFill(UiDrawContext ctx, in Matrix4x4 m, UiRect r, ColorF color, Vector2 shown)
    {
        var f = Math.Clamp(FillAmount, 0, 1);
        if (f <= 0) return;
        float x0 = r.X, x1 = r.XMax, y0 = r.Y, y1 = r.YMax, u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1) { x0 = r.XMax - r.Width * f; u0 = 1 - f; }
            else { x1 = r.X + r.Width * f; u1 = f; }
        }
        else if (FillOrigin == 1) { y0 = r.YMax - r.Height * f; vBottom = f; }
        else { y1 = r.Y + r.Height * f; vTop = 1 - f; }
        ctx.Rect(m, x0, y0, x1, y1, u0, vTop, u1, vBottom, color, Picture, shown);
    }

    /// <summary>
    /// A radial fill as up to four quads, one per quarter turn from the centre. A full quarter is the
    /// centre, the two side midpoints it spans and the corner between them; a partial quarter that
    /// stops before its corner is a triangle (a quad with its last corner repeated). Angles are taken
    /// in the rectangle's normalised square, so a quarter always covers one corner.
    /// </summary>
    private void EmitRadial(UiDrawContext ctx, in Matrix4x4 m, UiRect r, ColorF color, Vector2 shown)
    {
        var sweep = Math.Clamp(FillAmount, 0, 1) * 360f;
        if (sweep <= 0) return;
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = FillClockwise ? -1f : 1f;
        var center = Vector2.Zero;
        for (var q = 0; q < 4; q++)
        {
            var s = MathF.Min(sweep - q * 90f, 90f);
            if (s <= 0) break;
            var a = start + dir * q * 90f;
            var pa = Edge(a);
            var pb = Edge(a + dir * s);
            var corner = s > 45f ? Edge(a + dir * 45f) : pb;
            // Corners go round clockwise on screen, like every other quad.
            if (dir < 0) Wedge(ctx, m, r, center, pa, corner, pb, color, shown);
            else Wedge(ctx, m, r, center, pb, corner, pa, color, shown);
        }
    }

    private static Vector2 Edge(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private void Wedge(UiDrawContext ctx, in Matrix4x4 m, UiRect r, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, ColorF color, Vector2 shown)
    {
        ctx.Quad(m, Local(r, p0), Local(r, p1), Local(r, p2), Local(r, p3), Uv(p0), Uv(p1), Uv(p2), Uv(p3), color, Picture, shown);

        static Vector2 Local(UiRect r, Vector2 p) => new(r.X + (p.X + 1) * 0.5f * r.Width, r.Y + (p.Y + 1) * 0.5f * r.Height);
        static Vector2 Uv(Vector2 p) => new((p.X + 1) * 0.5f, (1 - p.Y) * 0.5f);
    }
}
