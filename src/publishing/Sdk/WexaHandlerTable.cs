using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The receiver's handlers by name: the state-changing handlers that object messages reach, each run in a later
/// frame on the main thread, and the pure queries that answer inside a native call. A name outside the table is
/// skipped, and a handler that fails is logged without stopping the next message.
/// </summary>
public sealed class WexaHandlerTable
{
    private readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string?>> _queries = new(StringComparer.Ordinal);

    /// <summary>The state-changing handler of a name; setting one replaces the handler of that name.</summary>
    public Action<string> this[string name]
    {
        get => _handlers[name];
        set => _handlers[name] = value;
    }

    /// <summary>The handler names the native side may send.</summary>
    public IReadOnlyCollection<string> Names => _handlers.Keys;

    public void AddQuery(string name, Func<string, string?> query) => _queries[name] = query;

    /// <summary>Runs one handler now; false when the name has none.</summary>
    public bool Receive(string method, string? message)
    {
        if (!_handlers.TryGetValue(method, out var handler))
        {
            return false;
        }

        try
        {
            handler(message ?? "");
        }
        catch (Exception e)
        {
            EngineLog.Error("WexaEventSystem: the handler " + method + " failed: " + e.Message);
        }

        return true;
    }

    public bool Has(string method) => _handlers.ContainsKey(method);

    /// <summary>Answers a pure query; false when the name is no query.</summary>
    public bool TryQuery(string method, string? message, out string? answer)
    {
        answer = null;
        if (!_queries.TryGetValue(method, out var query))
        {
            return false;
        }

        answer = query(message ?? "");
        return true;
    }
}
