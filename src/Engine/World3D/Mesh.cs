using System.Numerics;
using Engine.Rendering;

namespace Engine.World3D;

/// <summary>One corner of a mesh: position and normal in the mesh's own space, colour and texture coordinate.</summary>
public readonly record struct MeshVertex(Vector3 Position, Vector3 Normal, ColorF Color, Vector2 Uv);

/// <summary>
/// A triangle mesh built in code, in the world's left-handed space (x right, y up, z forward). Its
/// triangles are index triples; meshes never change once built, so the renderer uploads each one
/// once and draws it as often as it is shown.
/// </summary>
public sealed class Mesh
{
    /// <summary>Creates a mesh from its corners and triangles (three indices each).</summary>
    public Mesh(string name, MeshVertex[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("A mesh's indices come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the mesh's {vertices.Length} corners.", nameof(indices));
        Name = name ?? string.Empty;
        Vertices = vertices;
        Indices = indices;
        if (vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v.Position);
                max = Vector3.Max(max, v.Position);
            }
            Bounds = new Bounds3(min, max);
        }
    }

    /// <summary>A name for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The corners.</summary>
    public MeshVertex[] Vertices { get; }

    /// <summary>Triangles as index triples into <see cref="Vertices"/>.</summary>
    public int[] Indices { get; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every corner, in the mesh's own space.</summary>
    public Bounds3 Bounds { get; }

    /// <summary>
    /// The same shape with flat shading: every triangle gets corners of its own whose normal is the
    /// triangle's, so light shows each face as one tone (the look of cut gems and low-poly toys).
    /// </summary>
    public Mesh Flattened()
    {
        var vertices = new MeshVertex[Indices.Length];
        var indices = new int[Indices.Length];
        for (var t = 0; t < Indices.Length; t += 3)
        {
            var a = Vertices[Indices[t]];
            var b = Vertices[Indices[t + 1]];
            var c = Vertices[Indices[t + 2]];
            var n = FaceNormal(a.Position, b.Position, c.Position);
            // Keep the face turned the way its corners' own normals say (inside of a tunnel stays inside).
            if (Vector3.Dot(n, a.Normal + b.Normal + c.Normal) < 0) n = -n;
            vertices[t] = a with { Normal = n };
            vertices[t + 1] = b with { Normal = n };
            vertices[t + 2] = c with { Normal = n };
            indices[t] = t;
            indices[t + 1] = t + 1;
            indices[t + 2] = t + 2;
        }
        return new Mesh(Name, vertices, indices);
    }

    /// <summary>The unit normal of a triangle, or zero for a degenerate one.</summary>
    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Vertices.Length} corners, {TriangleCount} triangles)";
}

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct Bounds3(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The box's extent along each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>A box from its centre and size.</summary>
    public static Bounds3 FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Bounds3(center - half, center + half);
    }

    /// <summary>
    /// The world box around a local box carried by a matrix (its eight corners transformed), so a
    /// turned object keeps a box that contains it whole.
    /// </summary>
    public static Bounds3 Transformed(Vector3 center, Vector3 size, in Matrix4x4 matrix)
    {
        // Centre and half extents through the matrix's absolute linear part: the same box as the
        // eight corners give, in a handful of operations.
        var c = Vector3.Transform(center, matrix);
        var h = Vector3.Abs(size) * 0.5f;
        var e = new Vector3(
            MathF.Abs(matrix.M11) * h.X + MathF.Abs(matrix.M21) * h.Y + MathF.Abs(matrix.M31) * h.Z,
            MathF.Abs(matrix.M12) * h.X + MathF.Abs(matrix.M22) * h.Y + MathF.Abs(matrix.M32) * h.Z,
            MathF.Abs(matrix.M13) * h.X + MathF.Abs(matrix.M23) * h.Y + MathF.Abs(matrix.M33) * h.Z);
        return new Bounds3(c - e, c + e);
    }

    /// <summary>True when the two boxes share some volume (touching faces do not count).</summary>
    public bool Overlaps(in Bounds3 other) =>
        Min.X < other.Max.X && other.Min.X < Max.X &&
        Min.Y < other.Max.Y && other.Min.Y < Max.Y &&
        Min.Z < other.Max.Z && other.Min.Z < Max.Z;

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Where a ray first meets the box: the distance along the unit direction (0 when it starts
    /// inside), or false when it misses or the box lies behind.
    /// </summary>
    public bool Intersect(Vector3 origin, Vector3 direction, out float distance)
    {
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        distance = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}
