namespace Mirlix.Publishing.Sdk;

// The receiver's door for the native side's direct callbacks; the table of them is WexaDirectCallbacks'.
public partial class WexaEventSystem
{
    /// <summary>The message-bus target of the queued direct callbacks.</summary>
    public const string DirectCallbackTarget = WexaDirectCallbacks.Target;

    private Action<string, string>? _deliverDirect;

    /// <summary>Adds a handler to the list of its name; a handler already listed is not added again.</summary>
    public static void RegisterNativeCallback(string name, Action<string> handler) => WexaDirectCallbacks.Register(name, handler);

    public static void UnregisterNativeCallback(string name, Action<string> handler) => WexaDirectCallbacks.Unregister(name, handler);

    /// <summary>A direct call of the native side: queued for the main thread (a missing message is empty).</summary>
    public static void WexaEventCallbackFromNative(string? name, string? message) => WexaDirectCallbacks.Call(name, message);

    /// <summary>A direct call that wants an answer: only the receiver's pure queries answer inside the call; any
    /// other name answers none (a state-changing handler of that name is queued for the main thread).</summary>
    public static string? WexaEventCallbackFromNativeWithReturn(string? name, string? message) =>
        WexaDirectCallbacks.CallWithReturn(name, message);

    private void DeliverDirectCallbacks() =>
        WexaMessageBus.Deliver(DirectCallbackTarget, _deliverDirect ??= (name, message) => WexaDirectCallbacks.Deliver(name, message, Receive));
}
