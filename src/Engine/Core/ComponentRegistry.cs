namespace Engine.Core;

/// <summary>
/// The components that receive per-frame updates (those whose type has one), in order of enabling, and those waiting for their
/// start step. Slots of components disabled during a frame are cleared and compacted afterwards, so a
/// frame allocates nothing.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<SceneComponent?> m_live = [];
    private List<SceneComponent> m_pendingStart = [];
    private List<SceneComponent> m_startBatch = [];
    private int m_holes;

    // Whether a type has a per-frame update of its own; components without one are not visited each frame.
    private static readonly Dictionary<Type, bool> s_updates = [];

    public void AddLive(SceneComponent c)
    {
        if (!HasUpdate(c.GetType())) return;
        c.m_updateSlot = m_live.Count;
        m_live.Add(c);
    }

    private static bool HasUpdate(Type type)
    {
        lock (s_updates)
        {
            if (!s_updates.TryGetValue(type, out var has))
            {
                var method = type.GetMethod(nameof(SceneComponent.OnUpdate), System.Reflection.BindingFlags.Instance |
                    System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                s_updates[type] = has = method?.DeclaringType != typeof(SceneComponent);
            }
            return has;
        }
    }

    public void RemoveLive(SceneComponent c)
    {
        if (c.m_updateSlot < 0) return;
        m_live[c.m_updateSlot] = null;
        c.m_updateSlot = -1;
        m_holes++;
    }

    public void QueueStart(SceneComponent c) => m_pendingStart.Add(c);

    /// <summary>Runs the pending start steps; components enabled by a start step start in the same pass.</summary>
    public void RunStarts(EngineContext ctx)
    {
        for (var guard = 0; guard < 64 && m_pendingStart.Count > 0; guard++)
        {
            (m_startBatch, m_pendingStart) = (m_pendingStart, m_startBatch);
            foreach (var c in m_startBatch)
            {
                c.m_startQueued = false;
                if (c.m_started || !c.m_enabledCalled || c.m_destroyed) continue;
                c.m_started = true;
                Lifecycle.Guard(c, "started", c.OnStarted);
                if (c.m_enabledCalled && !c.m_destroyed)
                {
                    System.Collections.IEnumerator? routine = null;
                    Lifecycle.Guard(c, "started", () => routine = c.OnStartedRoutine());
                    if (routine != null) ctx.Routines.Start(c, routine);
                }
            }
            m_startBatch.Clear();
        }
    }

    /// <summary>Calls the per-frame update of every started live component.</summary>
    public void RunUpdates()
    {
        var count = m_live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = m_live[i];
            if (c == null || !c.m_started || !c.m_enabledCalled) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.Node.Name}' failed in its update", c); }
        }
    }

    /// <summary>Closes the holes left by disabled components, keeping the order of enabling.</summary>
    public void Compact()
    {
        if (m_holes == 0) return;
        var w = 0;
        for (var r = 0; r < m_live.Count; r++)
        {
            var c = m_live[r];
            if (c == null) continue;
            c.m_updateSlot = w;
            m_live[w++] = c;
        }
        m_live.RemoveRange(w, m_live.Count - w);
        m_holes = 0;
    }

}
