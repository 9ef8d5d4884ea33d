using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The direct callbacks of the native side: handlers registered by name that the native layer calls without an
// object message. A call may come from any thread; it is queued and runs on the main thread in a later frame, where
// every handler of its name is called in registration order, or, when the name has none, the receiver's own handler
// of that name. A call with an answer reaches only the receiver's pure queries.
public partial class WexaEventSystem
{
    /// <summary>The message-bus target of the queued direct callbacks.</summary>
    public const string DirectCallbackTarget = ObjectName + "/direct";

    private static readonly string[] s_forwardedCallbacks = ["applicationWillResignActive", "applicationDidEnterBackground", "OnRewardedAdWillShow"];
    private static readonly Dictionary<string, List<Action<string>>> s_nativeCallbacks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action<string>> s_forwarders = new(StringComparer.Ordinal);
    private static readonly object s_callbackLock = new();

    static WexaEventSystem() => EngineStatics.Register(() =>
    {
        lock (s_callbackLock)
        {
            s_nativeCallbacks.Clear();
            s_forwarders.Clear();
        }
    });

    /// <summary>Adds a handler to the list of its name; a handler already listed is not added again.</summary>
    public static void RegisterNativeCallback(string name, Action<string> handler)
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

    public static void UnregisterNativeCallback(string name, Action<string> handler)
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
    public static void WexaEventCallbackFromNative(string? name, string? message)
    {
        if (name is null)
        {
            EngineLog.Error("WexaEventCallbackFromNative: a callback without a name");
            return;
        }

        EngineLog.Log("WexaEventCallbackFromNative: " + name + " " + (message ?? ""));
        WexaMessageBus.Send(DirectCallbackTarget, name, message ?? "");
    }

    /// <summary>A direct call that wants an answer: only the receiver's pure queries answer inside the call; any
    /// other name answers none (a state-changing handler of that name is queued for the main thread).</summary>
    public static string? WexaEventCallbackFromNativeWithReturn(string? name, string? message)
    {
        var instance = Instance;
        EngineLog.Log("WexaEventCallbackFromNativeWithReturn: " + name + " " + message + " " + (instance is null ? "no receiver" : ObjectName));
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
            WexaMessageBus.Send(ObjectName, name, message ?? "");
            EngineLog.Log("WexaEventCallbackFromNativeWithReturn: " + name + " answers nothing; it runs in a later frame");
        }
        else
        {
            EngineLog.Log("WexaEventCallbackFromNativeWithReturn: no handler named " + name);
        }

        return null;
    }

    /// <summary>The direct callbacks the receiver forwards to its own handlers while it exists.</summary>
    private static void RegisterForwardedCallbacks()
    {
        foreach (var name in s_forwardedCallbacks)
        {
            RegisterNativeCallback(name, Forwarder(name));
        }
    }

    // One forwarder per name, so registering twice keeps one entry.
    private static Action<string> Forwarder(string name)
    {
        lock (s_callbackLock)
        {
            if (!s_forwarders.TryGetValue(name, out var forwarder))
            {
                forwarder = message => Instance?.Receive(name, message);
                s_forwarders[name] = forwarder;
            }

            return forwarder;
        }
    }

    private Action<string, string>? _deliverDirect;

    private void DeliverDirectCallbacks() => WexaMessageBus.Deliver(DirectCallbackTarget, _deliverDirect ??= DeliverDirect);

    private void DeliverDirect(string name, string message)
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
            Receive(name, message);
        }
    }
}
