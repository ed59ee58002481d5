using Engine.Rendering;

namespace Kovra.Widgets;

/// <summary>
/// The colours of content/images/palette.md, the one table pictures and code share: each colour's
/// base (the face of a shape), its shade (lip, shaded side) and its light (soft surfaces). A test
/// checks every value here against that page; add a colour there first, then here.
/// </summary>
public static class Palette
{
    /// <summary>Outlines, dark details and dark text.</summary>
    public static readonly ColorF Ink = ColorF.Hex("#3D3360");
    /// <summary>Inner detail lines, quiet text.</summary>
    public static readonly ColorF InkSoft = ColorF.Hex("#6B5F8F");

    /// <summary>White's shade.</summary>
    public static readonly ColorF WhiteShade = ColorF.Hex("#E3EAF4");

    /// <summary>Panels, popups, the footer.</summary>
    public static readonly ColorF Cream = ColorF.Hex("#FFF8EC");
    /// <summary>The panel's inner line.</summary>
    public static readonly ColorF CreamShade = ColorF.Hex("#F2DFC4");

    /// <summary>The "blue" of the interface.</summary>
    public static readonly ColorF Sky = ColorF.Hex("#4DB8EC");
    /// <summary>Sky's shade.</summary>
    public static readonly ColorF SkyShade = ColorF.Hex("#2F93C9");
    /// <summary>Sky's light.</summary>
    public static readonly ColorF SkyLight = ColorF.Hex("#CDEFFF");

    /// <summary>The "green": play and validate.</summary>
    public static readonly ColorF Grass = ColorF.Hex("#7ACB5A");
    /// <summary>Grass's shade.</summary>
    public static readonly ColorF GrassShade = ColorF.Hex("#4FA64A");
    /// <summary>Grass's light.</summary>
    public static readonly ColorF GrassLight = ColorF.Hex("#D5F2BF");

    /// <summary>Stars, points, ribbons.</summary>
    public static readonly ColorF Sun = ColorF.Hex("#FFD447");
    /// <summary>Sun's shade.</summary>
    public static readonly ColorF SunShade = ColorF.Hex("#F2B124");
    /// <summary>Sun's light.</summary>
    public static readonly ColorF SunLight = ColorF.Hex("#FFF1B8");

    /// <summary>The "orange": back and home.</summary>
    public static readonly ColorF Orange = ColorF.Hex("#FF9F45");
    /// <summary>Orange's shade.</summary>
    public static readonly ColorF OrangeShade = ColorF.Hex("#E07A22");
    /// <summary>Orange's light.</summary>
    public static readonly ColorF OrangeLight = ColorF.Hex("#FFE0C2");

    /// <summary>The "pink": bonus, hearts.</summary>
    public static readonly ColorF Pink = ColorF.Hex("#FF7A9A");
    /// <summary>Pink's shade.</summary>
    public static readonly ColorF PinkShade = ColorF.Hex("#E0557A");
    /// <summary>Pink's light.</summary>
    public static readonly ColorF PinkLight = ColorF.Hex("#FFD9E2");

    /// <summary>Close and delete (never "wrong").</summary>
    public static readonly ColorF Tomato = ColorF.Hex("#F9675A");
    /// <summary>Tomato's shade.</summary>
    public static readonly ColorF TomatoShade = ColorF.Hex("#D64A3F");

    /// <summary>Replay, night, the sleep family.</summary>
    public static readonly ColorF Purple = ColorF.Hex("#A98BEA");
    /// <summary>Purple's shade.</summary>
    public static readonly ColorF PurpleShade = ColorF.Hex("#8466CF");
    /// <summary>Purple's light.</summary>
    public static readonly ColorF PurpleLight = ColorF.Hex("#E6DCFA");

    /// <summary>Sound on and off.</summary>
    public static readonly ColorF Teal = ColorF.Hex("#3ECDB8");
    /// <summary>Teal's shade.</summary>
    public static readonly ColorF TealShade = ColorF.Hex("#23A894");
    /// <summary>Teal's light.</summary>
    public static readonly ColorF TealLight = ColorF.Hex("#CDF5EE");

    /// <summary>Padlocks and disabled things.</summary>
    public static readonly ColorF LilacGrey = ColorF.Hex("#B8B2CC");
    /// <summary>Lilac grey's shade.</summary>
    public static readonly ColorF LilacGreyShade = ColorF.Hex("#948DAD");
    /// <summary>Lilac grey's light: disabled backgrounds.</summary>
    public static readonly ColorF LilacGreyLight = ColorF.Hex("#E4E1EC");

    /// <summary>The guide's skin.</summary>
    public static readonly ColorF Peach = ColorF.Hex("#FFD8B8");
    /// <summary>Peach's shade.</summary>
    public static readonly ColorF PeachShade = ColorF.Hex("#F5B994");
    /// <summary>The guide's hair.</summary>
    public static readonly ColorF Cocoa = ColorF.Hex("#7A4E36");
    /// <summary>Tree trunks, a profile colour.</summary>
    public static readonly ColorF Caramel = ColorF.Hex("#C98B5E");
    /// <summary>Caramel's light.</summary>
    public static readonly ColorF CaramelLight = ColorF.Hex("#F0C9A0");
    /// <summary>The head mirror, the stethoscope.</summary>
    public static readonly ColorF Silver = ColorF.Hex("#D8DDE8");

    /// <summary>The top of the sky's gradient in the landscape.</summary>
    public static readonly ColorF SkyTop = ColorF.Hex("#7FCDF3");
    /// <summary>The deepest of the hills' greens.</summary>
    public static readonly ColorF HillDeep = ColorF.Hex("#6CBF4F");

    /// <summary>The profile colours, in the order a profile's colour index counts them.</summary>
    public static ColorF[] ProfileColors() => [Sky, Grass, Sun, Orange, Pink, Purple, Teal, Caramel];
}
