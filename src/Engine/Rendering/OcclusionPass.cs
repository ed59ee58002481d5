using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of whole pixels: columns <see cref="X0"/> to <see cref="X1"/> and rows <see cref="Y0"/> to <see cref="Y1"/>, ends excluded.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>True when the rectangle holds no pixel.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Number of pixels.</summary>
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The pixels in both rectangles.</summary>
    public PixelRect Intersect(PixelRect other) =>
        new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

    /// <summary>Whether every pixel of <paramref name="other"/> is in this rectangle (an empty one always is).</summary>
    public bool Contains(PixelRect other) =>
        other.IsEmpty || (!IsEmpty && other.X0 >= X0 && other.Y0 >= Y0 && other.X1 <= X1 && other.Y1 <= Y1);
}

/// <summary>
/// Finds the commands of a frame's draw list that change no pixel (those under an empty clip, those
/// entirely outside their clip or the surface, and quads whose every pixel is painted again later by
/// an opaque, axis-aligned quad) and the parts of quads that change none. The rules are
/// conservative and exact, so drawing the list without what is hidden gives the same pixels:
/// <list type="bullet">
/// <item>A command may hide what was listed before it only when it is a quad drawn fully opaque
/// (<see cref="IsOpaque"/>) whose corners make an axis-aligned rectangle; what it hides is the
/// pixels whose centres lie inside it by more than <see cref="Margin"/>, within its clip.</item>
/// <item>A quad is hidden when every pixel it may touch (its corners' bounding box widened by
/// <see cref="Margin"/>, within its clip) lies inside one such rectangle listed after it. A rotated or
/// translucent quad can be hidden but hides nothing.</item>
/// <item>A quad only partly hidden, whose hidden part is a band across its whole width or height (a
/// background under a landscape, with only the strip under the header left), is cut to what is left
/// when it is a level rectangle mapping its picture evenly (<see cref="TryCut"/>): the cut falls
/// between pixel rows, so the rows kept are painted as before. What is left may also have a hole
/// where a large opaque quad lies inside it (a room's picture on a background): it is then drawn as
/// the up to four bands around the hole.</item>
/// <item>Texts are never hidden and hide nothing (their glyphs' extent is not known here).</item>
/// <item>A clip whose commands are all hidden is itself hidden, with its end.</item>
/// </list>
/// The 3D world is drawn before every command and is never hidden by this pass. Call
/// <see cref="Prepare"/>, then <see cref="Cull"/> once the opacity of each picture is known.
/// </summary>
public sealed class OcclusionPass
{
    /// <summary>
    /// Pixels kept between a rectangle's edge and the pixel centres it is judged to cover or not:
    /// larger than any rounding of corners by the graphics hardware.
    /// </summary>
    public const float Margin = 0.125f;

    /// <summary>Most rectangles kept at once as hiding what comes before them (the largest win).</summary>
    public const int MaxOccluders = 16;

    /// <summary>Occluders smaller than this (pixels) are not worth testing against, nor quads smaller than this worth cutting.</summary>
    public const int MinOccluderPixels = 1024;

    /// <summary>A hole is cut only where an opaque quad later covers at least this many of a quad's pixels.</summary>
    public const int MinHolePixels = 128 * 128;

    private PixelRect[] m_clips = new PixelRect[256];
    private bool[] m_cut = new bool[256];
    private bool[] m_hidden = new bool[256];
    private PixelRect[] m_kept = new PixelRect[256];
    private PixelRect[] m_holes = new PixelRect[256];
    private int[] m_stack = new int[16];
    private readonly PixelRect[] m_occluders = new PixelRect[MaxOccluders];
    private int m_occluderCount;
    private int m_count;
    private PixelRect m_surface;

    /// <summary>For each command of the prepared list, whether it changes no pixel.</summary>
    public ReadOnlySpan<bool> Hidden => m_hidden.AsSpan(0, m_count);

    /// <summary>
    /// The pixels a quad of the culled list still has to paint: all it may paint within its clip,
    /// less the bands cut off (and less its <see cref="HoleOf"/>); empty when it is hidden or its
    /// corners are not numbers.
    /// </summary>
    public PixelRect KeptOf(int index) => m_kept[index];

    /// <summary>The hole cut in what is left of a quad (<see cref="KeptOf"/>), or an empty rectangle.</summary>
    public PixelRect HoleOf(int index) => m_holes[index];

    /// <summary>Whether <see cref="Cull"/> cut a quad (it is then drawn as its <see cref="PiecesOf"/>).</summary>
    public bool IsCut(int index) => m_cut[index];

