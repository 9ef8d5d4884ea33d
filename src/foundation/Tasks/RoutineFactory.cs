using System.Collections;
using Mirlix.Foundation.Debugging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>Starts resumable routines and routines that wait on predicates or tasks.</summary>
public interface IRoutineFactory
{
    Routine StartRoutine(Func<IEnumerator> routineFactory);

    Routine StartRoutine(IEnumerableAction enumerableAction);

    /// <summary>A routine that waits for <paramref name="routine1"/>, then for <paramref name="routine2"/>.</summary>
    Routine Concat(Routine routine1, Routine routine2);

    /// <summary>Starts <paramref name="task"/> without deadline and a routine that ends at its first step after the
    /// task's ending.</summary>
    Routine StartWait(ITask task);

    Routine StartWait(ITask task, float timeout);

    /// <summary>A routine that ends once the task reads <see cref="TaskState.Done"/>; the task is not started.</summary>
    Routine Wait(ITask task);

    Routine Wait(ITask task, float timeout);
}

/// <summary>
/// A component that hosts routines on itself. The first one created becomes the shared <see cref="Instance"/>;
/// its creation step replaces the dispatcher's, so a plain routine factory does not run the dispatcher loop.
/// </summary>
public class RoutineFactory : MonoDispatcher, IRoutineFactory
{
    private static RoutineFactory? s_instance;

    static RoutineFactory() => EngineStatics.Register(() => s_instance = null);

    /// <summary>The shared routine factory; made on a new object kept across scene loads when there is none
    /// (or the registered one was destroyed).</summary>
    public static RoutineFactory Instance
    {
        get
        {
            if (!Alive(s_instance))
            {
                var host = new SceneObject(nameof(RoutineFactory));
                KeepAcrossLoads(host);
                s_instance = host.AddComponent<RoutineFactory>();
            }

            return s_instance!;
        }
    }

    protected override void HandleCreated()
    {
        if (!Alive(s_instance))
        {
            s_instance = this;
        }
    }

    public virtual Routine StartRoutine(Func<IEnumerator> routineFactory)
    {
        Debugger.Assert(routineFactory is not null, "serialAction parameter cannot be null!");
        return base.StartRoutine(routineFactory!(), null);
    }

    public virtual Routine StartRoutine(IEnumerableAction enumerableAction) =>
        StartRoutine(() => enumerableAction.Run());

    public virtual Routine Concat(Routine routine1, Routine routine2) =>
        base.StartRoutine(ConcatRoutine(routine1, routine2), "concat");

    /// <summary>A routine (not started) that ends once the predicate holds or, from its first step on,
    /// <paramref name="timeout"/> seconds of real time passed; zero or less checks the predicate once.</summary>
    public IEnumerator Wait(Func<bool> predicate, float timeout)
    {
        var deadline = Time.RealTimeSinceStartup + timeout;
        while (!predicate() && Time.RealTimeSinceStartup < deadline)
        {
            yield return null;
        }
    }

    /// <summary>A routine (not started) that waits one frame at a time until the predicate holds.</summary>
    public IEnumerator Wait(Func<bool> predicate) => WaitUntilTrue(predicate);

    public Routine StartWait(Func<bool> predicate, float timeout) => base.StartRoutine(Wait(predicate, timeout), "wait");

    public Routine StartWait(Func<bool> predicate) => base.StartRoutine(Wait(predicate), "wait");

    public virtual Routine StartWait(ITask task) => StartWait(task, -1f);

    public virtual Routine StartWait(ITask task, float timeout)
    {
        var ended = false;
        var waiting = StartWait(() => ended);
        task.Start(_ => ended = true, timeout);
        return waiting;
    }

    public virtual Routine Wait(ITask task) => StartWait(() => task.State == TaskState.Done);

    public virtual Routine Wait(ITask task, float timeout) => StartWait(() => task.State == TaskState.Done, timeout);

    /// <summary>Checks the predicate at every step, the first included, and waits one frame while it is false.</summary>
    protected static IEnumerator WaitUntilTrue(Func<bool> predicate)
    {
        while (!predicate())
        {
            yield return null;
        }
    }

    private static IEnumerator ConcatRoutine(Routine routine1, Routine routine2)
    {
        yield return routine1;
        yield return routine2;
    }
}
