using System.Collections;

namespace Norvane.Engine;

/// <summary>A wait instruction of our own kind: the routine resumes once <see cref="KeepWaiting"/> is false.
/// It is checked at once when yielded, then at every routine step of later frames.</summary>
public interface IWaitInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of game time (never in the same frame, even for 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after this many seconds of real time (never in the same frame, even for 0).</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume at the end of the current frame, after every update and late update.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resume once the predicate is true (checked at once, then once per frame).</summary>
public sealed class WaitUntil : IWaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public bool KeepWaiting => !_predicate();
}

/// <summary>Resume once the predicate is false (checked at once, then once per frame).</summary>
public sealed class WaitWhile : IWaitInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public bool KeepWaiting => _predicate();
}

/// <summary>An asynchronous engine operation (a scene load, a resource load, a web request).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}

/// <summary>A running resumable routine on a host component. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal int YieldFrame;
    internal float ResumeAt;
    internal int EndOfFrameTarget = -1;

    internal Routine(Component host, string name)
    {
        Host = host;
        Name = name;
    }

    public Component Host { get; }

    public string Name { get; }

    /// <summary>True until the routine ends, is stopped, or its host goes away.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => RoutineScheduler.Finish(this);

    public override string ToString() => $"routine {Name} on {Host.Name}";
}

/// <summary>Wraps an exception thrown by a routine, naming the routine and its host.</summary>
public sealed class RoutineException : Exception
{
    public RoutineException(Routine routine, Exception inner)
        : base($"{inner.GetType().Name} in {routine}: {inner.Message}", inner)
    {
    }
}
