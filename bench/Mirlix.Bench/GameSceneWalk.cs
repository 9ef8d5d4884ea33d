using System.Globalization;
using Mirlix.Content;
using Norvane.Desktop;
using Norvane.Desktop.Rendering;
using Norvane.Engine;

namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench road`: the game in a 1280x720 window from its title along the typical road, scene after scene through
/// the game's level switch (as its buttons ask for them), 150 frames in each once it shows; prints the working set in each scene and the peak over
/// the whole road (goal: under 250 MB); `road --detail` adds where the memory of each scene lies.
/// `Mirlix.Bench soak [N] [--detail]`: the game scenes in turn through the game's level switch, 10 frames in each once
/// it shows (`--detail`: where the memory lies, at each return to the map); after
/// a warm-up of 24 switches and again after N more (default 200) a full collection and a sample of the working set,
/// the managed heap and the graphics cache (goal: growth under 5 MB). Both samples show the same scene.
/// </summary>
internal sealed class GameSceneWalk : IDrawPass
{
    private const double RoadGoalMiB = 250;
    private const double SoakGoalMiB = 5;

    private readonly string[] _steps;
    private readonly int _stay;
    private readonly HashSet<int> _sampleAfter;
    private readonly List<(string Scene, double WorkingSetMiB, double CommittedMiB)> _road = new();
    private readonly List<Sample> _samples = new();
    private int _step = -1;
    private int _shown;
    private bool _sampleNext;
    private int _stuck;
    private int _skipped;
    private readonly HashSet<string> _unreachable = new();

    /// <summary>Frames a requested scene may take to show before the walk goes on without it.</summary>
    private const int StuckFrames = 900;

    private readonly record struct Sample(int Switches, string Scene, double WorkingSetMiB, double HeapMiB, double CommittedMiB, GpuCacheCounts Cache);

    private readonly bool _detail;
    private bool _soak;

    private GameSceneWalk(string[] steps, int stay, IEnumerable<int> sampleAfter, bool detail = false)
    {
        _detail = detail;
        _steps = steps;
        _stay = stay;
        _sampleAfter = sampleAfter.ToHashSet();
    }

    public int Order => int.MaxValue;

    public static int Road(bool detail)
    {
        var data = GameRun.Prepare(null);
        EngineLog.Handler = new GameRun.QuietLog();
        try
        {
            var walk = new GameSceneWalk(GameRun.Road(), 150, Array.Empty<int>(), detail);
            var code = Walk(walk, "Mirlix Vestra road");
            var inv = CultureInfo.InvariantCulture;
            foreach (var (scene, ws, committed) in walk._road)
            {
                Console.WriteLine(string.Create(inv, $"road {scene}: working set {ws:F1} MiB, of it the managed heap's committed memory {committed:F1} MiB"));
            }

            var peak = GameRun.PeakWorkingSetMiB();
            Console.WriteLine(string.Create(inv,
                $"road: {walk._road.Count} of {walk._steps.Length} scenes shown ({walk._skipped} skipped); peak working set {peak:F1} MiB; goal under {RoadGoalMiB:F0} MB: {(peak * 1.048576 < RoadGoalMiB && walk._road.Count == walk._steps.Length ? "met" : "not met")}"));
            return code;
        }
        finally
        {
            GameRun.Delete(data);
        }
    }

    public static int Soak(int switches, bool detail)
    {
        const int warm = 24;
        var data = GameRun.Prepare("Map");
        EngineLog.Handler = new GameRun.QuietLog();
        try
        {
            var scenes = GameRun.Scenes().Where(s => s != "CoverPage").ToArray();
            // Each cycle goes back to the map between two scenes, as a player does.
            var cycle = scenes.Where(s => s != "Map").SelectMany(s => new[] { s, "Map" }).ToArray();
            var total = warm + switches;
            var steps = new string[total + 1];
            steps[0] = "Map";
            for (var i = 1; i <= total; i++)
            {
                steps[i] = cycle[(i - 1) % cycle.Length];
            }

            var walk = new GameSceneWalk(steps, 10, new[] { warm, total }, detail) { _soak = true };
            var code = Walk(walk, "Mirlix Vestra soak");
            if (walk._samples.Count < 2)
            {
                Console.WriteLine("soak: did not finish (" + walk._step + " of " + total + " switches)");
                return 1;
            }

            var (a, b) = (walk._samples[0], walk._samples[1]);
            if (walk._skipped > 0)
            {
                Console.WriteLine("soak: " + walk._skipped + " requests of a scene that did not show were skipped");
            }

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv,
                $"soak: {switches} switches of game scenes measured after {warm} to warm up, through the game's level switch: {string.Join(", ", cycle)}"));
            foreach (var s in walk._samples)
            {
                Console.WriteLine(string.Create(inv,
                    $"after {s.Switches} ({s.Scene}): working set {s.WorkingSetMiB:F1} MiB, managed heap {s.HeapMiB:F1} MiB ({s.CommittedMiB:F1} committed), graphics cache {s.Cache.Textures} textures, {s.Cache.Targets} targets, {s.Cache.Meshes} meshes"));
            }

            var growth = b.WorkingSetMiB - a.WorkingSetMiB;
            Console.WriteLine(string.Create(inv,
                $"growth over {switches} switches: working set {growth:+0.0;-0.0} MiB, outside the managed heap {(b.WorkingSetMiB - b.CommittedMiB) - (a.WorkingSetMiB - a.CommittedMiB):+0.0;-0.0} MiB, managed heap {b.HeapMiB - a.HeapMiB:+0.0;-0.0} MiB; peak working set {GameRun.PeakWorkingSetMiB():F1} MiB; goal under {SoakGoalMiB:F0} MB: {(growth * 1.048576 < SoakGoalMiB ? "met" : "not met")}"));
            return code;
        }
        finally
        {
            GameRun.Delete(data);
        }
    }

    private static int Walk(GameSceneWalk walk, string title)
    {
        var host = new DesktopHost(new DesktopOptions { Title = title });
        host.AddPass(new GameFrameBenchmark.Uncapped());
        host.AddPass(walk);
        return host.Run(() => EngineScenes.LoadNow(GameContent.FirstScene));
    }

    public void Draw(DrawContext context)
    {
        if (_sampleNext)
        {
            // A frame after the collection: the renderer has swept what was collected.
            _sampleNext = false;
            _samples.Add(new Sample(_step, _steps[_step], GameRun.WorkingSetMiB(), GC.GetTotalMemory(false) / 1048576.0,
                GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, ScenePasses.CacheCounts));
            Next();
            return;
        }

        var target = _step < 0 ? _steps[0] : _steps[_step];
        if (_step < 0)
        {
            // The start-up opens the first scene itself.
            if (!GameRun.Showing(target))
            {
                return;
            }

            _step = 0;
        }

        if (!GameRun.Showing(target))
        {
            if (++_stuck > StuckFrames)
            {
                // A scene the game leads somewhere else when it is asked for directly: noted, and the walk goes on.
                Console.WriteLine("walk: " + target + " did not show (the game shows " + EngineScenes.ActiveSceneName + "); skipped");
                _skipped++;
                _stuck = 0;
                _unreachable.Add(target);
                Next();
            }

            return;
        }

        _stuck = 0;
        if (++_shown < _stay)
        {
            return;
        }

        _road.Add((target, GameRun.WorkingSetMiB(), GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        if (_detail && _soak)
        {
            // The soak's detail: one line a cycle, where the memory lies.
            if (target == "Map")
            {
                Console.WriteLine("after " + _step + " (Map): " + MemoryBreakdown.Line());
            }
        }
        else if (_detail)
        {
            MemoryBreakdown.Print(target);
        }
        if (_sampleAfter.Contains(_step))
        {
            GameRun.Collect();
            _sampleNext = true;
            return;
        }

        Next();
    }

    private void Next()
    {
        _shown = 0;
        if (_step + 1 >= _steps.Length)
        {
            AppPlatform.Quit();
            return;
        }

        _step++;
        while (_step + 1 < _steps.Length && _unreachable.Contains(_steps[_step]))
        {
            _step++; // asked for once already without showing
        }

        GameRun.Switch(_steps[_step]);
    }
}
