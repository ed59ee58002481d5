using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.UI;
using Kovra.Widgets;

namespace Kovra.Story;

/// <summary>
/// The countdown flower as a template: two leaves, eight pink petals around a sun-yellow heart, and
/// the heart's figures (minutes, separator, seconds; the separator shows the repetitions left).
/// The footer spawns it on its own canvas, above the guide at the left of the footer; a game may build the
/// same flower inside its own layout with <see cref="BuildFlower"/>.
/// </summary>
public static class CountdownFlowerTemplate
{
    /// <summary>Number of petals (one falls per repetition).</summary>
    public const int PetalCount = 8;

    /// <summary>Drawing order of the flower's canvas: above the shell's pages and footer.</summary>
    public const int SortOrder = 5;

    /// <summary>The template the footer spawns for a repeated line.</summary>
    public static NodeTemplate Create() => new("CountdownFlower", Build);

    /// <summary>A flower on its own canvas, placed above the guide at the left of the footer.</summary>
    public static Node Build()
    {
        var canvas = UiBuild.Canvas("CountdownFlower", SortOrder);
        var area = UiBuild.Place("Area", canvas, Vector2.Zero, new Vector2(40, 300), new Vector2(340, 380));
        BuildFlower(area);
        return canvas;
    }

    /// <summary>Builds the flower filling an element (about 340 x 380 reference pixels reads best).</summary>
    public static CountdownFlower BuildFlower(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = UiBuild.Fill("Flower", parent);
        var flower = node.Add(new CountdownFlower());

        // Leaves under the flower, one each side of the stalk's foot.
        var leafRight = UiBuild.Place("LeafRight", node, new Vector2(0.5f, 0), new Vector2(62, 22), new Vector2(120, 80));
        UiBuild.Image(leafRight, "flower/leaf").TouchTarget = false;
        leafRight.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var leafLeft = UiBuild.Place("LeafLeft", node, new Vector2(0.5f, 0), new Vector2(-62, 22), new Vector2(120, 80));
        UiBuild.Image(leafLeft, "flower/leaf").TouchTarget = false;
        leafLeft.Transform.LocalScale = new Vector3(-1, 1, 1);
        leafLeft.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        var stalk = UiBuild.Place("Stalk", node, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(14, 150));
        UiBuild.Image(stalk, null, Palette.GrassShade).TouchTarget = false;

        // The blossom: petals turn about the heart's centre, their bases under the heart.
        var blossom = UiBuild.Place("Blossom", node, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(10, 10));
        var petals = UiNode.Create("Petals", blossom);
        petals.Rect().Stretch();
        for (var i = 0; i < PetalCount; i++)
        {
            var petal = UiNode.Create("Petal" + (i + 1), petals);
            var rect = petal.Rect();
            rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(90, 160));
            rect.Pivot = new Vector2(0.5f, 0.02f);
            rect.AnchoredPosition = Vector2.Zero;
            petal.Transform.LocalEulerAngles = new Vector3(0, 0, 360f / PetalCount * i + 22.5f);
            UiBuild.Image(petal, "flower/petal").TouchTarget = false;
            petal.Add(new Body2D { Simulated = false, GravityScale = 0.7f, AngularDamping = 0.2f });
            petal.Add(new Petal());
        }
        var heart = UiBuild.Place("Heart", blossom, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        UiBuild.Image(heart, "flower/heart").TouchTarget = false;

        UiText Figure(string name, Vector2 position, Vector2 size, float fontSize, UiAlign align)
        {
            var text = UiBuild.PlainText(UiBuild.Place(name, heart, new Vector2(0.5f), position, size), string.Empty, fontSize, Palette.Ink, align, bold: true);
            text.TouchTarget = false;
            text.Wrap = false;
            return text;
        }
        flower.m_MinutesTimerDisplay = Figure("Minutes", new Vector2(-36, 2), new Vector2(60, 70), 44, UiAlign.MiddleRight);
        flower.m_Separator = Figure("Separator", new Vector2(0, 4), new Vector2(120, 100), 72, UiAlign.MiddleCenter);
        flower.m_SecondsTimerDisplay = Figure("Seconds", new Vector2(36, 2), new Vector2(60, 70), 44, UiAlign.MiddleLeft);
        flower.m_Separator.Text = ":";
        return flower;
    }
}
