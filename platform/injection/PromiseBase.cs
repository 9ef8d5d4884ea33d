using System.Runtime.ExceptionServices;

namespace Norvane.Injection;

/// <summary>
/// What both promises share. A promise completes once: the first Resolve or Reject (or its time-out) wins and
/// later ones are ignored. Listeners run in the order they were added, each kind on its outcome (Finally on
/// both); a listener added after completion runs at once. A listener that throws does not keep the others
/// from running; its exception reaches the caller that completed the promise afterwards.
/// </summary>
public abstract class PromiseBase
{
    private enum Kind { Then, Fail, Finally }

    private List<(Kind Kind, Delegate Listener)>? _listeners = new();

    public PromiseState State { get; private set; }
    public Exception? Error { get; private set; }

    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Complete(PromiseState.Rejected, error);
    }

    protected abstract void CallResolved(Delegate listener);

    protected void Complete(PromiseState state, Exception? error)
    {
        if (State != PromiseState.Pending)
        {
            return;
        }

        State = state;
        Error = error;
        var listeners = _listeners!;
        _listeners = null;
        List<Exception>? thrown = null;
        foreach (var (kind, listener) in listeners)
        {
            try { Call(kind, listener); }
            catch (Exception e) { (thrown ??= new()).Add(e); }
        }
        if (thrown is { Count: 1 })
        {
            ExceptionDispatchInfo.Capture(thrown[0]).Throw();
        }

        if (thrown != null)
        {
            throw new AggregateException("Promise listeners failed.", thrown);
        }
    }

    protected void OnResolved(Delegate listener) => Listen(Kind.Then, listener);
    protected void OnRejected(Action<Exception> listener) => Listen(Kind.Fail, listener);
    protected void OnCompleted(Action listener) => Listen(Kind.Finally, listener);

    /// <summary>Rejects the promise with a <see cref="PromiseTimeoutException"/> when it is still pending after
    /// <paramref name="seconds"/> of the timer's time; zero or less means no time-out.</summary>
    protected void StartTimeOut(PromiseTimer timer, double seconds)
    {
        ArgumentNullException.ThrowIfNull(timer);
        if (seconds > 0 && State == PromiseState.Pending)
        {
            timer.Add(this, seconds);
        }
    }

    internal void Expire(double seconds) => Complete(PromiseState.Rejected, new PromiseTimeoutException(seconds));

    private void Listen(Kind kind, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners != null)
        {
            _listeners.Add((kind, listener));
        }
        else
        {
            Call(kind, listener);
        }
    }

    private void Call(Kind kind, Delegate listener)
    {
        switch (kind)
        {
            case Kind.Then when State == PromiseState.Resolved: CallResolved(listener); break;
            case Kind.Fail when State == PromiseState.Rejected: ((Action<Exception>)listener)(Error!); break;
            case Kind.Finally: ((Action)listener)(); break;
        }
    }
}
