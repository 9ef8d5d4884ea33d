namespace Norvane.Engine;

/// <summary>
/// The frame loop. The engine has no loop of its own: a host calls <see cref="Step"/> once per frame. A frame runs,
/// in order: scene loads due, finished resource, web, image file and bundle requests, the answers of URL openers, input sampling, first-frame callbacks of new
/// components, per-frame updates, routines, the animation step (animators and clip players), late updates,
/// end-of-frame routines, then the destruction of what was destroyed during the frame.
/// </summary>
public static class GameLoop
{
    private static readonly List<Action> s_inputSamplers = new();
    private static readonly List<Action> s_afterFrame = new();
    private static readonly ListSnapshot<Action> s_walk = new();

    static GameLoop() => EngineStatics.Register(() =>
    {
        s_inputSamplers.Clear();
        s_afterFrame.Clear();
        QuitRequested = false;
        HasFocus = true;
    });

    /// <summary>Set by <see cref="AppPlatform.Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; internal set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>Adds an action that runs at the start of every frame, before any component (input backends).</summary>
    public static void AddInputSampler(Action sampler) => s_inputSamplers.Add(sampler);

    /// <summary>Adds an action that runs after every frame (drawing backends, frame counters).</summary>
    public static void AddAfterFrame(Action action) => s_afterFrame.Add(action);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>. Whatever one component, callback or step throws
    /// is logged and the frame goes on with the next; nothing thrown inside a frame leaves it.</summary>
    public static void Step(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        Guard(EngineScenes.StepLoads);
        Guard(Resources.StepRequests);
        Guard(WebRequest.StepRequests);
        Guard(ImageFileRead.StepRequests);
        Guard(AssetBundle.StepRequests);
        Guard(AppPlatform.StepOpenings);
        RunAll(s_inputSamplers);
        Guard(World.RunFirstFrames);
        Guard(RunUpdates);
        Guard(RoutineScheduler.StepRoutines);
        Guard(AnimationSystem.Step);
        Guard(RunLateUpdates);
        Guard(RoutineScheduler.StepEndOfFrame);
        Guard(World.FlushDestroyed);
        Guard(EngineScenes.BeforeDraw);
        RunAll(s_afterFrame);
    }

    private static void RunUpdates() => World.RunUpdates(late: false);

    private static void RunLateUpdates() => World.RunUpdates(late: true);

    /// <summary>Runs every action of a list (a copy of it, so an action may add or remove others).</summary>
    private static void RunAll(List<Action> actions)
    {
        if (actions.Count == 0)
        {
            return;
        }

        var count = actions.Count;
        var copy = s_walk.Take(actions);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Guard(copy[i]);
            }
        }
        finally
        {
            s_walk.Return(copy, count);
        }
    }

    /// <summary>Focus gained or lost: every active component hears it.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        World.Broadcast(c => c.HandleApplicationFocus(hasFocus));
    }

    /// <summary>Application paused (minimised) or resumed. Game time stands still while paused.</summary>
    public static void NotifyPause(bool paused)
    {
        if (Time.IsPaused == paused)
        {
            return;
        }

        Time.IsPaused = paused;
        World.Broadcast(c => c.HandleApplicationPause(paused));
    }

    /// <summary>The application is quitting: every active component hears it, then preferences are saved.</summary>
    public static void NotifyQuit()
    {
        World.Broadcast(c => c.HandleApplicationQuit());
        Preferences.SaveQuietly();
    }

    /// <summary>Puts the whole engine back to a fresh start (every registered static included).</summary>
    public static void Reset() => EngineStatics.ResetAll();

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
