using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something drawn in an element's rectangle. Its colour is four floats; controls add a state tint
/// (normal, pressed, disabled...) on top of it without changing it, so code that fades a graphic's
/// alpha and a button's colour states never overwrite each other. A touch target can be hit by touches.
/// </summary>
public abstract class UiGraphic : UiBehaviour
{
    private ColorF m_color = ColorF.White;

    /// <summary>Colour, multiplied with the picture or glyphs.</summary>
    public ColorF Color
    {
        get => m_color;
        set => SetDrawnValue(ref m_color, value);
    }

    /// <summary>Opacity alone, keeping the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    private bool m_touchTarget = true;

    /// <summary>Whether touches can hit this graphic.</summary>
    public bool TouchTarget
    {
        get => m_touchTarget;
        set => SetDrawnValue(ref m_touchTarget, value);
    }

    private ColorF m_stateTint = ColorF.White;

    /// <summary>The tint a control puts on its target graphic, multiplied with <see cref="Color"/> when drawn.</summary>
    public ColorF StateTint
    {
        get => m_stateTint;
        internal set => SetDrawnValue(ref m_stateTint, value);
    }

    /// <summary>What the graphic asks of a layout group along an axis: (minimum, preferred), or null for nothing.</summary>
    internal virtual Vector2? LayoutSize(int axis, float pixelScale, ITextMeasurer measurer) => null;

    /// <summary>
    /// Where the graphic draws, in local space, at most: its rectangle unless it draws past it. Drawing
    /// and touches skip subtrees whose bounds are out of sight.
    /// </summary>
    internal virtual UiRect DrawnBounds(UiDrawContext ctx, UiRect rect) => rect;

    /// <summary>Adds the graphic's drawing.</summary>
    internal abstract void Emit(UiDrawContext ctx, in Matrix4x4 world, UiRect rect, float alpha);

    /// <summary>The colour drawn: own colour, state tint and the groups' opacity.</summary>
    private protected ColorF DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * alpha);
    }

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Graphic, live);
}

/// <summary>The state of one drawing pass, handed to each graphic.</summary>
internal sealed class UiDrawContext
{
    public DrawList List = null!;
    public float ScreenHeight;
    public float PixelScale = 1;
    public ITextMeasurer Measurer = new FixedTextMeasurer();

    /// <summary>Window point (origin top-left, y down) of a local point.</summary>
    public Vector2 Screen(in Matrix4x4 m, float x, float y)
    {
        var w = UiMath.ToWorld(m, x, y);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>Window point of a local point.</summary>
    public Vector2 Screen(in Matrix4x4 m, Vector2 p) => Screen(m, p.X, p.Y);

    /// <summary>A quad given by its local corners (top-left, top-right, bottom-right, bottom-left) and their picture coordinates.</summary>
    public void Quad(in Matrix4x4 m, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, ColorF color, Picture? picture, Vector2 pictureSize) =>
        List.Quad(Screen(m, tl), Screen(m, tr), Screen(m, br), Screen(m, bl), uvTl, uvTr, uvBr, uvBl, color, picture, pictureSize);

    /// <summary>A local rectangle showing a part of a picture (picture coordinates run top-down).</summary>
    public void Rect(in Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom,
        ColorF color, Picture? picture, Vector2 pictureSize)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Quad(m, new(x0, y1), new(x1, y1), new(x1, y0), new(x0, y0),
            new(u0, vTop), new(u1, vTop), new(u1, vBottom), new(u0, vBottom), color, picture, pictureSize);
    }

    /// <summary>Window pixels per local unit along the element's x and y axes (rotation does not shrink them).</summary>
    public static Vector2 AxisScale(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
}
