namespace Norvane.Engine;

/// <summary>
/// Registry of process-wide state. Every class that keeps static state registers a reset action here
/// (usually from its static constructor); <see cref="ResetAll"/> puts the whole process back to a fresh start,
/// which the test host does between tests.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> s_resets = new();
    private static readonly object s_lock = new();

    public static void Register(Action reset)
    {
        lock (s_lock)
        {
            s_resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = s_resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
