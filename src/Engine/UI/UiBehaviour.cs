using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the toolkit's components. While live, a component is registered on its node's rectangle
/// so that drawing, hit testing and layout find it without searching. Subclasses that override the
/// enabled or disabled step call the base.
/// </summary>
public abstract class UiBehaviour : SceneComponent
{
    /// <summary>The node's rectangle, or null when the node is not an interface element.</summary>
    public RectLayout? Rect => Node.Transform as RectLayout;

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        if (Rect == null) Log.Warning($"{GetType().Name} on '{Node.Name}' needs an interface node (UiNode.Create); it does nothing.", this);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (Rect is not { } rect) return;
        Register(rect, true);
        rect.MarkChanged();
        rect.MarkLayout();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (Rect is not { } rect) return;
        Register(rect, false);
        rect.MarkChanged();
        rect.MarkLayout();
    }

    /// <summary>Sets a value that layout reads: a change has the element laid out again and drawn again.</summary>
    private protected void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Node?.Transform is not RectLayout rect) return;
        rect.MarkChanged();
        rect.MarkLayout();
    }

    /// <summary>Sets a value that drawing or hit testing reads: a change has the element drawn again.</summary>
    private protected void SetDrawnValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDrawn();
    }

    /// <summary>Marks that what the element draws changed.</summary>
    private protected void MarkDrawn()
    {
        if (Node?.Transform is RectLayout rect) rect.MarkChanged();
    }

    /// <summary>Puts the component in (or takes it out of) its slot on the rectangle.</summary>
    private protected virtual void Register(RectLayout rect, bool live) { }

    /// <summary>Fills a slot when live, empties it when this component held it.</summary>
    private protected void Slot<T>(ref T? slot, bool live) where T : UiBehaviour
    {
        if (live) slot ??= (T)this;
        else if (ReferenceEquals(slot, this)) slot = null;
    }
}

/// <summary>
/// Opacity and hit settings for a subtree: its alpha multiplies everything drawn below, a group that
/// is not interactable switches its controls off, and one that does not block hits lets touches
/// through to what lies under it. Nested groups combine unless one ignores its parents.
/// </summary>
public sealed class UiGroup : UiBehaviour
{
    private float m_alpha = 1;

    /// <summary>Opacity of the subtree (0..1).</summary>
    public float Alpha
    {
        get => m_alpha;
        set => SetDrawnValue(ref m_alpha, value);
    }

    private bool m_interactable = true;

    /// <summary>Whether controls below take input.</summary>
    public bool Interactable
    {
        get => m_interactable;
        set => SetDrawnValue(ref m_interactable, value);
    }

    private bool m_blocksHits = true;

    /// <summary>Whether the elements below can be hit by touches.</summary>
    public bool BlocksHits
    {
        get => m_blocksHits;
        set => SetDrawnValue(ref m_blocksHits, value);
    }

    private bool m_ignoreParentGroups;

    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => m_ignoreParentGroups;
        set => SetDrawnValue(ref m_ignoreParentGroups, value);
    }

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Group, live);

    /// <summary>Whether controls on a node take input, given the groups above it.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Transform is not RectLayout r || r.Group == null) continue;
            if (!r.Group.Interactable) return false;
            if (r.Group.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips drawing and touches below the node to its rectangle (a turned rectangle clips to its bounds).</summary>
public sealed class UiMask : UiBehaviour
{
    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Mask, live);
}

/// <summary>Overrides the sizes a layout group reads from an element; negative values leave them to the element.</summary>
public sealed class UiLayoutElement : UiBehaviour
{
    private bool m_ignoreLayout;

    /// <summary>When set, layout groups leave the element where it is.</summary>
    public bool IgnoreLayout
    {
        get => m_ignoreLayout;
        set => SetLayoutValue(ref m_ignoreLayout, value);
    }

    private float m_minWidth = -1;

    /// <summary>Smallest width.</summary>
    public float MinWidth
    {
        get => m_minWidth;
        set => SetLayoutValue(ref m_minWidth, value);
    }

    private float m_minHeight = -1;

    /// <summary>Smallest height.</summary>
    public float MinHeight
    {
        get => m_minHeight;
        set => SetLayoutValue(ref m_minHeight, value);
    }

    private float m_preferredWidth = -1;

    /// <summary>Preferred width.</summary>
    public float PreferredWidth
    {
        get => m_preferredWidth;
        set => SetLayoutValue(ref m_preferredWidth, value);
    }

    private float m_preferredHeight = -1;

    /// <summary>Preferred height.</summary>
    public float PreferredHeight
    {
        get => m_preferredHeight;
        set => SetLayoutValue(ref m_preferredHeight, value);
    }

    private float m_flexibleWidth = -1;

    /// <summary>Share of the extra width.</summary>
    public float FlexibleWidth
    {
        get => m_flexibleWidth;
        set => SetLayoutValue(ref m_flexibleWidth, value);
    }

    private float m_flexibleHeight = -1;

    /// <summary>Share of the extra height.</summary>
    public float FlexibleHeight
    {
        get => m_flexibleHeight;
        set => SetLayoutValue(ref m_flexibleHeight, value);
    }

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Element, live);
}

/// <summary>Box bounds of an element's rectangle, to test whether two elements overlap.</summary>
public sealed class UiBox : UiBehaviour
{
    /// <summary>The rectangle's bounds in world x and y.</summary>
    public UiRect WorldBounds => Rect?.WorldBounds ?? default;

    /// <summary>True when both boxes are live and their bounds meet.</summary>
    public bool Intersects(UiBox? other) => other != null && IsLive && other.IsLive && WorldBounds.Overlaps(other.WorldBounds);
}
