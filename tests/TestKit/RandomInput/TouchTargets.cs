using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace TestKit.RandomInput;

/// <summary>
/// The elements a finger can press right now: live pointer handlers (buttons, cards, draggable
/// objects, sliders) whose centre is on screen and not covered, so that a press there reaches them.
/// </summary>
public static class TouchTargets
{
    /// <summary>Fills <paramref name="into"/> with every active element that handles a press, a click or a drag, in hierarchy order.</summary>
    public static void Collect(List<Node> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var root in World.Roots())
            if (root.ActiveSelf) Walk(root, into);
    }

    /// <summary>
    /// The target chosen by <paramref name="pick"/> (0 to 1) among <paramref name="targets"/> that a
    /// press at its centre reaches, trying a few others from there when the first is covered; null
    /// when none of those tried can be reached.
    /// </summary>
    public static (Node Node, Vector2 Point)? Choose(List<Node> targets, float pick, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Count == 0) return null;
        var first = Math.Clamp((int)(pick * targets.Count), 0, targets.Count - 1);
        // A stride coprime with most counts visits different parts of the tree.
        for (var tried = 0; tried < Math.Min(targets.Count, 8); tried++)
        {
            var node = targets[(first + tried * 7) % targets.Count];
            if (CentreOf(node, screen) is { } point && Reaches(node, point)) return (node, point);
        }
        return null;
    }

    /// <summary>The centre of the part of an element left visible by the masks above it, when that is on screen.</summary>
    public static Vector2? CentreOf(Node node, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || !node.ActiveInHierarchy || node.Transform is not RectLayout rect) return null;
        var visible = rect.WorldBounds;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Mask: not null } mask) visible = visible.Intersect(mask.WorldBounds);
        if (visible.Width <= 0 || visible.Height <= 0) return null;
        var c = visible.Center;
        return c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y ? c : null;
    }

    /// <summary>Whether a press at <paramref name="point"/> would be handled by <paramref name="target"/> (nothing covers it).</summary>
    public static bool Reaches(Node target, Vector2 point)
    {
        var hit = UiSystem.Current?.HitTest(point);
        for (var n = hit; n != null; n = n.Parent)
            if (IsHandler(n)) return n == target;
        return false;
    }

    private static void Walk(Node node, List<Node> into)
    {
        if (node.Transform is RectLayout && IsHandler(node)) into.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Walk(children[i], into);
    }

    private static bool IsHandler(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IPointerDownTarget or IPointerClickTarget or IDragTarget && components[i].IsLive) return true;
        return false;
    }
}