    /// <summary>
    /// The rectangles a quad of the culled list is drawn as: what is left of it around its hole,
    /// in up to four bands (above, below, left and right of the hole), or what is left whole.
    /// Returns how many it wrote to <paramref name="pieces"/> (room for four); none for a hidden quad.
    /// </summary>
    public int PiecesOf(int index, Span<PixelRect> pieces)
    {
        var r = m_kept[index];
        if (r.IsEmpty) return 0;
        var h = m_holes[index];
        if (h.IsEmpty)
        {
            pieces[0] = r;
            return 1;
        }
        var n = 0;
        void Add(PixelRect piece, Span<PixelRect> into)
        {
            if (!piece.IsEmpty) into[n++] = piece;
        }
        Add(new PixelRect(r.X0, r.Y0, r.X1, h.Y0), pieces);
        Add(new PixelRect(r.X0, h.Y1, r.X1, r.Y1), pieces);
        Add(new PixelRect(r.X0, h.Y0, h.X0, h.Y1), pieces);
        Add(new PixelRect(h.X1, h.Y0, r.X1, h.Y1), pieces);
        return n;
    }

    /// <summary>The clip in effect for a command (after it, for a clip's start or end); the surface outside any clip.</summary>
    public PixelRect ClipOf(int index) => m_clips[index];

    /// <summary>Whether a command lies under an empty clip (nothing it draws can show).</summary>
    public bool ClippedAway(int index) => m_clips[index].IsEmpty;

    /// <summary>
    /// Whether a command is a quad drawn fully opaque: its colour's alpha is 1 and it is solid or its
    /// picture's texture is opaque in every pixel (<paramref name="pictureOpaque"/>).
    /// </summary>
    public static bool IsOpaque(in DrawCommand c, bool pictureOpaque) =>
        c.Kind == DrawKind.Quad && c.Color.A >= 1f && (c.Picture == null || pictureOpaque);

