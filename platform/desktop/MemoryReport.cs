using System.Globalization;
using Norvane.Engine;

namespace Norvane.Desktop;

/// <summary>
/// With NORVANE_REPORT_MEMORY=1: on standard output, the process's peak working set (the kernel's high-water mark of
/// its resident memory) each time another scene becomes active and once more at exit, so that a scripted run of the
/// shipped game tells how much memory a player's machine had to give it, and in which scene the peak was reached.
/// </summary>
internal sealed class MemoryReport
{
    private string _scene = "";

    internal static bool Enabled { get; } = Environment.GetEnvironmentVariable("NORVANE_REPORT_MEMORY") == "1";

    /// <summary>Reports the peak reached so far when the active scene changed since the last frame.</summary>
    internal void AfterFrame()
    {
        var scene = EngineScenes.ActiveSceneName;
        if (scene == _scene)
        {
            return;
        }

        if (_scene.Length > 0)
        {
            Write("memory: until the end of scene " + _scene);
        }

        _scene = scene;
    }

    internal void AtExit() => Write("memory: at exit, after scene " + (_scene.Length > 0 ? _scene : "(none)"));

    private static void Write(string what)
    {
        var (peak, resident) = Read();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: peak working set {peak:F1} MiB, working set {resident:F1} MiB"));
    }

    /// <summary>VmHWM and VmRSS of /proc/self/status in MiB; zero where the system has no such file.</summary>
    internal static (double Peak, double Resident) Read()
    {
        double peak = 0, resident = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kib(line) / 1024.0;
                }
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    resident = Kib(line) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
            return (0, 0);
        }
        catch (UnauthorizedAccessException)
        {
            return (0, 0);
        }

        return (peak, resident);
    }

    private static long Kib(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kib) ? kib : 0;
    }
}
