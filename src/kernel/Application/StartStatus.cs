using Norvane.Engine;

namespace Mirlix.Kernel.Application;

/// <summary>
/// What the start is waiting for, in words for the player: the boot screen shows the latest wait begun and not yet
/// ended, and nothing while the start waits for nothing in particular. Each wait is logged once as it begins.
/// </summary>
public static class StartStatus
{
    /// <summary>The words for a wait on the game server.</summary>
    public const string ConnectingToServer = "Connecting to the game server...";

    private static readonly List<string> s_waits = new();

    static StartStatus() => EngineStatics.Register(s_waits.Clear);

    /// <summary>The words of the latest wait still going on; empty when there is none.</summary>
    public static string Text => s_waits.Count == 0 ? "" : s_waits[^1];

    /// <summary>A wait begins; end it with <see cref="End"/> and the same words.</summary>
    public static void Begin(string words)
    {
        EngineLog.Log("start: " + words);
        s_waits.Add(words);
    }

    /// <summary>A wait begun with these words ended (ending one that was not begun does nothing).</summary>
    public static void End(string words) => s_waits.Remove(words);
}
