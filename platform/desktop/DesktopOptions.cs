namespace Norvane.Desktop;

/// <summary>How a run of the game is hosted: a window or headless, how long, and what it records.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; null runs until the window is closed (headless: 300 frames).</summary>
    public int? Frames { get; set; }

    /// <summary>Folder that receives PNG screenshots of <see cref="ScreenshotFrames"/>; null takes none.</summary>
    public string? ScreenshotDirectory { get; set; }

    /// <summary>Frame numbers to capture. Empty with a screenshot folder: the last frame only.</summary>
    public SortedSet<int> ScreenshotFrames { get; } = new();

    /// <summary>The smallest window the UI lays out in, and the largest side a window may have: a larger one costs
    /// gigabytes for its pictures and draws too slowly to play.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The window title: the product's name unless set.</summary>
    public string Title { get; set; } = Norvane.Engine.AppPlatform.ProductName;

    /// <summary>Set by --help (or -h): print the usage and run nothing.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>The options every host understands, one per line, for a usage text.</summary>
    public const string OptionsUsage =
        "  --headless          run without a window (300 frames unless --frames says otherwise)\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot DIR    write screenshots into DIR (the last frame unless --shot-frames names some)\n" +
        "  --shot-frames A,B   the frames to capture\n" +
        "  --data DIR          keep the saved game and settings in DIR, a folder of the player's own (not the root or home\n" +
        "                      folder, nor one that other users may change)\n" +
        "  --script FILE       play the timed input of FILE\n" +
        "  --width W, --height H  the window size (from 320x240 to 8192x8192)\n" +
        "  --help, -h          print this text";

    /// <summary>The file of timed input of <c>--script</c> (see <see cref="Norvane.Engine.InputScript"/>), or null.</summary>
    public string? ScriptFile { get; set; }

    /// <summary>Parses the command line flags: --headless, --frames N, --screenshot DIR, --shot-frames a,b,c,
    /// --script FILE, --data DIR (returned through <paramref name="dataDirectory"/>), --width W, --height H, --help.
    /// Unknown flags, a missing or empty value, a window size out of its range and a screenshot folder that names a
    /// file are errors; what the line said is in the reason with its control characters escaped.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? dataDirectory, out string? script)
    {
        var o = new DesktopOptions();
        dataDirectory = null;
        script = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    throw new ArgumentException($"{args[i]} needs a value");
                }

                return args[++i];
            }

            switch (args[i])
            {
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = int.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--frames takes a positive whole number");
                    break;
                case "--screenshot":
                    o.ScreenshotDirectory = Value();
                    if (File.Exists(o.ScreenshotDirectory))
                    {
                        throw new ArgumentException($"--screenshot takes a folder, and {Norvane.Engine.EngineLog.Printable(o.ScreenshotDirectory)} is a file");
                    }

                    break;
                case "--shot-frames":
                    foreach (var part in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        o.ScreenshotFrames.Add(int.TryParse(part, out var f) && f > 0 ? f : throw new ArgumentException("--shot-frames takes frame numbers like 10,60"));
                    }

                    break;
                case "--data":
                    dataDirectory = Value();
                    break;
                case "--script":
                    script = Value();
                    o.ScriptFile = script;
                    break;
                case "--width":
                    o.Width = int.TryParse(Value(), out var w) && w is >= MinWidth and <= MaxSide ? w : throw new ArgumentException($"--width takes {MinWidth} to {MaxSide}");
                    break;
                case "--height":
                    o.Height = int.TryParse(Value(), out var h) && h is >= MinHeight and <= MaxSide ? h : throw new ArgumentException($"--height takes {MinHeight} to {MaxSide}");
                    break;
                default:
                    throw new ArgumentException($"unknown option {Norvane.Engine.EngineLog.Printable(args[i])}");
            }
        }

        return o;
    }
}
