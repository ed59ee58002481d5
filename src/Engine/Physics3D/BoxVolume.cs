using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.World3D;

namespace Engine.Physics3D;

/// <summary>Told when a box volume of its object starts overlapping another one.</summary>
public interface ITriggerEnterHandler
{
    /// <summary>Called in the physics step, with the other object's volume.</summary>
    void OnTriggerEnter(BoxVolume other);
}

/// <summary>
/// An axis-aligned box in its node's local space, carried to a world box by the node's placement
/// (a turned node gets the world box around its turned box). A trigger volume only reports
/// entries; a solid one (not a trigger) also stops rays. Entries are looked for from the volumes
/// that <see cref="DetectsEntries"/> (the moving character): each such volume is checked against
/// every other live volume, and an entry counts when either of the two is a trigger. Disabling the
/// component switches the volume off: it reports nothing and forgets what it was touching, so
/// enabling it again inside a volume counts as entering it at the next physics step.
/// </summary>
public sealed class BoxVolume : SceneComponent, IBoxTarget
{
    /// <summary>Centre of the box in the node's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box in the node's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>A trigger reports entries and does not stop rays.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>Whether this volume looks for the volumes it enters (set on the moving character's box).</summary>
    public bool DetectsEntries { get; set; }

    /// <summary>The world box as of the last physics step (or of the last ray cast).</summary>
    public Bounds3 WorldBounds { get; private set; }

    internal readonly HashSet<BoxVolume> m_touching = [];

    /// <summary>The world box now.</summary>
    public Bounds3 ComputeWorldBounds()
    {
        var matrix = Transform.WorldMatrix;
        WorldBounds = Bounds3.Transformed(Center, Size, matrix);
        return WorldBounds;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => LiveSet<BoxVolume>.Current.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        var set = LiveSet<BoxVolume>.Current;
        set.Remove(this);
        m_touching.Clear();
        foreach (var other in set.Snapshot()) other.m_touching.Remove(this);
        set.ReleaseSnapshot(set.Count);
    }
}

/// <summary>What a ray met.</summary>
public readonly record struct RayHit(BoxVolume Volume, float Distance, Vector3 Point);

/// <summary>Queries on the running application's box volumes.</summary>
public static class BoxVolumes
{
    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> against the live
    /// solid (non-trigger) volumes, ignoring <paramref name="ignore"/>, and reports the nearest hit
    /// within <paramref name="maxDistance"/>. A ray starting inside a solid box hits it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, BoxVolume? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0) return false;
        var dir = Vector3.Normalize(direction);
        var set = LiveSet<BoxVolume>.Current;
        var live = set.Snapshot();
        BoxVolume? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var v in live)
        {
            if (v.IsTrigger || ReferenceEquals(v, ignore) || !v.IsLive) continue;
            if (v.ComputeWorldBounds().Intersect(origin, dir, out var d) && d <= maxDistance && d < bestDistance)
            {
                best = v;
                bestDistance = d;
            }
        }
        set.ReleaseSnapshot(live.Length);
        if (best == null) return false;
        hit = new RayHit(best, bestDistance, origin + dir * bestDistance);
        return true;
    }
}

/// <summary>
/// Finds new overlaps in the physics step (once per frame, none while the game is paused) and tells
/// the components of both objects that implement <see cref="ITriggerEnterHandler"/>.
/// </summary>
public sealed class Physics3DSystem : EngineSystem
{
    // Entries found in a step, told after the whole step so handlers see every box already moved.
    private readonly List<(BoxVolume Detector, BoxVolume Other)> m_entries = [];
    private readonly List<BoxVolume> m_left = [];

    /// <inheritdoc />
    public override void PhysicsStep(float gameDelta)
    {
        var set = LiveSet<BoxVolume>.Of(Context);
        if (set.Count < 2) return;
        var live = set.Snapshot();
        foreach (var v in live) v.ComputeWorldBounds();
        foreach (var a in live)
        {
            if (!a.DetectsEntries || !a.IsLive) continue;
            var bounds = a.WorldBounds;
            foreach (var b in live)
            {
                if (ReferenceEquals(a, b) || !b.IsLive || ReferenceEquals(a.Node, b.Node) || !(a.IsTrigger || b.IsTrigger)) continue;
                if (!bounds.Overlaps(b.WorldBounds)) continue;
                var entered = a.m_touching.Add(b);
                // Two detecting volumes meet once, whichever looks first.
                if (b.DetectsEntries && !b.m_touching.Add(a)) entered = false;
                if (entered) m_entries.Add((a, b));
            }
            // Forget what no longer overlaps, so leaving and coming back enters again.
            foreach (var t in a.m_touching)
                if (!t.IsLive || !bounds.Overlaps(t.WorldBounds)) m_left.Add(t);
            foreach (var t in m_left) a.m_touching.Remove(t);
            m_left.Clear();
        }
        set.ReleaseSnapshot(live.Length);

        for (var i = 0; i < m_entries.Count; i++)
        {
            var (detector, other) = m_entries[i];
            if (!detector.IsLive || !other.IsLive) continue;
            Tell(detector, other);
            Tell(other, detector);
        }
        m_entries.Clear();
    }

    private static void Tell(BoxVolume self, BoxVolume other)
    {
        var components = self.Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerEnterHandler h || !components[i].IsLive) continue;
            // Guarded as every callback is, written out so that an entry allocates nothing.
            try { h.OnTriggerEnter(other); }
            catch (Exception e) { Log.Exception(e, $"{components[i].GetType().Name} on '{self.Node.Name}' failed in its trigger enter step", components[i]); }
        }
    }
}
