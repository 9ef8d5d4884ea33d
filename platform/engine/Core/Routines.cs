using System.Collections;

namespace Norvane.Engine;

/// <summary>A wait instruction of our own kind: the routine resumes once <see cref="KeepWaiting"/> is false.
/// It is checked at once when yielded, then at every routine step of later frames.</summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of game time (never in the same frame, even for 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after this many seconds of real time (never in the same frame, even for 0).</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume at the end of the current frame, after every update and late update.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resume once the predicate is true (checked at once, then once per frame).</summary>
public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public bool KeepWaiting => !_predicate();
}

/// <summary>Resume once the predicate is false (checked at once, then once per frame).</summary>
public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public bool KeepWaiting => _predicate();
}

/// <summary>An asynchronous engine operation (a scene load, a resource load, a web request).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}

/// <summary>Base of the engine's asynchronous operations; a routine that yields one resumes when it is done.</summary>
public class AsyncOperation : IAsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    protected internal void Complete()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        // One handler that throws is reported; the others still hear of the end.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}

/// <summary>A running resumable routine on a host component. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal int YieldFrame;
    internal float ResumeAt;
    internal int EndOfFrameTarget = -1;

    internal Routine(Component host, string name)
    {
        Host = host;
        Name = name;
    }

    public Component Host { get; }

    public string Name { get; }

    /// <summary>True until the routine ends, is stopped, or its host goes away.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => RoutineScheduler.Finish(this);

    public override string ToString() => $"routine {Name} on {Host.Name}";
}

/// <summary>Steps every running routine once per frame; see <see cref="GameLoop"/> for the frame order.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_routines = new();
    private static readonly ListSnapshot<Routine> s_walk = new();
    private static bool s_inEndOfFrame;

    static RoutineScheduler() => EngineStatics.Register(() =>
    {
        s_routines.Clear();
        s_inEndOfFrame = false;
    });

    internal static int Count => s_routines.Count;

    internal static Routine Start(Component host, IEnumerator? enumerator, string? name)
    {
        var routine = new Routine(host, name ?? NameOf(enumerator));
        if (enumerator is null)
        {
            routine.IsRunning = false;
            return routine;
        }

        if (!host.IsAlive || host.SceneObjectOrNull is null || !host.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine '{routine.Name}' couldn't be started because the object '{host.Name}' is inactive or destroyed!");
            routine.IsRunning = false;
            return routine;
        }

        routine.Stack.Push(enumerator);
        host.Routines.Add(routine);
        s_routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal static void Finish(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;
        routine.Stack.Clear();
        routine.Wait = null;
        routine.Host.Routines.Remove(routine);
        s_routines.Remove(routine);
    }

    internal static void StopAllOn(Component host)
    {
        foreach (var r in host.Routines.ToArray())
        {
            Finish(r);
        }
    }

    /// <summary>The routine step of a frame: resumes every routine whose wait is over.</summary>
    internal static void StepRoutines()
    {
        var count = s_routines.Count;
        var routines = s_walk.Take(s_routines);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r.IsRunning && r.Wait is not WaitEndOfFrame && IsOver(r))
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            s_walk.Return(routines, count);
        }
    }

    /// <summary>The end-of-frame step: resumes routines waiting for the end of this frame.</summary>
    internal static void StepEndOfFrame()
    {
        s_inEndOfFrame = true;
        var count = s_routines.Count;
        var routines = s_walk.Take(s_routines);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (r.IsRunning && r.Wait is WaitEndOfFrame && r.EndOfFrameTarget <= Time.FrameCount)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            s_walk.Return(routines, count);
            s_inEndOfFrame = false;
        }
    }

    private static bool IsOver(Routine r)
    {
        switch (r.Wait)
        {
            case null:
                return Time.FrameCount > r.YieldFrame;
            case WaitSeconds:
                return Time.FrameCount > r.YieldFrame && Time.GameTime >= r.ResumeAt;
            case WaitRealSeconds:
                return Time.FrameCount > r.YieldFrame && Time.RealTimeSinceStartup >= r.ResumeAt;
            default:
                return IsOverAtOnce(r.Wait);
        }
    }

    /// <summary>Waits that may be over in the very step that yielded them.</summary>
    private static bool IsOverAtOnce(object? wait) => wait switch
    {
        IWaitInstruction w => !w.KeepWaiting,
        Routine other => !other.IsRunning,
        IAsyncOperation op => op.IsDone,
        _ => false,
    };

    private static void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(new RoutineException(r, e));
                Finish(r);
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested and not IWaitInstruction)
            {
                r.Stack.Push(nested);
                continue;
            }

            r.Wait = yielded;
            r.YieldFrame = Time.FrameCount;
            switch (yielded)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    r.ResumeAt = Time.GameTime + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    r.ResumeAt = Time.RealTimeSinceStartup + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.EndOfFrameTarget = s_inEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                    return;
                case IWaitInstruction or Routine or IAsyncOperation:
                    if (IsOverAtOnce(yielded))
                    {
                        continue;
                    }

                    return;
                default:
                    // Anything else waits one frame.
                    r.Wait = null;
                    return;
            }
        }
    }

    private static string NameOf(IEnumerator? e)
    {
        if (e is null)
        {
            return "routine";
        }

        var typeName = e.GetType().Name;
        var start = typeName.IndexOf('<');
        var end = typeName.IndexOf('>');
        return start >= 0 && end > start + 1 ? typeName.Substring(start + 1, end - start - 1) : typeName;
    }
}

/// <summary>Wraps an exception thrown by a routine, naming the routine and its host.</summary>
public sealed class RoutineException : Exception
{
    public RoutineException(Routine routine, Exception inner)
        : base($"{inner.GetType().Name} in {routine}: {inner.Message}", inner)
    {
    }
}
