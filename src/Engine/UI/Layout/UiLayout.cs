using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Automatic layout, after the per-frame updates and before drawing. A subtree is laid out in two
/// passes per axis (widths first, so that wrapped texts know their width before their height is
/// asked): sizes are gathered from the leaves up, then fitters and layout groups set sizes and
/// positions from the top down. Only what changed is laid out again: every change to something the
/// layout reads marks the smallest subtree it can reach (see <see cref="RectLayout.MarkLayout"/>),
/// and the frame's pass lays out those subtrees alone, so an unchanged interface costs nothing. What
/// the pass itself changes is marked for the next frame, the way a layout rebuilt every frame would
/// settle over two frames where one pass is not enough. Values are only written when they change.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out an element and everything below it at once.</summary>
    public static void RebuildNow(RectLayout root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var measurer = EngineContext.HasCurrent ? EngineContext.Current.TextMeasurer : new FixedTextMeasurer();
        Rebuild(root, UiCanvas.ScaleFactorOf(root.Node), measurer);
    }

    /// <summary>Lays out a node's subtree at once.</summary>
    public static void RebuildNow(Node root) => RebuildNow(root.Rect());

    /// <summary>Brings the whole interface up to date at once: canvases fitted to the window and every layout rebuilt.</summary>
    public static void UpdateAllNow() => UiSystem.Current?.UpdateLayoutNow();

    /// <summary>Told of every subtree the layout pass lays out again (tests watch the pass with it).</summary>
    internal static Action<RectLayout>? Rebuilding;

    /// <summary>Lays out again the subtrees under a root canvas marked in a generation of marks.</summary>
    internal static void RebuildMarked(RectLayout canvas, int generation, float pixelScale, ITextMeasurer measurer)
    {
        if (canvas.LayoutStamp == generation) RebuildMarked(canvas.Node, generation, pixelScale, measurer);
    }

    private static void RebuildMarked(Node node, int generation, float pixelScale, ITextMeasurer measurer)
    {
        if (node.Transform is RectLayout r && r.IsLayoutRoot(generation))
        {
            Rebuilding?.Invoke(r);
            Rebuild(r, pixelScale, measurer);
            return;
        }
        // A subtree that is switched off is not laid out; switching it on marks it again.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].Transform.LayoutStamp == generation) RebuildMarked(children[i], generation, pixelScale, measurer);
    }

    internal static void Rebuild(RectLayout root, float pixelScale, ITextMeasurer measurer)
    {
        RectLayout.BeginLayoutPass();
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                Calculate(root.Node, axis, pixelScale, measurer);
                Apply(root.Node, axis);
            }
        }
        finally
        {
            RectLayout.EndLayoutPass();
        }
    }

    private static void Calculate(Node node, int axis, float pixelScale, ITextMeasurer measurer)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Calculate(children[i], axis, pixelScale, measurer);
        if (node.Transform is not RectLayout r) return;

        float min = 0, preferred = 0, flexible = 0;
        if (r.LayoutGroup is { } group)
        {
            group.CalculateAlongAxis(axis, r);
            min = group.TotalMin[axis];
            preferred = group.TotalPreferred[axis];
            flexible = group.TotalFlexible[axis];
        }
        else if (r.Graphic?.LayoutSize(axis, pixelScale, measurer) is { } size)
        {
            min = size.X;
            preferred = size.Y;
        }
        if (r.Element is { } e)
        {
            var eMin = axis == 0 ? e.MinWidth : e.MinHeight;
            var ePref = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            var eFlex = axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
            if (eMin >= 0) min = eMin;
            if (ePref >= 0) preferred = ePref;
            if (eFlex >= 0) flexible = eFlex;
        }
        r.LayoutMin[axis] = min;
        r.LayoutPreferred[axis] = MathF.Max(min, preferred);
        r.LayoutFlexible[axis] = flexible;
    }

    private static void Apply(Node node, int axis)
    {
        if (node.Transform is RectLayout r)
        {
            if (r.Fitter is { } fitter)
            {
                var mode = axis == 0 ? fitter.Horizontal : fitter.Vertical;
                if (mode != FitMode.Unconstrained)
                    r.SetSizeAlongAxis(axis, mode == FitMode.MinSize ? r.LayoutMin[axis] : r.LayoutPreferred[axis]);
            }
            r.LayoutGroup?.SetAlongAxis(axis, r);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Apply(children[i], axis);
    }
}