    /// <summary>
    /// The clip a push makes inside the current one: its edges rounded to whole pixels, intersected
    /// with the current clip.
    /// </summary>
    public static PixelRect PushedClip(PixelRect current, Vector4 clip)
    {
        var x0 = (int)MathF.Round(clip.X);
        var y0 = (int)MathF.Round(clip.Y);
        var x1 = (int)MathF.Round(clip.X + clip.Z);
        var y1 = (int)MathF.Round(clip.Y + clip.W);
        return current.Intersect(new PixelRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1)));
    }

    /// <summary>
    /// Reads a list's clips for a surface of a size: afterwards <see cref="ClipOf"/> gives each
    /// command's clip and <see cref="Hidden"/> marks the commands under an empty clip.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawCommand> commands, int width, int height)
    {
        m_count = commands.Length;
        if (m_clips.Length < m_count)
        {
            var size = Math.Max(m_count, m_clips.Length * 2);
            m_clips = new PixelRect[size];
            m_hidden = new bool[size];
            m_kept = new PixelRect[size];
            m_holes = new PixelRect[size];
            m_cut = new bool[size];
        }
        m_surface = new PixelRect(0, 0, Math.Max(0, width), Math.Max(0, height));
        var depth = 0;
        var clip = m_surface;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
            {
                if (depth == m_stack.Length) Array.Resize(ref m_stack, depth * 2);
                m_stack[depth++] = i;
                clip = PushedClip(clip, c.Clip);
            }
            else if (c.Kind == DrawKind.PopClip)
            {
                if (depth > 0) depth--;
                clip = depth > 0 ? m_clips[m_stack[depth - 1]] : m_surface;
            }
            m_clips[i] = clip;
            m_hidden[i] = clip.IsEmpty && c.Kind is DrawKind.Quad or DrawKind.Text;
            m_cut[i] = false;
            m_kept[i] = default;
            m_holes[i] = default;
        }
    }

    /// <summary>
    /// Marks the prepared list's commands that change no pixel. <paramref name="pictureOpaque"/> tells,
    /// for each command, whether its picture is drawn with a texture opaque in every pixel (it is read
    /// only for quads showing a picture).
    /// </summary>
    public void Cull(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<bool> pictureOpaque)
    {
        if (commands.Length != m_count) throw new ArgumentException("The list is not the one prepared.", nameof(commands));
        m_occluderCount = 0;
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Quad || m_hidden[i]) continue;
            if (!TryFootprint(c, out var touched))
                continue;
            touched = touched.Intersect(m_clips[i]);
            if (touched.IsEmpty || IsCovered(touched))
            {
                Hide(i);
                continue;
            }
            m_kept[i] = touched;
            // Cutting a small quad would save little.
            if (touched.Area >= MinOccluderPixels && CanCut(c))
            {
                if (CutBands(ref touched))
                {
                    if (touched.IsEmpty)
                    {
                        Hide(i);
                        continue;
                    }
                    m_kept[i] = touched;
                    m_cut[i] = true;
                }
                var hole = LargestHole(touched);
                if (!hole.IsEmpty)
                {
                    m_holes[i] = hole;
                    m_cut[i] = true;
                }
            }
            if (touched.Area >= MinOccluderPixels && IsOpaque(c, pictureOpaque[i]) && TryInterior(c, out var inside))
                AddOccluder(inside.Intersect(m_clips[i]));
        }
        HideEmptyClips(commands);
    }

    private void Hide(int i)
    {
        m_hidden[i] = true;
        m_kept[i] = default;
    }

    /// <summary>
    /// Pixels painted by the prepared list's quads, each counted as its bounding rectangle within its
    /// clip (an overdraw figure once divided by the surface's area); with <paramref name="culled"/>,
    /// what <see cref="Cull"/> left of them.
    /// </summary>
    public long QuadPixels(ReadOnlySpan<DrawCommand> commands, bool culled)
    {
        long sum = 0;
        for (var i = 0; i < commands.Length && i < m_count; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Quad || m_clips[i].IsEmpty) continue;
            if (culled) sum += m_kept[i].Area - m_holes[i].Area;
            else if (TryFootprint(c, out var touched)) sum += touched.Intersect(m_clips[i]).Area;
        }
        return sum;
    }

    // Cuts off the bands of a quad's pixels that one occluder covers across their whole width (rows
    // at the top or the bottom) or height (columns at a side), as long as one does. True when any was cut.
    private bool CutBands(ref PixelRect rect)
    {
        var cut = false;
        for (var changed = true; changed && !rect.IsEmpty;)
        {
            changed = false;
            for (var k = 0; k < m_occluderCount && !rect.IsEmpty; k++)
            {
                var o = m_occluders[k];
                var r = rect;
                if (o.X0 <= r.X0 && o.X1 >= r.X1)
                {
                    if (o.Y0 <= r.Y0 && o.Y1 > r.Y0) r = r with { Y0 = o.Y1 };
                    if (o.Y0 < r.Y1 && o.Y1 >= r.Y1) r = r with { Y1 = o.Y0 };
                }
                if (o.Y0 <= r.Y0 && o.Y1 >= r.Y1)
                {
                    if (o.X0 <= r.X0 && o.X1 > r.X0) r = r with { X0 = o.X1 };
                    if (o.X0 < r.X1 && o.X1 >= r.X1) r = r with { X1 = o.X0 };
                }
                if (r == rect) continue;
                rect = r;
                changed = cut = true;
            }
        }
        return cut;
    }

    // The largest part of a rectangle that one occluder covers, when it is worth a hole.
    private PixelRect LargestHole(PixelRect rect)
    {
        var best = default(PixelRect);
        for (var k = 0; k < m_occluderCount; k++)
        {
            var part = m_occluders[k].Intersect(rect);
            if (part.Area > best.Area) best = part;
        }
        return best.Area >= MinHolePixels ? best : default;
    }

    // A quad can be cut when its corners make a level rectangle (top-left first, not turned or
    // mirrored) and its texture coordinates change evenly across it, so that the cut quad maps
    // each pixel it keeps to the same point of the picture.
    private static bool CanCut(in DrawCommand c)
    {
        if (MathF.Abs(c.P0.Y - c.P1.Y) > Straightness || MathF.Abs(c.P3.Y - c.P2.Y) > Straightness
            || MathF.Abs(c.P0.X - c.P3.X) > Straightness || MathF.Abs(c.P1.X - c.P2.X) > Straightness
            || c.P1.X - c.P0.X <= 2 * Straightness || c.P3.Y - c.P0.Y <= 2 * Straightness)
            return false;
        var skew = c.T0 + c.T2 - c.T1 - c.T3;
        return MathF.Abs(skew.X) <= 1e-5f && MathF.Abs(skew.Y) <= 1e-5f;
    }

    /// <summary>
    /// A level quad cut to whole pixel edges: each side of <paramref name="kept"/> that lies inside
    /// the quad becomes its new side, with corners and texture coordinates taken along the old
    /// sides, so every pixel it keeps is painted as before. False (and the command as it was) when
    /// the quad cannot be cut or nothing needs cutting.
    /// </summary>
    public static bool TryCut(in DrawCommand c, PixelRect kept, out DrawCommand cut)
    {
        cut = c;
        if (c.Kind != DrawKind.Quad || !CanCut(c) || kept.IsEmpty) return false;
        float left = MathF.Max(c.P0.X, c.P3.X), right = MathF.Min(c.P1.X, c.P2.X);
        float top = MathF.Max(c.P0.Y, c.P1.Y), bottom = MathF.Min(c.P3.Y, c.P2.Y);
        var any = false;
        // Rows first: new top and bottom sides along the left and right sides.
        if (kept.Y0 > top)
        {
            Move(ref cut.P0, ref cut.T0, c.P0, c.T0, c.P3, c.T3, kept.Y0, vertical: true);
            Move(ref cut.P1, ref cut.T1, c.P1, c.T1, c.P2, c.T2, kept.Y0, vertical: true);
            any = true;
        }
        if (kept.Y1 < bottom)
        {
            Move(ref cut.P3, ref cut.T3, c.P0, c.T0, c.P3, c.T3, kept.Y1, vertical: true);
            Move(ref cut.P2, ref cut.T2, c.P1, c.T1, c.P2, c.T2, kept.Y1, vertical: true);
            any = true;
        }
        // Then columns, along the sides just made.
        var rows = cut;
        if (kept.X0 > left)
        {
            Move(ref cut.P0, ref cut.T0, rows.P0, rows.T0, rows.P1, rows.T1, kept.X0, vertical: false);
            Move(ref cut.P3, ref cut.T3, rows.P3, rows.T3, rows.P2, rows.T2, kept.X0, vertical: false);
            any = true;
        }
        if (kept.X1 < right)
        {
            Move(ref cut.P1, ref cut.T1, rows.P0, rows.T0, rows.P1, rows.T1, kept.X1, vertical: false);
            Move(ref cut.P2, ref cut.T2, rows.P3, rows.T3, rows.P2, rows.T2, kept.X1, vertical: false);
            any = true;
        }
        return any;
    }

    // The point of the side a-b (and its texture point) at a given y (vertical side) or x.
    private static void Move(ref Vector2 p, ref Vector2 t, Vector2 a, Vector2 ta, Vector2 b, Vector2 tb, float at, bool vertical)
    {
        var span = vertical ? b.Y - a.Y : b.X - a.X;
        var k = ((vertical ? at - a.Y : at - a.X)) / span;
        p = vertical ? new Vector2(a.X + (b.X - a.X) * k, at) : new Vector2(at, a.Y + (b.Y - a.Y) * k);
        t = ta + (tb - ta) * k;
    }

    /// <summary>Every pixel a quad may touch: its corners' bounding box, widened by the margin. False for corners that are not finite numbers.</summary>
    internal static bool TryFootprint(in DrawCommand c, out PixelRect rect)
    {
        rect = default;
        if (!Finite(c.P0) || !Finite(c.P1) || !Finite(c.P2) || !Finite(c.P3)) return false;
        var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
        var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
        // A pixel is painted when its centre (x + 0.5) lies in the quad.
        rect = new PixelRect(
            ToPixel(MathF.Ceiling(min.X - 0.5f - Margin)), ToPixel(MathF.Ceiling(min.Y - 0.5f - Margin)),
            ToPixel(MathF.Floor(max.X - 0.5f + Margin) + 1), ToPixel(MathF.Floor(max.Y - 0.5f + Margin) + 1));
        return true;
    }

    /// <summary>
    /// The pixels surely painted by an axis-aligned quad: those whose centres lie inside it by more
    /// than the margin. False for any other quad. Corners a hair away from a rectangle's (by at most
    /// <see cref="Straightness"/>, as transforms leave them) count as the rectangle shrunk by that much.
    /// </summary>
    internal static bool TryInterior(in DrawCommand c, out PixelRect rect)
    {
        rect = default;
        if (!Finite(c.P0) || !Finite(c.P1) || !Finite(c.P2) || !Finite(c.P3)) return false;
        var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
        var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
        // Each corner must be at a corner of the bounding box, and going round the quad each step
        // must follow one side of the box: a rectangle, turned by quarter turns or mirrored.
        int Corner(Vector2 p)
        {
            var x = MathF.Abs(p.X - min.X) <= Straightness ? 0 : MathF.Abs(p.X - max.X) <= Straightness ? 1 : -1;
            var y = MathF.Abs(p.Y - min.Y) <= Straightness ? 0 : MathF.Abs(p.Y - max.Y) <= Straightness ? 2 : -1;
            return x < 0 || y < 0 ? -1 : x + y;
        }
        int k0 = Corner(c.P0), k1 = Corner(c.P1), k2 = Corner(c.P2), k3 = Corner(c.P3);
        if (k0 < 0 || k1 < 0 || k2 < 0 || k3 < 0 || (1 << k0 | 1 << k1 | 1 << k2 | 1 << k3) != 15) return false;
        if (!Side(k0, k1) || !Side(k1, k2) || !Side(k2, k3) || !Side(k3, k0)) return false;
        var inset = Straightness + Margin;
        rect = new PixelRect(
            ToPixel(MathF.Ceiling(min.X - 0.5f + inset)), ToPixel(MathF.Ceiling(min.Y - 0.5f + inset)),
            ToPixel(MathF.Ceiling(max.X - 0.5f - inset)), ToPixel(MathF.Ceiling(max.Y - 0.5f - inset)));
        return !rect.IsEmpty;
    }

    /// <summary>How far (pixels) a corner may be from a rectangle's for the quad to count as that rectangle.</summary>
    public const float Straightness = 1f / 64;

    // Two box corners (bit 0: right, bit 1: bottom) joined by one side of the box.
    private static bool Side(int a, int b) => (a ^ b) is 1 or 2;

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    // Far-off corners are held to a range that no surface reaches, so that no sum overflows.
    private static int ToPixel(float v) => (int)Math.Clamp(v, -(1 << 24), 1 << 24);

    private bool IsCovered(PixelRect rect)
    {
        for (var k = 0; k < m_occluderCount; k++)
            if (m_occluders[k].Contains(rect)) return true;
        return false;
    }

    private void AddOccluder(PixelRect rect)
    {
        if (rect.Area < MinOccluderPixels || IsCovered(rect)) return;
        // Drop what the new one holds, then join it with a neighbour of the same height or width
        // (pictures laid side by side), again as long as joining succeeds.
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var k = m_occluderCount - 1; k >= 0; k--)
            {
                var o = m_occluders[k];
                if (rect.Contains(o)) { RemoveOccluder(k); continue; }
                if (TryJoin(rect, o, out var joined))
                {
                    RemoveOccluder(k);
                    rect = joined;
                    merged = true;
                }
            }
        }
        if (m_occluderCount < MaxOccluders)
        {
            m_occluders[m_occluderCount++] = rect;
            return;
        }
        var smallest = 0;
        for (var k = 1; k < m_occluderCount; k++)
            if (m_occluders[k].Area < m_occluders[smallest].Area) smallest = k;
        if (m_occluders[smallest].Area < rect.Area) m_occluders[smallest] = rect;
    }

    private void RemoveOccluder(int k) => m_occluders[k] = m_occluders[--m_occluderCount];

    // Two rectangles whose union is a rectangle: the same rows side by side (touching or overlapping), or the same columns one above the other.
    private static bool TryJoin(PixelRect a, PixelRect b, out PixelRect joined)
    {
        if (a.Y0 == b.Y0 && a.Y1 == b.Y1 && a.X0 <= b.X1 && b.X0 <= a.X1)
        {
            joined = new PixelRect(Math.Min(a.X0, b.X0), a.Y0, Math.Max(a.X1, b.X1), a.Y1);
            return true;
        }
        if (a.X0 == b.X0 && a.X1 == b.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1)
        {
            joined = new PixelRect(a.X0, Math.Min(a.Y0, b.Y0), a.X1, Math.Max(a.Y1, b.Y1));
            return true;
        }
        joined = default;
        return false;
    }

    // A clip's start and end change only the scissor: when nothing between them shows, both go.
    private void HideEmptyClips(ReadOnlySpan<DrawCommand> commands)
    {
        var depth = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            var kind = commands[i].Kind;
            if (kind == DrawKind.PushClip)
            {
                m_stack[depth++] = i;
                m_hidden[i] = true;   // until something inside shows
            }
            else if (kind == DrawKind.PopClip)
            {
                if (depth == 0) continue;
                var push = m_stack[--depth];
                m_hidden[i] = m_hidden[push];
                if (!m_hidden[push] && depth > 0) m_hidden[m_stack[depth - 1]] = false;
            }
            else if (!m_hidden[i] && depth > 0) m_hidden[m_stack[depth - 1]] = false;
        }
        // Clips left open at the end of the list stay as they are drawn.
        for (var d = 0; d < depth; d++) m_hidden[m_stack[d]] = false;
    }
}
