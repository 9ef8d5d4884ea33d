using System.Diagnostics;
using System.Globalization;

namespace Norvane.Engine;

/// <summary>
/// The steps of a start, timed from the process start: with NORVANE_REPORT_START=1 each step is written to standard
/// output ("start: STEP N ms after the process started, M methods compiled at run time"), for measuring where a
/// start spends its time. Otherwise marking a step costs nothing.
/// </summary>
public static class StartTimeline
{
    private static readonly bool s_enabled = Environment.GetEnvironmentVariable("NORVANE_REPORT_START") == "1";

    /// <summary>Whether the steps are written.</summary>
    public static bool Enabled => s_enabled;

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>Writes <paramref name="step"/> with its time when the start is reported.</summary>
    public static void Mark(string step)
    {
        if (!s_enabled)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: {step} {SinceStart():F0} ms after the process started, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time"));
    }
}
