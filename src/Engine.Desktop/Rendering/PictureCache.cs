using System.Diagnostics;
using Engine.Core;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Textures of the pictures the frame draws. An SVG is rasterised at the size it is drawn at, rounded
/// up to a size step (steps grow by 1.5 and 2 in turn, so a texture is at most twice the drawn size), and
/// rasterised again when it is drawn larger than its texture, or for a whole frame at less than half of
/// it (the window shrank). A PNG is decoded once at its own size. Each picture keeps one texture.
/// Textures stay across page changes: <see cref="TrimUnused"/> drops pictures not drawn lately only while
/// the textures are over their byte budget, least recently drawn first, so coming back to a page finds
/// its pictures ready. Large rasterisations run on a worker thread: until one is ready the picture is
/// drawn with the texture it had (or not at all), so a page's first frame does not wait for them.
/// </summary>
internal sealed class PictureCache(GraphicsDevice device) : IDisposable
{
    private static readonly int[] s_steps = [8, 12, 16, 24, 32, 48, 64, 96, 128, 192, 256, 384, 512, 768, 1024, 1536, 2048, 3072, 4096];

    private static readonly Comparison<(int LastUsedFrame, Picture Picture)> s_byLastUse = (a, b) => a.LastUsedFrame.CompareTo(b.LastUsedFrame);

