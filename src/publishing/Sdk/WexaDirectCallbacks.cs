using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The direct callbacks of the native side: handlers registered by name that the native layer calls without an
/// object message. A call may come from any thread; it is queued and runs on the main thread in a later frame, where
/// every handler of its name is called in registration order, or, when the name has none, the receiver's own handler
/// of that name. A call with an answer reaches only the receiver's pure queries.
/// </summary>
public static class WexaDirectCallbacks
{
    /// <summary>The message-bus target of the queued direct callbacks.</summary>
    public const string Target = WexaEventSystem.ObjectName + "/direct";

    private static readonly string[] s_forwardedCallbacks = ["applicationWillResignActive", "applicationDidEnterBackground", "OnRewardedAdWillShow"];
    private static readonly Dictionary<string, List<Action<string>>> s_nativeCallbacks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action<string>> s_forwarders = new(StringComparer.Ordinal);
    private static readonly object s_callbackLock = new();

    static WexaDirectCallbacks() => EngineStatics.Register(() =>
    {
        lock (s_callbackLock)
        {
            s_nativeCallbacks.Clear();
            s_forwarders.Clear();
        }
    });

    /// <summary>Adds a handler to the list of its name; a handler already listed is not added again.</summary>
    public static void Register(string name, Action<string> handler)
    {
        lock (s_callbackLock)
        {
            if (!s_nativeCallbacks.TryGetValue(name, out var list))
            {
                list = new List<Action<string>>();
                s_nativeCallbacks[name] = list;
            }

            if (!list.Contains(handler))
            {
                list.Add(handler);
            }
        }
    }

    public static void Unregister(string name, Action<string> handler)
    {
        lock (s_callbackLock)
        {
            if (s_nativeCallbacks.TryGetValue(name, out var list))
            {
                list.Remove(handler);
            }
        }
    }

    /// <summary>A direct call of the native side: queued for the main thread (a missing message is empty).</summary>
    public static void Call(string? name, string? message)
    {
        if (name is null)
        {
            EngineLog.Error("WexaEventCallbackFromNative: a callback without a name");
            return;
        }

        EngineLog.Log("WexaEventCallbackFromNative: " + name + " " + (message ?? ""));
        WexaMessageBus.Send(Target, name, message ?? "");
    }

    /// <summary>A direct call that wants an answer: only the receiver's pure queries answer inside the call; any
    /// other name answers none (a state-changing handler of that name is queued for the main thread).</summary>
    public static string? CallWithReturn(string? name, string? message)
    {
        var instance = WexaEventSystem.Instance;
        EngineLog.Log("WexaEventCallbackFromNativeWithReturn: " + name + " " + message + " " + (instance is null ? "no receiver" : WexaEventSystem.ObjectName));
        if (name is null || instance is null)
        {
            return null;
        }

        if (instance.TryQuery(name, message, out var answer))
        {
            return answer;
        }

        if (instance.HasHandler(name))
        {
            WexaMessageBus.Send(WexaEventSystem.ObjectName, name, message ?? "");
            EngineLog.Log("WexaEventCallbackFromNativeWithReturn: " + name + " answers nothing; it runs in a later frame");
        }
        else
        {
            EngineLog.Log("WexaEventCallbackFromNativeWithReturn: no handler named " + name);
        }

        return null;
    }

    /// <summary>The direct callbacks the receiver forwards to its own handlers while it exists.</summary>
    public static void RegisterForwardedCallbacks()
    {
        foreach (var name in s_forwardedCallbacks)
        {
            Register(name, Forwarder(name));
        }
    }

    // One forwarder per name, so registering twice keeps one entry.
    private static Action<string> Forwarder(string name)
    {
        lock (s_callbackLock)
        {
            if (!s_forwarders.TryGetValue(name, out var forwarder))
            {
                forwarder = message => WexaEventSystem.Instance?.Receive(name, message);
                s_forwarders[name] = forwarder;
            }

            return forwarder;
        }
    }

    /// <summary>Runs one queued call: every handler of its name, or <paramref name="receive"/> when it has none.</summary>
    public static void Deliver(string name, string message, Func<string, string?, bool> receive)
    {
        List<Action<string>> handlers;
        lock (s_callbackLock)
        {
            handlers = s_nativeCallbacks.TryGetValue(name, out var list) ? list.ToList() : new List<Action<string>>();
        }

        foreach (var handler in handlers)
        {
            try
            {
                handler(message);
            }
            catch (Exception e)
            {
                EngineLog.Error("WexaEventSystem: the direct callback " + name + " failed: " + e.Message);
            }
        }

        if (handlers.Count == 0)
        {
            receive(name, message);
        }
    }
}
