namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench save [N]` times N saves of the progress record through its model (default 2000, after a warm-up)
/// against the same UPDATE on a connection kept open, and prints both with their ratio and the goal.
/// `Mirlix.Bench paint [N]` times N paint-kit stamps and strokes on a face-sized texture (default 2000).
/// The whole game (a window needs a display: run them under xvfb-run): `frames SCENE [N]` (frame time of a game
/// scene, see <see cref="GameFrameBenchmark"/>), `logic SCENE|all [N]` (the logic per frame headless, see
/// <see cref="GameLogicBenchmark"/>), `road` and `soak [N]` (the working set, see <see cref="GameSceneWalk"/>),
/// `scenes` (the game scenes this build has).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "save":
                return SaveBenchmark.Run(Count(args, 1, 2000));
            case "paint":
                return PaintBenchmark.Run(Count(args, 1, 2000));
            case "frames" when args.Length > 1:
                return GameFrameBenchmark.Run(args[1], Count(args, 2, 600));
            case "logic":
                return GameLogicBenchmark.Run(args.Length > 1 ? args[1] : "all", Count(args, 2, 600));
            case "road":
                return GameSceneWalk.Road(args.Length > 1 && args[1] == "--detail");
            case "soak":
                return GameSceneWalk.Soak(Count(args, 1, 200), args.Contains("--detail"));
            case "scenes":
                GameRun.Delete(GameRun.Prepare(null));
                Console.WriteLine(string.Join(" ", GameRun.Scenes()));
                return 0;
            default:
                Console.Error.WriteLine("usage: Mirlix.Bench save|paint [N] | frames SCENE [N] | logic SCENE|all [N] | road [--detail] | soak [N] | scenes");
                return 64;
        }
    }

    private static int Count(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], out var n) && n > 0 ? n : fallback;
}
