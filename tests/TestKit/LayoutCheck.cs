using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace TestKit;

/// <summary>What is wrong with an element on screen.</summary>
public enum LayoutFault
{
    /// <summary>Part of the element lies outside the window.</summary>
    OutsideWindow,
    /// <summary>A control that takes touches is hidden under another element that takes them.</summary>
    Covered,
    /// <summary>A control is drawn over by a picture or a text that lets touches through: what the child sees there is not what a tap does.</summary>
    HiddenUnder,
    /// <summary>A control that nothing can touch: the touch lands on an element above it or on nothing.</summary>
    Untouchable,
    /// <summary>A control or a text lies over the rim of the panel it stands on.</summary>
    OverPanelRim,
    /// <summary>A text's lines are wider or taller than its rectangle at the size it is shown at.</summary>
    TextOverflows,
    /// <summary>A word of a text had to be cut between two letters.</summary>
    WordBroken,
    /// <summary>A control for children is smaller than the smallest touch target.</summary>
    SmallTouchTarget,
    /// <summary>Reading text on a grown-ups' page is too small on screen.</summary>
    SmallReadingText,
}

/// <summary>One fault of one element; <see cref="Other"/> names the element in the way, when there is one.</summary>
public sealed record LayoutIssue(LayoutFault Fault, string Element, string? Other, string Detail)
{
    /// <inheritdoc />
    public override string ToString() => $"{Fault}: {Element}{(Other == null ? "" : " under " + Other)} ({Detail})";
}

/// <summary>What the check asks of a screen.</summary>
public sealed class LayoutRules
{
    /// <summary>Smallest side of a child's touch target, in reference pixels.</summary>
    public float MinTouchTarget { get; init; } = 120;

    /// <summary>Whether the screen's controls are for children (their size is checked).</summary>
    public bool ChildFacing { get; init; } = true;

    /// <summary>Smallest size of reading text in window pixels; 0 leaves reading text unchecked.</summary>
    public float MinReadingPixels { get; init; }

    /// <summary>A text of at least this many letters is reading text (a paragraph, not a label).</summary>
    public int ReadingTextLetters { get; init; } = 40;
}

/// <summary>
/// Looks at every element shown in the running application's interface and reports what a person
/// would see as broken: something cut by the window's edge, a control hidden under another one or
/// that no touch reaches, a text too big for its box or with a word cut in two, a child's button too
/// small to hit, reading text too small to read. Text is measured with the context's text measurer,
/// so a check run with the real fonts sees what the window shows.
/// </summary>
public static class LayoutCheck
{
    // Fractions of a control's visible part where touches are tried.
    private static readonly float[] s_samples = [0.12f, 0.5f, 0.88f];

