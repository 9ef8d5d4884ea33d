namespace Norvane.Engine;

/// <summary>Severity of a console entry.</summary>
public enum LogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>Receives every console entry. Replace it to capture or redirect output.</summary>
public interface ILogHandler
{
    void Handle(LogLevel level, string message, Exception? exception);
}

/// <summary>Writes entries to standard output (log) and standard error (warnings and errors).</summary>
public sealed class StandardLogHandler : ILogHandler
{
    public void Handle(LogLevel level, string message, Exception? exception)
    {
        switch (level)
        {
            case LogLevel.Log:
                System.Console.Out.WriteLine(message);
                break;
            case LogLevel.Warning:
                System.Console.Error.WriteLine("WARNING: " + message);
                break;
            case LogLevel.Error:
                System.Console.Error.WriteLine("ERROR: " + message);
                break;
            default:
                System.Console.Error.WriteLine("EXCEPTION: " + message + (exception is null ? "" : "\n" + exception));
                break;
        }
    }
}

/// <summary>The engine console: log, warning, error and exception, through a replaceable handler.</summary>
public static class EngineLog
{
    private static ILogHandler s_handler = new StandardLogHandler();

    // Work done ahead on a worker can keep its entries to itself, to be written at the time the work stands for.
    [ThreadStatic]
    private static ILogHandler? t_threadHandler;

    static EngineLog() => EngineStatics.Register(() =>
    {
        s_handler = new StandardLogHandler();
        t_threadHandler = null;
    });

    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? new StandardLogHandler();
    }

    public static void Log(object? message) => Emit(LogLevel.Log, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Emit(LogLevel.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Emit(LogLevel.Error, message?.ToString() ?? "Null", null);

    public static void Exception(Exception exception) =>
        Emit(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception);

    internal static void EndThreadRoute(ILogHandler? before) => t_threadHandler = before;

    /// <summary>Text from outside (a file, a command line) made safe to put into a log line: control characters and
    /// line or paragraph separators are written as escapes ("\n", "\t", "\r", "\x1b", "\u0085"), so that what a
    /// file holds can neither break a line nor steer a terminal. Other text is left as it is.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Any(NeedsEscape))
        {
            return text ?? "";
        }

        var builder = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
            {
                builder.Append(c);
                continue;
            }

            builder.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < '\u0080' => "\\x" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) ||
        char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    /// <summary>Writes an entry of the given level as it is (an entry kept earlier, written now).</summary>
    public static void Write(LogLevel level, string message, Exception? exception = null) => Emit(level, message, exception);

    /// <summary>Sends the entries of the calling thread to <paramref name="handler"/> instead of the console until
    /// the answer is disposed; other threads still write to the console.</summary>
    public static IDisposable RouteThisThread(ILogHandler handler)
    {
        var before = t_threadHandler;
        t_threadHandler = handler;
        return new ThreadRoute(before);
    }

    private static void Emit(LogLevel level, string message, Exception? exception)
    {
        try
        {
            (t_threadHandler ?? s_handler).Handle(level, message, exception);
        }
        catch (System.Exception)
        {
            // A broken handler must never take the frame down with it.
        }
    }
}

/// <summary>Ends a thread's routing of its entries, putting back what it had before.</summary>
internal sealed class ThreadRoute : IDisposable
{
    private readonly ILogHandler? _before;

    public ThreadRoute(ILogHandler? before) => _before = before;

    public void Dispose() => EngineLog.EndThreadRoute(_before);
}

/// <summary>Keeps console entries in memory; used by tests and by on-screen log views.</summary>
public sealed class LogCapture : ILogHandler
{
    public sealed record Entry(LogLevel Level, string Message, Exception? Exception);

    private readonly List<Entry> _entries = new();
    private readonly ILogHandler? _forward;

    public LogCapture(ILogHandler? forward = null) => _forward = forward;

    public IReadOnlyList<Entry> Entries => _entries;

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Errors => _entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Handle(LogLevel level, string message, Exception? exception)
    {
        _entries.Add(new Entry(level, message, exception));
        _forward?.Handle(level, message, exception);
    }
}
