/*
 * Runs enumerators as routines spread over frames, keeping the running ones in a shared list in
 * start order. Start registers a routine and at once runs it through Advance up to its first
 * unfinished wait; later, StepRoutines and StepEndOfFrame poll the stored wait and call Advance
 * again when it is over. Nested enumerators sit on the routine's own stack, innermost on top. A
 * routine that completes, throws or is stopped goes through Finish, which keeps the host's list
 * and the shared one in agreement.
 */
using System.Collections;

namespace Norvane.Engine;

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
        // Both lists take the routine before its first run, because that run may already end it
        // and Finish must find the entries to remove.
        host.Routines.Add(routine);
        s_routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// A second call does nothing. A routine waiting on this one resumes however it ended, since
    /// only IsRunning is looked at.
    /// </summary>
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
        // Finish removes from this same list, so the loop walks a copy.
        foreach (var r in host.Routines.ToArray())
        {
            Finish(r);
        }
    }

    /// <summary>The routine step of a frame: resumes every routine whose wait is over.</summary>
    internal static void StepRoutines()
    {
        // The walk covers the routines present now: one started during it has had its first run in
        // Start, and one stopped during it fails the IsRunning check.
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
                // A null yielded in an update of frame 10 is not over in that frame's routine step
                // (10 > 10 is false); it resumes in frame 11.
                return Time.FrameCount > r.YieldFrame;
            case WaitSeconds:
                return Time.FrameCount > r.YieldFrame && Time.GameTime >= r.ResumeAt;
            case WaitRealSeconds:
                return Time.FrameCount > r.YieldFrame && Time.RealTimeSinceStartup >= r.ResumeAt;
            default:
                // With no frame check here, a wait yielded in an update can end in the routine
                // step of the same frame.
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

            // The routine may have been stopped from inside its own MoveNext; its stack is then
            // empty and the Pop below would throw.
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
                    // Yielded in an update of frame 10, it resumes at the end of frame 10; yielded
                    // during the end-of-frame step, at the end of frame 11.
                    r.EndOfFrameTarget = s_inEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                    return;
                case IWaitInstruction or Routine or IAsyncOperation:
                    if (IsOverAtOnce(yielded))
                    {
                        continue;
                    }

                    return;
                // IsOverAtOnce answers false for an unknown object, so keeping it as the wait
                // would hold the routine forever; null releases it in the next frame.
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
        // Keeps the text between the first angle brackets: with them at 0 and 6, the five
        // characters from 1 to 5. An empty pair or none gives the whole type name.
        return start >= 0 && end > start + 1 ? typeName.Substring(start + 1, end - start - 1) : typeName;
    }
}
