using Norvane.Engine;

namespace Mirlix.Foundation;

/// <summary>
/// The frame clock the foundation reads: seconds since the start of the run as of the current frame. Replaceable so
/// tests can pin the time; reset to the engine's game time with the other statics.
/// </summary>
public static class ClockSource
{
    static ClockSource() => EngineStatics.Register(() => FrameSeconds = DefaultFrameSeconds);

    /// <summary>The source of the current frame time in seconds.</summary>
    public static Func<float> FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>Seconds since the start of the run as of the current frame.</summary>
    public static float Now => FrameSeconds();

    private static float DefaultFrameSeconds() => Time.GameTime;
}

/// <summary>
/// Where the foundation's randomness comes from: one shared generator for random picks and a factory for the fresh
/// generators that shuffles make. Their seeds come from the engine's <see cref="RandomSeed"/>, which a test host fixes,
/// so picks and shuffles in tests are the same in every run; a test may also install a generator of its own.
/// </summary>
public static class RandomSource
{
    private static Random? s_shared;

    static RandomSource() => EngineStatics.Register(() =>
    {
        s_shared = null;
        Create = DefaultCreate;
    });

    /// <summary>The shared generator for random picks, made at its first use after a reset; setting null makes it
    /// again at the next use.</summary>
    public static Random Shared
    {
        get => s_shared ??= RandomSeed.NewGenerator();
        set => s_shared = value;
    }

    /// <summary>Makes a fresh generator (a shuffle takes a new one each time).</summary>
    public static Func<Random> Create { get; set; } = DefaultCreate;

    private static Random DefaultCreate() => RandomSeed.NewGenerator();
}
