using Engine.Core;

namespace Engine.Desktop.Platform;

/// <summary>
/// Writes every log line to the standard error stream and to a file readable by the user only. The
/// previous run's file is kept beside it, so a log never grows without end.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? m_file;
    private readonly TextWriter m_console;
    private Action<LogLine>? m_previousFallback;
    private bool m_attached;

    /// <summary>
    /// Opens (replacing) the log file; without a file only the console is written. A link at the
    /// file's name is removed rather than followed, so the log is always written in its own folder.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public LogFile(string? path, TextWriter? console = null)
    {
        m_console = console ?? Console.Error;
        if (path == null) return;
        var previous = Path.ChangeExtension(path, ".previous.log");
        if (new FileInfo(path).LinkTarget != null) File.Delete(path);
        if (new FileInfo(previous).LinkTarget != null) File.Delete(previous);
        if (File.Exists(path)) File.Move(path, previous, overwrite: true);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        m_file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
    }

    /// <summary>Writes one line.</summary>
    public void Write(LogLine line)
    {
        var text = $"[{line.Kind}] {line.Message}";
        m_console.WriteLine(text);
        if (m_file == null) return;
        m_file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
        if (line.Kind == LogKind.Error && !string.IsNullOrEmpty(line.StackTrace)) m_file.WriteLine(line.StackTrace.TrimEnd());
    }

    /// <summary>Sends the running application's log lines here, and lines logged outside it too.</summary>
    public void Attach()
    {
        Log.MessageLogged += Write;
        if (m_attached) return;
        m_previousFallback = Log.FallbackWriter;
        Log.FallbackWriter = Write;
        m_attached = true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Log.MessageLogged -= Write;
        if (m_attached) Log.FallbackWriter = m_previousFallback;
        m_attached = false;
        m_file?.Dispose();
    }
}
