using System.Runtime.ExceptionServices;

namespace Norvane.Injection;

/// <summary>
/// The clock of promise time-outs, driven by its owner (once per frame, or by a test): no real timers,
/// no threads. <see cref="Update"/> advances the time and rejects, in deadline order, the promises whose
/// time-out has run out.
/// </summary>
public sealed class PromiseTimer
{
    private readonly List<(double Deadline, double Seconds, PromiseBase Promise)> _waiting = new();

    public double Now { get; private set; }

    public void Update(double deltaSeconds)
    {
        if (deltaSeconds < 0 || double.IsNaN(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), "Time only goes forward.");
        }

        Now += deltaSeconds;
        _waiting.RemoveAll(w => w.Promise.State != PromiseState.Pending);
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _waiting.Count; i++)
            {
                if (_waiting[i].Deadline <= Now && (next < 0 || _waiting[i].Deadline < _waiting[next].Deadline))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            var due = _waiting[next];
            _waiting.RemoveAt(next);
            due.Promise.Expire(due.Seconds);
        }
    }

    internal void Add(PromiseBase promise, double seconds) => _waiting.Add((Now + seconds, seconds, promise));
}
