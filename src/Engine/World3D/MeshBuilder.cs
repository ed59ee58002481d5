using System.Numerics;
using Engine.Rendering;

namespace Engine.World3D;

/// <summary>
/// Procedural shapes for the 3D world, centred on their own origin in the left-handed world space
/// (x right, y up, z forward). Normals point outwards unless a builder says otherwise; texture
/// coordinates run 0..1 over each face (boxes), around and along (round shapes).
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size, one colour, six faces with their own normals.</summary>
    public static Mesh Box(Vector3 size, ColorF color, string name = "Box")
    {
        var h = size * 0.5f;
        var vertices = new List<MeshVertex>(24);
        var indices = new List<int>(36);
        // Each face: its normal and two axes spanning it, chosen so (u, v) read as the face seen from outside.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, [.. vertices], [.. indices]);

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var start = vertices.Count;
            vertices.Add(new MeshVertex(c - du + dv, n, color, new Vector2(0, 0)));
            vertices.Add(new MeshVertex(c + du + dv, n, color, new Vector2(1, 0)));
            vertices.Add(new MeshVertex(c + du - dv, n, color, new Vector2(1, 1)));
            vertices.Add(new MeshVertex(c - du - dv, n, color, new Vector2(0, 1)));
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }

    /// <summary>
    /// A shape turned about the y axis from a profile of (radius, height) points. The profile runs
    /// from the bottom to the top along the outside, so normals point to the right of its direction
    /// of travel (outwards); <paramref name="inside"/> turns them in. Neighbouring profile segments
    /// share smooth normals; a profile that needs a sharp edge is built from separate pieces and
    /// <see cref="Combine"/>d.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, ColorF color, bool inside = false, string name = "Lathe")
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("A lathe needs at least two profile points.", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least three segments.");

        // Normal of each profile point in the (radius, height) plane: the mean of its segments' normals.
        var normals2 = new Vector2[profile.Count];
        for (var i = 0; i < profile.Count - 1; i++)
        {
            var t = profile[i + 1] - profile[i];
            var n = new Vector2(t.Y, -t.X);
            if (n.LengthSquared() > 0) n = Vector2.Normalize(n);
            normals2[i] += n;
            normals2[i + 1] += n;
        }
        var length = 0f;
        var along = new float[profile.Count];
        for (var i = 1; i < profile.Count; i++) along[i] = length += Vector2.Distance(profile[i], profile[i - 1]);

        var ring = segments + 1;   // the seam's corners are doubled so the texture wraps once
        var vertices = new MeshVertex[profile.Count * ring];
        for (var p = 0; p < profile.Count; p++)
        {
            var n2 = normals2[p].LengthSquared() > 0 ? Vector2.Normalize(normals2[p]) : Vector2.UnitY;
            if (inside) n2 = -n2;
            for (var s = 0; s < ring; s++)
            {
                var a = s * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                var pos = new Vector3(profile[p].X * cos, profile[p].Y, profile[p].X * sin);
                var normal = new Vector3(n2.X * cos, n2.Y, n2.X * sin);
                var uv = new Vector2((float)s / segments, length > 0 ? along[p] / length : 0);
                vertices[p * ring + s] = new MeshVertex(pos, normal, color, uv);
            }
        }
        var indices = new int[(profile.Count - 1) * segments * 6];
        var k = 0;
        for (var p = 0; p < profile.Count - 1; p++)
            for (var s = 0; s < segments; s++)
            {
                var a = p * ring + s;
                var b = a + 1;
                var c = a + ring;
                var d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return new Mesh(name, vertices, indices);
    }

    /// <summary>A closed cylinder standing on the y axis, with flat caps and a smooth side.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, ColorF color, string name = "Cylinder")
    {
        var y = height * 0.5f;
        return Combine(name,
            Lathe([new(0, -y), new(radius, -y)], segments, color),
            Lathe([new(radius, -y), new(radius, y)], segments, color),
            Lathe([new(radius, y), new(0, y)], segments, color));
    }

    /// <summary>A sphere about the origin, smooth, with <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, ColorF color, string name = "Sphere")
    {
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least two rings.");
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / rings);
            profile[i] = new Vector2(radius * sin, -radius * cos);
        }
        return Lathe(profile, segments, color, name: name);
    }

    /// <summary>
    /// An open tube along the z axis from 0 to <paramref name="length"/>, seen from inside (normals
    /// point to the axis) as a tunnel is. The texture wraps once around and repeats
    /// <paramref name="textureRepeat"/> times along.
    /// </summary>
    public static Mesh Tube(float radius, float length, int segments, int rings, ColorF color, float textureRepeat = 1, bool inside = true, string name = "Tube")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A tube needs at least three segments.");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), "A tube needs at least one ring.");
        var ring = segments + 1;
        var vertices = new MeshVertex[(rings + 1) * ring];
        for (var r = 0; r <= rings; r++)
        {
            var z = length * r / rings;
            for (var s = 0; s < ring; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / segments);
                var outward = new Vector3(cos, sin, 0);
                vertices[r * ring + s] = new MeshVertex(outward * radius + new Vector3(0, 0, z), inside ? -outward : outward,
                    color, new Vector2((float)s / segments, textureRepeat * r / rings));
            }
        }
        var indices = new int[rings * segments * 6];
        var k = 0;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * ring + s;
                var b = a + 1;
                var c = a + ring;
                var d = c + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = b; indices[k++] = d; indices[k++] = c;
            }
        return new Mesh(name, vertices, indices);
    }

    /// <summary>
    /// A flat outline (x, y points, a simple polygon in either turning order) pushed along z from
    /// -depth/2 to +depth/2: two caps and flat side walls. Suits signs, teeth, stars and leaves.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, ColorF color, string name = "Extrusion")
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var points = outline.ToList();
        if (SignedArea(points) < 0) points.Reverse();   // counter-clockwise from here on
        var caps = Triangulate(points);
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var span = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) - min;
        Vector2 Uv(Vector2 p) => new(span.X > 0 ? (p.X - min.X) / span.X : 0, span.Y > 0 ? 1 - (p.Y - min.Y) / span.Y : 0);

        var z = depth * 0.5f;
        var vertices = new List<MeshVertex>();
        var indices = new List<int>();
        // Front cap at -z faces -z (towards a camera looking along +z), back cap at +z faces +z.
        var front = vertices.Count;
        foreach (var p in points) vertices.Add(new MeshVertex(new Vector3(p, -z), -Vector3.UnitZ, color, Uv(p)));
        var back = vertices.Count;
        foreach (var p in points) vertices.Add(new MeshVertex(new Vector3(p, z), Vector3.UnitZ, color, Uv(p)));
        foreach (var (a, b, c) in caps)
        {
            indices.AddRange([front + a, front + c, front + b]);
            indices.AddRange([back + a, back + b, back + c]);
        }
        for (var i = 0; i < points.Count; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % points.Count];
            var edge = p1 - p0;
            if (edge.LengthSquared() == 0) continue;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));   // outward for a counter-clockwise outline
            var s = vertices.Count;
            vertices.Add(new MeshVertex(new Vector3(p0, -z), n, color, new Vector2(0, 0)));
            vertices.Add(new MeshVertex(new Vector3(p1, -z), n, color, new Vector2(1, 0)));
            vertices.Add(new MeshVertex(new Vector3(p1, z), n, color, new Vector2(1, 1)));
            vertices.Add(new MeshVertex(new Vector3(p0, z), n, color, new Vector2(0, 1)));
            indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        return new Mesh(name, [.. vertices], [.. indices]);
    }

    /// <summary>Several meshes as one (drawn in one call).</summary>
    public static Mesh Combine(string name, params Mesh[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var vertices = new List<MeshVertex>();
        var indices = new List<int>();
        foreach (var part in parts)
        {
            var offset = vertices.Count;
            vertices.AddRange(part.Vertices);
            foreach (var i in part.Indices) indices.Add(i + offset);
        }
        return new Mesh(name, [.. vertices], [.. indices]);
    }

    /// <summary>A mesh moved, turned or scaled by a matrix (normals follow the turn).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 matrix, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = new MeshVertex[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var n = Vector3.TransformNormal(v.Normal, normalMatrix);
            vertices[i] = v with { Position = Vector3.Transform(v.Position, matrix), Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n };
        }
        return new Mesh(name ?? mesh.Name, vertices, (int[])mesh.Indices.Clone());
    }

    /// <summary>The mesh with each corner's colour chosen from its position (gradients, stripes).</summary>
    public static Mesh Colored(Mesh mesh, Func<Vector3, ColorF> color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(color);
        var vertices = new MeshVertex[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = mesh.Vertices[i] with { Color = color(mesh.Vertices[i].Position) };
        return new Mesh(mesh.Name, vertices, (int[])mesh.Indices.Clone());
    }

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var area = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    // Ear clipping of a counter-clockwise simple polygon; small outlines only, so the quadratic walk is fine.
    private static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var remaining = Enumerable.Range(0, p.Count).ToList();
        var guard = p.Count * p.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross(b - a, c - b) <= 0) continue;   // reflex corner
                var inside = false;
                foreach (var j in remaining)
                    if (j != ia && j != ib && j != ic && InTriangle(p[j], a, b, c)) { inside = true; break; }
                if (inside) continue;
                result.Add((ia, ib, ic));
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;   // degenerate outline: keep what was found
        }
        if (remaining.Count == 3) result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
