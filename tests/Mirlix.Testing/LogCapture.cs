using Norvane.Engine;

namespace Mirlix.Testing;

/// <summary>Records the engine console's entries from its creation on (the test host resets the handler).</summary>
internal sealed class LogCapture : ILogHandler
{
    public LogCapture() => EngineLog.Handler = this;

    public List<(LogLevel Level, string Text)> Entries { get; } = new();

    public List<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text).ToList();

    public List<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();

    public void Handle(LogLevel level, string message, Exception? exception) => Entries.Add((level, message));
}
