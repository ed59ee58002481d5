using System.Numerics;
using Engine.World3D;

namespace Engine.Rendering;

/// <summary>
/// The 3D part of a frame, drawn before the interface with depth testing: one pass per camera (in
/// depth order) over the same meshes, and the light and fog. Matrices are in the engine's
/// left-handed convention (row vectors, v * M); the backend converts them once for its library.
/// </summary>
public sealed class WorldFrame
{
    /// <summary>One camera's view of the frame.</summary>
    public struct Pass
    {
        /// <summary>World to camera space.</summary>
        public Matrix4x4 View;
        /// <summary>Camera space to clip space (left-handed, depth 0 near to 1 far).</summary>
        public Matrix4x4 Projection;
        /// <summary>The camera's position, for fog distance.</summary>
        public Vector3 Eye;
        /// <summary>Colour cleared to first, when the camera asks for it.</summary>
        public ColorF? Clear;
    }

    /// <summary>One mesh to draw.</summary>
    public struct Item
    {
        /// <summary>The shape.</summary>
        public Mesh Mesh;
        /// <summary>Its placement (mesh space to world space).</summary>
        public Matrix4x4 World;
        /// <summary>Its colouring.</summary>
        public MeshMaterial Material;
    }

    private Pass[] m_passes = new Pass[2];
    private Item[] m_items = new Item[64];

    /// <summary>Camera passes of this frame.</summary>
    public ReadOnlySpan<Pass> Passes => m_passes.AsSpan(0, PassCount);

    /// <summary>Meshes of this frame.</summary>
    public ReadOnlySpan<Item> Items => m_items.AsSpan(0, ItemCount);

    /// <summary>Number of passes.</summary>
    public int PassCount { get; private set; }

    /// <summary>Number of meshes.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Direction the light travels in (world).</summary>
    public Vector3 LightDirection;
    /// <summary>Directional light colour.</summary>
    public ColorF LightColor;
    /// <summary>Ambient light colour.</summary>
    public ColorF Ambient;
    /// <summary>Whether fog applies.</summary>
    public bool FogEnabled;
    /// <summary>Fog colour.</summary>
    public ColorF FogColor;
    /// <summary>Fog start and end distances.</summary>
    public float FogStart, FogEnd;

    /// <summary>True when nothing 3D is drawn this frame.</summary>
    public bool IsEmpty => PassCount == 0 || ItemCount == 0;

    /// <summary>Starts a new frame.</summary>
    public void Clear()
    {
        PassCount = 0;
        // Drop references so meshes and materials of destroyed objects can be collected.
        Array.Clear(m_items, 0, ItemCount);
        ItemCount = 0;
    }

    /// <summary>Adds a camera pass.</summary>
    public void AddPass(in Pass pass)
    {
        if (PassCount == m_passes.Length) Array.Resize(ref m_passes, PassCount * 2);
        m_passes[PassCount++] = pass;
    }

    /// <summary>Adds a mesh.</summary>
    public void AddItem(Mesh mesh, in Matrix4x4 world, MeshMaterial material)
    {
        if (ItemCount == m_items.Length) Array.Resize(ref m_items, ItemCount * 2);
        m_items[ItemCount++] = new Item { Mesh = mesh, World = world, Material = material };
    }
}
