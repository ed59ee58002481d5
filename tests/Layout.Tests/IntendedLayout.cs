using TestKit;

namespace Layout.Tests;

/// <summary>
/// A layout fault that is meant: the element (and the one in its way) by path, where <c>*</c> stands
/// for any run of characters, and why it is right as it is.
/// </summary>
public sealed record Allowance(LayoutFault Fault, string Element, string? Other, string Reason)
{
    /// <summary>Whether an issue is this intended one.</summary>
    public bool Matches(LayoutIssue issue)
    {
        ArgumentNullException.ThrowIfNull(issue);
        return issue.Fault == Fault && Glob(Element, issue.Element) && (Other == null || Glob(Other, issue.Other ?? ""));
    }

    private static bool Glob(string pattern, string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(text,
            "^" + System.Text.RegularExpressions.Regex.Escape(pattern).Replace("\\*", ".*", StringComparison.Ordinal) + "$");
}

/// <summary>The one place where intended overlaps and the reading size are written down.</summary>
public static class IntendedLayout
{
    /// <summary>Smallest size of reading text on grown-ups' pages at 1024x768, in window pixels.</summary>
    public const float MinReadingPixels = 16;

    /// <summary>Every intended fault, with its reason.</summary>
    public static readonly Allowance[] All =
    [
        new(LayoutFault.Covered, "*/ProfilesManagement/Places/Place*/Frame/Picture", "*/ProfilesManagement/Places/Place*/Edit",
            "the pencil sits on the corner of the child's picture; both open the same edition page"),
        new(LayoutFault.HiddenUnder, "*/ProfilesManagement/Places/Place*/Frame/Picture", "*/ProfilesManagement/Places/Place*/Frame/Ring",
            "the coloured ring is drawn round the child's picture, clear in its middle, and lets taps through to it"),
        new(LayoutFault.Covered, "*/MonitorSymptoms/*", "*/MonitorSymptoms/FirstTime",
            "the first visit's explanation covers the symptom hub on purpose until its OK button is pressed"),
        new(LayoutFault.HiddenUnder, "*/MonitorSymptoms/*", "*/MonitorSymptoms/FirstTime/*",
            "the first visit's explanation covers the symptom hub on purpose until its OK button is pressed"),
        new(LayoutFault.Covered, "*/Hunt/GamePanel/Room*", "*/Hunt/GamePanel/Blocker",
            "while the fox tells the tutorial or the start line, and once a hunt has ended, the clear blocker takes every touch on the rooms and their buttons on purpose"),
        new(LayoutFault.Covered, "*/Hunt/GamePanel/Room*", "*/Hunt/GamePanel/Synthesis*",
            "a hunt has ended: the house waits under its blocker behind the synthesis page"),
        new(LayoutFault.HiddenUnder, "*/Hunt/GamePanel/Room*", "*/Hunt/GamePanel/Synthesis*",
            "a hunt has ended: the house waits under its blocker behind the synthesis page"),
        new(LayoutFault.Covered, "*/Hunt/GamePanel/Room*", "*/Footer/*",
            "the fox's lines are told over the lower part of the house while the blocker holds the rooms; during the hunt the footer is away (the reminder goes once told)"),
        new(LayoutFault.HiddenUnder, "*/Hunt/GamePanel/Room*", "*/Footer/*",
            "the fox's lines are told over the lower part of the house while the blocker holds the rooms; during the hunt the footer is away (the reminder goes once told)"),
    ];
}
