using System.Diagnostics;
using System.Globalization;
using Norvane.Desktop;
using Norvane.Desktop.Rendering;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>Switches between scenes every few frames and measures what stays behind: the working set, the managed
/// heap and the graphics cache after a full collection, once the first switches are done and after the last.</summary>
internal sealed class SceneSoak : IDrawPass
{
    private const int FramesPerScene = 4;
    private const int WarmSwitches = 11;

    private readonly string[] _scenes;
    private readonly int _switches;
    private int _frame;
    private int _done;
    private int _measureAt = -1;
    private Sample? _warm;
    private Sample? _end;

    private readonly record struct Sample(double WorkingSetMiB, double HeapMiB, GpuCacheCounts Cache);

    internal SceneSoak(string[] scenes, int switches)
    {
        _scenes = scenes;
        _switches = switches;
    }

    public int Order => int.MaxValue;

    public void Draw(DrawContext context)
    {
        _frame++;
        if (_frame == _measureAt)
        {
            // A frame after the collection: the renderer has swept what was collected.
            using var process = Process.GetCurrentProcess();
            var sample = new Sample(process.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, ScenePasses.CacheCounts);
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
        Console.WriteLine(string.Create(inv, $"soak: {_switches} scene switches over {string.Join(", ", _scenes)}, {FramesPerScene} frames each"));
        Console.WriteLine(string.Create(inv,
            $"after {WarmSwitches}: working set {a.WorkingSetMiB:F1} MiB, managed heap {a.HeapMiB:F1} MiB, graphics cache {a.Cache.Textures} textures, {a.Cache.Targets} targets, {a.Cache.Meshes} meshes"));
        Console.WriteLine(string.Create(inv,
            $"after {_switches}: working set {b.WorkingSetMiB:F1} MiB, managed heap {b.HeapMiB:F1} MiB, graphics cache {b.Cache.Textures} textures, {b.Cache.Targets} targets, {b.Cache.Meshes} meshes"));
        Console.WriteLine(string.Create(inv,
            $"growth: working set {b.WorkingSetMiB - a.WorkingSetMiB:+0.0;-0.0} MiB, managed heap {b.HeapMiB - a.HeapMiB:+0.0;-0.0} MiB"));
    }
}
