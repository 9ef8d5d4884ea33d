namespace Norvane.Engine;

/// <summary>
/// The failure that keeps this run from starting at all (the saved game cannot be opened, the services cannot
/// start, another instance holds the data folder). The system reports it; the host then stops the game, shows the
/// reason to the player and ends with a non-zero exit code. The first reason reported is kept: it is the cause,
/// later ones are its consequences.
/// </summary>
public static class StartupFailure
{
    private static string? s_reason;

    static StartupFailure() => EngineStatics.Register(() => s_reason = null);

    /// <summary>Why the run cannot start; null while nothing failed.</summary>
    public static string? Reason => s_reason;

    public static bool HasFailed => s_reason is not null;

    /// <summary>Records the failure (the first one only) with an error line.</summary>
    public static void Report(string reason)
    {
        if (s_reason is not null)
        {
            return;
        }

        s_reason = string.IsNullOrWhiteSpace(reason) ? "an unknown start-up failure" : reason;
        EngineLog.Error("start-up failed: " + s_reason);
    }
}
