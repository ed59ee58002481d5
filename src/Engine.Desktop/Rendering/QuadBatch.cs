using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Collects textured quads and draws them in as few calls as possible: a batch ends only when the
/// texture changes, the clip changes, blending is turned on or off, or the buffer is full. Quads are
/// blended with premultiplied alpha unless blending is off (for opaque ones), and drawn with the
/// built-in textured, vertex-coloured effect. Glyph quads from the font
/// library arrive through <see cref="IFontStashRenderer2"/> and join the same batches.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] m_vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] m_indices = new short[MaxQuads * 6];
    private readonly BasicEffect m_effect;
    private Texture2D? m_texture;
    private int m_quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            // Corners are stored top-left, top-right, bottom-left, bottom-right.
            m_indices[i] = (short)v;
            m_indices[i + 1] = (short)(v + 1);
            m_indices[i + 2] = (short)(v + 2);
            m_indices[i + 3] = (short)(v + 1);
            m_indices[i + 4] = (short)(v + 3);
            m_indices[i + 5] = (short)(v + 2);
        }
        m_effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Number of draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the quads being added are blended over what is below (true after <see cref="Begin"/>).</summary>
    public bool Blending { get; private set; } = true;

    /// <summary>Turns blending on or off for the quads added next (ending the batch when it changes).</summary>
    public void SetBlending(bool blending)
    {
        if (blending == Blending) return;
        Flush();
        Blending = blending;
        GraphicsDevice.BlendState = blending ? BlendState.AlphaBlend : BlendState.Opaque;
    }

    /// <summary>Optional change applied to every glyph quad before it joins the batch (slanted text).</summary>
    public IQuadShaper? Shaper { get; set; }

    /// <summary>Starts a frame over a surface of the given size (pixels, origin top-left, y down).</summary>
    public void Begin(int width, int height)
    {
        m_effect.World = Matrix.Identity;
        m_effect.View = Matrix.Identity;
        m_effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
        m_quads = 0;
        m_texture = null;
        DrawCalls = 0;
        Blending = true;
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
    }

    /// <summary>Adds a quad given by its corners in top-left, top-right, bottom-left, bottom-right order.</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        if (!ReferenceEquals(texture, m_texture) || m_quads == MaxQuads)
        {
            Flush();
            m_texture = texture;
        }
        var v = m_quads * 4;
        m_vertices[v] = tl;
        m_vertices[v + 1] = tr;
        m_vertices[v + 2] = bl;
        m_vertices[v + 3] = br;
        m_quads++;
    }

    /// <inheritdoc />
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Shaper?.Shape(ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
        Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    /// <summary>Draws what is queued.</summary>
    public void Flush()
    {
        if (m_quads == 0 || m_texture == null) { m_quads = 0; return; }
        m_effect.Texture = m_texture;
        m_effect.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, m_vertices, 0, m_quads * 4, m_indices, 0, m_quads * 2);
        DrawCalls++;
        m_quads = 0;
    }

    public void Dispose() => m_effect.Dispose();
}

/// <summary>Changes the corners of a glyph quad before it is drawn.</summary>
internal interface IQuadShaper
{
    void Shape(ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight);
}
