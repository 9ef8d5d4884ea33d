using System.Diagnostics;
using System.Globalization;
using Norvane.Desktop;
using Norvane.Desktop.Rendering;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>Switches between scenes every few frames and measures what stays behind: the working set (and the part of
/// it outside the managed heap's committed memory, which the collector keeps or gives back as it sees fit), the
/// managed heap and the graphics cache, after a full collection, once a warm-up of switches is done and again after
/// the measured switches; both samples show the same scene.</summary>
internal sealed class SceneSoak : IDrawPass
{
    private const int FramesPerScene = 4;
    private const int WarmSwitches = 50;

    private readonly string[] _scenes;
    private readonly int _switches;
    private readonly int _measured;
    private int _frame;
    private int _done;
    private int _measureAt = -1;
    private Sample? _warm;
    private Sample? _end;

    private readonly record struct Sample(double WorkingSetMiB, double HeapMiB, double CommittedMiB, GpuCacheCounts Cache);

    internal SceneSoak(string[] scenes, int measuredSwitches)
    {
        _scenes = scenes;
        _measured = measuredSwitches;
        _switches = WarmSwitches + measuredSwitches;
    }

    public int Order => int.MaxValue;

    public void Draw(DrawContext context)
    {
        _frame++;
        if (_frame == _measureAt)
        {
            // A frame after the collection: the renderer has swept what was collected.
            using var process = Process.GetCurrentProcess();
            var sample = new Sample(process.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0,
                GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, ScenePasses.CacheCounts);
            if (_warm is null)
            {
                _warm = sample;
            }
            else
            {
                _end = sample;
                AppPlatform.Quit();
            }

            return;
        }

        if (_end is not null || _frame % FramesPerScene != 0)
        {
            return;
        }

        if ((_done == WarmSwitches && _warm is null) || _done == _switches)
        {
            Collect();
            _measureAt = _frame + 1;
            return;
        }

        _done++;
        EngineScenes.Load(_scenes[_done % _scenes.Length]);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    internal void Report()
    {
        if (_warm is not { } a || _end is not { } b)
        {
            Console.WriteLine("soak: did not finish");
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"soak: {_measured} scene switches measured after {WarmSwitches} to warm up, cycling {string.Join(", ", _scenes)}, {FramesPerScene} frames each"));
        Console.WriteLine(string.Create(inv,
            $"after {WarmSwitches}: working set {a.WorkingSetMiB:F1} MiB, managed heap {a.HeapMiB:F1} MiB ({a.CommittedMiB:F1} committed), graphics cache {a.Cache.Textures} textures, {a.Cache.Targets} targets, {a.Cache.Meshes} meshes"));
        Console.WriteLine(string.Create(inv,
            $"after {_switches}: working set {b.WorkingSetMiB:F1} MiB, managed heap {b.HeapMiB:F1} MiB ({b.CommittedMiB:F1} committed), graphics cache {b.Cache.Textures} textures, {b.Cache.Targets} targets, {b.Cache.Meshes} meshes"));
        Console.WriteLine(string.Create(inv,
            $"growth over {_measured} switches: working set {b.WorkingSetMiB - a.WorkingSetMiB:+0.0;-0.0} MiB, outside the managed heap {(b.WorkingSetMiB - b.CommittedMiB) - (a.WorkingSetMiB - a.CommittedMiB):+0.0;-0.0} MiB, managed heap {b.HeapMiB - a.HeapMiB:+0.0;-0.0} MiB"));
    }
}
