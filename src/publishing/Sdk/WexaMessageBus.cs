using System.Threading;
using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The object messages of the native side: a handler name and one text for a named receiver object. Messages are
/// queued from any thread and delivered on the main thread in a later frame, when the receiver of that name
/// pumps the queue; each receiver reaches its handlers through its own table.
/// </summary>
public static class WexaMessageBus
{
    private readonly record struct Message(string Target, string Method, string Text, int Frame);

    private static readonly List<Message> s_queue = new();
    private static readonly object s_lock = new();

    // The queue's length, readable without the lock: receivers pump every frame and mostly find nothing.
    private static int s_count;

    static WexaMessageBus() => EngineStatics.Register(() =>
    {
        lock (s_lock)
        {
            s_queue.Clear();
            Volatile.Write(ref s_count, 0);
        }
    });

    /// <summary>Queues a message for the receiver object of that name.</summary>
    public static void Send(string target, string method, string? text)
    {
        lock (s_lock)
        {
            s_queue.Add(new Message(target, method, text ?? "", Time.FrameCount));
            Volatile.Write(ref s_count, s_queue.Count);
        }
    }

    /// <summary>How many messages wait for the named receiver.</summary>
    public static int Pending(string target)
    {
        lock (s_lock)
        {
            return s_queue.Count(m => m.Target == target);
        }
    }

    /// <summary>Delivers, in order, the messages for the named receiver that were sent before this frame.</summary>
    public static void Deliver(string target, Action<string, string> receive)
    {
        // Asked every frame by every receiver: a frame with nothing due allocates nothing.
        if (Volatile.Read(ref s_count) == 0)
        {
            return;
        }

        List<Message>? due = null;
        lock (s_lock)
        {
            var frame = Time.FrameCount;
            foreach (var m in s_queue)
            {
                if (m.Target == target && m.Frame < frame)
                {
                    (due ??= new List<Message>()).Add(m);
                }
            }

            if (due is null)
            {
                return;
            }

            var kept = 0;
            for (var i = 0; i < s_queue.Count; i++)
            {
                var m = s_queue[i];
                if (!(m.Target == target && m.Frame < frame))
                {
                    s_queue[kept++] = m;
                }
            }

            s_queue.RemoveRange(kept, s_queue.Count - kept);
            Volatile.Write(ref s_count, s_queue.Count);
        }

        foreach (var message in due)
        {
            receive(message.Method, message.Text);
        }
    }
}
