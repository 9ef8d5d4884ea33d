using Mirlix.Kernel.Services;
using Norvane.Engine;

namespace Mirlix.Kernel.Views;

/// <summary>The console logger that views and commands receive: messages with a tag.</summary>
public interface ILogger
{
    void Log(object message);

    void Log(string tag, object message);

    void LogWarning(string tag, object message);

    void LogError(string tag, object message);
}

/// <summary>Writes "tag: message" lines to the engine console.</summary>
public sealed class ConsoleLogger : ILogger
{
    public void Log(object message) => EngineLog.Log(message);

    public void Log(string tag, object message) => EngineLog.Log(tag + ": " + message);

    public void LogWarning(string tag, object message) => EngineLog.Warning(tag + ": " + message);

    public void LogError(string tag, object message) => EngineLog.Error(tag + ": " + message);
}
