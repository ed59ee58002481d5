using System.Diagnostics;

namespace Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogKind
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>Something unexpected that the application copes with.</summary>
    Warning,
    /// <summary>A failure; the operation was skipped or fell back.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogKind Kind, string Message, string StackTrace, object? Context);

internal sealed class LogState
{
    private string? m_lastMessage;
    private LogKind m_lastKind;
    private int m_repeats;

    public event Action<LogLine>? Logged;

    // A line the same as the one just written is counted instead of written again; the count is
    // written before the next different line.
    public bool CountRepeat(LogKind kind, string message)
    {
        if (kind == m_lastKind && message == m_lastMessage)
        {
            m_repeats++;
            return true;
        }
        if (m_repeats > 0)
        {
            var repeats = m_repeats;
            m_repeats = 0;
            Write(m_lastKind, $"(the line above came {repeats.ToString(System.Globalization.CultureInfo.InvariantCulture)} more times)", null, null);
        }
        m_lastKind = kind;
        m_lastMessage = message;
        return false;
    }

    public void Write(LogKind kind, string message, object? context, string? stack)
    {
        var line = new LogLine(kind, message, stack ?? string.Empty, context);
        var handler = Logged;
        if (handler != null) handler(line);
        else Log.FallbackWriter?.Invoke(line);
    }
}

/// <summary>
/// The application log with three levels. Messages may carry rich-text tags (left out of the
/// installed build's log, which also writes a repeated line once with its count). Every line reaches the
/// subscribers of <see cref="MessageLogged"/> (the desktop host writes them to the console and a file).
/// </summary>
public static partial class Log
{
    /// <summary>The message without its rich-text tags (bold, italic, colour, size, ...).</summary>
    public static string WithoutMarkup(string message) =>
        message.Contains('<', StringComparison.Ordinal) ? MarkupTag().Replace(message, string.Empty) : message;

    [System.Text.RegularExpressions.GeneratedRegex(@"</?(b|i|u|s|color|size|sup|sub|mark|material|quad)(=[^<>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex MarkupTag();

    /// <summary>Where lines go when no application is running (or nobody listens).</summary>
    public static Action<LogLine>? FallbackWriter { get; set; } = line => Console.Error.WriteLine($"[{line.Kind}] {line.Message}");

    /// <summary>Every line logged by the running application.</summary>
    public static event Action<LogLine>? MessageLogged
    {
        add { if (EngineContext.HasCurrent) EngineContext.Current.Log.Logged += value; }
        remove { if (EngineContext.HasCurrent) EngineContext.Current.Log.Logged -= value; }
    }

    /// <summary>Logs information.</summary>
    public static void Info(string message, object? context = null) => Write(LogKind.Info, message, context, null);

    /// <summary>Logs information in a development build only (details the installed build's log does without).</summary>
    public static void Developer(string message, object? context = null)
    {
        if (EngineContext.HasCurrent && EngineContext.Current.IsDevelopmentBuild) Write(LogKind.Info, message, context, null);
    }

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message, object? context = null) => Write(LogKind.Warning, message, context, null);

    /// <summary>Logs an error with the caller's stack.</summary>
    public static void Error(string message, object? context = null) => Write(LogKind.Error, message, context, new StackTrace(1, false).ToString());

    /// <summary>Logs an exception as an error.</summary>
    public static void Exception(Exception e, string what, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        Write(LogKind.Error, $"{what}: {e.GetType().Name}: {e.Message}", context, e.StackTrace);
    }

    private static void Write(LogKind kind, string message, object? context, string? stack)
    {
        if (!EngineContext.HasCurrent)
        {
            FallbackWriter?.Invoke(new LogLine(kind, message, stack ?? string.Empty, context));
            return;
        }
        var ctx = EngineContext.Current;
        // The installed build's log is read as plain text: rich-text tags are left out of it, and a
        // line repeated (every frame, say) is written once with the number of repeats.
        if (!ctx.IsDevelopmentBuild)
        {
            message = WithoutMarkup(message);
            if (ctx.Log.CountRepeat(kind, message)) return;
        }
        ctx.Log.Write(kind, message, context, stack);
    }
}
