using Engine.Desktop.Text;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: clears to its background, then quads (solid or showing a
/// picture), text runs and clips in command order, batched by texture. The 3D world, when the
/// frame has one, is drawn first with depth testing and the interface over it. Colours and textures
/// are premultiplied by alpha and blended with one premultiplied blend state; large opaque quads are
/// drawn with blending off, and what changes no pixel is skipped (<see cref="OcclusionPass"/>), both
/// without changing a pixel. Clips are scissor rectangles; nested clips intersect. Text is drawn as
/// plain text: the font library's own inline commands are never read, because rich text is split
/// into runs by the engine before it gets here.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private const float ItalicSlant = 0.2f;

    private static readonly RasterizerState s_scissored = new()
    {
        CullMode = CullMode.None,
        ScissorTestEnable = true,
        Name = "Kovra.Scissored",
    };

    private readonly GraphicsDevice m_device;
    private readonly QuadBatch m_batch;
    private readonly Texture2D m_white;
    private readonly FontSet m_fonts;
    private readonly SlantShaper m_slant = new();
    private readonly WorldRenderer m_world;
    private readonly OcclusionPass m_pass = new();
    private Texture2D?[] m_textures = new Texture2D?[256];
    private bool[] m_pictureOpaque = new bool[256];
    private bool[] m_drawnOpaque = new bool[256];
    private Rectangle m_surface;
    private Rectangle m_scissor;

    /// <summary>Creates a renderer on a device with the application's fonts.</summary>
    public DrawListRenderer(GraphicsDevice device, FontSet fonts)
    {
        m_device = device ?? throw new ArgumentNullException(nameof(device));
        m_fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        m_batch = new QuadBatch(device);
        m_white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        m_white.SetData([XnaColor.White]);
        Pictures = new PictureCache(device);
        m_world = new WorldRenderer(device, Pictures);
    }

    internal PictureCache Pictures { get; }

    /// <summary>3D triangles drawn in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Drops textures of pictures that were not drawn lately.</summary>
    public void ReleaseUnused() => Pictures.TrimUnused();

    /// <summary>Loads every picture a list draws, the missing ones side by side on worker threads, and waits for them.</summary>
    public void LoadPictures(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Pictures.AllOnWorkers = true;
        try
        {
            foreach (ref readonly var c in list.Commands)
                if (c.Kind == DrawKind.Quad && c.Picture != null) Pictures.Get(c.Picture, DrawnSize(c));
        }
        finally { Pictures.AllOnWorkers = false; }
        Pictures.FinishAll();
    }

    /// <summary>
    /// When true (the default) the commands that change no pixel are not drawn: those hidden under
    /// opaque quads listed after them, outside their clip, and clips with nothing left inside, and
    /// quads partly hidden by a band across them or a large quad inside them are cut to what shows
    /// (see <see cref="OcclusionPass"/>).
    /// The pixels are the same either way.
    /// </summary>
    public bool SkipHidden { get; set; } = true;

    /// <summary>
    /// When true (the default) large quads drawn fully opaque, and the opaque ones that follow
    /// them, are drawn with blending off, which spares reading what is under them. The pixels are
    /// the same either way.
    /// </summary>
    public bool OpaqueWithoutBlending { get; set; } = true;

    /// <summary>An opaque quad at least this large (pixels) turns blending off; smaller ones keep the batch as it is.</summary>
    internal const long OpaqueSwitchPixels = 256 * 256;

    /// <summary>Draws a list onto the current render target (the window when none is set).</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var vp = m_device.Viewport;
        var commands = list.Commands;
        m_surface = new Rectangle(0, 0, vp.Width, vp.Height);
        m_pass.Prepare(commands, vp.Width, vp.Height);
        ResolveTextures(commands);
        if (SkipHidden) m_pass.Cull(commands, m_pictureOpaque.AsSpan(0, commands.Length));

        m_device.Clear(Premultiply(list.Background));
        m_world.Render(list.World);
        LastTriangles = m_world.LastTriangles;
        m_device.DepthStencilState = DepthStencilState.None;
        m_device.RasterizerState = s_scissored;
        m_device.ScissorRectangle = m_surface;
        m_scissor = m_surface;
        m_batch.Begin(vp.Width, vp.Height);

        var hidden = m_pass.Hidden;
        Span<PixelRect> pieces = stackalloc PixelRect[4];
        for (var i = 0; i < commands.Length; i++)
        {
            if (hidden[i]) continue;
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (m_textures[i] is not { } texture) break;
                    var opaque = OpaqueWithoutBlending && m_drawnOpaque[i];
                    if (!m_pass.IsCut(i))
                    {
                        Quad(c, texture, opaque, m_pass.ClipOf(i));
                        break;
                    }
                    // What later opaque quads paint over (bands across the quad, a hole in it) is cut off.
                    var n = m_pass.PiecesOf(i, pieces);
                    for (var k = 0; k < n; k++)
                        Quad(OcclusionPass.TryCut(c, pieces[k], out var cut) ? cut : c, texture, opaque, m_pass.ClipOf(i));
                    break;
                case DrawKind.Text:
                    m_batch.SetBlending(true);
                    Text(c);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    Scissor(m_pass.ClipOf(i));
                    break;
            }
        }
        m_batch.Flush();
        LastDrawCalls = m_batch.DrawCalls;
        m_textures.AsSpan(0, commands.Length).Clear();
        Pictures.EndFrame();
    }

    /// <summary>
    /// Pixels painted by the quads of the list last drawn, each counted as its bounding rectangle
    /// within its clip: all of them, and those left once the hidden ones are skipped (measurements;
    /// call it before the list changes).
    /// </summary>
    public (long All, long Kept) QuadPixels(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        m_pass.Prepare(commands, m_surface.Width, m_surface.Height);
        var all = m_pass.QuadPixels(commands, culled: false);
        m_pass.Cull(commands, m_pictureOpaque.AsSpan(0, commands.Length));
        return (all, m_pass.QuadPixels(commands, culled: true));
    }

    /// <summary>
    /// Draws a list twice offscreen, every command blended as listed and then as the window draws it
    /// (hidden commands skipped, opaque quads unblended), with every picture ready, and counts the
    /// pixels that differ by more than 1 in a channel (0 when skipping changed nothing, as it must).
    /// </summary>
    public int PixelsChangedBySkipping(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var pp = m_device.PresentationParameters;
        var (w, h) = (pp.BackBufferWidth, pp.BackBufferHeight);
        var (skip, unblended) = (SkipHidden, OpaqueWithoutBlending);
        LoadPictures(list);
        Pictures.Synchronous = true;
        try
        {
            var all = DrawOffscreen(list, w, h, false);
            var skipped = DrawOffscreen(list, w, h, true);
            var changed = 0;
            for (var i = 0; i < all.Length; i++)
            {
                XnaColor a = all[i], b = skipped[i];
                if (Math.Abs(a.R - b.R) > 1 || Math.Abs(a.G - b.G) > 1 || Math.Abs(a.B - b.B) > 1) changed++;
            }
            return changed;
        }
        finally
        {
            (SkipHidden, OpaqueWithoutBlending) = (skip, unblended);
            Pictures.Synchronous = false;
        }
    }

    private XnaColor[] DrawOffscreen(DrawList list, int width, int height, bool skipping)
    {
        using var target = new RenderTarget2D(m_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.DiscardContents);
        m_device.SetRenderTarget(target);
        try
        {
            SkipHidden = OpaqueWithoutBlending = skipping;
            Render(list);
            var pixels = new XnaColor[width * height];
            target.GetData(pixels);
            return pixels;
        }
        finally { m_device.SetRenderTarget(null); }
    }

    // Every picture a visible clip holds is asked for (it stays loaded and warm, even when hidden
    // this frame); afterwards each quad keeps the texture its picture ended the loop with.
    private void ResolveTextures(ReadOnlySpan<DrawCommand> commands)
    {
        if (m_textures.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, m_textures.Length * 2);
            m_textures = new Texture2D?[size];
            m_pictureOpaque = new bool[size];
            m_drawnOpaque = new bool[size];
        }
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.Quad && c.Picture != null && !m_pass.ClippedAway(i)) Pictures.Get(c.Picture, DrawnSize(c));
        }
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            m_textures[i] = null;
            m_pictureOpaque[i] = false;
            m_drawnOpaque[i] = false;
            if (c.Kind != DrawKind.Quad || m_pass.ClippedAway(i)) continue;
            if (c.Picture == null) m_textures[i] = m_white;
            else
            {
                m_textures[i] = Pictures.Current(c.Picture, out var opacity);
                m_pictureOpaque[i] = opacity != null && SamplesOpaque(c, opacity);
            }
            m_drawnOpaque[i] = OcclusionPass.IsOpaque(c, m_pictureOpaque[i]);
        }
    }

    // Whether the part of a picture a quad shows is opaque: the whole picture, or the part its texture
    // coordinates span (a slice of a panel).
    private static bool SamplesOpaque(in DrawCommand c, OpaqueRows opacity)
    {
        if (opacity.IsOpaque) return true;
        var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(c.T0, c.T1), System.Numerics.Vector2.Min(c.T2, c.T3));
        var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(c.T0, c.T1), System.Numerics.Vector2.Max(c.T2, c.T3));
        return opacity.IsOpaqueWithin(min.X, min.Y, max.X, max.Y);
    }

    private static System.Numerics.Vector2 DrawnSize(in DrawCommand c) =>
        c.PictureSize.X > 0 && c.PictureSize.Y > 0 ? c.PictureSize : c.Picture!.NativeSize;

    private void Quad(in DrawCommand c, Texture2D texture, bool opaque, PixelRect clip)
    {
        // Blending goes off for a large opaque quad and stays off for the opaque ones after it; a
        // translucent quad turns it back on. Each change costs a draw call, so small ones do not.
        if (!opaque) m_batch.SetBlending(true);
        else if (m_batch.Blending && OcclusionPass.TryFootprint(c, out var rect) && rect.Intersect(clip).Area >= OpaqueSwitchPixels)
            m_batch.SetBlending(false);
        var color = Premultiply(c.Color);
        m_batch.Add(texture,
            Vertex(c.P0, c.T0, color), Vertex(c.P1, c.T1, color),
            Vertex(c.P3, c.T3, color), Vertex(c.P2, c.T2, color));
    }

    private void Text(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var font = m_fonts.Font(c.FontSize, c.Style, out var sizeScale);
        var scale = (c.Scale == default ? System.Numerics.Vector2.One : c.Scale) * sizeScale;
        var origin = new XnaVector2(c.P0.X, c.P0.Y);
        var italic = (c.Style & FontStyle.Italic) != 0;
        if (italic)
        {
            m_slant.Begin(origin, c.Rotation, font.LineHeight * scale.Y, m_fonts.BaselineRatio);
            m_batch.Shaper = m_slant;
        }
        font.DrawText(m_batch, TextElements.WithoutLoneSurrogates(c.Text), origin, Premultiply(c.Color), c.Rotation, XnaVector2.Zero, new XnaVector2(scale.X, scale.Y));
        if (italic) m_batch.Shaper = null;
    }

    // A new scissor ends the batch; the same one again (a clip as large as the one it is in) does not.
    private void Scissor(PixelRect clip)
    {
        var rect = clip.IsEmpty ? Rectangle.Empty : new Rectangle(clip.X0, clip.Y0, clip.X1 - clip.X0, clip.Y1 - clip.Y0);
        if (rect == m_scissor) return;
        m_batch.Flush();
        m_scissor = rect;
        // Under an empty clip every command is already skipped.
        if (!clip.IsEmpty) m_device.ScissorRectangle = rect;
    }

    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 t, XnaColor color) =>
        new(new XnaVector3(p.X, p.Y, 0), color, new XnaVector2(t.X, t.Y));

    /// <summary>A colour with its red, green and blue multiplied by its alpha, as bytes.</summary>
    internal static XnaColor Premultiply(ColorF c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        m_world.Dispose();
        Pictures.Dispose();
        m_white.Dispose();
        m_batch.Dispose();
    }

    /// <summary>
    /// Slants glyphs for italic runs: in the run's own frame (before its rotation), each point moves
    /// sideways in proportion to its height above the baseline of its line.
    /// </summary>
    private sealed class SlantShaper : IQuadShaper
    {
        private XnaVector2 m_origin;
        private float m_cos, m_sin, m_lineHeight, m_baseline;

        public void Begin(XnaVector2 origin, float rotation, float lineHeight, float baselineRatio)
        {
            m_origin = origin;
            m_cos = MathF.Cos(rotation);
            m_sin = MathF.Sin(rotation);
            m_lineHeight = MathF.Max(lineHeight, 1e-3f);
            m_baseline = baselineRatio * m_lineHeight;
        }

        public void Shape(ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            // The middle of a glyph lies within its own line whatever its shape (accents, descenders, underscores).
            var middle = (Local(topLeft.Position).Y + Local(bottomLeft.Position).Y) / 2;
            var line = MathF.Floor(middle / m_lineHeight);
            var baseline = line * m_lineHeight + m_baseline;
            Slant(ref topLeft.Position, baseline);
            Slant(ref topRight.Position, baseline);
            Slant(ref bottomLeft.Position, baseline);
            Slant(ref bottomRight.Position, baseline);
        }

        private XnaVector2 Local(XnaVector3 p)
        {
            var dx = p.X - m_origin.X;
            var dy = p.Y - m_origin.Y;
            return new XnaVector2(dx * m_cos + dy * m_sin, -dx * m_sin + dy * m_cos);
        }

        private void Slant(ref XnaVector3 p, float baseline)
        {
            var local = Local(p);
            local.X += (baseline - local.Y) * ItalicSlant;
            p.X = m_origin.X + local.X * m_cos - local.Y * m_sin;
            p.Y = m_origin.Y + local.X * m_sin + local.Y * m_cos;
        }
    }
}
