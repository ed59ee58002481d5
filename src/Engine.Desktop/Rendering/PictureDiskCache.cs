using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Engine.Core;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pictures already rasterised, kept on disk so that the next start shows them without parsing and
/// rasterising their SVG files again (the start page's pictures took most of start-up). A picture is
/// known by a hash of its file's bytes and of the rasteriser's version (the content's pictures are
/// whole in their files: they refer to no other file), so a changed picture, or a new rasteriser,
/// is simply not found; each size it was rasterised at is a file of its own
/// (<c>KEY-WxH.px</c>: a header, the premultiplied pixels and their checksum), and <c>KEY.size</c>
/// holds the picture's own size. A file that is damaged in any way (cut short, another format, a
/// pixel changed) is ignored and written again. Files are written to a temporary name and renamed,
/// so a crash never leaves one half written. When the folder holds more than <see cref="ByteBudget"/>,
/// the files written or used least recently are deleted at start. Nothing fails when the folder
/// cannot be written: pictures are then rasterised as if there were no cache.
/// </summary>
public sealed class PictureDiskCache
{
    private const uint PixelsMagic = 0x31584650; // "PFX1"
    private const uint SizeMagic = 0x315A5350;   // "PSZ1"
    private const int HeaderBytes = 12, TrailerBytes = 8;

    // Part of every key: a new rasteriser (or a change of how pictures are drawn into pixels) finds nothing old.
    private static readonly byte[] s_version = Encoding.UTF8.GetBytes(
        "1|" + typeof(Svg.Skia.SKSvg).Assembly.GetName().Version + "|" + typeof(SkiaSharp.SKBitmap).Assembly.GetName().Version);

    private int m_warned;

    /// <summary>Uses a folder (created when missing).</summary>
    public PictureDiskCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The folder the files are kept in.</summary>
    public string Folder { get; }

    /// <summary>Bytes the folder may hold before the least recently used files are deleted (256 MiB unless set).</summary>
    public long ByteBudget { get; init; } = 256L << 20;

    /// <summary>True when the folder holds no file (a first start, or the cache was emptied).</summary>
    public bool IsEmpty
    {
        get
        {
            try { return !Directory.Exists(Folder) || !Directory.EnumerateFiles(Folder).Any(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }
    }

    /// <summary>The key of a picture file's content.</summary>
    public static string Key(ReadOnlySpan<byte> content)
    {
        var hash = new XxHash128();
        hash.Append(s_version);
        hash.Append(content);
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    /// <summary>The picture's own size as stored, or null.</summary>
    public (float Width, float Height)? ReadSize(string key)
    {
        try
        {
            Span<byte> b = stackalloc byte[12];
            using var file = File.OpenRead(SizePath(key));
            if (file.Length != b.Length || file.ReadAtLeast(b, b.Length, throwOnEndOfStream: false) != b.Length) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(b) != SizeMagic) return null;
            var w = BinaryPrimitives.ReadSingleLittleEndian(b[4..]);
            var h = BinaryPrimitives.ReadSingleLittleEndian(b[8..]);
            return float.IsFinite(w) && float.IsFinite(h) && w > 0 && h > 0 ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores the picture's own size.</summary>
    public void WriteSize(string key, (float Width, float Height) size)
    {
        var b = new byte[12];
        BinaryPrimitives.WriteUInt32LittleEndian(b, SizeMagic);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(4), size.Width);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(8), size.Height);
        WriteFile(SizePath(key), [b]);
    }

    /// <summary>The pixels of a picture at a size, or null when they are not stored (or the file is damaged).</summary>
    public PixelImage? Read(string key, int width, int height)
    {
        var path = PixelsPath(key, width, height);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var pixelBytes = 4L * width * height;
            if (file.Length != HeaderBytes + pixelBytes + TrailerBytes) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != PixelsMagic ||
                BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width ||
                BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height) return null;
            var pixels = GC.AllocateUninitializedArray<byte>((int)pixelBytes);
            if (file.ReadAtLeast(pixels, pixels.Length, throwOnEndOfStream: false) != pixels.Length) return null;
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            if (file.ReadAtLeast(trailer, TrailerBytes, throwOnEndOfStream: false) != TrailerBytes) return null;
            if (BinaryPrimitives.ReadUInt64LittleEndian(trailer) != XxHash3.HashToUInt64(pixels)) return null;
            Touch(path);
            return new PixelImage(width, height, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>True when pixels of the picture at a size are stored (they may still turn out damaged).</summary>
    public bool Has(string key, int width, int height) => File.Exists(PixelsPath(key, width, height));

    /// <summary>Stores the pixels of a picture at their size.</summary>
    public void Write(string key, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var header = new byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, PixelsMagic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), image.Height);
        var trailer = new byte[TrailerBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(trailer, XxHash3.HashToUInt64(image.Pixels));
        WriteFile(PixelsPath(key, image.Width, image.Height), [header, image.Pixels, trailer]);
    }

    /// <summary>
    /// Deletes the files used least recently until the folder holds at most three quarters of its
    /// budget, when it holds more than the budget; also removes temporary files left by a crash.
    /// </summary>
    public void Trim()
    {
        try
        {
            var dir = new DirectoryInfo(Folder);
            if (!dir.Exists) return;
            var files = new List<FileInfo>();
            long total = 0;
            foreach (var f in dir.EnumerateFiles())
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal) && f.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10))
                {
                    f.Delete();
                    continue;
                }
                files.Add(f);
                total += f.Length;
            }
            if (total <= ByteBudget) return;
            foreach (var f in files.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= ByteBudget * 3 / 4) break;
                total -= f.Length;
                f.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Warn(e); }
    }

    private string SizePath(string key) => Path.Combine(Folder, key + ".size");

    private string PixelsPath(string key, int width, int height) => Path.Combine(Folder, $"{key}-{width}x{height}.px");

    // Marks a file as used, so trimming keeps it.
    private static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void WriteFile(string path, byte[][] parts)
    {
        var temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
                foreach (var part in parts) file.Write(part);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception) when (e is IOException or UnauthorizedAccessException) { }
            Warn(e);
        }
    }

    // A cache that cannot be written is said once in the log; drawing goes on without it.
    private void Warn(Exception e)
    {
        if (Interlocked.Exchange(ref m_warned, 1) == 0)
            Log.Warning($"The picture cache '{Folder}' cannot be used ({e.Message}); pictures are rasterised at every start.");
    }
}
