using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;

namespace Mirlix.Kernel.Application;

/// <summary>The engine console's filter: entries below a level are dropped before they reach the handler. A
/// release build lets warnings and more severe entries through, a development build plain entries as well.</summary>
public sealed class ConsoleFilter : ILogHandler
{
    private ConsoleFilter(ILogHandler inner, LogLevel minimum)
    {
        Inner = inner;
        Minimum = minimum;
    }

    /// <summary>The handler that receives what passes.</summary>
    public ILogHandler Inner { get; }

    public LogLevel Minimum { get; }

    /// <summary>Puts a filter in front of the console's handler (replacing a filter installed before).</summary>
    public static void Install(LogLevel minimum)
    {
        var inner = EngineLog.Handler is ConsoleFilter filter ? filter.Inner : EngineLog.Handler;
        EngineLog.Handler = new ConsoleFilter(inner, minimum);
    }

    public void Handle(LogLevel level, string message, Exception? exception)
    {
        if (level >= Minimum)
        {
            Inner.Handle(level, message, exception);
        }
    }
}
