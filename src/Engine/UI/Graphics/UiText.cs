using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text in an element's rectangle: inline style tags (see <see cref="RichText"/>), word wrapping,
/// nine alignments, an optional best-fit size between two bounds, and a preferred size for layout.
/// The layout is kept until the text, a setting, the rectangle's size or the canvas scale changes,
/// so drawing an unchanged text makes no garbage; each styled run of a line is one draw command.
/// </summary>
public class UiText : UiGraphic
{
    private string m_text = "";
    private bool m_rich = true;
    private float m_fontSize = 36;
    private FontStyle m_style;
    private UiAlign m_align = UiAlign.UpperLeft;
    private bool m_wrap = true;
    private bool m_bestFit;
    private float m_minSize = 10, m_maxSize = 80;
    private float m_lineSpacing = 1;

    private int m_version;
    private ParsedText? m_parsed;
    private ParsedText? m_reused;

    private readonly TextLayout m_layout = new();
    private readonly TextLayout m_scratch = new();
    private int m_layoutVersion = -1;
    private Vector2 m_layoutRectSize;
    private float m_layoutPixelScale;
    private ITextMeasurer? m_layoutMeasurer;
    private float m_shownSize;

    private int m_prefVersion = -1;
    private float m_prefPixelScale, m_prefHeightWidth = float.NaN;
    private ITextMeasurer? m_prefMeasurer;
    private float m_prefWidth, m_prefHeight;

    /// <summary>The text, tags included.</summary>
    public string Text
    {
        get => m_text;
        set => Change(ref m_text, value ?? "");
    }

    /// <summary>Whether tags are read (otherwise shown as written).</summary>
    public bool RichText
    {
        get => m_rich;
        set => Change(ref m_rich, value);
    }

    /// <summary>Size in layout units (reference pixels).</summary>
    public float FontSize
    {
        get => m_fontSize;
        set => Change(ref m_fontSize, value);
    }

    /// <summary>Style of the whole text; tags add to it.</summary>
    public FontStyle Style
    {
        get => m_style;
        set => Change(ref m_style, value);
    }

