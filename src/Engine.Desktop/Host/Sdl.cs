using System.Runtime.InteropServices;

namespace Engine.Desktop.Host;

/// <summary>
/// The few calls into the windowing library that the framework does not expose: opening the video
/// subsystem up front (to report a missing display clearly) and reading keys by position.
/// </summary>
internal static partial class Sdl
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint InitVideo = 0x20;

    /// <summary>Position codes of the two Enter keys.</summary>
    public const int ScancodeReturn = 40, ScancodeKeypadEnter = 88;

    [DllImport(Library, EntryPoint = "SDL_Init")]
    private static extern int SDL_Init(uint flags);

    [DllImport(Library, EntryPoint = "SDL_GetError")]
    private static extern IntPtr SDL_GetError();

    [DllImport(Library, EntryPoint = "SDL_SetHint")]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [DllImport(Library, EntryPoint = "SDL_SetHintWithPriority")]
    private static extern int SDL_SetHintWithPriority([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int priority);

    private const int HintOverride = 2;

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    [DllImport(Library, EntryPoint = "SDL_GetKeyboardState")]
    private static extern IntPtr SDL_GetKeyboardState(out int count);

    private static IntPtr s_keys;
    private static int s_keyCount;
    private static bool s_keysUnavailable;

    /// <summary>
    /// Opens the video subsystem with a driver, or the one the environment names. Without any choice, only real displays are tried
    /// (the library would otherwise fall back to drawing offscreen without a word). Returns null on
    /// success, or the reason no display could be opened.
    /// </summary>
    public static string? OpenVideo(string? driver = null)
    {
        try
        {
            if (driver != null) SDL_SetHintWithPriority("SDL_VIDEODRIVER", driver, HintOverride);
            else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
                SDL_SetHint("SDL_VIDEODRIVER", RealDisplayDrivers());
            if (SDL_Init(InitVideo) == 0 && SDL_GetCurrentVideoDriver() != IntPtr.Zero) return null;
            var error = Marshal.PtrToStringUTF8(SDL_GetError());
            return string.IsNullOrWhiteSpace(error) ? "the video subsystem could not start" : error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another platform's library name: let the framework open the window and report failures itself.
            return null;
        }
    }

    // The display servers the session names; X11 first, as the library itself prefers.
    private static string RealDisplayDrivers()
    {
        var x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return (x11, wayland) switch
        {
            (true, true) => "x11,wayland",
            (false, true) => "wayland",
            _ => "x11",
        };
    }

    /// <summary>The video driver in use ("x11", "wayland", "offscreen"), or null.</summary>
    public static string? VideoDriver()
    {
        try { return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport(Library, EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    /// <summary>
    /// The OpenGL call that waits until every drawing command sent so far has been carried out, or
    /// null when it cannot be found (call it only while the window's drawing context is current).
    /// </summary>
    public static unsafe delegate* unmanaged<void> GlFinish()
    {
        try { return (delegate* unmanaged<void>)SDL_GL_GetProcAddress("glFinish"); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Whether the key at a position code is down; null when key positions cannot be read.</summary>
    public static bool? IsScancodeDown(int scancode)
    {
        if (s_keysUnavailable) return null;
        if (s_keys == IntPtr.Zero)
        {
            try { s_keys = SDL_GetKeyboardState(out s_keyCount); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_keysUnavailable = true; return null; }
            if (s_keys == IntPtr.Zero) { s_keysUnavailable = true; return null; }
        }
        return scancode < s_keyCount && Marshal.ReadByte(s_keys, scancode) != 0;
    }
}
