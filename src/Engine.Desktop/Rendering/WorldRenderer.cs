using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.World3D;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="WorldFrame"/> with depth testing and the built-in lit, fogged,
/// textured, vertex-coloured effect. Each mesh is uploaded once (meshes never change) and kept
/// while it is alive.
///
/// The engine's world is left-handed; the library's effect is written for right-handed matrices.
/// The one conversion happens here: the world is mirrored in z (M), so world x view x projection
/// is unchanged (W M)(M V M)(M P) = W V P, while the effect's own lighting and fog see a
/// right-handed scene (light direction and eye mirrored too). Mirroring turns every triangle's
/// winding, so meshes are drawn two-sided; tunnels and shells carry the normals of the side seen.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly Matrix s_mirror = Matrix.CreateScale(1, 1, -1);

    private static readonly RasterizerState s_twoSided = new() { CullMode = CullMode.None, Name = "Kovra.World" };

    private readonly GraphicsDevice m_device;
    private readonly PictureCache m_pictures;
    private readonly BasicEffect m_effect;
    private readonly ConditionalWeakTable<Mesh, GpuMesh> m_meshes = new();
    private readonly List<WeakReference<GpuMesh>> m_uploaded = [];

    public WorldRenderer(GraphicsDevice device, PictureCache pictures)
    {
        m_device = device;
        m_pictures = pictures;
        m_effect = new BasicEffect(device) { VertexColorEnabled = true, PreferPerPixelLighting = false };
    }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Draws the world; leaves the device ready for the interface (no depth, alpha blending).</summary>
    public void Render(WorldFrame frame)
    {
        LastTriangles = 0;
        if (frame.IsEmpty) return;
        var previousRasterizer = m_device.RasterizerState;
        m_device.RasterizerState = s_twoSided;
        m_device.DepthStencilState = DepthStencilState.Default;
        m_device.BlendState = BlendState.AlphaBlend;

        m_effect.AmbientLightColor = Rgb(frame.Ambient);
        var light = m_effect.DirectionalLight0;
        var dir = frame.LightDirection;
        light.Direction = XnaVector3.Normalize(new XnaVector3(dir.X, dir.Y, -dir.Z));
        light.DiffuseColor = Rgb(frame.LightColor);
        light.SpecularColor = XnaVector3.Zero;
        light.Enabled = true;
        m_effect.DirectionalLight1.Enabled = false;
        m_effect.DirectionalLight2.Enabled = false;
        m_effect.FogColor = Rgb(frame.FogColor);
        m_effect.FogStart = frame.FogStart;
        m_effect.FogEnd = MathF.Max(frame.FogEnd, frame.FogStart + 1e-3f);

        foreach (ref readonly var pass in frame.Passes)
        {
            if (pass.Clear is { } clear) m_device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, DrawListRenderer.Premultiply(clear).ToVector4(), 1, 0);
            else m_device.Clear(ClearOptions.DepthBuffer, Vector4.Zero, 1, 0);
            m_effect.View = s_mirror * Xna(pass.View) * s_mirror;
            m_effect.Projection = s_mirror * Xna(pass.Projection);
            foreach (ref readonly var item in frame.Items) Draw(item, frame.FogEnabled);
        }

        m_device.DepthStencilState = DepthStencilState.None;
        m_device.RasterizerState = previousRasterizer;
    }

    private void Draw(in WorldFrame.Item item, bool fog)
    {
        var gpu = Upload(item.Mesh);
        var material = item.Material;
        Texture2D? texture = null;
        if (material.Texture is { } picture)
        {
            var size = material.TextureSize.X > 0 && material.TextureSize.Y > 0 ? material.TextureSize : picture.NativeSize;
            texture = m_pictures.Get(picture, size);
        }
        m_effect.World = Xna(item.World) * s_mirror;
        m_effect.TextureEnabled = texture != null;
        m_effect.Texture = texture;
        m_effect.LightingEnabled = material.Lit;
        m_effect.FogEnabled = fog && material.Fogged;
        var c = material.Color;
        m_effect.DiffuseColor = new XnaVector3(c.R, c.G, c.B);
        m_effect.Alpha = Math.Clamp(c.A, 0, 1);
        m_device.SetVertexBuffer(gpu.Vertices);
        m_device.Indices = gpu.Indices;
        foreach (var p in m_effect.CurrentTechnique.Passes)
        {
            p.Apply();
            m_device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.Triangles);
        }
        LastTriangles += gpu.Triangles;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (m_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        var vertices = new WorldVertex[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            vertices[i] = new WorldVertex(
                new XnaVector3(v.Position.X, v.Position.Y, v.Position.Z),
                new XnaVector3(v.Normal.X, v.Normal.Y, v.Normal.Z),
                new XnaColor(Math.Clamp(v.Color.R, 0, 1), Math.Clamp(v.Color.G, 0, 1), Math.Clamp(v.Color.B, 0, 1), Math.Clamp(v.Color.A, 0, 1)),
                new XnaVector2(v.Uv.X, v.Uv.Y));
        }
        var vb = new VertexBuffer(m_device, WorldVertex.Declaration, vertices.Length, BufferUsage.WriteOnly);
        vb.SetData(vertices);
        IndexBuffer ib;
        if (mesh.Vertices.Length <= ushort.MaxValue)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            ib = new IndexBuffer(m_device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
            ib.SetData(indices);
        }
        else
        {
            ib = new IndexBuffer(m_device, IndexElementSize.ThirtyTwoBits, mesh.Indices.Length, BufferUsage.WriteOnly);
            ib.SetData(mesh.Indices);
        }
        gpu = new GpuMesh(vb, ib, mesh.TriangleCount);
        m_meshes.Add(mesh, gpu);
        if (m_uploaded.Count >= 64 && m_uploaded.Count % 64 == 0) m_uploaded.RemoveAll(w => !w.TryGetTarget(out _));
        m_uploaded.Add(new WeakReference<GpuMesh>(gpu));
        return gpu;
    }

    private static Matrix Xna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    private static XnaVector3 Rgb(ColorF c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var w in m_uploaded)
            if (w.TryGetTarget(out var gpu)) gpu.Dispose();
        m_uploaded.Clear();
        m_effect.Dispose();
    }

    /// <summary>A mesh's buffers on the device; released with the mesh (finalizer) or the renderer.</summary>
    private sealed class GpuMesh(VertexBuffer vertices, IndexBuffer indices, int triangles) : IDisposable
    {
        public VertexBuffer Vertices { get; } = vertices;
        public IndexBuffer Indices { get; } = indices;
        public int Triangles { get; } = triangles;

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
        }
    }

    /// <summary>Position, normal, colour and texture coordinate: what the lit, textured, coloured effect reads.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct WorldVertex(XnaVector3 position, XnaVector3 normal, XnaColor color, XnaVector2 uv) : IVertexType
    {
        public static readonly VertexDeclaration Declaration = new(
            new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
            new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
            new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
            new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

        public readonly XnaVector3 Position = position;
        public readonly XnaVector3 Normal = normal;
        public readonly XnaColor Color = color;
        public readonly XnaVector2 Uv = uv;

        VertexDeclaration IVertexType.VertexDeclaration => Declaration;
    }
}
