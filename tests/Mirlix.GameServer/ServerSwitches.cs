namespace Mirlix.GameServer;

/// <summary>
/// What a test asks of the server beyond the protocol: faults for the next requests of the game end points (the
/// ping and image end points are never touched), a fault that stays, and whether downloads ask for a full upload.
/// Safe to change from the test thread while requests are served.
/// </summary>
public sealed class ServerSwitches
{
    private readonly object _lock = new();
    private readonly Queue<ServerFault> _next = new();
    private ServerFault? _always;
    private bool? _runFullSync;
    private TaskCompletionSource _held = NewGate();

    /// <summary>The next <paramref name="times"/> game requests show the fault.</summary>
    public void Next(ServerFault fault, int times = 1)
    {
        lock (_lock)
        {
            for (var i = 0; i < times; i++)
            {
                _next.Enqueue(fault);
            }
        }
    }

    /// <summary>Every game request shows the fault until <see cref="Clear"/>; queued faults come first.</summary>
    public void Always(ServerFault fault)
    {
        lock (_lock)
        {
            _always = fault;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _next.Clear();
            _always = null;
            _runFullSync = null;
        }

        ReleaseHeld();
    }

    /// <summary>Lets every request held by <see cref="FaultKind.Held"/> go on to its normal answer; later held
    /// requests wait for the next release.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource gate;
        lock (_lock)
        {
            gate = _held;
            _held = NewGate();
        }

        gate.TrySetResult();
    }

    /// <summary>Ends when the held requests are let go.</summary>
    internal Task HeldGate
    {
        get
        {
            lock (_lock)
            {
                return _held.Task;
            }
        }
    }

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The download's "runFullSync": null lets the server decide (true for a player without state rows).</summary>
    public bool? RunFullSync
    {
        get
        {
            lock (_lock)
            {
                return _runFullSync;
            }
        }
        set
        {
            lock (_lock)
            {
                _runFullSync = value;
            }
        }
    }

    internal ServerFault? Take()
    {
        lock (_lock)
        {
            return _next.Count > 0 ? _next.Dequeue() : _always;
        }
    }
}
