using System.Numerics;
using Engine.Core;
using Engine.Desktop.Rendering;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PictureDiskCacheWindowTests(SharedWindow window) : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("falbrin-disk-pictures-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Fact]
    public void A_picture_the_disk_cache_knows_is_drawn_in_its_first_frame_and_an_unknown_one_once_a_worker_made_it()
    {
        var svg = Path.Combine(m_dir, "square.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#00FF00"/></svg>""");
        var disk = new PictureDiskCache(Path.Combine(m_dir, "cache"));
        window.Draw(_ => { }, frames: 2, eachFrame: (host, frame) =>
        {
            if (frame != 1) return;
            using (var first = new PictureCache(host.GraphicsDevice) { DiskCache = disk })
            {
                var picture = new Picture("square", svg, new Vector2(100, 100));
                // Never seen: parsed on a worker, so the frame does not wait for it.
                Assert.Null(first.Get(picture, new Vector2(100, 100)));
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (first.Get(picture, new Vector2(100, 100)) == null)
                {
                    Assert.True(clock.Elapsed.TotalSeconds < 10, "the worker's picture never arrived");
                    Thread.Sleep(5);
                }
            }

            // The next run (a new cache of textures, the same folder) draws it at once, from the file kept.
            using var next = new PictureCache(host.GraphicsDevice) { DiskCache = disk };
            var again = new Picture("square", svg, new Vector2(100, 100));
            Assert.NotNull(next.Get(again, new Vector2(100, 100)));
            Assert.Equal((128, 128), next.TextureSize(again));
            // Drawn larger: that size is not kept yet, so it is made on a worker while the small one stands in.
            Assert.NotNull(next.Get(again, new Vector2(400, 400)));
            Assert.Equal((128, 128), next.TextureSize(again));
            Assert.Equal(1, next.PendingCount);
        });
    }
}
