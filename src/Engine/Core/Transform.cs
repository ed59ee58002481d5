using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Local position, rotation and scale relative to the parent node. Rotations are quaternions; Euler
/// angles (degrees, applied z then x then y) are read back normalised to [0, 360). In the interface
/// y points up and a positive z angle turns counter-clockwise.
/// </summary>
public class Transform
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    // Change marks for retained drawing: every change to a node (its placement, its children, its
    // activation, what it draws) stamps it and its ancestors with the current generation, so a
    // subtree whose stamp is older than the copy it drew last is known to be unchanged. The walk up
    // stops at an ancestor already stamped in this generation: within one generation stamps only
    // grow, so that ancestor's own ancestors carry it too.
    private static int s_changeGeneration = 1;

    /// <summary>The generation of the last change in this node's subtree.</summary>
    internal int ChangeStamp;

    /// <summary>The generation of the last layout mark in this node's subtree (set by the interface's layout).</summary>
    internal int LayoutStamp;

    /// <summary>The generation that changes are stamped with now.</summary>
    internal static int ChangeGeneration => s_changeGeneration;

    /// <summary>Starts a new generation: changes from now on are newer than anything recorded before; returns the one that ends.</summary>
    internal static int NextChangeGeneration() => s_changeGeneration++;

    /// <summary>Stamps this node and its ancestors as changed.</summary>
    internal void MarkChanged()
    {
        var gen = s_changeGeneration;
        for (var t = this; t != null && t.ChangeStamp != gen; t = t.Node?.Parent?.Transform) t.ChangeStamp = gen;
    }

    /// <summary>The node this transform belongs to.</summary>
    public Node Node { get; private set; } = null!;

    internal void Attach(Node node) => Node = node;

    /// <summary>The parent's transform, or null.</summary>
    public Transform? Parent => Node.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (m_localPosition == value) return;
            m_localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (m_localRotation == q) return;
            m_localRotation = q;
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (m_localScale == value) return;
            m_localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(m_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Matrix from local space to the parent's space (row vectors: v * M).</summary>
    public Matrix4x4 LocalMatrix =>
        m_localRotation.IsIdentity && m_localScale == Vector3.One
            ? Matrix4x4.CreateTranslation(LocalPosition)
            : Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Matrix from local space to world space.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = m_localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = Quaternion.Concatenate(q, p.m_localRotation);
            return q;
        }
        set
        {
            var parent = Parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent));
        }
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = m_localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.m_localScale;
            return s;
        }
    }

    /// <summary>The local up axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local right axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local forward axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler angles in local space.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(EulerMath.FromEuler(eulerDegrees), m_localRotation);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 WorldToLocal(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 LocalToWorld(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Called after a local value changed.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Called after the node moved under another parent.</summary>
    protected internal virtual void OnParentChanged() => Changed();

    /// <summary>Called when a child was added, removed or reordered.</summary>
    protected internal virtual void OnChildrenChanged() => MarkChanged();

    /// <summary>Called after the node was shown or hidden.</summary>
    protected internal virtual void OnActiveChanged() => MarkChanged();

    private void Changed()
    {
        MarkChanged();
        OnChanged();
    }

    /// <summary>World placement captured before a reparenting that keeps it.</summary>
    protected internal virtual WorldPlacement CaptureWorld() => new(Position, Rotation, LossyScale);

    /// <summary>Restores a captured world placement under the new parent.</summary>
    protected internal virtual void RestoreWorld(WorldPlacement world)
    {
        Position = world.Position;
        Rotation = world.Rotation;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Div(world.Scale.X, parentScale.X), Div(world.Scale.Y, parentScale.Y), Div(world.Scale.Z, parentScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

/// <summary>A world position, rotation and scale.</summary>
public readonly record struct WorldPlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>Euler angle conversions (degrees; rotation applied about z, then x, then y).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>A rotation from Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    /// <summary>Euler angles in degrees, each normalised to [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix of the rotation, then the z-x-y decomposition matching FromEuler.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x, y, z;
        x = MathF.Asin(sinX);
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Normalize(x * Deg), Normalize(y * Deg), Normalize(z * Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360), with values within 1e-4 of 360 read as 0.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0;
        return a;
    }
}
