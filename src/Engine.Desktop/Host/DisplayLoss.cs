using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Host;

/// <summary>
/// Runs an action when the X display goes away. The X library ends the process at once when its
/// connection breaks, without closing the window the normal way; its last call is this handler, so
/// the application's data is saved before the process ends.
/// </summary>
internal static class DisplayLoss
{
    private static Action? s_onLost;
    private static bool s_installed;

    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static extern unsafe IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>Calls <paramref name="onLost"/> when the X display is lost; does nothing on other displays.</summary>
    public static unsafe void WhenLost(Action onLost)
    {
        s_onLost = onLost;
        if (s_installed || !OperatingSystem.IsLinux() || Sdl.VideoDriver() != "x11") return;
        try
        {
            XSetIOErrorHandler(&OnIoError);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library there is no X display to lose.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(IntPtr display)
    {
        try
        {
            Console.Error.WriteLine("The display went away; saving before the program ends.");
            s_onLost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Saving after the display went away failed: {e.Message}");
        }
        return 0;
    }
}
