namespace Norvane.Engine;

/// <summary>
/// Where a run's random generators take their seeds: in a real run each one seeds itself, while a test host fixes
/// the seed (<see cref="Fixed"/>), so whatever a test meets of chance comes out the same in every run.
/// </summary>
public static class RandomSeed
{
    private static int s_made;

    static RandomSeed() => EngineStatics.Register(() =>
    {
        Fixed = null;
        s_made = 0;
    });

    /// <summary>The seed every new generator starts from; none in a real run.</summary>
    public static int? Fixed { get; set; }

    /// <summary>A new generator: with a fixed seed the n-th one made since the reset starts from that seed plus n,
    /// so two generators never repeat each other; without one the runtime seeds it.</summary>
    public static Random NewGenerator() => Fixed is { } seed ? new Random(unchecked(seed + s_made++)) : new Random();
}
