using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a subtree's bounds are known to be.</summary>
internal enum BoundsKind : byte
{
    /// <summary>Not known (never taken): the subtree is walked.</summary>
    Unknown,
    /// <summary>Nothing in the subtree draws.</summary>
    Empty,
    /// <summary>Everything the subtree draws lies inside <see cref="DrawRecord.Bounds"/>.</summary>
    Finite,
    /// <summary>Something in the subtree is turned out of its parent's plane or is not an interface element: never skipped.</summary>
    Unbounded,
}

/// <summary>
/// What an element drew the last time its canvas was drawn, kept so that an unchanged subtree is
/// copied as a block instead of drawn again. Commands are placed relative to the parent's, so a block
/// copied whole keeps every record inside it valid. A record is used only while the element's change
/// stamp is no newer than the record's (nothing in the subtree changed) and the element is drawn under
/// the same world matrix, rectangle, opacity and cull rectangle as when it was recorded; everything in
/// the subtree follows from those.
/// </summary>
internal struct DrawRecord
{
    /// <summary>The list build its commands were laid into (drawn or copied), under its parent's <see cref="ChildrenBuild"/>.</summary>
    public int Build;

    /// <summary>The list build in which its children were last laid in (the element was drawn, not copied).</summary>
    public int ChildrenBuild;

    /// <summary>First command, relative to the parent's first; number of commands.</summary>
    public int Start, Count;

    /// <summary>The change generation up to which the commands are known to be current.</summary>
    public int Stamp;

    /// <summary>The context the commands were made under.</summary>
    public Matrix4x4 World;
    public UiRect Rect;
    public float Alpha;
    public UiRect Cull;
    public int Context;

    /// <summary>Bounds of what the subtree draws, in the element's own space, known current up to <see cref="BoundsStamp"/> for <see cref="BoundsRect"/>.</summary>
    public UiRect Bounds;
    public BoundsKind BoundsKind;
    public int BoundsStamp;
    public UiRect BoundsRect;
    public int BoundsContext;
}

/// <summary>A canvas's last drawn list and the one being built, swapped after each build.</summary>
internal sealed class CanvasDrawCache
{
    public DrawList Last = new();
    public DrawList Next = new();

    private static int s_contexts;
    private Vector2 m_screen;
    private ITextMeasurer? m_measurer;
    private float m_pixelScale;

    /// <summary>The build that <see cref="Last"/> holds; 0 for none.</summary>
    public int Build;

    /// <summary>A number that changes with anything every command and bound depends on; records of another one are not used.</summary>
    public int Context { get; private set; }

    /// <summary>The context number for drawing in a window of a size, with a text measurer, at a pixel scale.</summary>
    public int ContextOf(Vector2 screen, ITextMeasurer measurer, float pixelScale)
    {
        if (Context == 0 || screen != m_screen || !ReferenceEquals(measurer, m_measurer) || pixelScale != m_pixelScale)
        {
            m_screen = screen;
            m_measurer = measurer;
            m_pixelScale = pixelScale;
            Context = ++s_contexts;
        }
        return Context;
    }

    public void Swap(int build)
    {
        (Last, Next) = (Next, Last);
        Next.Clear();
        Build = build;
    }
}

/// <summary>A growable union of rectangles.</summary>
internal struct BoundsSum
{
    public UiRect Rect;
    public BoundsKind Kind;

    public void Add(UiRect r)
    {
        if (Kind == BoundsKind.Unbounded) return;
        Rect = Kind == BoundsKind.Finite ? UiRect.FromMinMax(Vector2.Min(Rect.Min, r.Min), Vector2.Max(Rect.Max, r.Max)) : r;
        Kind = BoundsKind.Finite;
    }

    /// <summary>Adds a child's bounds seen through its local matrix.</summary>
    public void Add(in Matrix4x4 local, BoundsKind kind, UiRect bounds)
    {
        if (kind == BoundsKind.Empty) return;
        // A child turned out of the parent's plane (or not measured) has no flat bounds in the parent's space.
        if (kind != BoundsKind.Finite || local.M13 != 0 || local.M23 != 0 || local.M43 != 0) Kind = BoundsKind.Unbounded;
        else Add(UiMath.Bounds(local, bounds));
    }
}
