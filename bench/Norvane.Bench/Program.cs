using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Norvane.Desktop;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>
/// `Norvane.Bench [frames [N]]` opens a 1280x720 window (use xvfb-run on a machine without a display), shows the
/// reference scene unthrottled for N frames (default 600, after 60 warm-up frames) and prints frame-time statistics.
/// `Norvane.Bench micro [BenchmarkDotNet options]` runs the CPU benchmarks of <see cref="RenderingBenchmarks"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Skip(1).ToArray());
            return 0;
        }

        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
        return FrameRun(frames);
    }

    private static int FrameRun(int frames)
    {
        const int warmUp = 60;
        AppPlatform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "norvane-bench");
        AppPlatform.EnsureFolders();
        EngineScenes.Register("Reference", ReferenceScene.Build);
        var host = new DesktopHost(new DesktopOptions { Title = "Norvane frame bench" });
        var timer = new FrameTimer(warmUp, frames);
        host.AddPass(timer);
        host.AddPass(timer.End);
        var code = host.Run(() =>
        {
            Time.TargetFrameRate = 100000; // unthrottled: every frame takes what it really costs
            EngineScenes.LoadNow("Reference");
        });
        timer.Report(ReferenceScene.TriangleCount());
        return code;
    }

    /// <summary>A drawing pass that runs first each frame: the time between two of its calls is a whole frame
    /// (engine step, drawing of every pass, buffer swap).</summary>
    private sealed class FrameTimer : IDrawPass
    {
        private readonly int _warmUp;
        private readonly int _frames;
        private readonly List<double> _times = new();
        private readonly List<double> _drawing = new();
        private double _drawStart;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last = -1;
        private int _seen;

        internal FrameTimer(int warmUp, int frames)
        {
            _warmUp = warmUp;
            _frames = frames;
        }

        public int Order => int.MinValue;

        public void Draw(DrawContext context)
        {
            var now = _clock.Elapsed.TotalMilliseconds;
            if (_last >= 0 && _seen > _warmUp)
            {
                _times.Add(now - _last);
            }

            _last = now;
            _drawStart = now;
            _seen++;
            if (_times.Count >= _frames)
            {
                AppPlatform.Quit();
            }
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

        internal void Report(int triangles)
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
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame bench: {_times.Count} frames at {Screen.Width}x{Screen.Height}, {triangles} triangles drawn per frame (twice: window and picture camera)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame time ms: mean {mean:F2}, median {Pct(0.5):F2}, p95 {Pct(0.95):F2}, p99 {Pct(0.99):F2}, max {sorted[^1]:F2}; {1000.0 / mean:F0} fps unthrottled; {over} frames over the 33.3 ms budget of 30 fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"of which drawing passes (submission) {_drawing.Average():F2} ms; the rest is the engine step and the buffer swap"));
        }
    }
}
