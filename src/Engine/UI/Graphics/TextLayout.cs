using Engine.Rendering;

namespace Engine.UI;

/// <summary>A run of text on one line in one style, placed from the top-left of the text block.</summary>
internal struct TextPiece
{
    public string? Text;
    public int Start, Length, SpanIndex;
    public float X, Y, Width, Size, LineHeight;
    public FontStyle Style;
    public ColorF Color;
    public bool HasColor;
}

/// <summary>One laid-out line: its characters, its width without trailing spaces and its pieces.</summary>
internal struct TextLine
{
    public int Start, End, FirstPiece, PieceCount;
    public float Width, Top, Height;
}

/// <summary>
/// Breaks a parsed text into lines and styled pieces. Words wrap at spaces and after hyphens (so
/// "Anne-Sophie" may end a line after "Anne-"), a word longer than the line breaks between
/// characters (<see cref="BrokeWord"/> tells), and newline characters always break. Widths are measured at the
/// size the text is drawn at on screen (<c>pixelScale</c> window pixels per unit) so that layout
/// matches the glyphs, and are returned in layout units.
/// </summary>
internal sealed class TextLayout
{
    // Where the baseline sits in a line, used to line up runs of different sizes.
    private const float BaselineRatio = 0.8f;

    public readonly List<TextPiece> Pieces = [];
    public readonly List<TextLine> Lines = [];
    public float Width, Height;

    /// <summary>Set when a word did not fit on a line and was broken between two letters.</summary>
    public bool BrokeWord;

    private ParsedText m_text = RichText.Plain("");
    private ITextMeasurer m_measurer = new FixedTextMeasurer();
    private float m_baseSize, m_sizeScale, m_pixelScale, m_maxWidth;
    private bool m_wrap;
    private int m_lineStart, m_firstPiece;
    private float m_x, m_inkX;

