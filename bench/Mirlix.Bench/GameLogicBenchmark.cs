using System.Diagnostics;
using System.Globalization;
using Mirlix.Content;
using Norvane.Engine;

namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench logic [SCENE|all] [N]`: the system's logic per frame, headless (no window, nothing drawn): the game
/// started on a fresh data folder with SCENE as its opening scene, stepped at the game's 30 frames per second until
/// the scene shows, 60 frames to settle, then N engine frames timed one by one (default 600). Goal: under 1 ms.
/// "all" runs every game scene in turn, each on a fresh start.
/// </summary>
internal static class GameLogicBenchmark
{
    private const double GoalMs = 1.0;
    private const int SettleFrames = 60;
    private const float Frame = 1f / 30f;

    public static int Run(string scene, int frames)
    {
        if (scene != "all")
        {
            return RunOne(scene, frames) ? 0 : 1;
        }

        // The registry is filled by the first preparation; each scene then gets a fresh engine.
        var scenes = Probe();
        var ok = true;
        foreach (var name in scenes)
        {
            ok &= RunOne(name, frames);
        }

        return ok ? 0 : 1;
    }

    private static string[] Probe()
    {
        GameLoop.Reset();
        var data = GameRun.Prepare(null);
        var scenes = GameRun.Scenes();
        GameLoop.Reset();
        GameRun.Delete(data);
        return scenes;
    }

    private static bool RunOne(string scene, int frames)
    {
        GameLoop.Reset();
        EngineLog.Handler = new GameRun.QuietLog();
        Input.Install(new HeadlessInput());
        Screen.Width = 1280;
        Screen.Height = 720;
        var data = GameRun.Prepare(scene);
        try
        {
            if (!EngineScenes.IsRegistered(scene))
            {
                Console.Error.WriteLine("unknown scene " + scene + "; game scenes: " + string.Join(", ", GameRun.Scenes()));
                return false;
            }

            EngineScenes.LoadNow(GameContent.FirstScene);
            var wait = Stopwatch.StartNew();
            while (!GameRun.Showing(scene))
            {
                if (wait.Elapsed.TotalSeconds > 60)
                {
                    Console.WriteLine("logic " + scene + ": the scene did not show within 60 s");
                    return false;
                }

                GameLoop.Step(Frame);
                System.Threading.Thread.Sleep(1); // files and bundles are read on other threads
            }

            for (var i = 0; i < SettleFrames; i++)
            {
                GameLoop.Step(Frame);
            }

            using var sampler = Environment.GetEnvironmentVariable("NORVANE_ALLOC_TRACE") == "1" ? new Norvane.Bench.AllocationSampler() : null;
            var times = new double[frames];
            var clock = new Stopwatch();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var cpu = CpuTime();
            if (sampler is not null)
            {
                sampler.Recording = true;
            }

            for (var i = 0; i < frames; i++)
            {
                clock.Restart();
                GameLoop.Step(Frame);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }

            if (sampler is not null)
            {
                sampler.Recording = false;
            }

            var cpuMs = (CpuTime() - cpu).TotalMilliseconds / frames;
            var kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / frames;
            Array.Sort(times);
            var mean = times.Average();
            var p95 = times[Math.Clamp((int)Math.Ceiling(0.95 * frames) - 1, 0, frames - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"logic {scene}: {frames} frames headless, ms per frame mean {mean:F3}, median {times[frames / 2]:F3}, p95 {p95:F3}, max {times[^1]:F3}; processor time {cpuMs:F3} ms; managed allocations {kib:F1} KiB per frame; goal under {GoalMs:F1} ms: {(p95 < GoalMs ? "met" : "not met")}"));
            sampler?.Report();
            return true;
        }
        finally
        {
            GameLoop.NotifyQuit();
            GameLoop.Reset();
            GameRun.Delete(data);
        }
    }

    private static TimeSpan CpuTime() => Norvane.Bench.FrameTimer.CpuTime();
}
