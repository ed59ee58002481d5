using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// The C library's allocator (glibc's malloc), which the graphics driver, the SVG rasteriser and the
/// sound library allocate from. The program makes and frees many buffers of a few megabytes on many
/// threads (a picture's pixels on a worker, its texture in a software graphics driver, a sound's
/// samples). By default glibc carves such buffers out of its arenas, one per thread up to eight per
/// core, once it has seen one of that size freed (its mapping threshold rises up to 32 MiB), and the
/// space freed inside an arena stays with the process: in a ten-minute session the free space kept
/// grew all along, from 52 to 64 MiB (and to 135 MiB within 20 s at 2560x1440, where pictures are
/// larger). <see cref="Configure"/> keeps every buffer from 128 KiB in a mapping of its own, given
/// back to the system when it is freed, and at most two arenas.
/// </summary>
public static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>Buffers this large or larger are mapped on their own and unmapped when freed.</summary>
    public const int MapThreshold = 128 << 10;

    /// <summary>The most arenas the allocator keeps (threads share them beyond that).</summary>
    public const int Arenas = 2;

    private const string Library = "libc.so.6";

    [DllImport(Library, EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport(Library, EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport(Library, EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>
    /// Sets the allocator up for this program; call it first thing, before threads start. False where
    /// the C library is not glibc (nothing is changed then).
    /// </summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(M_MMAP_THRESHOLD, MapThreshold) == 1 & MallOpt(M_ARENA_MAX, Arenas) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Gives the whole pages free inside the arenas back to the system (they stay the process's to
    /// use again); called when a page change releases what the page used.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Bytes the allocator has handed out and not had back (in its arenas and in mappings of their own),
    /// and the bytes free inside its arenas, which the process keeps; null where it cannot tell.
    /// </summary>
    public static (long InUse, long Free)? Usage()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = MallInfo();
            return ((long)(info.Uordblks + info.Hblkhd), (long)info.Fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
