/*
 * Tests the layout check itself, on small scenes whose faults are known beforehand. Each test
 * registers its scene under id 97 while a LayoutApp is being set up, loads it in place of the
 * current one, runs two frames and then inspects the context. The first scene mixes sound and
 * broken elements and expects an exact list of faults; the second puts one name on a plate and
 * looks at how its text was fitted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Kovra.Widgets;
using TestKit;

namespace Layout.Tests;

public sealed class LayoutCheckTests
{
    // A small page: three sound elements and four broken ones.
    private static void BuildFixture(Scene scene)
    {
        var canvas = UiBuild.Canvas("Canvas");
        scene.Add(canvas);
        // A full-size touch target that is added first, so it lies beneath its siblings and must
        // not be reported as covering them.
        UiBuild.Image(UiBuild.Fill("Background", canvas), null, ColorF.White, touchTarget: true);
        UiBuild.Button(UiBuild.Place("Fine", canvas, new Vector2(0.5f), new Vector2(-500, 0), new Vector2(200, 200)), "shell/button");
        UiBuild.PlainText(UiBuild.Place("Label", canvas, new Vector2(0.5f), new Vector2(0, 300), new Vector2(600, 100)), "Hello", 40);

        UiBuild.Button(UiBuild.Place("Covered", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200)), "shell/button");
        // Same anchor and size as Covered but shifted 60 to the right, so it overlaps 140 of the
        // button's 200 units; being a touch target, it takes the taps there.
        UiBuild.Image(UiBuild.Place("Sticker", canvas, new Vector2(0.5f), new Vector2(60, 0), new Vector2(200, 200)), null, ColorF.Black, touchTarget: true);
        var overflowing = UiBuild.PlainText(UiBuild.Place("Overflowing", canvas, new Vector2(0.5f), new Vector2(0, -300), new Vector2(300, 60)),
            "A sentence much too long for its little box", 40);
        // Without wrapping the sentence stays on one line and runs past the 300-unit box.
        overflowing.Wrap = false;
        UiBuild.Image(UiBuild.Place("OffScreen", canvas, new Vector2(0, 0.5f), new Vector2(-100, 0), new Vector2(200, 200)), null, ColorF.Black);
        // A picture over a button that lets the touch through: the child sees the picture, the tap presses the button.
        UiBuild.Button(UiBuild.Place("Hidden", canvas, new Vector2(0.5f), new Vector2(500, 0), new Vector2(200, 200)), "shell/button");
        // At 160 across on a 200 button it leaves a rim of 20 on each side. It is no touch target,
        // hence HiddenUnder is expected and not Covered.
        UiBuild.Image(UiBuild.Place("Decal", canvas, new Vector2(0.5f), new Vector2(500, 0), new Vector2(160, 160)), null, ColorF.Black);
    }

    [Fact]
    public void The_check_finds_a_covered_button_an_overflowing_text_an_element_off_screen_and_a_button_drawn_over_and_nothing_else()
    {
        using var app = new LayoutApp(more: ctx => Scenes.Register(97, "Scenes/Dev/LayoutFixture", BuildFixture, "layout-fixture"));
        Scenes.LoadReplacing(97);
        app.Host.RunFrames(2);
        var issues = LayoutCheck.Inspect(app.Host.Context, new LayoutRules());
        // Order sorts the pairs by the numeric value of the fault, then by path, so the expected
        // entries must be written in the order of the enum's values.
        Assert.Equal(
            [(LayoutFault.OutsideWindow, "Canvas/OffScreen"), (LayoutFault.Covered, "Canvas/Covered"), (LayoutFault.HiddenUnder, "Canvas/Hidden"),
                (LayoutFault.TextOverflows, "Canvas/Overflowing")],
            issues.Select(i => (i.Fault, i.Element)).Order());
        Assert.Equal("Canvas/Sticker", issues.Single(i => i.Fault == LayoutFault.Covered).Other);
    }

    public static TheoryData<string, float, bool> Names => new()
    {
        // text, box width, whether a word must be broken (a word that cannot fit even at the smallest size)
        { "Maximilian-Alexandre", 320, false },
        { "Anne-Sophie Marie", 320, false },
        { "Wolfeschlegelsteinhausenbergerdorff", 120, true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_on_a_plate_wraps_at_hyphens_and_shrinks_before_it_loses_a_letter(string name, float width, bool broken)
    {
        using var app = new LayoutApp(more: ctx => Scenes.Register(97, "Scenes/Dev/NamePlate", scene =>
        {
            var canvas = UiBuild.Canvas("Canvas");
            scene.Add(canvas);
            // The plate is 84 high and the text starts from size 50; only the width changes
            // between the rows.
            UiBuild.NameText(UiBuild.Place("Name", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 84)), 50).Text = name;
        }, "name-plate"));
        Scenes.LoadReplacing(97);
        app.Host.RunFrames(2);
        var issues = LayoutCheck.Inspect(app.Host.Context, new LayoutRules());
        Assert.Equal(broken, issues.Any(i => i.Fault == LayoutFault.WordBroken));
        // Overflow is ruled out only for names that can be fitted whole; for a row with broken
        // set, the condition matches no issue.
        Assert.DoesNotContain(issues, i => i.Fault == LayoutFault.TextOverflows && !broken);
    }
}
