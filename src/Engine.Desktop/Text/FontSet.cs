using System.Text;
using Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;

namespace Engine.Desktop.Text;

/// <summary>
/// The application's two faces (regular and bold) as glyph caches. Text is always drawn and measured
/// at a whole pixel size with a small scale making up the difference, so that sizes coming out of a
/// scaled layout do not each fill the glyph atlas with their own copy of every letter.
/// Measuring needs no graphics device; drawing creates the atlas on the device it is given.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>File name of the regular face in the fonts folder.</summary>
    public const string RegularFile = "Andika-Regular.ttf";

    /// <summary>File name of the bold face in the fonts folder.</summary>
    public const string BoldFile = "Andika-Bold.ttf";

    // Largest glyph size rasterised; bigger text is drawn scaled up from it.
    private const int MaxPixelSize = 400;

    /// <summary>Width and height in pixels of each glyph atlas.</summary>
    public const int AtlasSize = 1024;

    private readonly FontSystem m_regular;
    private readonly FontSystem m_bold;
    private readonly IFontSource[] m_sources;
    private readonly Dictionary<int, bool> m_drawable = [];
    private readonly StringBuilder m_scratch = new(256);

    private FontSet(FontSystem regular, FontSystem bold, IFontSource[] sources)
    {
        m_regular = regular;
        m_bold = bold;
        m_sources = sources;
        BaselineRatio = MeasureBaselineRatio(regular);
    }

    /// <summary>Where the baseline sits below the top of a line, as a fraction of the line height.</summary>
    public float BaselineRatio { get; }

    /// <summary>Loads the regular and bold faces from a fonts folder.</summary>
    public static FontSet Load(string fontsFolder)
    {
        ArgumentNullException.ThrowIfNull(fontsFolder);
        var regular = File.ReadAllBytes(Path.Combine(fontsFolder, RegularFile));
        var bold = File.ReadAllBytes(Path.Combine(fontsFolder, BoldFile));
        return new FontSet(Open(regular), Open(bold), [Loader.Load(regular), Loader.Load(bold)]);
    }

    // The glyph tables are read with the font system's own loader.
    private static IFontLoader Loader => FontSystemDefaults.FontLoader ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings());

    /// <summary>
    /// Whether both faces have a glyph for every code point of a character; joiners and variation
    /// selectors, which draw nothing themselves, are not asked for.
    /// </summary>
    public bool CanDraw(string character)
    {
        ArgumentNullException.ThrowIfNull(character);
        foreach (var cp in TextElements.CodePoints(character))
        {
            if (cp is 0x200D or (>= 0xFE00 and <= 0xFE0F)) continue;
            if (!m_drawable.TryGetValue(cp, out var ok))
            {
                ok = cp != 0xFFFD && m_sources.All(s => s.GetGlyphId(cp) is > 0);
                m_drawable[cp] = ok;
            }
            if (!ok) return false;
        }
        return true;
    }

    private static FontSystem Open(byte[] bytes)
    {
        // Premultiplied glyphs match the renderer's single premultiplied blend state. An atlas is a
        // texture of 4 bytes a pixel made whole at once; every text of every page and game at 1280x800
        // to 2560x1440 fits in one of 1024x1024 a face (4 MiB; 2048x2048 took 16 MiB each), and
        // another one is made when one fills up.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize, PremultiplyAlpha = true });
        system.AddFont(bytes);
        return system;
    }

    private static float MeasureBaselineRatio(FontSystem system)
    {
        // The bottom of a lowercase "x" sits on the baseline.
        var font = system.GetFont(100);
        var bounds = font.TextBounds("x", Microsoft.Xna.Framework.Vector2.Zero);
        return font.LineHeight > 0 ? bounds.Y2 / font.LineHeight : 0.8f;
    }

    /// <summary>
    /// The glyph cache for a size and style, and the scale to draw it with so that it shows at
    /// <paramref name="pixelSize"/>.
    /// </summary>
    public SpriteFontBase Font(float pixelSize, FontStyle style, out float scale)
    {
        if (!(pixelSize > 0) || float.IsInfinity(pixelSize)) pixelSize = 1;
        var whole = Math.Clamp((int)MathF.Round(pixelSize), 1, MaxPixelSize);
        scale = pixelSize / whole;
        return ((style & FontStyle.Bold) != 0 ? m_bold : m_regular).GetFont(whole);
    }

    /// <summary>Advance width in pixels of a run (the widest line when it holds line breaks).</summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize, FontStyle style)
    {
        if (text.IsEmpty) return 0;
        var font = Font(pixelSize, style, out var scale);
        m_scratch.Clear();
        // Half a surrogate pair would stop the glyph layer: it is measured as the replacement mark.
        if (TextElements.FirstLoneSurrogate(text) >= 0) m_scratch.Append(TextElements.WithoutLoneSurrogates(text.ToString()));
        else m_scratch.Append(text);
        return font.MeasureString(m_scratch).X * scale;
    }

    /// <summary>Glyph atlases made so far for both faces, and the bytes of their textures.</summary>
    public (int Atlases, long Bytes) Atlases
    {
        get
        {
            var count = 0;
            long bytes = 0;
            foreach (var system in (ReadOnlySpan<FontSystem>)[m_regular, m_bold])
                foreach (var atlas in system.Atlases)
                {
                    count++;
                    bytes += 4L * atlas.Width * atlas.Height;
                }
            return (count, bytes);
        }
    }

    /// <summary>Distance between two baselines in pixels.</summary>
    public float LineHeight(float pixelSize, FontStyle style)
    {
        var font = Font(pixelSize, style, out var scale);
        return font.LineHeight * scale;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        m_regular.Dispose();
        m_bold.Dispose();
    }
}

/// <summary>Measures text for layout with the application's real fonts; works without a graphics device.</summary>
public sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    private readonly FontSet m_fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    /// <inheritdoc />
    public float Width(ReadOnlySpan<char> text, float fontSize, FontStyle style) => m_fonts.Width(text, fontSize, style);

    /// <inheritdoc />
    public float LineHeight(float fontSize, FontStyle style) => m_fonts.LineHeight(fontSize, style);

    /// <inheritdoc />
    public bool CanDraw(string character) => m_fonts.CanDraw(character);
}
