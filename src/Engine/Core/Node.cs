namespace Engine.Core;

/// <summary>
/// A scene object: a name, a transform, ordered children and components. Showing and hiding is
/// activation; callbacks of components run synchronously inside the call that changes the state.
/// A node built by code is detached (no callbacks) until it joins a live scene.
/// </summary>
public sealed class Node
{
    private readonly List<Node> m_children = [];
    internal readonly List<SceneComponent> m_components = [];
    private Node? m_parent;
    private bool m_activeSelf = true;
    internal Scene? m_rootScene;   // set on root nodes only
    internal bool m_live;          // active in hierarchy and in a live scene: callbacks have been run for this state

    /// <summary>Creates a detached node with a plain transform.</summary>
    public Node(string name) : this(name, new Transform()) { }

    /// <summary>Creates a detached node with the given transform (UI nodes pass a rectangle transform).</summary>
    public Node(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Name = name ?? string.Empty;
        Transform = transform;
        transform.Attach(this);
    }

    /// <summary>The object's name, read and written by code.</summary>
    public string Name { get; set; }

    /// <summary>Position, rotation and scale relative to the parent.</summary>
    public Transform Transform { get; }

    /// <summary>The parent, or null for a root.</summary>
    public Node? Parent => m_parent;

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Node> Children => m_children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<SceneComponent> Components => m_components;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.m_parent)
                if (!n.m_activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True once destroyed; a destroyed node is out of every search.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The root of this node's hierarchy.</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.m_parent != null) n = n.m_parent;
            return n;
        }
    }

    /// <summary>The scene the hierarchy belongs to, or null while detached.</summary>
    public Scene? Scene => Root.m_rootScene;

    internal bool InLiveScene => Scene is { IsLive: true };

    /// <summary>Order among siblings (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => m_parent != null ? m_parent.m_children.IndexOf(this) : m_rootScene?.IndexOfRoot(this) ?? 0;
        set
        {
            if (m_parent != null)
            {
                var list = m_parent.m_children;
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
                m_parent.Transform.OnChildrenChanged();
            }
            else m_rootScene?.MoveRoot(this, value);
        }
    }

    /// <summary>Moves the node first among its siblings.</summary>
    public void MoveToFirst() => SiblingIndex = 0;

    /// <summary>Moves the node last among its siblings (drawn above them).</summary>
    public void MoveToLast() => SiblingIndex = int.MaxValue;

    /// <summary>Path of names from the root, joined by '/'.</summary>
    public string Path => m_parent == null ? Name : m_parent.Path + "/" + Name;

    /// <summary>
    /// Moves this node under another parent, last among its children. With <paramref name="keepWorld"/>
    /// the world placement is kept; otherwise the local values are kept. A null parent makes it a root
    /// of the active scene.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (IsDestroyed) return;
        if (parent == m_parent && parent != null) { MoveToLast(); return; }
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException($"Cannot move '{Name}' under its own descendant.");

        var world = keepWorld ? Transform.CaptureWorld() : default;
        DetachFromParent();
        if (parent != null)
        {
            m_parent = parent;
            parent.m_children.Add(this);
            parent.Transform.OnChildrenChanged();
        }
        else
        {
            var scene = EngineContext.HasCurrent ? EngineContext.Current.Scenes.ActiveScene : null;
            scene?.AddRootInternal(this);
        }
        Transform.OnParentChanged();
        if (keepWorld) Transform.RestoreWorld(world);
        Lifecycle.Refresh(this);
    }

    internal void DetachFromParent()
    {
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
            m_parent.Transform.OnChildrenChanged();
            m_parent = null;
        }
        else m_rootScene?.RemoveRootInternal(this);
    }

    /// <summary>Adds a child built by code; returns the child.</summary>
    public Node AddChild(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(this, keepWorld: false);
        return child;
    }

    /// <summary>Creates a named child with a plain transform.</summary>
    public Node AddChild(string name) => AddChild(new Node(name));

    /// <summary>Shows or hides the node; created, enabled and disabled callbacks run inside the call.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active || IsDestroyed) return;
        m_activeSelf = active;
        Transform.OnActiveChanged();
        Lifecycle.Refresh(this);
    }

    /// <summary>Adds a component; on a live active node its created and enabled callbacks run at once.</summary>
    public T Add<T>() where T : SceneComponent, new() => Add(new T());

    /// <summary>Adds a constructed component.</summary>
    public T Add<T>(T component) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Node != null) throw new InvalidOperationException("A component belongs to one node.");
        component.AttachTo(this);
        m_components.Add(component);
        Lifecycle.Refresh(this);
        return component;
    }

    /// <summary>The first component of a type on this node.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Every component of a type on this node.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first component of a type on this node or below, depth-first in hierarchy order.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    private static T? FindInSubtree<T>(Node node, bool includeInactive) where T : class
    {
        if (!includeInactive && !node.m_activeSelf) return null;
        var here = node.Get<T>();
        if (here != null) return here;
        foreach (var child in node.m_children)
        {
            var found = FindInSubtree<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this node and below, in hierarchy order.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInSubtree(this, includeInactive, list);
        return list;
    }

    private static void CollectInSubtree<T>(Node node, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !node.m_activeSelf) return;
        foreach (var c in node.m_components)
            if (c is T t) into.Add(t);
        foreach (var child in node.m_children) CollectInSubtree(child, includeInactive, into);
    }

    /// <summary>The first component of a type on this node or an ancestor.</summary>
    public T? GetInParents<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n.m_parent)
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var found = n.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A descendant found by a path of child names separated by '/'.</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node.m_children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Visits this node and its descendants in hierarchy order.</summary>
    public void Visit(Action<Node> visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        visitor(this);
        for (var i = 0; i < m_children.Count; i++) m_children[i].Visit(visitor);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(SceneComponent component) => m_components.Remove(component);

    /// <inheritdoc />
    public override string ToString() => Name;
}
