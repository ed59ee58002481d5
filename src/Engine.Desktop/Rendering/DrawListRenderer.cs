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
/// frame has one, is drawn first with depth testing and the interface over it. Colours and textures are
/// premultiplied by alpha and blended with one premultiplied blend state. Clips are scissor
/// rectangles; nested clips intersect. Text is drawn as plain text: the font library's own inline
/// commands are never read, because rich text is split into runs by the engine before it gets here.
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
    private Rectangle[] m_clips = new Rectangle[16];
    private int m_clipDepth;
    private Rectangle m_surface;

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

    /// <summary>Draws a list onto the current render target (the window when none is set).</summary>
    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var vp = m_device.Viewport;
        m_surface = new Rectangle(0, 0, vp.Width, vp.Height);
        m_device.Clear(Premultiply(list.Background));
        m_world.Render(list.World);
        LastTriangles = m_world.LastTriangles;
        m_device.BlendState = BlendState.AlphaBlend;
        m_device.DepthStencilState = DepthStencilState.None;
        m_device.RasterizerState = s_scissored;
        m_device.ScissorRectangle = m_surface;
        m_clipDepth = 0;
        m_batch.Begin(vp.Width, vp.Height);

        var clipEmpty = false;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (!clipEmpty) Quad(c);
                    break;
                case DrawKind.Text:
                    if (!clipEmpty) Text(c);
                    break;
                case DrawKind.PushClip:
                    clipEmpty = PushClip(c.Clip);
                    break;
                case DrawKind.PopClip:
                    clipEmpty = PopClip();
                    break;
            }
        }
        m_batch.Flush();
        LastDrawCalls = m_batch.DrawCalls;
        Pictures.EndFrame();
    }

    private static System.Numerics.Vector2 DrawnSize(in DrawCommand c) =>
        c.PictureSize.X > 0 && c.PictureSize.Y > 0 ? c.PictureSize : c.Picture!.NativeSize;

    private void Quad(in DrawCommand c)
    {
        Texture2D texture;
        if (c.Picture == null) texture = m_white;
        else
        {
            var t = Pictures.Get(c.Picture, DrawnSize(c));
            if (t == null) return;
            texture = t;
        }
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

    private bool PushClip(System.Numerics.Vector4 clip)
    {
        var current = m_clipDepth > 0 ? m_clips[m_clipDepth - 1] : m_surface;
        var x0 = (int)MathF.Round(clip.X);
        var y0 = (int)MathF.Round(clip.Y);
        var x1 = (int)MathF.Round(clip.X + clip.Z);
        var y1 = (int)MathF.Round(clip.Y + clip.W);
        var rect = Rectangle.Intersect(current, new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        if (m_clipDepth == m_clips.Length) Array.Resize(ref m_clips, m_clips.Length * 2);
        m_clips[m_clipDepth++] = rect;
        return Apply(rect);
    }

    private bool PopClip()
    {
        if (m_clipDepth > 0) m_clipDepth--;
        return Apply(m_clipDepth > 0 ? m_clips[m_clipDepth - 1] : m_surface);
    }

    // Returns true when nothing can show through the clip.
    private bool Apply(Rectangle rect)
    {
        m_batch.Flush();
        if (rect.Width <= 0 || rect.Height <= 0) return true;
        m_device.ScissorRectangle = rect;
        return false;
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
