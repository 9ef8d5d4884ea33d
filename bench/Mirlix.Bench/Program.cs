namespace Mirlix.Bench;

/// <summary>
/// `Mirlix.Bench save [N]` times N saves of the progress record through its model (default 2000, after a warm-up)
/// against the same UPDATE on a connection kept open, and prints both with their ratio and the goal.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "save")
        {
            Console.Error.WriteLine("usage: Mirlix.Bench save [N]");
            return 64;
        }

        var count = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 2000;
        return SaveBenchmark.Run(count);
    }
}
