using BenchmarkDotNet.Running;
using Norvane.Desktop;
using Norvane.Engine;
using Norvane.Smoke;

namespace Norvane.Bench;

/// <summary>
/// `Norvane.Bench scene NAME [N]` opens a 1280x720 window (use xvfb-run on a machine without a display), shows the
/// scene NAME (Reference, or a showcase scene: Core, UI, Render, ...) unthrottled for N frames (default 600, after
/// 60 warm-up frames) and prints frame-time, memory and allocation figures. `Norvane.Bench soak [SWITCHES]` switches
/// scenes 50 times to warm up, then SWITCHES times more (default 200), and prints the working set, managed heap and
/// graphics-cache counts before and after. `Norvane.Bench micro [BenchmarkDotNet options]` runs the CPU benchmarks
/// of <see cref="RenderingBenchmarks"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "scene";
        switch (mode)
        {
            case "micro":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Skip(1).ToArray());
                return 0;
            case "soak":
                return Soak(Count(args, 1, 200));
            case "frames": // the older spelling: the reference scene
                return SceneRun("Reference", Count(args, 1, 600));
            default:
                return SceneRun(args.Length > 1 ? args[1] : "Reference", Count(args, 2, 600));
        }
    }

    private static int Count(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], out var n) && n > 0 ? n : fallback;

    private static DesktopHost Prepare(string title)
    {
        AppPlatform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "norvane-bench");
        AppPlatform.EnsureFolders();
        EngineScenes.Register("Reference", ReferenceScene.Build);
        Showcase.RegisterAll();
        return new DesktopHost(new DesktopOptions { Title = title });
    }

    private static int SceneRun(string scene, int frames)
    {
        var host = Prepare("Norvane frame bench");
        if (!EngineScenes.IsRegistered(scene))
        {
            Console.Error.WriteLine("unknown scene " + scene + "; scenes: Reference, " + string.Join(", ", Showcase.Names));
            return 64;
        }

        using var sampler = Environment.GetEnvironmentVariable("NORVANE_ALLOC_TRACE") == "1" ? new AllocationSampler() : null;
        var timer = new FrameTimer(60, frames) { Sampler = sampler };
        host.AddPass(timer);
        host.AddPass(timer.End);
        var code = host.Run(() =>
        {
            EngineScenes.LoadNow(scene);
            Time.TargetFrameRate = 100000; // unthrottled: every frame takes what it really costs
        });
        timer.Report(scene, ReferenceScene.TriangleCount());
        sampler?.Report();
        return code;
    }

    private static int Soak(int switches)
    {
        var host = Prepare("Norvane soak");
        // Four steps a cycle, so that the samples 200 switches apart show the same scene.
        var soak = new SceneSoak(new[] { "Reference", "Render", "UI", "Render" }, switches);
        host.AddPass(soak);
        var code = host.Run(() =>
        {
            EngineScenes.LoadNow("Reference");
            Time.TargetFrameRate = 100000;
        });
        soak.Report();
        return code;
    }
}
