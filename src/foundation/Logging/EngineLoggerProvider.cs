using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Foundation.Logging;

/// <summary>
/// The logger's default output: one line per message on the engine console, "time:Severity:   module:message",
/// Warning lines to the console's warning level, Error and Critical lines to its error level, the rest plain.
/// The operations are made once and shared by every instance.
/// </summary>
public sealed class EngineLoggerProvider : CoreLogger.ILoggerProvider
{
    private static Action<string, string>? s_trace;
    private static Action<string, string>? s_info;
    private static Action<string, string>? s_debug;
    private static Action<string, string>? s_notice;
    private static Action<string, string>? s_warning;
    private static Action<string, string>? s_error;
    private static Action<string, string>? s_critical;

    static EngineLoggerProvider() => EngineStatics.Register(() =>
        s_trace = s_info = s_debug = s_notice = s_warning = s_error = s_critical = null);

    public Action<string, string> LogTrace => s_trace ??= Writer("{0}:Trace:                  {1}:{2}", EngineLog.Log);

    public Action<string, string> LogInfo => s_info ??= Writer("{0}:Info:                  {1}:{2}", EngineLog.Log);

    public Action<string, string> LogDebug => s_debug ??= Writer("{0}:Debug:                  {1}:{2}", EngineLog.Log);

    public Action<string, string> LogNotice => s_notice ??= Writer("{0}:Notice:                  {1}:{2}", EngineLog.Log);

    public Action<string, string> LogWarning => s_warning ??= Writer("{0}:Warning:                  {1}:{2}", EngineLog.Warning);

    public Action<string, string> LogError => s_error ??= Writer("{0}:Error:                  {1}:{2}", EngineLog.Error);

    public Action<string, string> LogCritical => s_critical ??= Writer("{0}:Critical:                  {1}:{2}", EngineLog.Error);

    private static Action<string, string> Writer(string format, Action<object?> console) =>
        (module, message) => console(string.Format(CultureInfo.InvariantCulture, format, ClockSource.Now, module, message));
}
