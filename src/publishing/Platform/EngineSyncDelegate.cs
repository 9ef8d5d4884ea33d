/*
 * Receives calls from Java through Invoke, which sorts them by method name into a send without an
 * answer and a send with one. Both look up the event system and ask first whether it has a handler
 * of that name; if so the message is queued on the message bus, otherwise the name is tried as a
 * query. A caller gets text back only from a query.
 */
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>
/// Our object behind the SDK's Java interface "com.norvane.wexasdk.services.EngineSyncDelegate": the Java side
/// calls the receiver's handlers by name. Only pure queries answer inside the Java call; a handler that changes
/// state is queued for the main thread and runs in a later frame.
/// </summary>
public sealed class EngineSyncDelegate() : JavaProxy("com.norvane.wexasdk.services.EngineSyncDelegate")
{
    public override object? Invoke(string method, object?[] args)
    {
        // Missing or non-string arguments become null here, and the methods below deal with null
        // names themselves.
        var name = args.Length > 0 ? args[0] as string : null;
        var message = args.Length > 1 ? args[1] as string : null;
        switch (method)
        {
            case "sendSyncMessage":
                sendSyncMessage(name, message);
                return null;
            case "sendSyncMessageWithReturn":
                return sendSyncMessageWithReturn(name, message);
            // Unknown Java methods are answered with null rather than an exception.
            default:
                return null;
        }
    }

    public void sendSyncMessage(string? methodName, string? message)
    {
        EngineLog.Log("EngineSyncDelegate::sendSyncMessage - " + methodName + " - " + message);
        // Without a name or a receiver the message is dropped after the log line; it isn't kept
        // for later.
        if (methodName is null || WexaEventSystem.Instance is not { } receiver)
        {
            return;
        }

        if (receiver.HasHandler(methodName))
        {
            WexaMessageBus.Send(WexaEventSystem.ObjectName, methodName, message);
        }
        else
        {
            // Runs the query at once and discards its answer, since this entry point returns
            // nothing.
            receiver.TryQuery(methodName, message, out _);
        }
    }

    public string? sendSyncMessageWithReturn(string? methodName, string? message)
    {
        EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - " + methodName + " - " + message);
        if (methodName is null)
        {
            EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - methodName is null.");
            return null;
        }

        var receiver = WexaEventSystem.Instance;
        // Must come before the query: a queued handler hasn't run yet when this method returns, so
        // there is no result to pass back.
        if (receiver is not null && receiver.HasHandler(methodName))
        {
            // A handler that changes state answers nothing and runs on the main thread.
            WexaMessageBus.Send(WexaEventSystem.ObjectName, methodName, message);
            EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - return object is not of type string or null.");
            return null;
        }

        string? answer = null;
        try
        {
            // A missing receiver and an unknown query name end the same way, with a log line and
            // null.
            if (receiver is null || !receiver.TryQuery(methodName, message, out answer))
            {
                EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - method info is null.");
                return null;
            }
        }
        catch (Exception e)
        {
            // Keeps an exception thrown by a query from travelling into the Java call; Java sees
            // null instead.
            EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - invocation failed. Exception - " + e.Message + ", " + e.StackTrace);
            return null;
        }

        // The query was found but gave no text; this is only logged, and null is returned as it
        // is.
        if (answer is null)
        {
            EngineLog.Log("EngineSyncDelegate::sendSyncMessageWithReturn - return object is not of type string or null.");
        }

        return answer;
    }
}
