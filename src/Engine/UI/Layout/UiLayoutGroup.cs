using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Places the active children of its element in sibling order. Each child reports a minimum, a
/// preferred and a flexible size per axis (from its own layout group, text, picture or a
/// <see cref="UiLayoutElement"/>); a child whose size the group does not control keeps its own size.
/// Children with <see cref="UiLayoutElement.IgnoreLayout"/> are left alone. Switching the component off
/// leaves the children where the last layout put them.
/// </summary>
public abstract class UiLayoutGroup : UiBehaviour
{
    private protected readonly List<RectLayout> m_children = [];

    private Padding m_padding;

    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding
    {
        get => m_padding;
        set => SetLayoutValue(ref m_padding, value);
    }

    private UiAlign m_childAlignment = UiAlign.UpperLeft;

    /// <summary>Where the children sit when they take less room than the rectangle.</summary>
    public UiAlign ChildAlignment
    {
        get => m_childAlignment;
        set => SetLayoutValue(ref m_childAlignment, value);
    }

    /// <summary>Total sizes of the group per axis, for its parent and for size fitting.</summary>
    internal Vector2 TotalMin, TotalPreferred, TotalFlexible;

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.LayoutGroup, live);

    /// <summary>Works out the group's own sizes along an axis from its children's.</summary>
    internal abstract void CalculateAlongAxis(int axis, RectLayout rect);

    /// <summary>Places and sizes the children along an axis.</summary>
    internal abstract void SetAlongAxis(int axis, RectLayout rect);

    /// <summary>Gathers the children that take part in layout.</summary>
    private protected void GatherChildren()
    {
        m_children.Clear();
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Transform is not RectLayout r) continue;
            if (r.Element is { IgnoreLayout: true }) continue;
            m_children.Add(r);
        }
    }

    /// <summary>Where content of a given size starts along an axis (from the left or the top), following the alignment.</summary>
    private protected float StartOffset(int axis, RectLayout rect, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + Padding.Along(axis);
        var surplus = rect.Size[axis] - required;
        var fraction = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        return Padding.Start(axis) + surplus * fraction;
    }

    private protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        TotalMin[axis] = min;
        TotalPreferred[axis] = MathF.Max(min, preferred);
        TotalFlexible[axis] = flexible;
    }
}

/// <summary>A row (horizontal) or column (vertical) of children with spacing between them.</summary>
public abstract class UiLinearLayout : UiLayoutGroup
{
    private readonly bool m_vertical;

    private protected UiLinearLayout(bool vertical) => m_vertical = vertical;

    private float m_spacing;

    /// <summary>Space between two children.</summary>
    public float Spacing
    {
        get => m_spacing;
        set => SetLayoutValue(ref m_spacing, value);
    }

    private bool m_controlChildWidth;

    /// <summary>Whether the group sets its children's widths (to their preferred width, plus any extra space shared out).</summary>
    public bool ControlChildWidth
    {
        get => m_controlChildWidth;
        set => SetLayoutValue(ref m_controlChildWidth, value);
    }

    private bool m_controlChildHeight;

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ControlChildHeight
    {
        get => m_controlChildHeight;
        set => SetLayoutValue(ref m_controlChildHeight, value);
    }

    private bool m_expandChildWidth;

    /// <summary>Whether children share out extra width even when they are not flexible.</summary>
    public bool ExpandChildWidth
    {
        get => m_expandChildWidth;
        set => SetLayoutValue(ref m_expandChildWidth, value);
    }

    private bool m_expandChildHeight;

    /// <summary>Whether children share out extra height even when they are not flexible.</summary>
    public bool ExpandChildHeight
    {
        get => m_expandChildHeight;
        set => SetLayoutValue(ref m_expandChildHeight, value);
    }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private bool Expands(int axis) => axis == 0 ? ExpandChildWidth : ExpandChildHeight;

