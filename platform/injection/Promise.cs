using System.Runtime.ExceptionServices;

namespace Norvane.Injection;

public enum PromiseState { Pending, Resolved, Rejected }

/// <summary>A result that arrives later, without a value.</summary>
public interface IPromise
{
    PromiseState State { get; }
    Exception? Error { get; }
    void Resolve();
    void Reject(Exception error);
    IPromise Then(Action onResolved);
    IPromise Fail(Action<Exception> onRejected);
    IPromise Finally(Action onCompleted);
    IPromise TimeOut(PromiseTimer timer, double seconds);
}

/// <summary>A result that arrives later, with a value.</summary>
public interface IPromise<T>
{
    PromiseState State { get; }
    Exception? Error { get; }
    /// <summary>The value once resolved; the default before.</summary>
    T? Value { get; }
    void Resolve(T value);
    void Reject(Exception error);
    IPromise<T> Then(Action<T> onResolved);
    IPromise<T> Fail(Action<Exception> onRejected);
    IPromise<T> Finally(Action onCompleted);
    IPromise<T> TimeOut(PromiseTimer timer, double seconds);
}

/// <summary>The time-out of a promise ran out before it completed.</summary>
public sealed class PromiseTimeoutException(double seconds)
    : TimeoutException($"The promise did not complete within {seconds} s.")
{
    public double Seconds { get; } = seconds;
}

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
        if (State != PromiseState.Pending) return;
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
        if (thrown is { Count: 1 }) ExceptionDispatchInfo.Capture(thrown[0]).Throw();
        if (thrown != null) throw new AggregateException("Promise listeners failed.", thrown);
    }

    protected void OnResolved(Delegate listener) => Listen(Kind.Then, listener);
    protected void OnRejected(Action<Exception> listener) => Listen(Kind.Fail, listener);
    protected void OnCompleted(Action listener) => Listen(Kind.Finally, listener);

    /// <summary>Rejects the promise with a <see cref="PromiseTimeoutException"/> when it is still pending after
    /// <paramref name="seconds"/> of the timer's time; zero or less means no time-out.</summary>
    protected void StartTimeOut(PromiseTimer timer, double seconds)
    {
        ArgumentNullException.ThrowIfNull(timer);
        if (seconds > 0 && State == PromiseState.Pending) timer.Add(this, seconds);
    }

    internal void Expire(double seconds) => Complete(PromiseState.Rejected, new PromiseTimeoutException(seconds));

    private void Listen(Kind kind, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners != null) _listeners.Add((kind, listener));
        else Call(kind, listener);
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

public sealed class Promise : PromiseBase, IPromise
{
    public static Promise Resolved()
    {
        var p = new Promise();
        p.Resolve();
        return p;
    }

    public static Promise Rejected(Exception error)
    {
        var p = new Promise();
        p.Reject(error);
        return p;
    }

    public void Resolve() => Complete(PromiseState.Resolved, null);
    public IPromise Then(Action onResolved) { OnResolved(onResolved); return this; }
    public IPromise Fail(Action<Exception> onRejected) { OnRejected(onRejected); return this; }
    public IPromise Finally(Action onCompleted) { OnCompleted(onCompleted); return this; }
    public IPromise TimeOut(PromiseTimer timer, double seconds) { StartTimeOut(timer, seconds); return this; }
    protected override void CallResolved(Delegate listener) => ((Action)listener)();
}

public sealed class Promise<T> : PromiseBase, IPromise<T>
{
    public static Promise<T> Resolved(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var p = new Promise<T>();
        p.Reject(error);
        return p;
    }

    public T? Value { get; private set; }

    public void Resolve(T value)
    {
        if (State != PromiseState.Pending) return;
        Value = value;
        Complete(PromiseState.Resolved, null);
    }

    public IPromise<T> Then(Action<T> onResolved) { OnResolved(onResolved); return this; }
    public IPromise<T> Fail(Action<Exception> onRejected) { OnRejected(onRejected); return this; }
    public IPromise<T> Finally(Action onCompleted) { OnCompleted(onCompleted); return this; }
    public IPromise<T> TimeOut(PromiseTimer timer, double seconds) { StartTimeOut(timer, seconds); return this; }
    protected override void CallResolved(Delegate listener) => ((Action<T>)listener)(Value!);
}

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
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), "Time only goes forward.");
        Now += deltaSeconds;
        _waiting.RemoveAll(w => w.Promise.State != PromiseState.Pending);
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _waiting.Count; i++)
                if (_waiting[i].Deadline <= Now && (next < 0 || _waiting[i].Deadline < _waiting[next].Deadline)) next = i;
            if (next < 0) return;
            var due = _waiting[next];
            _waiting.RemoveAt(next);
            due.Promise.Expire(due.Seconds);
        }
    }

    internal void Add(PromiseBase promise, double seconds) => _waiting.Add((Now + seconds, seconds, promise));
}
