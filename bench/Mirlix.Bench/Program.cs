namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench save [N]` times N saves of the progress record through its model (default 2000, after a warm-up)
/// against the same UPDATE on a connection kept open, and prints both with their ratio and the goal.
/// `Mirlix.Bench paint [N]` times N paint-kit stamps and strokes on a face-sized texture (default 2000).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var count = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 2000;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "save":
                return SaveBenchmark.Run(count);
            case "paint":
                return PaintBenchmark.Run(count);
            default:
                Console.Error.WriteLine("usage: Mirlix.Bench save|paint [N]");
                return 64;
        }
    }
}
