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
    public event Action<LogLine>? Logged;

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
/// installed build's log). Every line reaches the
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
        // The installed build's log is read as plain text: rich-text tags are left out of it.
        if (EngineContext.HasCurrent && !EngineContext.Current.IsDevelopmentBuild) message = WithoutMarkup(message);
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Write(kind, message, context, stack);
        else FallbackWriter?.Invoke(new LogLine(kind, message, stack ?? string.Empty, context));
    }
}
