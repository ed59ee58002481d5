namespace Engine.Core;

/// <summary>
/// An event with two kinds of listeners: those bound with the content (authored, by the scene
/// builders) and those added by code. Authored listeners run first, then code listeners, each in
/// order of addition. An authored listener may be marked permanent: only ClearAll
/// with <c>includePermanent</c> removes it.
/// </summary>
public class ActionList : ActionListBase<Action>
{
    /// <summary>Runs every listener.</summary>
    public void Invoke()
    {
        foreach (var a in Snapshot())
        {
            try { a(); }
            catch (Exception e) { Failed(e); }
        }
    }
}

/// <summary>An action list whose listeners take one argument.</summary>
public class ActionList<T> : ActionListBase<Action<T>>
{
    /// <summary>Runs every listener with the value.</summary>
    public void Invoke(T value)
    {
        // No closure: an event raised every frame (a scroll view's position) makes no garbage.
        foreach (var a in Snapshot())
        {
            try { a(value); }
            catch (Exception e) { Failed(e); }
        }
    }
}

/// <summary>Listener bookkeeping shared by the typed action lists.</summary>
public abstract class ActionListBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<(TDelegate Action, bool Permanent)> m_authored = [];
    private readonly List<TDelegate> m_code = [];
    private TDelegate[] m_snapshot = [];
    private bool m_dirty = true;

    /// <summary>Number of authored listeners.</summary>
    public int AuthoredCount => m_authored.Count;

    /// <summary>Number of listeners added by code.</summary>
    public int ListenerCount => m_code.Count;

    /// <summary>Binds a listener with the content; a permanent one survives <see cref="ClearAll"/> without includePermanent.</summary>
    public void AddAuthored(TDelegate action, bool permanent = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_authored.Add((action, permanent));
        m_dirty = true;
    }

    /// <summary>Adds a code listener.</summary>
    public void AddListener(TDelegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_code.Add(action);
        m_dirty = true;
    }

    /// <summary>Removes the last added code listener equal to this one; authored listeners are never removed here.</summary>
    public void RemoveListener(TDelegate action)
    {
        var i = m_code.LastIndexOf(action);
        if (i >= 0) { m_code.RemoveAt(i); m_dirty = true; }
    }

    /// <summary>Removes every code listener; authored listeners stay.</summary>
    public void RemoveAllListeners()
    {
        m_code.Clear();
        m_dirty = true;
    }

    /// <summary>
    /// Makes these the only code listeners, in this order (authored listeners stay). A button wired
    /// again each time its page shows so never runs an earlier wiring's action too.
    /// </summary>
    public void ReplaceListeners(params TDelegate[] actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        foreach (var action in actions) ArgumentNullException.ThrowIfNull(action);
        m_code.Clear();
        m_code.AddRange(actions);
        m_dirty = true;
    }

    /// <summary>Removes every code listener and the authored ones (the permanent ones only when asked).</summary>
    public void ClearAll(bool includePermanent = false)
    {
        m_code.Clear();
        m_authored.RemoveAll(a => includePermanent || !a.Permanent);
        m_dirty = true;
    }

    /// <summary>Listeners at the time of the call (authored first); listeners added while invoking run next time.</summary>
    protected TDelegate[] Snapshot()
    {
        if (!m_dirty) return m_snapshot;
        var all = new TDelegate[m_authored.Count + m_code.Count];
        for (var i = 0; i < m_authored.Count; i++) all[i] = m_authored[i].Action;
        m_code.CopyTo(all, m_authored.Count);
        m_snapshot = all;
        m_dirty = false;
        return all;
    }

    /// <summary>A listener's exception is logged and the next listener still runs.</summary>
    protected static void Failed(Exception e) => Log.Exception(e, "An event listener failed");
}
