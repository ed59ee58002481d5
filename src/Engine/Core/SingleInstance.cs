namespace Engine.Core;

/// <summary>
/// The one live instance of a component type (a manager reached through a static <c>instance</c>).
/// It forgets the instance when a new application starts, so tests can start many applications in
/// one process. The first component that claims it keeps it; a later one removes its own node.
/// </summary>
/// <typeparam name="T">The component type.</typeparam>
public sealed class SingleInstance<T> where T : SceneComponent
{
    private readonly string? m_duplicateMessage;
    private readonly LogKind m_duplicateKind;

    /// <summary>A guard that logs <paramref name="duplicateMessage"/> (when given) when a second component claims it.</summary>
    public SingleInstance(string? duplicateMessage = null, LogKind duplicateKind = LogKind.Warning)
    {
        m_duplicateMessage = duplicateMessage;
        m_duplicateKind = duplicateKind;
        EngineContext.OnNewApplication(() => Current = null);
    }

    /// <summary>The instance, or null before one claimed it (and after a new application started).</summary>
    public T? Current { get; set; }

    /// <summary>
    /// Makes <paramref name="component"/> the instance. When another one already is, destroys the
    /// component's node, logs the duplicate and returns false; the caller then stops initialising.
    /// </summary>
    public bool Claim(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Current != null && Current != component)
        {
            World.Destroy(component.Node);
            LogDuplicate(component);
            return false;
        }
        Current = component;
        return true;
    }

    private void LogDuplicate(T component)
    {
        if (m_duplicateMessage == null) return;
        if (m_duplicateKind == LogKind.Error) Log.Error(m_duplicateMessage, component);
        else Log.Warning(m_duplicateMessage, component);
    }

    /// <summary>Forgets <paramref name="component"/> if it is the instance (when it is destroyed).</summary>
    public void Release(T component)
    {
        if (Current == component) Current = null;
    }
}
