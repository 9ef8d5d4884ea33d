using System.Collections;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>Runs actions later on the main thread.</summary>
public interface IDispatcher
{
    /// <summary>Runs <paramref name="action"/> <paramref name="minFrameDelay"/> loop steps from now (1: the next).</summary>
    void Post(Action action, int minFrameDelay);

    /// <summary>Runs <paramref name="action"/> at once, inside the call.</summary>
    void Send(Action action);
}

/// <summary>
/// A component that runs posted actions a given number of frames later. Its loop routine takes newly posted
/// entries (at most <see cref="actionsPerIteration"/> per step, all when negative), counts every entry down once
/// per step and runs it when its count reaches 0, in posting order among entries due in the same step.
/// </summary>
public class MonoDispatcher : Component, IDispatcher
{
    private readonly List<Entry> _post = new();
    private readonly Queue<Entry> _news = new();

    /// <summary>How many newly posted entries the loop takes per step; negative takes all, 0 none.</summary>
    public int actionsPerIteration = -1;

    /// <summary>One posted action and the frames it still waits.</summary>
    public sealed class Entry
    {
        public Entry(Action action, int delay)
        {
            this.action = action;
            this.delay = delay;
        }

        public Action action;
        public int delay;
    }

    /// <summary>Queues <paramref name="action"/>; never runs it inside the call. A delay below 1 could never fall
    /// due, so such an entry is dropped with a warning instead of waiting for ever.</summary>
    public virtual void Post(Action action, int minFrameDelay)
    {
        if (minFrameDelay < 1)
        {
            CoreLogger.LogWarning(LoggerModules.Tasks,
                $"dispatcher {Name}: action posted with a frame delay of {minFrameDelay} dropped, the delay must be 1 or more");
            return;
        }

        _news.Enqueue(new Entry(action, minFrameDelay));
    }

    public virtual void Send(Action action) => action();

    protected override void HandleCreated() => StartDispatcherLoop();

    protected override void HandleDestroyed() =>
        CoreLogger.LogDebug(LoggerModules.Tasks, $"dispatcher {Name} going down");

    /// <summary>Starts the loop that runs posted actions. Components whose creation step replaces the
    /// dispatcher's call this to run the loop anyway.</summary>
    protected void StartDispatcherLoop() => base.StartRoutine(DispatcherLoop(), "dispatcher");

    private IEnumerator DispatcherLoop()
    {
        CoreLogger.LogDebug(LoggerModules.Tasks, $"dispatcher {Name} starting up!");
        while (true)
        {
            var take = actionsPerIteration < 0 ? _news.Count : Math.Min(actionsPerIteration, _news.Count);
            for (var i = 0; i < take; i++)
            {
                _post.Add(_news.Dequeue());
            }

            foreach (var entry in _post)
            {
                entry.delay--;
                if (entry.delay != 0)
                {
                    continue;
                }

                try
                {
                    entry.action();
                }
                catch (Exception e)
                {
                    CoreLogger.LogError(LoggerModules.Tasks, $"Error in Dispatcher Action: {e.Message}\n Stack Trace:{e.StackTrace}");
                }
            }

            _post.RemoveAll(static e => e.delay == 0);
            yield return null;
        }
    }
}