    /// <summary>Where the block of lines sits in the rectangle, and how lines line up.</summary>
    public UiAlign Alignment
    {
        get => m_align;
        set => Change(ref m_align, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width (otherwise they run past it).</summary>
    public bool Wrap
    {
        get => m_wrap;
        set => Change(ref m_wrap, value);
    }

    /// <summary>Whether the size is chosen between <see cref="MinSize"/> and <see cref="MaxSize"/> so that the text fits.</summary>
    public bool BestFit
    {
        get => m_bestFit;
        set => Change(ref m_bestFit, value);
    }

    /// <summary>Smallest best-fit size.</summary>
    public float MinSize
    {
        get => m_minSize;
        set => Change(ref m_minSize, value);
    }

    /// <summary>Largest best-fit size.</summary>
    public float MaxSize
    {
        get => m_maxSize;
        set => Change(ref m_maxSize, value);
    }

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => m_lineSpacing;
        set => Change(ref m_lineSpacing, value);
    }

    /// <summary>The size the text was last drawn at (the best-fit result when best fit is on).</summary>
    public float ShownFontSize => m_shownSize;

    /// <summary>The characters shown, tags removed.</summary>
    public string VisibleText => Parsed.Visible;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsurePreferred(CurrentPixelScale(), EngineContext.Current.TextMeasurer);
            return m_prefWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsurePreferred(CurrentPixelScale(), EngineContext.Current.TextMeasurer);
            return m_prefHeight;
        }
    }

    private ParsedText Parsed
    {
        get
        {
            if (m_parsed != null) return m_parsed;
            // A changed text is read again into the same object (a countdown's digits change every second).
            // Every use of the layout lays it out again first when the text has changed, so none reads a stale one.
            m_reused ??= UI.RichText.Plain("", m_style);
            if (m_rich) UI.RichText.ParseInto(m_reused, m_text, m_style);
            else m_reused.SetPlain(m_text, m_style);
            return m_parsed = m_reused;
        }
    }

    /// <summary>
    /// The caret before a visible character, in the rectangle's local space: the x of the caret and
    /// the top and bottom of its line.
    /// </summary>
    public (float X, float Top, float Bottom) CaretPosition(int visibleIndex)
    {
        var r = Rect?.Rect ?? default;
        EnsureLayout(r.Size, CurrentPixelScale(), EngineContext.Current.TextMeasurer);
        var (x, li) = m_layout.CaretAt(visibleIndex);
        if (m_layout.Lines.Count == 0) return (r.X, r.YMax, r.YMax - m_fontSize);
        var line = m_layout.Lines[li];
        var left = r.X + (r.Width - line.Width) * m_align.Horizontal();
        var top = r.YMax - (r.Height - m_layout.Height) * m_align.FromTop() - line.Top;
        return (left + x, top, top - line.Height);
    }

    internal override Vector2? LayoutSize(int axis, float pixelScale, ITextMeasurer measurer)
    {
        EnsurePreferred(pixelScale, measurer);
        return new Vector2(0, axis == 0 ? m_prefWidth : m_prefHeight);
    }

    internal override void Emit(UiDrawContext ctx, in Matrix4x4 world, UiRect r, float alpha)
    {
        var baseColor = DrawColor(alpha);
        if (baseColor.A <= 0) return;
        EnsureLayout(r.Size, ctx.PixelScale, ctx.Measurer);
        if (m_layout.Pieces.Count == 0) return;

        // The glyphs follow the element's turn and scale; a card seen at an angle squeezes them.
        var axisX = new Vector3(world.M11, world.M12, world.M13).Length();
        var axisY = new Vector3(world.M21, world.M22, world.M23).Length();
        if (axisX <= 0 || axisY <= 0) return;
        var squeeze = new Vector2(new Vector2(world.M11, world.M12).Length() / axisX, new Vector2(world.M21, world.M22).Length() / axisY);
        if (squeeze.X < 1e-3f || squeeze.Y < 1e-3f) return;
        var rotation = -MathF.Atan2(world.M12, world.M11);

        var blockTop = r.YMax - (r.Height - m_layout.Height) * m_align.FromTop();
        var lines = m_layout.Lines;
        var pieces = m_layout.Pieces;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var left = r.X + (r.Width - line.Width) * m_align.Horizontal();
            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = pieces[p];
                if (string.IsNullOrWhiteSpace(piece.Text)) continue;
                var color = piece.HasColor ? piece.Color.WithAlpha(piece.Color.A * baseColor.A) : baseColor;
                var origin = ctx.Screen(world, left + piece.X, blockTop - piece.Y);
                ctx.List.Text(piece.Text, origin, piece.Size * axisY, color, piece.Style, rotation, squeeze);
            }
        }
    }

    internal override UiRect DrawnBounds(UiDrawContext ctx, UiRect r)
    {
        // Lines that do not wrap, or more lines than the rectangle holds, run past it. Without best fit
        // the sizes the layout asked for bound the block (no line is wider than the longest unwrapped
        // one) and cost nothing more; glyphs may lean a little further.
        float width, height;
        if (m_bestFit)
        {
            EnsureLayout(r.Size, ctx.PixelScale, ctx.Measurer);
            (width, height) = (m_layout.Width, m_layout.Height);
        }
        else
        {
            EnsurePreferred(ctx.PixelScale, ctx.Measurer);
            (width, height) = (m_prefWidth, m_prefHeight);
        }
        var x = r.X + (r.Width - width) * m_align.Horizontal();
        var top = r.YMax - (r.Height - height) * m_align.FromTop();
        var margin = (m_bestFit ? MathF.Max(m_fontSize, m_maxSize) : m_fontSize) * 0.5f;
        var min = Vector2.Min(r.Min, new Vector2(x - margin, top - height - margin));
        var max = Vector2.Max(r.Max, new Vector2(x + width + margin, top + margin));
        return UiRect.FromMinMax(min, max);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        m_version++;
        m_parsed = null;
        if (Node?.Transform is not RectLayout rect) return;
        rect.MarkChanged();
        rect.MarkLayout();
    }

    private float CurrentPixelScale() => UiCanvas.ScaleFactorOf(Node);

    private void EnsureLayout(Vector2 rectSize, float pixelScale, ITextMeasurer measurer)
    {
        if (m_layoutVersion == m_version && m_layoutRectSize == rectSize && m_layoutPixelScale == pixelScale &&
            ReferenceEquals(m_layoutMeasurer, measurer)) return;
        m_layoutVersion = m_version;
        m_layoutRectSize = rectSize;
        m_layoutPixelScale = pixelScale;
        m_layoutMeasurer = measurer;

        var parsed = Parsed;
        var size = m_fontSize;
        if (m_bestFit && m_maxSize >= m_minSize) size = FindBestSize(parsed, rectSize, pixelScale, measurer);
        m_shownSize = size;
        m_layout.Run(parsed, size, size / MathF.Max(m_fontSize, 1e-3f), rectSize.X, m_wrap, m_lineSpacing, measurer, pixelScale, build: true);
    }

    /// <summary>
    /// The text as it is shown in its rectangle now: the size of its block of lines (layout units),
    /// the font size used and whether a word had to be broken between two letters.
    /// </summary>
    internal (Vector2 Block, float Size, bool BrokeWord) MeasureShown()
    {
        var r = Rect?.Rect ?? default;
        EnsureLayout(r.Size, CurrentPixelScale(), EngineContext.Current.TextMeasurer);
        return (new Vector2(m_layout.Width, m_layout.Height), m_shownSize, m_layout.BrokeWord);
    }

    // The largest whole size between the bounds whose layout fits the rectangle (the smallest bound when none does).
    private float FindBestSize(ParsedText parsed, Vector2 rectSize, float pixelScale, ITextMeasurer measurer)
    {
        var lo = (int)MathF.Ceiling(m_minSize);
        var hi = (int)MathF.Floor(m_maxSize);
        if (hi < lo) return m_minSize;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            m_scratch.Run(parsed, mid, mid / MathF.Max(m_fontSize, 1e-3f), rectSize.X, m_wrap, m_lineSpacing, measurer, pixelScale, build: false);
            // A size fits when the lines fit the rectangle and no word had to be cut between letters.
            var fits = m_scratch.Height <= rectSize.Y + 0.01f && (m_wrap ? !m_scratch.BrokeWord : m_scratch.Width <= rectSize.X + 0.01f);
            if (fits) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void EnsurePreferred(float pixelScale, ITextMeasurer measurer)
    {
        var width = Rect?.Size.X ?? 0;
        if (m_prefVersion == m_version && m_prefPixelScale == pixelScale && ReferenceEquals(m_prefMeasurer, measurer) &&
            m_prefHeightWidth == width) return;
        var parsed = Parsed;
        if (m_prefVersion != m_version || m_prefPixelScale != pixelScale || !ReferenceEquals(m_prefMeasurer, measurer))
        {
            m_scratch.Run(parsed, m_fontSize, 1, 0, false, m_lineSpacing, measurer, pixelScale, build: false);
            m_prefWidth = m_scratch.Width;
        }
        m_scratch.Run(parsed, m_fontSize, 1, width, m_wrap, m_lineSpacing, measurer, pixelScale, build: false);
        m_prefHeight = m_scratch.Height;
        m_prefVersion = m_version;
        m_prefPixelScale = pixelScale;
        m_prefMeasurer = measurer;
        m_prefHeightWidth = width;
    }
}
