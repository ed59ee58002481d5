using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>How a root canvas sizes itself to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the window, matching its width, its height or a blend.</summary>
    ScaleWithScreen,
    /// <summary>
    /// The reference resolution is scaled to fit inside the window: the canvas matches the window's width
    /// or its height, whichever is tighter, and grows along the other axis. A layout made for 16:9 thus
    /// fits a 4:3 tablet and a 16:10 laptop alike.
    /// </summary>
    Expand,
}

/// <summary>
/// A drawing surface. A root canvas (one with no canvas above it) covers the window: its rectangle is
/// the reference resolution scaled to the window, so layout works in reference pixels and world space
/// is window pixels. A nested canvas is an ordinary element unless it overrides sorting, in which
/// case it is drawn and hit-tested at its own sort order among the root canvases.
/// </summary>
public sealed class UiCanvas : UiBehaviour
{
    /// <summary>Size of the layout's reference surface.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>With <see cref="CanvasScaleMode.ScaleWithScreen"/>: 0 matches the window's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>How a root canvas scales.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>Whether a nested canvas is sorted on its own with <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set => SetDrawnValue(ref m_overrideSorting, value);
    }

    /// <summary>Drawing and hit order among canvases: higher is on top; equal orders follow the hierarchy.</summary>
    public int SortOrder
    {
        get => m_sortOrder;
        set => SetDrawnValue(ref m_sortOrder, value);
    }

    private bool m_overrideSorting;
    private int m_sortOrder;

    /// <summary>The canvas's last drawn list, copied whole while nothing under it changes.</summary>
    internal CanvasDrawCache DrawCache { get; } = new();

    /// <summary>Window pixels per canvas unit (for a nested canvas, that of its root canvas).</summary>
    public float ScaleFactor => RootCanvas.m_scaleFactor;

    private float m_scaleFactor = 1;

    /// <summary>True when no live canvas lies above this one.</summary>
    public bool IsRoot => FindCanvasAbove() == null;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public UiCanvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindCanvasAbove(); c != null; c = c.FindCanvasAbove()) root = c;
            return root;
        }
    }

    /// <summary>Drawn in its own slot among the canvases: a root, or a nested canvas that overrides sorting.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRoot;

    internal UiCanvas? FindCanvasAbove()
    {
        for (var n = Node.Parent; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Canvas: { } c }) return c;
        return null;
    }

    /// <summary>Window pixels per layout unit for an element: its canvas's scale factor, or 1 outside any canvas.</summary>
    public static float ScaleFactorOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var n = node; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Canvas: { } c }) return c.ScaleFactor;
        return 1;
    }

    /// <summary>The scale factor a root canvas takes for a window size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1;
        var sx = MathF.Max(screen.X, 1) / ReferenceResolution.X;
        var sy = MathF.Max(screen.Y, 1) / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
        var logW = MathF.Log2(sx);
        var logH = MathF.Log2(sy);
        var match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>Sizes a root canvas to the window: world space becomes window pixels, y up.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        if (Rect is not { } rect || !IsRoot) return;
        var scale = ComputeScaleFactor(screen);
        if (scale != m_scaleFactor)
        {
            // Texts are measured at the window's pixel size: the whole canvas is laid out and drawn again.
            m_scaleFactor = scale;
            rect.MarkChanged();
            rect.MarkLayout();
        }
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = screen / m_scaleFactor;
        rect.AnchoredPosition = screen / 2;
        rect.LocalScale = new Vector3(m_scaleFactor, m_scaleFactor, 1);
    }

    private protected override void Register(RectLayout rect, bool live)
    {
        Slot(ref rect.Canvas, live);
        var system = UiSystem.Current;
        if (system == null) return;
        if (live)
        {
            system.AddCanvas(this);
            FitToScreen(EngineContext.Current.ScreenSize);
        }
        else system.RemoveCanvas(this);
    }
}
