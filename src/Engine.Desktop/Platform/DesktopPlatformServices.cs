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

    /// <summary>How long the opener may run before it counts as having opened the address.</summary>
    public TimeSpan OpenerPatience { get; init; } = TimeSpan.FromSeconds(10);

    /// <inheritdoc />
    public Task<bool> OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        // The address is one argument of its own: it is never read by a shell.
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(url.AbsoluteUri);
        Process? process;
        try { process = Process.Start(start); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"An address could not be opened: {e.Message}");
            return Task.FromResult(false);
        }
        if (process == null) return Task.FromResult(false);
        return Finished(process);
    }

    // The opener fails fast with a non-zero code when nothing on the machine opens the address; one
    // still running after a while has handed it to a browser that stays in front.
    private async Task<bool> Finished(Process process)
    {
        using (process)
        {
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            using var patience = new CancellationTokenSource(OpenerPatience);
            try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return true; }
            return process.ExitCode == 0;
        }
    }

    /// <inheritdoc />
    public void KeepScreenOn(bool on) { }
}