    /// <summary>Lays the interface out and checks every visible element.</summary>
    public static List<LayoutIssue> Inspect(EngineContext context, LayoutRules rules)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(rules);
        var ui = context.GetSystem<UiSystem>() ?? throw new InvalidOperationException("The application has no interface system.");
        ui.UpdateLayoutNow();
        var screen = new UiRect(0, 0, context.ScreenSize.X, context.ScreenSize.Y);
        var issues = new List<LayoutIssue>();
        var drawn = new List<Drawn>();
        // A copy: hit tests sort the canvases again.
        foreach (var canvas in ui.SortedCanvases.ToList())
            Walk(canvas.Node, UiSystem.InheritedAlpha(canvas.Node.Parent), Clip(canvas.Node.Parent), true, screen, ui, rules, issues, drawn);
        CheckDrawnOver(drawn, screen, issues);
        return issues;
    }

    // What was drawn, in drawing order: the element, its visible part, whether it is a live control, and
    // whether it hides what lies below (opaque enough and not taking touches itself).
    private readonly record struct Drawn(Node Node, UiRect Visible, bool Control, bool Hides, bool Veil);

    // A picture or a text drawn after a control, over it, that lets touches through to it: the child
    // sees the picture and taps the control. The test is on rectangles: a ring or a frame drawn round
    // a control, clear in its middle, is listed as intended.
    private static void CheckDrawnOver(List<Drawn> drawn, UiRect screen, List<LayoutIssue> issues)
    {
        for (var i = 0; i < drawn.Count; i++)
        {
            var control = drawn[i];
            if (!control.Control) continue;
            var inner = Shrink(control.Visible, 0.15f);
            // Under a veil over the whole window (a popup's), the page waits: nothing below is judged.
            if (drawn.Skip(i + 1).Any(d => d.Veil && !d.Node.IsDescendantOf(control.Node))) continue;
            for (var j = i + 1; j < drawn.Count; j++)
            {
                var over = drawn[j];
                if (!over.Hides || over.Node.IsDescendantOf(control.Node)) continue;
                var common = inner.Intersect(over.Visible);
                if (common.Width <= 0.5f || common.Height <= 0.5f) continue;
                issues.Add(new(LayoutFault.HiddenUnder, control.Node.Path, over.Node.Path, $"drawn over on {Show(common)}"));
                break;
            }
        }
    }

    private static UiRect Shrink(UiRect r, float fraction) =>
        new(r.X + r.Width * fraction, r.Y + r.Height * fraction, r.Width * (1 - 2 * fraction), r.Height * (1 - 2 * fraction));

    private static void Walk(Node node, float alpha, UiRect clip, bool top, UiRect screen, UiSystem ui, LayoutRules rules,
        List<LayoutIssue> issues, List<Drawn> drawn)
    {
        if (!node.ActiveSelf || node.Transform is not RectLayout rect) return;
        if (!top && rect.Canvas is { IsSortingRoot: true }) return;
        if (rect.Group is { } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.01f) return;
        var bounds = rect.WorldBounds;
        var visible = bounds.Intersect(clip);
        var shown = visible.Width > 0.5f && visible.Height > 0.5f;
        if (shown && rect.Graphic is { } graphic && (graphic.Color.A > 0.01f || graphic.TouchTarget))
        {
            if (!Inside(visible, screen))
                issues.Add(new(LayoutFault.OutsideWindow, node.Path, null, $"at {Show(visible)} in a {screen.Width:0}x{screen.Height:0} window"));
            if (graphic is UiText text && graphic.Color.A > 0.01f) CheckText(text, rect, rules, issues);
            if (graphic is UiText || rect.Selectable != null) CheckPanelRim(node, visible, issues);
        }
        var isControl = shown && rect.Selectable is { } control && control.IsInteractable() && control.IsLive;
        if (isControl) CheckControl(node, rect, visible, screen, ui, rules, issues);
        if (shown && (isControl || rect.Graphic != null))
            drawn.Add(new(node, visible, isControl,
                rect.Graphic is { TouchTarget: false } g && g.Color.A * alpha >= 0.5f && !(g is UiText t && string.IsNullOrWhiteSpace(t.VisibleText)),
                rect.Graphic is { TouchTarget: true } && Covers(visible, screen)));
        if (rect.Mask != null) clip = clip.Intersect(bounds);
        foreach (var child in node.Children) Walk(child, alpha, clip, false, screen, ui, rules, issues, drawn);
    }

    // A panel's rim is the outer half of its slice border: what stands on the panel keeps inside it.
    private static void CheckPanelRim(Node node, UiRect visible, List<LayoutIssue> issues)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.Transform is not RectLayout { Graphic: UiImage { Kind: ImageKind.Sliced, Picture.Name: "panel" } panel } panelRect) continue;
            var scale = panelRect.WorldBounds.Width / MathF.Max(panelRect.Rect.Width, 1e-3f);
            var rim = panel.Border * panel.BorderScale * 0.5f * scale;
            var b = panelRect.WorldBounds;
            var inner = UiRect.FromMinMax(new Vector2(b.X + rim.X, b.Y + rim.W), new Vector2(b.XMax - rim.Z, b.YMax - rim.Y));
            if (visible.X < inner.X - 1 || visible.Y < inner.Y - 1 || visible.XMax > inner.XMax + 1 || visible.YMax > inner.YMax + 1)
                issues.Add(new(LayoutFault.OverPanelRim, node.Path, n.Path, $"at {Show(visible)}, the panel's inside is {Show(inner)}"));
            return;
        }
    }

    private static void CheckText(UiText text, RectLayout rect, LayoutRules rules, List<LayoutIssue> issues)
    {
        if (string.IsNullOrWhiteSpace(text.VisibleText)) return;
        var (block, size, broke) = text.MeasureShown();
        var box = rect.Rect;
        var what = Quote(text.VisibleText);
        if (block.Y > box.Height + 0.5f || (!text.Wrap && block.X > box.Width + 0.5f))
            issues.Add(new(LayoutFault.TextOverflows, text.Node.Path, null,
                $"{what} needs {block.X:0}x{block.Y:0} at size {size:0.#} in a {box.Width:0}x{box.Height:0} box"));
        if (broke) issues.Add(new(LayoutFault.WordBroken, text.Node.Path, null, $"{what} at size {size:0.#} in a {box.Width:0} wide box"));
        if (rules.MinReadingPixels > 0 && !rules.ChildFacing && text.VisibleText.Count(char.IsLetter) >= rules.ReadingTextLetters)
        {
            var pixels = size * UiCanvas.ScaleFactorOf(text.Node);
            if (pixels < rules.MinReadingPixels - 0.01f)
                issues.Add(new(LayoutFault.SmallReadingText, text.Node.Path, null, $"{what} is {pixels:0.#} px on screen, under {rules.MinReadingPixels:0.#}"));
        }
    }

    private static void CheckControl(Node node, RectLayout rect, UiRect visible, UiRect screen, UiSystem ui, LayoutRules rules, List<LayoutIssue> issues)
    {
        var scale = UiCanvas.ScaleFactorOf(node);
        var size = rect.WorldBounds.Size / scale;
        if (rules.ChildFacing && MathF.Min(size.X, size.Y) < rules.MinTouchTarget - 0.5f)
            issues.Add(new(LayoutFault.SmallTouchTarget, node.Path, null, $"{size.X:0}x{size.Y:0} reference pixels, under {rules.MinTouchTarget:0}"));

        Node? cover = null;
        var unreached = 0;
        foreach (var fy in s_samples)
            foreach (var fx in s_samples)
            {
                var point = new Vector2(visible.X + visible.Width * fx, visible.Y + visible.Height * fy);
                if (!screen.Contains(point)) continue;
                var hit = ui.HitTest(point);
                if (hit != null && (hit == node || hit.IsDescendantOf(node))) continue;
                if (InModalLayer(hit, node, screen)) return;
                if (hit == null || node.IsDescendantOf(hit)) unreached++;
                else cover ??= hit;
            }
        if (cover != null) issues.Add(new(LayoutFault.Covered, node.Path, cover.Path, $"a touch on {Show(visible)} reaches the other element"));
        else if (unreached > 0) issues.Add(new(LayoutFault.Untouchable, node.Path, null, $"{unreached} of {s_samples.Length * s_samples.Length} touches on it reach nothing of it"));
    }

    // A layer over the whole window that takes touches (a popup's veil, the loading screen) makes the
    // page below it wait: what it covers is not a fault.
    private static bool InModalLayer(Node? hit, Node control, UiRect screen)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            if (n == control || control.IsDescendantOf(n)) return false;
            if (n.Transform is RectLayout { Graphic: { TouchTarget: true } } r && Covers(r.WorldBounds, screen)) return true;
        }
        return false;
    }

    private static bool IsDescendantOf(this Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - 1 && r.Y >= screen.Y - 1 && r.XMax <= screen.XMax + 1 && r.YMax <= screen.YMax + 1;

    private static bool Covers(UiRect r, UiRect screen) =>
        r.X <= screen.X + 1 && r.Y <= screen.Y + 1 && r.XMax >= screen.XMax - 1 && r.YMax >= screen.YMax - 1;

    private static UiRect Clip(Node? from)
    {
        // Nothing outside the window is clipped: an element past its edge is reported, not hidden.
        var clip = new UiRect(-1e6f, -1e6f, 2e6f, 2e6f);
        for (var n = from; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Mask: not null } masked) clip = clip.Intersect(masked.WorldBounds);
        return clip;
    }

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})");

    private static string Quote(string text)
    {
        var oneLine = text.ReplaceLineEndings(" ");
        return "\"" + (oneLine.Length > 40 ? oneLine[..40] + "..." : oneLine) + "\"";
    }
}
