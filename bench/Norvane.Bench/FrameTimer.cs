using System.Diagnostics;
using System.Globalization;
using Norvane.Desktop;
using Norvane.Desktop.Rendering;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>A drawing pass that runs first each frame: the time between two of its calls is a whole frame (engine
/// step, drawing of every pass, buffer swap). It also counts what the measured frames allocate on the managed heap.</summary>
internal sealed class FrameTimer : IDrawPass
{
    private readonly int _warmUp;
    private readonly int _frames;
    private readonly List<double> _times = new();
    private readonly List<double> _drawing = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _drawStart;
    private double _last = -1;
    private int _seen;
    private long _allocatedAtStart = -1;
    private long _allocated;
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpu;

    internal FrameTimer(int warmUp, int frames)
    {
        _warmUp = warmUp;
        _frames = frames;
    }

    public int Order => int.MinValue;

    /// <summary>Counts what the measured frames allocate, by type, when set.</summary>
    internal AllocationSampler? Sampler { get; init; }

    /// <summary>When set, the warm-up starts only once it answers true (a scene that takes a while to show).</summary>
    internal Func<bool>? Ready { get; init; }

    private bool _ready;

    public void Draw(DrawContext context)
    {
        if (!_ready)
        {
            if (Ready is not null && !Ready())
            {
                return;
            }

            _ready = true;
        }

        var now = _clock.Elapsed.TotalMilliseconds;
        if (_last >= 0 && _seen > _warmUp)
        {
            _times.Add(now - _last);
        }

        if (_seen == _warmUp)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _cpuAtStart = CpuTime();
            if (Sampler is not null)
            {
                Sampler.Recording = true;
            }
        }

        _last = now;
        _drawStart = now;
        _seen++;
        if (_times.Count >= _frames)
        {
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            _cpu = CpuTime() - _cpuAtStart;
            if (Sampler is not null)
            {
                Sampler.Recording = false;
            }
            AppPlatform.Quit();
        }
    }

    /// <summary>Processor time of the whole process (the software renderer's threads included): on a loaded
    /// machine a steadier measure of the work a frame takes than the wall clock.</summary>
    internal static TimeSpan CpuTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>A pass that runs last: the time from the first pass to it is the drawing of the frame.</summary>
    internal IDrawPass End => new EndPass(this);

    private sealed class EndPass : IDrawPass
    {
        private readonly FrameTimer _timer;

        internal EndPass(FrameTimer timer) => _timer = timer;

        public int Order => int.MaxValue;

        public void Draw(DrawContext context)
        {
            if (_timer._seen > _timer._warmUp)
            {
                _timer._drawing.Add(_timer._clock.Elapsed.TotalMilliseconds - _timer._drawStart);
            }
        }
    }

    internal void Report(string scene, int triangles)
    {
        if (_times.Count == 0)
        {
            Console.WriteLine("frame bench: no frames measured");
            return;
        }

        var sorted = _times.OrderBy(t => t).ToArray();
        double Pct(double p) => sorted[System.Math.Clamp((int)System.Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        var mean = _times.Average();
        var over = _times.Count(t => t > 1000.0 / 30.0);
        using var process = Process.GetCurrentProcess();
        var cache = ScenePasses.CacheCounts;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"frame bench {scene}: {_times.Count} frames at {Screen.Width}x{Screen.Height}, {triangles} mesh triangles in the scene"));
        Console.WriteLine(string.Create(inv,
            $"frame time ms: mean {mean:F2}, median {Pct(0.5):F2}, p95 {Pct(0.95):F2}, p99 {Pct(0.99):F2}, max {sorted[^1]:F2}; {1000.0 / mean:F0} fps unthrottled; {over} frames over the 33.3 ms budget of 30 fps"));
        Console.WriteLine(string.Create(inv,
            $"of which drawing passes (submission) {_drawing.Average():F2} ms; the rest is the engine step and the buffer swap; processor time {_cpu.TotalMilliseconds / _times.Count:F2} ms per frame"));
        Console.WriteLine(string.Create(inv,
            $"managed allocations {_allocated / (double)_times.Count / 1024.0:F1} KiB per frame; peak working set {process.PeakWorkingSet64 / 1048576.0:F0} MiB; managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MiB; graphics cache {cache.Textures} textures, {cache.Targets} targets, {cache.Meshes} meshes; last frame {ScenePasses.LastFrame.DrawCalls} draw calls, {ScenePasses.LastFrame.Triangles} triangles drawn"));
    }
}
