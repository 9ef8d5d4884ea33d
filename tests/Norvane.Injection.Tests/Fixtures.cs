using Norvane.Injection;

namespace Norvane.Injection.Tests;

/// <summary>Clears the process-wide first context before and after every test.</summary>
public abstract class ResetFixture : IDisposable
{
    protected ResetFixture() => Context.Reset();
    public void Dispose() => Context.Reset();
}

/// <summary>A stand-in for a scene component that is a view.</summary>
public class TestView : IView
{
    public bool RequiresContext { get; set; }
    public bool RegisteredWithContext { get; set; }
    public bool AutoRegisterWithContext => true;
}

/// <summary>A context that runs signals through commands, as the system's contexts do.</summary>
public class SignalContext(object view) : Context(view)
{
    protected override void AddCoreComponents()
    {
        base.AddCoreComponents();
        CommandBinder = new SignalCommandBinder(InjectionBinder);
    }
}