    private void ChildSizes(RectLayout child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = child.LayoutMin[axis];
            preferred = child.LayoutPreferred[axis];
            flexible = child.LayoutFlexible[axis];
        }
        else
        {
            min = preferred = child.Size[axis];
            flexible = 0;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateAlongAxis(int axis, RectLayout rect)
    {
        GatherChildren();
        var mainAxis = m_vertical ? 1 : 0;
        var padding = Padding.Along(axis);
        float min = padding, preferred = padding, flexible = 0;
        var along = axis == mainAxis;
        for (var i = 0; i < m_children.Count; i++)
        {
            ChildSizes(m_children[i], axis, out var cMin, out var cPref, out var cFlex);
            if (along)
            {
                var gap = i > 0 ? Spacing : 0;
                min += cMin + gap;
                preferred += cPref + gap;
                flexible += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin + padding);
                preferred = MathF.Max(preferred, cPref + padding);
                flexible = MathF.Max(flexible, cFlex);
            }
        }
        SetTotals(axis, min, preferred, flexible);
    }

    internal override void SetAlongAxis(int axis, RectLayout rect)
    {
        GatherChildren();
        var size = rect.Size[axis];
        var controls = Controls(axis);
        var alignment = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        if (axis != (m_vertical ? 1 : 0))
        {
            var inner = size - Padding.Along(axis);
            for (var i = 0; i < m_children.Count; i++)
            {
                var child = m_children[i];
                ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
                // A child whose minimum is more than the room keeps its minimum.
                var required = Math.Clamp(inner, cMin, MathF.Max(cMin, cFlex > 0 ? size : cPref));
                var start = StartOffset(axis, rect, required);
                if (controls) child.SetInsetFromStartEdge(axis, start, required);
                else child.SetInsetFromStartEdge(axis, start + (required - child.Size[axis]) * alignment, child.Size[axis]);
            }
            return;
        }

        var pos = Padding.Start(axis);
        var surplus = size - TotalPreferred[axis];
        var flexMultiplier = 0f;
        if (surplus > 0)
        {
            if (TotalFlexible[axis] == 0) pos = StartOffset(axis, rect, TotalPreferred[axis] - Padding.Along(axis));
            else flexMultiplier = surplus / TotalFlexible[axis];
        }
        var minToPreferred = TotalMin[axis] != TotalPreferred[axis]
            ? Math.Clamp((size - TotalMin[axis]) / (TotalPreferred[axis] - TotalMin[axis]), 0, 1)
            : 0;
        for (var i = 0; i < m_children.Count; i++)
        {
            var child = m_children[i];
            ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
            var childSize = cMin + (cPref - cMin) * minToPreferred + cFlex * flexMultiplier;
            if (controls) child.SetInsetFromStartEdge(axis, pos, childSize);
            else child.SetInsetFromStartEdge(axis, pos + (childSize - child.Size[axis]) * alignment, child.Size[axis]);
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class UiHorizontalLayout : UiLinearLayout
{
    /// <summary>A row.</summary>
    public UiHorizontalLayout() : base(false) { }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class UiVerticalLayout : UiLinearLayout
{
    /// <summary>A column.</summary>
    public UiVerticalLayout() : base(true) { }
}

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    /// <summary>A fixed number of columns.</summary>
    FixedColumnCount,
    /// <summary>A fixed number of rows.</summary>
    FixedRowCount,
}

/// <summary>The corner the first cell of a grid is in.</summary>
public enum GridCorner
{
    /// <summary>Top left.</summary>
    UpperLeft,
    /// <summary>Top right.</summary>
    UpperRight,
    /// <summary>Bottom left.</summary>
    LowerLeft,
    /// <summary>Bottom right.</summary>
    LowerRight,
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from a corner.</summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    private Vector2 m_cellSize = new(100, 100);

    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize
    {
        get => m_cellSize;
        set => SetLayoutValue(ref m_cellSize, value);
    }

    private Vector2 m_spacing;

    /// <summary>Space between cells, horizontally and vertically.</summary>
    public Vector2 Spacing
    {
        get => m_spacing;
        set => SetLayoutValue(ref m_spacing, value);
    }

    private GridConstraint m_constraint;

    /// <summary>How columns and rows are counted.</summary>
    public GridConstraint Constraint
    {
        get => m_constraint;
        set => SetLayoutValue(ref m_constraint, value);
    }

    private int m_constraintCount = 2;

    /// <summary>The fixed number of columns or rows.</summary>
    public int ConstraintCount
    {
        get => m_constraintCount;
        set => SetLayoutValue(ref m_constraintCount, value);
    }

    private GridCorner m_startCorner;

    /// <summary>The corner of the first cell.</summary>
    public GridCorner StartCorner
    {
        get => m_startCorner;
        set => SetLayoutValue(ref m_startCorner, value);
    }

    private bool m_fillRowsFirst = true;

    /// <summary>Whether cells are filled along rows (true) or down columns.</summary>
    public bool FillRowsFirst
    {
        get => m_fillRowsFirst;
        set => SetLayoutValue(ref m_fillRowsFirst, value);
    }

    internal override void CalculateAlongAxis(int axis, RectLayout rect)
    {
        GatherChildren();
        var n = m_children.Count;
        var count = Math.Max(1, ConstraintCount);
        int minCells, preferredCells;
        if (axis == 0)
        {
            if (Constraint == GridConstraint.FixedColumnCount) minCells = preferredCells = count;
            else if (Constraint == GridConstraint.FixedRowCount) minCells = preferredCells = (n + count - 1) / count;
            else { minCells = 1; preferredCells = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        }
        else
        {
            if (Constraint == GridConstraint.FixedColumnCount) minCells = (n + count - 1) / count;
            else if (Constraint == GridConstraint.FixedRowCount) minCells = count;
            else
            {
                var columns = CellsThatFit(0, rect);
                minCells = (n + columns - 1) / columns;
            }
            preferredCells = minCells;
        }
        SetTotals(axis, Extent(axis, minCells), Extent(axis, preferredCells), 0);
    }

    internal override void SetAlongAxis(int axis, RectLayout rect)
    {
        GatherChildren();
        var n = m_children.Count;
        if (n == 0) return;
        var count = Math.Max(1, ConstraintCount);
        int columns, rows;
        if (Constraint == GridConstraint.FixedColumnCount) { columns = count; rows = (n + count - 1) / count; }
        else if (Constraint == GridConstraint.FixedRowCount) { rows = count; columns = (n + count - 1) / count; }
        else { columns = CellsThatFit(0, rect); rows = CellsThatFit(1, rect); }

        var perLine = FillRowsFirst ? columns : rows;
        var usedColumns = FillRowsFirst ? Math.Clamp(columns, 1, n) : Math.Clamp(columns, 1, (n + perLine - 1) / perLine);
        var usedRows = FillRowsFirst ? Math.Clamp(rows, 1, (n + perLine - 1) / perLine) : Math.Clamp(rows, 1, n);
        var used = axis == 0 ? usedColumns : usedRows;
        var start = StartOffset(axis, rect, Extent(axis, used) - Padding.Along(axis));
        var flip = axis == 0
            ? StartCorner is GridCorner.UpperRight or GridCorner.LowerRight
            : StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            var cell = FillRowsFirst ? (axis == 0 ? i % perLine : i / perLine) : (axis == 0 ? i / perLine : i % perLine);
            if (flip) cell = used - 1 - cell;
            m_children[i].SetInsetFromStartEdge(axis, start + (CellSize[axis] + Spacing[axis]) * cell, CellSize[axis]);
        }
    }

    private float Extent(int axis, int cells) =>
        Padding.Along(axis) + CellSize[axis] * cells + Spacing[axis] * Math.Max(0, cells - 1);

    private int CellsThatFit(int axis, RectLayout rect)
    {
        var step = CellSize[axis] + Spacing[axis];
        if (step <= 0) return int.MaxValue / 4;
        return Math.Max(1, (int)MathF.Floor((rect.Size[axis] - Padding.Along(axis) + Spacing[axis] + 0.001f) / step));
    }
}

/// <summary>How a size fitter sizes its element along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,
    /// <summary>The content's minimum size.</summary>
    MinSize,
    /// <summary>The content's preferred size.</summary>
    PreferredSize,
}

/// <summary>Sizes its element to its content (its layout group or its text), so that scrolled contents fit what they hold.</summary>
public sealed class UiFitContent : UiBehaviour
{
    private FitMode m_horizontal;

    /// <summary>Width rule.</summary>
    public FitMode Horizontal
    {
        get => m_horizontal;
        set => SetLayoutValue(ref m_horizontal, value);
    }

    private FitMode m_vertical;

    /// <summary>Height rule.</summary>
    public FitMode Vertical
    {
        get => m_vertical;
        set => SetLayoutValue(ref m_vertical, value);
    }

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Fitter, live);
}
