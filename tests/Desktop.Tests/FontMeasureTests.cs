using Engine.Desktop.Text;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>Measuring with the real fonts needs no window.</summary>
public sealed class FontMeasureTests : IDisposable
{
    private readonly FontSet m_fonts = FontSet.Load(Path.Combine(Repo.Content, "fonts"));

    public void Dispose() => m_fonts.Dispose();

    [Fact]
    public void Widths_add_up_run_by_run_so_layout_can_place_runs_side_by_side()
    {
        var measurer = new FontTextMeasurer(m_fonts);
        float W(string s, FontStyle style = FontStyle.Regular) => measurer.Width(s, 40, style);

        // Trailing spaces count, so "Bonjour " followed by "les" lands where "Bonjour les" would.
        Assert.Equal(W("Bonjour les"), W("Bonjour ") + W("les"), 1f);
        Assert.True(W("a ") > W("a"));
        // The font's own inline commands are ordinary characters here.
        Assert.Equal(W("/") + W("c") + W("[") + W("red") + W("]") + W("x"), W("/c[red]x"), 1.5f);
        Assert.True(W("Falbrin", FontStyle.Bold) > W("Falbrin"));
        Assert.Equal(W("longer line"), W("short\nlonger line"), 0.5f);
        Assert.Equal(0, W(""));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(33.3f)]
    [InlineData(80f)]
    [InlineData(1000f)]
    public void Sizes_scale_widths_and_line_heights_in_proportion(float size)
    {
        var measurer = new FontTextMeasurer(m_fonts);
        var reference = measurer.Width("Les allergies", 100, FontStyle.Regular) / 100;
        Assert.Equal(reference * size, measurer.Width("Les allergies", size, FontStyle.Regular), reference * size * 0.04f);
        var line = measurer.LineHeight(100, FontStyle.Regular) / 100;
        Assert.Equal(line * size, measurer.LineHeight(size, FontStyle.Regular), line * size * 0.04f + 0.5f);
    }
}
