using System.Diagnostics;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>A timer ran out; carries its id.</summary>
public class TimerLoopCompleteSignal : Signal<string>
{
}

/// <summary>A command without work; nothing binds it.</summary>
public class OnTimerLoopCompleteCommand : Command
{
    public override void Execute()
    {
    }
}

/// <summary>One running countdown.</summary>
public class TickerObject
{
    public Routine? routine;

    /// <summary>The clock reading of the previous step; none before the first step.</summary>
    public DateTime? lastSystemTime;

    public bool stop;
    public float minutes;
    public float seconds;
    public float timeLeft;
    public string timerCounter = "";
}

/// <summary>One running stopwatch.</summary>
public class StopwatchObject
{
    public readonly Stopwatch stopwatch = new();
    public string id = "";
}
