namespace Norvane.Engine.Testing;

/// <summary>
/// A headless engine for tests: every static reset, fresh temporary folders, the console captured, and frames
/// stepped on a manual clock. Dispose it at the end of the test.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float DefaultFrame = 1f / 30f;

    /// <summary>The seed of every random generator a test meets (<see cref="RandomSeed"/>), so chance plays the same
    /// in every run; a test that needs other draws installs a generator of its own.</summary>
    public const int Seed = 20261228;

    private readonly string _root;

    public TestHost(bool forwardLog = false)
    {
        GameLoop.Reset();
        RandomSeed.Fixed = Seed;
        _root = Path.Combine(TempRoot, "norvane-test-" + Guid.NewGuid().ToString("N"));
        AppPlatform.PersistentDataPath = Path.Combine(_root, "persistent");
        AppPlatform.StreamingAssetsPath = Path.Combine(_root, "streaming");
        AppPlatform.TemporaryCachePath = Path.Combine(_root, "cache");
        AppPlatform.ScreenshotPath = Path.Combine(_root, "screenshots");
        AppPlatform.UrlOpener = _ => Task.FromResult(true);

        // Tests run as a development build in every compile configuration; a test of the release behaviour says so.
        AppPlatform.IsDevelopmentBuild = true;
        foreach (var dir in new[] { AppPlatform.PersistentDataPath, AppPlatform.StreamingAssetsPath, AppPlatform.TemporaryCachePath, AppPlatform.ScreenshotPath })
        {
            Directory.CreateDirectory(dir);
        }

        Log = new LogCapture(forwardLog ? new StandardLogHandler() : null);
        EngineLog.Handler = Log;
    }

    /// <summary>Where the hosts' folders go: the shared memory folder where there is one, since the tests' database
    /// files are written and synchronised to disk all the time (a memory folder makes that free), else the temporary
    /// folder.</summary>
    private static readonly string TempRoot = Directory.Exists("/dev/shm") && IsWritable("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    private static bool IsWritable(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, "norvane-test-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            Directory.Delete(probe);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Every console entry since the host started.</summary>
    public LogCapture Log { get; }

    public string RootFolder => _root;

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames = 1, float delta = DefaultFrame)
    {
        for (var i = 0; i < frames; i++)
        {
            GameLoop.Step(delta);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultFrame)
    {
        var end = Time.RealTimeSinceStartup + seconds - delta / 1000f;
        while (Time.RealTimeSinceStartup < end)
        {
            GameLoop.Step(delta);
        }
    }

    /// <summary>Wall time a frame stepped by <see cref="StepWithWire"/> grants the web requests in flight.</summary>
    public const int WireWaitMilliseconds = 20;

    /// <summary>
    /// Steps one frame once the web requests and image file reads in flight had their chance to answer: it waits
    /// until the work of one of them ends, or <paramref name="wireMilliseconds"/> of wall time passed; with none in
    /// flight, it only lets the other threads run. The manual clock runs far ahead of the wall clock, so without this
    /// a real round trip on a busy machine runs into deadlines on the engine's clock that it would meet on a real one.
    /// </summary>
    public void StepWithWire(float delta = DefaultFrame, int wireMilliseconds = WireWaitMilliseconds)
    {
        if (!WaitForWork(wireMilliseconds))
        {
            System.Threading.Thread.Yield();
        }

        GameLoop.Step(delta);
    }

    /// <summary>Blocks until the work of a web request or an image file read in flight ends, or
    /// <paramref name="milliseconds"/> of wall time passed; false at once when none is in flight.</summary>
    private static bool WaitForWork(int milliseconds)
    {
        System.Threading.Tasks.Task[] work = [.. ImageFileRead.WorkInFlight(), .. WebRequest.WorkInFlight()];
        return work.Length > 0 && (work.Any(w => w.IsCompleted) || System.Threading.Tasks.Task.WaitAny(work, milliseconds) >= 0);
    }

    /// <summary>Steps frames until the condition holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000, float delta = DefaultFrame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            GameLoop.Step(delta);
        }

        return condition();
    }

    /// <summary>Simulates an application restart: every static reset (registrations too, so register content
    /// again), the same folders kept.</summary>
    public void Restart()
    {
        var persistent = AppPlatform.PersistentDataPath;
        var streaming = AppPlatform.StreamingAssetsPath;
        var cache = AppPlatform.TemporaryCachePath;
        var shots = AppPlatform.ScreenshotPath;
        var development = AppPlatform.IsDevelopmentBuild;
        GameLoop.Reset();
        RandomSeed.Fixed = Seed;
        AppPlatform.IsDevelopmentBuild = development;
        AppPlatform.PersistentDataPath = persistent;
        AppPlatform.StreamingAssetsPath = streaming;
        AppPlatform.TemporaryCachePath = cache;
        AppPlatform.ScreenshotPath = shots;
        AppPlatform.UrlOpener = _ => Task.FromResult(true);
        EngineLog.Handler = Log;
    }

    public void Dispose()
    {
        GameLoop.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
