using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Norvane.Bare;

/// <summary>
/// The bare reference: what a plain Raylib-cs program costs on this machine, to set the engine's runs against.
/// `Norvane.Bare start` opens a 1280x720 window, draws one frame and prints the time from the process start;
/// `Norvane.Bare text [frames]` draws one line of text; `Norvane.Bare scene TRIANGLES [frames]` draws a scene like
/// the engine's reference scene, TRIANGLES lit triangles in all (see <see cref="BareScene"/>), and a line of text. The
/// window asks for 4x multisampling, as a plain program with antialiasing does. Frames run unthrottled after 60
/// warm-up frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "start";
        var triangles = mode == "scene" && args.Length > 1 && int.TryParse(args[1], out var t) ? t : 0;
        var framesArg = mode == "scene" ? 2 : 1;
        var frames = args.Length > framesArg && int.TryParse(args[framesArg], out var f) && f > 0 ? f : 600;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare reference");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare: no window (try xvfb-run -a)");
            return 2;
        }

        var scene = triangles > 0 ? new BareScene(triangles) : null;
        var font = Raylib.GetFontDefault();
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var cpuAtStart = TimeSpan.Zero;
        var total = mode == "start" ? 1 : frames + 60;
        for (var i = 0; i < total && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(247, 231, 238, 255));
            scene?.Draw();
            Raylib.DrawTextEx(font, "Bare reference: one line of text", new Vector2(40, 40), 28, 2, new Color(90, 70, 100, 255));
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            if (i == 60)
            {
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }

            if (i >= 60)
            {
                times.Add(now - last);
            }

            last = now;
            if (mode == "start")
            {
                var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {since:F0} ms after the process started"));
            }
        }

        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / System.Math.Max(1, times.Count - 1);
        scene?.Dispose();
        Raylib.CloseWindow();
        if (times.Count > 0)
        {
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame time ms: mean {times.Average():F2}, median {times[times.Count / 2]:F2}, p95 {times[(int)(times.Count * 0.95)]:F2}; processor time {cpu:F2} ms per frame; {scene?.Triangles ?? 0} triangles"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MiB"));
        }

        return 0;
    }
}
