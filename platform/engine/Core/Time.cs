namespace Norvane.Engine;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> and stops while the application is paused;
/// real time since start-up is monotonic and never stops. Both advance only when the host steps a frame.
/// </summary>
public static class Time
{
    static Time() => EngineStatics.Register(Reset);

    /// <summary>Seconds of game time since start-up.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Seconds of real time since start-up.</summary>
    public static float RealTimeSinceStartup { get; private set; }

    /// <summary>Seconds that really passed since start-up, read at each frame start. The other clocks advance by what
    /// the host says a frame stands for, which in a run stepped at a fixed frame time (a frame budget, an input
    /// script, headless) is the fixed step, however long the frames take; this one follows <see cref="WallClock"/>
    /// when the host sets one, and otherwise (a test host's manual clock) advances with real time. Deadlines of
    /// waits on the world outside the game, such as web requests, run on it.</summary>
    public static float WallTimeSinceStartup { get; private set; }

    /// <summary>The host's monotonic clock in seconds, or null to advance <see cref="WallTimeSinceStartup"/> with
    /// the frames' real time (as tests do).</summary>
    public static Func<double>? WallClock
    {
        get => s_wallClock;
        set
        {
            s_wallClock = value;
            s_wallOrigin = (value?.Invoke() ?? 0d) - WallTimeSinceStartup;
        }
    }

    private static Func<double>? s_wallClock;
    private static double s_wallOrigin;

    /// <summary>Game seconds that passed in the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds that passed in the current frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped since start-up; 0 before the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 freezes it.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    /// <summary>The longest game step one frame may take, so a long stall does not jump timers far ahead.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while the application is paused (minimised); game time does not advance then.</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>Wall-clock source, replaceable so tests control dates.</summary>
    public static Func<DateTime> UtcNowSource { get; set; } = () => DateTime.UtcNow;

    public static DateTime UtcNow => UtcNowSource();

    public static DateTime Now => UtcNowSource().ToLocalTime();

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStartup += realDelta;
        WallTimeSinceStartup = s_wallClock is { } wall
            ? System.Math.Max(WallTimeSinceStartup, (float)(wall() - s_wallOrigin))
            : WallTimeSinceStartup + realDelta;
        DeltaTime = IsPaused ? 0f : System.Math.Min(realDelta, MaximumDeltaTime) * System.Math.Max(0f, TimeScale);
        GameTime += DeltaTime;
    }

    private static void Reset()
    {
        GameTime = 0f;
        RealTimeSinceStartup = 0f;
        WallTimeSinceStartup = 0f;
        s_wallClock = null;
        s_wallOrigin = 0d;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        TimeScale = 1f;
        TargetFrameRate = 30;
        MaximumDeltaTime = 1f / 3f;
        IsPaused = false;
        UtcNowSource = () => DateTime.UtcNow;
    }
}
