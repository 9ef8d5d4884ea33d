using System.Globalization;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>
/// Catches the engine console for the debug panel: every entry goes on to the handler that was installed when the
/// interceptor was made, and plain entries (not exceptions) also to the listeners of <see cref="OnLogEvent"/>.
/// Made once, it stays installed.
/// </summary>
public sealed class DebugPanelLogger : ILogHandler
{
    public delegate void LogDelegate(LogLevel type, object? context, string format, object?[] args);

    public readonly ILogHandler m_DefaultLogHandler;

    public DebugPanelLogger()
    {
        m_DefaultLogHandler = EngineLog.Handler;
        EngineLog.Handler = this;
    }

    public event LogDelegate OnLogEvent = static (_, _, _, _) => { };

    public void Handle(LogLevel level, string message, Exception? exception)
    {
        if (exception is not null)
        {
            LogException(exception, null, level, message);
            return;
        }

        LogFormat(level, null, "{0}", message);
    }

    public void LogFormat(LogLevel type, object? context, string format, params object?[] args)
    {
        m_DefaultLogHandler.Handle(type, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args), null);
        OnLogEvent(type, context, format, args);
    }

    public void LogException(Exception exception, object? context) =>
        LogException(exception, context, LogLevel.Exception, exception.GetType().Name + ": " + exception.Message);

    private void LogException(Exception exception, object? context, LogLevel level, string message) =>
        m_DefaultLogHandler.Handle(level, message, exception);
}
