/*
 * Checks that pictures rasterised from an SVG file are kept on disk and read back with the same
 * pixels, and that a changed picture, a damaged file or an unwritable folder does not alter what
 * is drawn. Most tests fill the cache through one source, dispose it, then open a fresh one to see
 * what was kept. Pixels are compared with those of a source opened without a cache, and Parsed
 * tells whether the SVG had to be read. xUnit builds a new instance for each test, so each starts
 * with its own folder, SVG and cache.
 */
using Engine.Desktop.Rendering;

namespace Desktop.Tests;

public sealed class PictureDiskCacheTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("falbrin-picture-cache-").FullName;
    private readonly string m_svg;
    private readonly PictureDiskCache m_cache;

    public PictureDiskCacheTests()
    {
        m_svg = Path.Combine(m_dir, "disc.svg");
        WriteSvg("#0000FF");
        m_cache = new PictureDiskCache(Path.Combine(m_dir, "cache"));
    }

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    /// <summary>
    /// Only the disc's colour varies; the native size stays 100 by 50.
    /// </summary>
    private void WriteSvg(string disc) => File.WriteAllText(m_svg, $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
          <rect width="100" height="50" fill="#FF0000"/>
          <circle cx="50" cy="25" r="20" fill="{disc}"/>
        </svg>
        """);

    /// <summary>
    /// The reference pixels: no cache is passed, so they come straight from the SVG as it is now on
    /// disk.
    /// </summary>
    private static byte[] Plain(string path, int w, int h)
    {
        using var source = PictureSource.Open(path);
        return source.Rasterize(w, h).Pixels;
    }

    /// <summary>
    /// Goes through the cache and asserts the source's exact type, which gives the tests access to
    /// Parsed. The caller disposes the result.
    /// </summary>
    private CachedSvgSource Open() => Assert.IsType<CachedSvgSource>(PictureSource.Open(m_svg, m_cache));

    /// <summary>
    /// Finds the kept file by the size that ends its name, and fails unless exactly one picture is
    /// kept at that size.
    /// </summary>
    private string PixelFile(int w, int h) => Assert.Single(Directory.GetFiles(m_cache.Folder, $"*-{w}x{h}.px"));

    [Fact]
    public void A_picture_rasterised_once_is_read_back_at_its_sizes_without_parsing_its_file()
    {
        using (var first = Open())
        {
            // True before any Rasterize: opening a picture the cache does not know already parses
            // it.
            Assert.True(first.Parsed);
            Assert.Equal(Plain(m_svg, 64, 32), first.Rasterize(64, 32).Pixels);
        }

        using var second = Open();
        Assert.Equal((100f, 50f), second.NativeSize);
        Assert.Equal(Plain(m_svg, 64, 32), second.Rasterize(64, 32).Pixels);
        // Asked after both the native size and the pixels were read, so neither of them needed the
        // SVG.
        Assert.False(second.Parsed);

        // A size not yet stored is rasterised from the file, then kept beside the other one.
        Assert.Equal(Plain(m_svg, 128, 64), second.Rasterize(128, 64).Pixels);
        Assert.True(second.Parsed);
        // A fresh source is needed here, since the second one has parsed the file and would no
        // longer show whether the cache was enough.
        using var third = Open();
        Assert.Equal(Plain(m_svg, 128, 64), third.Rasterize(128, 64).Pixels);
        Assert.Equal(Plain(m_svg, 64, 32), third.Rasterize(64, 32).Pixels);
        Assert.False(third.Parsed);
    }

    [Fact]
    public void The_cache_is_empty_until_a_picture_is_kept_and_again_once_emptied()
    {
        Assert.True(m_cache.IsEmpty);
        // A folder that exists but holds no file still counts as empty.
        Directory.CreateDirectory(m_cache.Folder);
        Assert.True(m_cache.IsEmpty);
        using (var source = Open()) source.Rasterize(64, 32);
        Assert.False(m_cache.IsEmpty);
        foreach (var file in Directory.GetFiles(m_cache.Folder)) File.Delete(file);
        Assert.True(m_cache.IsEmpty);
    }

    [Fact]
    public async Task The_reader_set_up_ahead_parses_and_draws_its_sample()
    {
        Assert.True(await SvgWarmUp.StartParsing());
        Assert.True(await SvgWarmUp.StartDrawing());
    }

    [Fact]
    public void A_changed_picture_is_never_drawn_from_its_old_pixels()
    {
        using (var before = Open()) before.Rasterize(64, 32);
        // The new colour is as long as the old one, so the SVG keeps its length and a comparison
        // of lengths alone would miss the change.
        WriteSvg("#00FF00");
        using var after = Open();
        Assert.Equal(Plain(m_svg, 64, 32), after.Rasterize(64, 32).Pixels);
        Assert.True(after.Parsed);
    }

    /// <summary>
    /// Each case edits the kept 64 by 32 file in place. The changed pixel is number 70 after 12
    /// bytes of header, column 6 of row 1, and one flipped bit leaves the length as it was.
    /// Swapping the header's 64 and 32 also keeps the pixel count, so neither case can be noticed
    /// by length.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => { using var f = File.OpenWrite(path); f.SetLength(f.Length - 100); } },
        { "emptied", path => File.WriteAllBytes(path, []) },
        { "another format", path => { var b = File.ReadAllBytes(path); b[0] ^= 0xFF; File.WriteAllBytes(path, b); } },
        { "a pixel changed", path => { var b = File.ReadAllBytes(path); b[12 + 4 * 70] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "another size in its header", path => { var b = File.ReadAllBytes(path); (b[4], b[8]) = (b[8], b[4]); File.WriteAllBytes(path, b); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_ignored_and_written_again(string what, Action<string> damage)
    {
        using (var first = Open()) first.Rasterize(64, 32);
        damage(PixelFile(64, 32));

        using (var damaged = Open())
        {
            Assert.Equal(Plain(m_svg, 64, 32), damaged.Rasterize(64, 32).Pixels);
            // Read after Rasterize, which is where the damaged pixels are refused and the SVG is
            // needed instead.
            Assert.True(damaged.Parsed, what);
        }
        // A third source that does not parse proves that the damaged file was replaced by a good
        // one.
        using var again = Open();
        Assert.Equal(Plain(m_svg, 64, 32), again.Rasterize(64, 32).Pixels);
        Assert.False(again.Parsed, what);
    }

    [Fact]
    public void A_damaged_size_file_is_ignored()
    {
        using (var first = Open()) first.Rasterize(64, 32);
        File.WriteAllBytes(Assert.Single(Directory.GetFiles(m_cache.Folder, "*.size")), [1, 2, 3]);
        using var source = Open();
        Assert.Equal((100f, 50f), source.NativeSize);
        Assert.Equal(Plain(m_svg, 64, 32), source.Rasterize(64, 32).Pixels);
    }

    [Fact]
    public void Pictures_are_drawn_when_the_cache_folder_cannot_be_written()
    {
        // A plain file stands where the parent folder should be, so the cache folder cannot be
        // created, whatever the user's permissions.
        var blocked = Path.Combine(m_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var source = PictureSource.Open(m_svg, new PictureDiskCache(Path.Combine(blocked, "pictures")));
        Assert.Equal(Plain(m_svg, 64, 32), source.Rasterize(64, 32).Pixels);
    }

    [Fact]
    public void Trimming_deletes_the_least_recently_used_files_down_to_three_quarters_of_the_budget()
    {
        var cache = new PictureDiskCache(Path.Combine(m_dir, "small")) { ByteBudget = 10_000 };
        Directory.CreateDirectory(cache.Folder);
        var now = DateTime.UtcNow;
        for (var i = 0; i < 6; i++)
        {
            var path = Path.Combine(cache.Folder, $"f{i}.px");
            File.WriteAllBytes(path, new byte[2_000]);
            // Times are set by hand because files written in a quick loop could share one: f0 is
            // ten minutes old, f5 five.
            File.SetLastWriteTimeUtc(path, now.AddMinutes(i - 10));
        }
        // A leftover temporary file, an hour old, must be gone after trimming too.
        var stale = Path.Combine(cache.Folder, "x.px.1.1.tmp");
        File.WriteAllBytes(stale, new byte[10]);
        File.SetLastWriteTimeUtc(stale, now.AddHours(-1));

        cache.Trim();
        // 12,000 bytes over a 10,000 budget: the three oldest go, leaving 6,000 (under 7,500).
        Assert.Equal(["f3.px", "f4.px", "f5.px"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName).Order());

        // The 6,000 bytes left are within the budget, so a second trim deletes nothing.
        cache.Trim();
        Assert.Equal(3, Directory.GetFiles(cache.Folder).Length);
    }
}