    private readonly Dictionary<Picture, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int LastUsedFrame, Picture Picture)> m_removals = [];
    private int m_frame;
    private long m_textureBytes;

    /// <summary>Rasterisations of more pixels than this run on a worker thread (a 512 by 512 picture does not).</summary>
    internal const int BackgroundPixels = 1 << 19;

    /// <summary>Picture files larger than this are opened on a worker thread.</summary>
    internal const long LargeFileBytes = 32 << 10;

    /// <summary>Once a frame has spent this long opening and rasterising pictures, the others load on workers.</summary>
    internal const int FrameLoadingMilliseconds = 6;

    private long m_loadingTicks;

    /// <summary>Bytes of texture the cache keeps for pictures no longer drawn (192 MiB unless set).</summary>
    public long ByteBudget { get; init; } = 192L << 20;

    /// <summary>Where rasterised pictures are kept between runs, or null to rasterise them at every start.</summary>
    public PictureDiskCache? DiskCache { get; set; }

    /// <summary>When true every picture is rasterised before it is drawn (screenshots show every picture).</summary>
    public bool Synchronous { get; set; }

    /// <summary>When true every picture not ready is loaded on a worker (see <see cref="FinishAll"/>).</summary>
    public bool AllOnWorkers { get; set; }

    /// <summary>Waits for every picture being loaded on a worker and uploads it.</summary>
    public void FinishAll()
    {
        foreach (var (picture, e) in m_entries)
            if (e.Pending != null) FinishPending(picture, e);
    }

    /// <summary>Pictures being loaded on a worker, to be drawn once ready.</summary>
    public int PendingCount { get; private set; }

    private int m_wanted;

    /// <summary>
    /// True while the next frame drawn would change a texture even if it draws the same as the last
    /// one: a picture drawn in the last frame is being made on a worker, or its texture is to shrink.
    /// (A picture no longer drawn waits on its worker until it is drawn again.)
    /// </summary>
    public bool WantsFrame => m_wanted > 0;

    /// <summary>Bytes held by the textures.</summary>
    public long TextureBytes => m_textureBytes;

    private sealed class Entry
    {
        public PictureSource? Source;
        public bool Failed;
        public Texture2D? Texture;
        public OpaqueRows? Opacity;
        public int Step = -1;
        public int LargestStepThisFrame = -1;
        public int ShrinkTo = -1;
        public int LastUsedFrame;
        public Task<Loaded>? Pending;
    }

    /// <summary>Number of rasterisations done (tests and diagnostics).</summary>
    public int Rasterizations { get; private set; }

    /// <summary>Pictures that have a texture.</summary>
    public int TextureCount
    {
        get
        {
            var n = 0;
            foreach (var e in m_entries.Values) if (e.Texture != null) n++;
            return n;
        }
    }

    /// <summary>The pixel size of a picture's current texture, or null.</summary>
    public (int Width, int Height)? TextureSize(Picture picture) =>
        m_entries.TryGetValue(picture, out var e) && e.Texture != null ? (e.Texture.Width, e.Texture.Height) : null;

    /// <summary>The texture to draw a picture with at a size in pixels, or null when it cannot be shown (yet).</summary>
    public Texture2D? Get(Picture picture, System.Numerics.Vector2 drawnSize)
    {
        if (!m_entries.TryGetValue(picture, out var e))
        {
            e = new Entry();
            m_entries[picture] = e;
        }
        if (e.Failed) return null;
        e.LastUsedFrame = m_frame;
        if (e.Pending != null)
        {
            // Uploads share the frame's loading time too: a page whose large pictures all arrive at
            // once takes them over a few frames.
            if (!Synchronous && (!e.Pending.IsCompleted || OverFrameBudget())) return e.Texture;
            var started = Stopwatch.GetTimestamp();
            var finished = FinishPending(picture, e);
            m_loadingTicks += Stopwatch.GetTimestamp() - started;
            if (!finished) return null;
        }
        if (e.Source == null)
        {
            if (picture.SourcePath == null)
            {
                e.Failed = true;
                Log.Warning($"Picture '{picture.Name}' has no file and cannot be drawn.");
                return null;
            }
            if (!Synchronous && (OverFrameBudget() || IsLargeFile(picture.SourcePath)))
            {
                e.Pending = LoadOnWorker(picture.SourcePath, drawnSize, DiskCache);
                PendingCount++;
                return null;
            }
            var started = Stopwatch.GetTimestamp();
            var opened = Open(picture, e, DiskCache, knownOnly: !Synchronous);
            m_loadingTicks += Stopwatch.GetTimestamp() - started;
            if (!opened)
            {
                if (e.Failed) return null;
                // A picture the disk cache has never seen is parsed on a worker: how long an SVG
                // takes cannot be told from its file, and some take tens of milliseconds.
                e.Pending = LoadOnWorker(picture.SourcePath, drawnSize, DiskCache);
                PendingCount++;
                return null;
            }
        }
        var source = e.Source!;

        if (!source.IsVector)
        {
            if (e.Texture == null) Upload(e, source.Rasterize(0, 0), 0);
            return e.Texture;
        }

        var step = StepFor(source.NativeSize, drawnSize);
        if (e.LargestStepThisFrame < step) e.LargestStepThisFrame = step;
        var wanted = Math.Max(step, e.ShrinkTo);
        if (e.Texture == null || e.Step < step || (e.ShrinkTo >= 0 && e.Step != wanted))
        {
            e.ShrinkTo = -1;
            var (w, h) = RasterSize(source.NativeSize, wanted);
            if (!Synchronous && ((long)w * h > BackgroundPixels || OverFrameBudget() || source is CachedSvgSource { } c && !c.IsStored(w, h)))
            {
                e.Pending = RasterizeOnWorker(source, w, h, wanted);
                PendingCount++;
                return e.Texture;
            }
            var started = Stopwatch.GetTimestamp();
            // With a disk cache the file is parsed only now, so it can fail here too.
            PixelImage image;
            try { image = source.Rasterize(w, h); }
            catch (Exception ex) when (IsLoadFailure(ex))
            {
                e.Failed = true;
                Log.Error($"Picture '{picture.SourcePath}' could not be loaded: {ex.Message}");
                return null;
            }
            Upload(e, image, wanted);
            m_loadingTicks += Stopwatch.GetTimestamp() - started;
        }
        return e.Texture;
    }

    /// <summary>
    /// The texture <see cref="Get"/> last gave for a picture (null when it gave none), and where its
    /// pixels are opaque. Reads the cache without loading or rasterising anything.
    /// </summary>
    public Texture2D? Current(Picture picture, out OpaqueRows? opacity)
    {
        opacity = null;
        if (!m_entries.TryGetValue(picture, out var e) || e.Failed || e.Texture == null) return null;
        opacity = e.Opacity;
        return e.Texture;
    }

    private sealed record Loaded(PictureSource? Source, PixelImage Image, int Step);

    // Started apart from Get so that the closures are allocated only when a worker is used.
    private static Task<Loaded> LoadOnWorker(string path, System.Numerics.Vector2 drawnSize, PictureDiskCache? disk) =>
        Task.Run(() => Load(path, drawnSize, disk));

    private static Task<Loaded> RasterizeOnWorker(PictureSource source, int width, int height, int step) =>
        Task.Run(() => new Loaded(null, source.Rasterize(width, height), step));

    // Opens a picture and rasterises it at the size it is drawn at (on a worker thread).
    private static Loaded Load(string path, System.Numerics.Vector2 drawnSize, PictureDiskCache? disk)
    {
        var source = PictureSource.Open(path, disk);
        try
        {
            if (!source.IsVector) return new Loaded(source, source.Rasterize(0, 0), 0);
            var step = StepFor(source.NativeSize, drawnSize);
            var (w, h) = RasterSize(source.NativeSize, step);
            return new Loaded(source, source.Rasterize(w, h), step);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    private static bool IsLoadFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or InvalidOperationException or ArgumentException;

    private bool OverFrameBudget() => AllOnWorkers || m_loadingTicks > Stopwatch.Frequency * FrameLoadingMilliseconds / 1000;

    private static bool IsLargeFile(string path)
    {
        try { return new FileInfo(path).Length > LargeFileBytes; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    // Uploads what a worker made; false when it failed (the picture is then not drawn again).
    private bool FinishPending(Picture picture, Entry e)
    {
        var pending = e.Pending!;
        e.Pending = null;
        PendingCount--;
        try
        {
            var loaded = pending.GetAwaiter().GetResult();
            if (loaded.Source != null) e.Source = loaded.Source;
            Upload(e, loaded.Image, loaded.Step);
            return true;
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            e.Failed = true;
            Log.Error($"Picture '{picture.SourcePath}' could not be loaded: {ex.Message}");
            return false;
        }
    }

    /// <summary>Ends a frame: pictures drawn all frame long at under half their texture's size shrink next time.</summary>
    public void EndFrame()
    {
        m_wanted = 0;
        foreach (var e in m_entries.Values)
        {
            if (e.LastUsedFrame == m_frame && e.Texture != null && e.Step >= 0 && e.LargestStepThisFrame >= 0 && e.Step > e.LargestStepThisFrame + 2)
                e.ShrinkTo = e.LargestStepThisFrame;
            if (e.LastUsedFrame == m_frame && (e.ShrinkTo >= 0 || e.Pending != null)) m_wanted++;
            e.LargestStepThisFrame = -1;
        }
        m_frame++;
        m_loadingTicks = 0;
        if (m_textureBytes > ByteBudget) TrimUnused();
    }

    /// <summary>
    /// Drops pictures not drawn in the last frame, least recently drawn first, until the textures fit
    /// their byte budget (pictures still drawn are never dropped, whatever their size).
    /// </summary>
    public void TrimUnused()
    {
        if (m_textureBytes <= ByteBudget) return;
        m_removals.Clear();
        foreach (var (picture, e) in m_entries)
            if (e.LastUsedFrame < m_frame - 1 && e.Pending == null) m_removals.Add((e.LastUsedFrame, picture));
        m_removals.Sort(s_byLastUse);
        foreach (var (_, picture) in m_removals)
        {
            if (m_textureBytes <= ByteBudget) break;
            var e = m_entries[picture];
            DropTexture(e);
            e.Source?.Dispose();
            m_entries.Remove(picture);
        }
    }

    private void DropTexture(Entry e)
    {
        if (e.Texture == null) return;
        m_textureBytes -= 4L * e.Texture.Width * e.Texture.Height;
        e.Texture.Dispose();
        e.Texture = null;
    }

    // With a disk cache and knownOnly, an SVG is opened only when the cache knows it (false, without failing, otherwise).
    private static bool Open(Picture picture, Entry e, PictureDiskCache? disk, bool knownOnly)
    {
        var path = picture.SourcePath!;
        try
        {
            e.Source = disk != null && knownOnly && path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
                ? CachedSvgSource.OpenKnown(path, disk)
                : PictureSource.Open(path, disk);
            return e.Source != null;
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            e.Failed = true;
            Log.Error($"Picture '{picture.SourcePath}' could not be loaded: {ex.Message}");
            return false;
        }
    }

    private void Upload(Entry e, PixelImage image, int step)
    {
        DropTexture(e);
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Pixels);
        e.Texture = texture;
        e.Opacity = image.Opacity;
        m_textureBytes += 4L * image.Width * image.Height;
        e.Step = step;
        Rasterizations++;
    }

    /// <summary>The size step covering a picture drawn at a size (the larger of the two axis scales decides).</summary>
    internal static int StepFor((float Width, float Height) native, System.Numerics.Vector2 drawn)
    {
        var scale = MathF.Max(drawn.X / native.Width, drawn.Y / native.Height);
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        var pixels = scale * MathF.Max(native.Width, native.Height);
        for (var i = 0; i < s_steps.Length; i++)
            if (s_steps[i] >= pixels - 0.5f) return i;
        return s_steps.Length - 1;
    }

    /// <summary>Texture size for a step: the picture's own proportions with its longer side at the step.</summary>
    internal static (int Width, int Height) RasterSize((float Width, float Height) native, int step)
    {
        var longest = s_steps[step];
        var scale = longest / MathF.Max(native.Width, native.Height);
        return (Math.Max(1, (int)MathF.Round(native.Width * scale)), Math.Max(1, (int)MathF.Round(native.Height * scale)));
    }

    public void Dispose()
    {
        foreach (var e in m_entries.Values)
        {
            // A worker may still be drawing with the source.
            try { e.Pending?.Wait(); }
            catch (AggregateException) { }
            e.Texture?.Dispose();
            e.Source?.Dispose();
        }
        m_entries.Clear();
        m_textureBytes = 0;
    }
}
