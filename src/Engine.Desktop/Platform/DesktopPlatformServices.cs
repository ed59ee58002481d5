using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Platform;

/// <summary>
/// Platform services on a desktop: the language chosen at start, links opened with the desktop's
/// opener, no screen-sleep control (a desktop manages it), and usage events kept in a local file.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    /// <summary>Services speaking a language, with usage events appended to a file readable by the user only.</summary>
    public DesktopPlatformServices(SystemLanguage language, string usageLogPath)
    {
        ArgumentNullException.ThrowIfNull(usageLogPath);
        Language = language;
        if (!File.Exists(usageLogPath))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try { using var created = new FileStream(usageLogPath, options); }
            catch (IOException) { /* made meanwhile, or the folder is not writable: the analytics report it when writing */ }
        }
        Analytics = new LocalAnalytics(usageLogPath);
    }

    /// <inheritdoc />
    public SystemLanguage Language { get; }

    /// <inheritdoc />
    public bool LanguageGiven { get; init; }

    /// <inheritdoc />
    public IAnalytics Analytics { get; }

    /// <summary>The program that opens addresses.</summary>
    public string Opener { get; init; } = "xdg-open";

    /// <inheritdoc />
    public void OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        // The address is one argument of its own: it is never read by a shell.
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"'{url.AbsoluteUri}' could not be opened: {e.Message}");
        }
    }

    /// <inheritdoc />
    public void KeepScreenOn(bool on) { }
}