    /// <summary>Lays a text out; strings for the pieces are made only when <paramref name="build"/> is set.</summary>
    public void Run(ParsedText text, float baseSize, float sizeScale, float maxWidth, bool wrap, float lineSpacing,
        ITextMeasurer measurer, float pixelScale, bool build)
    {
        m_text = text;
        m_measurer = measurer;
        m_baseSize = baseSize;
        m_sizeScale = sizeScale;
        m_pixelScale = pixelScale > 0 ? pixelScale : 1;
        m_wrap = wrap && maxWidth > 0;
        m_maxWidth = maxWidth;
        Pieces.Clear();
        Lines.Clear();
        m_lineStart = 0;
        m_firstPiece = 0;
        m_x = m_inkX = 0;
        BrokeWord = false;

        var s = text.Visible;
        var n = s.Length;
        var k = 0;
        while (k < n)
        {
            var c = s[k];
            if (c == '\n')
            {
                EndLine(k);
                k++;
                m_lineStart = k;
                continue;
            }
            var j = k;
            var space = IsSpace(c);
            while (j < n && s[j] != '\n' && IsSpace(s[j]) == space)
            {
                j++;
                // A hyphen ends a piece of word: the line may break after it.
                if (!space && IsHyphen(s[j - 1]) && j < n && !IsSpace(s[j]) && j - 1 > k) break;
            }
            var w = Measure(k, j);
            if (space)
            {
                if (m_wrap && m_x > 0 && m_x + w > m_maxWidth + 0.01f)
                {
                    // The line is full: the spaces at the break are dropped.
                    EndLine(k);
                    m_lineStart = j;
                }
                else Add(k, j, false);
                k = j;
                continue;
            }
            if (m_wrap && m_x > 0 && m_x + w > m_maxWidth + 0.01f)
            {
                EndLine(k);
                m_lineStart = k;
            }
            if (m_wrap && w > m_maxWidth + 0.01f) BreakLongWord(k, j);
            else Add(k, j, true);
            k = j;
        }
        EndLine(n);

        var y = 0f;
        Width = 0;
        for (var li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            line.Top = y;
            var ascent = line.Height * BaselineRatio;
            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = Pieces[p];
                piece.Y = y + ascent - piece.LineHeight * BaselineRatio;
                if (build) piece.Text = s.Substring(piece.Start, piece.Length);
                Pieces[p] = piece;
            }
            Lines[li] = line;
            Width = MathF.Max(Width, line.Width);
            y += li == Lines.Count - 1 ? line.Height : line.Height * lineSpacing;
        }
        Height = y;
    }

    /// <summary>Position of a caret before a visible character: x from the block's left and the line it is on.</summary>
    public (float X, int Line) CaretAt(int index)
    {
        for (var li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            if (index < line.Start || index > line.End) continue;
            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = Pieces[p];
                if (index >= piece.Start && index <= piece.Start + piece.Length)
                    return (piece.X + Measure(piece.Start, index), li);
            }
            return (line.PieceCount > 0 ? Pieces[line.FirstPiece + line.PieceCount - 1].X + Pieces[line.FirstPiece + line.PieceCount - 1].Width : 0, li);
        }
        return (0, Math.Max(0, Lines.Count - 1));
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    private static bool IsHyphen(char c) => c == '-' || c == '\u2010';

    private void BreakLongWord(int start, int end)
    {
        var a = start;
        while (a < end)
        {
            var b = a + 1;
            while (b < end && m_x + Measure(a, b + 1) <= m_maxWidth + 0.01f) b++;
            Add(a, b, true);
            if (b < end)
            {
                BrokeWord = true;
                EndLine(b);
                m_lineStart = b;
            }
            a = b;
        }
    }

    private void Add(int start, int end, bool ink)
    {
        var spans = m_text.Spans;
        for (var si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            var lo = Math.Max(start, span.Start);
            var hi = Math.Min(end, span.End);
            if (lo >= hi) continue;
            var size = SizeOf(span);
            var w = Measure(lo, hi, size, span.Style);
            var last = Pieces.Count - 1;
            if (last >= m_firstPiece && Pieces[last].SpanIndex == si && Pieces[last].Start + Pieces[last].Length == lo)
            {
                var p = Pieces[last];
                p.Length += hi - lo;
                p.Width += w;
                Pieces[last] = p;
            }
            else
            {
                Pieces.Add(new TextPiece
                {
                    Start = lo, Length = hi - lo, SpanIndex = si, X = m_x, Width = w, Size = size, Style = span.Style,
                    Color = span.Color, HasColor = span.HasColor,
                    LineHeight = m_measurer.LineHeight(size * m_pixelScale, span.Style) / m_pixelScale,
                });
            }
            m_x += w;
        }
        if (ink) m_inkX = m_x;
    }

    private void EndLine(int end)
    {
        var height = 0f;
        for (var p = m_firstPiece; p < Pieces.Count; p++) height = MathF.Max(height, Pieces[p].LineHeight);
        if (height <= 0) height = m_measurer.LineHeight(m_baseSize * m_pixelScale, FontStyle.Regular) / m_pixelScale;
        Lines.Add(new TextLine
        {
            Start = m_lineStart, End = end, FirstPiece = m_firstPiece, PieceCount = Pieces.Count - m_firstPiece,
            Width = m_inkX, Height = height,
        });
        m_firstPiece = Pieces.Count;
        m_x = m_inkX = 0;
    }

    private float SizeOf(in TextSpan span) => span.Size > 0 ? span.Size * m_sizeScale : m_baseSize;

    private float Measure(int start, int end)
    {
        var total = 0f;
        var spans = m_text.Spans;
        for (var si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            var lo = Math.Max(start, span.Start);
            var hi = Math.Min(end, span.End);
            if (lo < hi) total += Measure(lo, hi, SizeOf(span), span.Style);
        }
        return total;
    }

    private float Measure(int start, int end, float size, FontStyle style) =>
        m_measurer.Width(m_text.Visible.AsSpan(start, end - start), size * m_pixelScale, style) / m_pixelScale;
}
