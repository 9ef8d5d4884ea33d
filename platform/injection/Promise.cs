/*
 * Defines the promise contracts and their two implementations, with and without a value. State,
 * listeners and completion live in PromiseBase; the classes here add the typed surface. Resolve
 * goes through Complete, which hands each Then listener back to CallResolved to be cast and
 * called. The chaining methods return the same promise, so a listener's exception does not reject
 * anything further down the chain.
 */
using System.Runtime.ExceptionServices;

namespace Norvane.Injection;

/// <summary>
/// Pending must stay the zero value, because a new promise never sets its state explicitly.
/// </summary>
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
    /// <summary>
    /// The length asked for, not the time elapsed: a 0.5 s time-out found by a 2 s timer update
    /// still reports 0.5.
    /// </summary>
    public double Seconds { get; } = seconds;
}

public sealed class Promise : PromiseBase, IPromise
{
    /// <summary>
    /// Completed before anyone can listen, so a Then or Finally listener added to the result runs
    /// inside the call that adds it.
    /// </summary>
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
    /// <summary>
    /// The cast holds because Then is the only way in for these listeners and takes an Action.
    /// </summary>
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
        // Complete ignores late calls too, but Value is written before it runs. Without this
        // check, Resolve(5) followed by Resolve(7) would leave 7 in a promise whose listeners
        // received 5.
        if (State != PromiseState.Pending)
        {
            return;
        }

        // Set before Complete, which runs the listeners at once, and they are given Value.
        Value = value;
        Complete(PromiseState.Resolved, null);
    }

    public IPromise<T> Then(Action<T> onResolved) { OnResolved(onResolved); return this; }
    public IPromise<T> Fail(Action<Exception> onRejected) { OnRejected(onRejected); return this; }
    public IPromise<T> Finally(Action onCompleted) { OnCompleted(onCompleted); return this; }
    public IPromise<T> TimeOut(PromiseTimer timer, double seconds) { StartTimeOut(timer, seconds); return this; }
    protected override void CallResolved(Delegate listener) => ((Action<T>)listener)(Value!);
}
