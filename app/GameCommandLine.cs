using Norvane.Desktop;
using Norvane.Engine;

namespace MirlixVestra;

/// <summary>The game's command line: the host's options (<see cref="DesktopOptions"/>) and the game's own (a game
/// server, an opening scene, the simulated publishing SDK).</summary>
/// <remarks>
/// --help describes every option; a command line that cannot be understood exits with <see cref="UsageExitCode"/> (64).
/// </remarks>
public sealed record GameCommandLine(DesktopOptions Options, string? DataFolder, string? Server, string? Scene, bool SimulatedSdk)
{
    /// <summary>Simulates the publishing SDK in a development build.</summary>
    public const string SimulatedSdkOption = "--simulated-sdk";

    public const string Usage =
        "usage: MirlixVestra [--headless] [--frames N] [--screenshot DIR] [--shot-frames A,B] [--data DIR] [--script FILE] " +
        "[--width W] [--height H] [--server URL] [--scene NAME] [" + SimulatedSdkOption + "] [--help]";

    /// <summary>The game's own options, one per line, in the form of <see cref="DesktopOptions.OptionsUsage"/>.</summary>
    public const string GameOptionsUsage =
        "  --server URL        play against the game server at URL (http or https): log in, download, upload changes\n" +
        "                      every few seconds; without it the game plays offline\n" +
        "  --scene NAME        open the scene NAME (such as Map) instead of the title once the game has started\n" +
        "  " + SimulatedSdkOption + "     a development build simulates the native publishing SDK: ad locations,\n" +
        "                      rewarded videos and banners show as overlays";

    /// <summary>The exit code of a command line that cannot be understood.</summary>
    public const int UsageExitCode = 64;

    /// <summary>What --help prints: the usage, every option described, how to run without a display, the exit codes.</summary>
    public static string Help =>
        Usage + "\n\n" + string.Join('\n', DescribedOptions()) + "\n\n" +
        "Without a display, run it under xvfb-run (xvfb-run -a MirlixVestra) or with --headless.\n" +
        "Exit codes: 0 normal end, " + UsageExitCode + " bad command line, " + DesktopHost.NoDisplayExitCode +
        " no display, " + DesktopHost.StartupFailedExitCode + " the game could not start.";

    // The host's options, then the game's, and the line of --help last.
    private static IEnumerable<string> DescribedOptions()
    {
        var host = DesktopOptions.OptionsUsage.Split('\n');
        return host.Where(l => !IsHelpLine(l)).Concat(GameOptionsUsage.Split('\n')).Concat(host.Where(IsHelpLine));
    }

    private static bool IsHelpLine(string line) => line.StartsWith("  --help", StringComparison.Ordinal);

    /// <summary>Reads the command line; a line that cannot be understood throws <see cref="ArgumentException"/>
    /// with the reason.</summary>
    public static GameCommandLine Parse(IReadOnlyList<string> args)
    {
        var simulateSdk = args.Contains(SimulatedSdkOption);
        var rest = TakeServer(args.Where(a => a != SimulatedSdkOption).ToArray(), out var server);
        rest = TakeScene(rest, out var scene);
        var options = DesktopOptions.Parse(rest, out var data, out _);
        return new GameCommandLine(options, data, server, scene, simulateSdk);
    }

    /// <summary>Takes "--server URL" (an http or https address) out of the arguments.</summary>
    private static string[] TakeServer(string[] args, out string? server)
    {
        server = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--server")
            {
                rest.Add(args[i]);
                continue;
            }

            if (i + 1 >= args.Length || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                throw new ArgumentException("--server takes an http or https address");
            }

            server = args[++i];
        }

        return rest.ToArray();
    }

    /// <summary>Takes "--scene NAME" (the scene the start-up opens instead of the title) out of the arguments.</summary>
    private static string[] TakeScene(string[] args, out string? scene)
    {
        scene = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--scene")
            {
                rest.Add(args[i]);
                continue;
            }

            if (i + 1 >= args.Length || !SceneNameIsPlain(args[i + 1]))
            {
                throw new ArgumentException("--scene takes a scene name");
            }

            // No scene's name holds a control character, and the scene system writes the name into its log lines.
            if (EngineLog.Printable(args[i + 1]) is var printable && printable != args[i + 1])
            {
                throw new ArgumentException("--scene takes a scene name, not " + printable);
            }

            scene = args[++i];
        }

        return rest.ToArray();
    }

    private static bool SceneNameIsPlain(string name) => name.Length > 0 && !name.StartsWith("--", StringComparison.Ordinal);
}
