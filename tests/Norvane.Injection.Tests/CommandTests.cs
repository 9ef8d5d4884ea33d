/*
 * Tests how a CommandBinder runs commands when a signal is dispatched: in sequence or not, held,
 * failed, throwing, bound once, and across contexts. Small commands write what they did to the
 * static Journal.Lines, and a held command leaves its release in Journal.Later, which a test calls
 * to play a later frame. The constructor clears this shared state and gives each test a new
 * SignalContext with IService bound, which LastStep needs.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public class StepSignal : Signal<string> { }
public class PairSignal : Signal<string, int> { }
/// <summary>
/// Signal data reaches a command by type, so two values of one type could not be told apart;
/// binding this signal is refused.
/// </summary>
public class SameTypesSignal : Signal<int, int> { }

/// <summary>
/// Static because the binder creates the commands itself, so a test holds no instance that it could
/// ask.
/// </summary>
public static class Journal
{
    public static List<string> Lines { get; } = new();
    public static List<Action> Later { get; } = new();
}

public class FirstStep : Command
{
    /// <summary>
    /// Filled by type with the signal's string before Execute runs. LastStep and PairStep take
    /// their values through the constructor instead, so both ways of injection are covered.
    /// </summary>
    [Inject] public string? Text;
    public override void Execute() => Journal.Lines.Add("first " + Text);
}

/// <summary>Waits for something that reports on a later frame.</summary>
public class WaitingStep : Command
{
    public override void Execute()
    {
        Journal.Lines.Add("waiting");
        // Retain has to be called before Execute returns, since that is when a sequence would
        // otherwise move on. The stored action calls Release later, and the next command then runs
        // inside that call.
        Retain();
        Journal.Later.Add(() => { Journal.Lines.Add("released"); Release(); });
    }
}

public class FailingStep : Command
{
    public override void Execute()
    {
        Journal.Lines.Add("failing");
        Fail();
    }
}

public class LastStep(string text, IService service) : Command
{
    public override void Execute() => Journal.Lines.Add($"last {text} {service.GetType().Name}");
}

public class PairStep(string text, int number) : Command
{
    /// <summary>
    /// Each run adds its own instance, so a test can count how many different commands were made.
    /// </summary>
    public static readonly List<PairStep> Made = new();
    public override void Execute()
    {
        Made.Add(this);
        Journal.Lines.Add($"pair {text} {number}");
    }
}

public class CommandTests : ResetFixture
{
    private readonly SignalContext _context;

    public CommandTests()
    {
        Journal.Lines.Clear();
        Journal.Later.Clear();
        PairStep.Made.Clear();
        _context = new SignalContext(new object());
        _context.InjectionBinder.Bind<IService>().To<Service>();
    }

    private InjectionBinder Injector => _context.InjectionBinder;

    [Fact]
    public void Sequence_waits_for_a_retained_command_to_release()
    {
        Injector.Bind<StepSignal>().ToSingleton();
        _context.CommandBinder.Bind<StepSignal>().To<FirstStep>().To<WaitingStep>().To<LastStep>().InSequence();

        Injector.GetInstance<StepSignal>().Dispatch("go");
        Assert.Equal(["first go", "waiting"], Journal.Lines);

        // Single also checks that exactly one release was stored.
        Journal.Later.Single()();   // a frame later
        Assert.Equal(["first go", "waiting", "released", "last go Service"], Journal.Lines);
    }

    [Fact]
    public void Fail_stops_the_sequence()
    {
        Injector.Bind<StepSignal>().ToSingleton();
        _context.CommandBinder.Bind<StepSignal>().To<FirstStep>().To<FailingStep>().To<LastStep>().InSequence();

        Injector.GetInstance<StepSignal>().Dispatch("go");

        Assert.Equal(["first go", "failing"], Journal.Lines);
    }

    [Fact]
    public void Once_bound_sequence_runs_nothing_on_a_second_dispatch_even_while_held()
    {
        // The first dispatch uses the binding up, so "b" finds nothing to run even though the
        // sequence of "a" is still held. That sequence then finishes with its own data, which
        // gives "last a".
        _context.CommandBinder.Bind<StepSignal>().To<WaitingStep>().To<LastStep>().InSequence().Once();
        var signal = Injector.GetInstance<StepSignal>();

        signal.Dispatch("a");
        signal.Dispatch("b");
        Journal.Later.ForEach(release => release());
        signal.Dispatch("c");

        Assert.Equal(["waiting", "released", "last a Service"], Journal.Lines);
        Assert.Null(_context.CommandBinder.GetBinding<StepSignal>());
    }

    [Fact]
    public void Unsequenced_commands_run_in_order_without_waiting_and_a_new_command_serves_each_dispatch()
    {
        // Without InSequence, Retain holds nothing back and the second PairStep runs at once. Two
        // dispatches with two PairSteps each make the 4 distinct instances counted below.
        _context.CommandBinder.Bind<PairSignal>().To<PairStep>().To<WaitingStep>().To<PairStep>();
        var signal = Injector.GetInstance<PairSignal>();

        signal.Dispatch("x", 1);
        signal.DispatchArgs("y", 2);

        Assert.Equal(["pair x 1", "waiting", "pair x 1", "pair y 2", "waiting", "pair y 2"], Journal.Lines);
        Assert.Equal(4, PairStep.Made.Distinct().Count());
    }

    [Fact]
    public void Signal_without_injection_row_becomes_a_local_singleton_of_the_binding_context()
    {
        var other = new SignalContext(new object());

        // The signal has no injection binding yet, so Bind adds a singleton one. It goes to this
        // context alone, which is why the other has none.
        _context.CommandBinder.Bind<StepSignal>().To<FirstStep>();

        Assert.Same(Injector.GetInstance<StepSignal>(), Injector.GetInstance<StepSignal>());
        Assert.False(other.InjectionBinder.HasBinding<StepSignal>());
        Injector.GetInstance<StepSignal>().Dispatch("heard");
        Assert.Equal(["first heard"], Journal.Lines);
    }

    [Fact]
    public void Cross_context_signal_bound_in_one_context_runs_its_commands_when_dispatched_from_the_other()
    {
        var other = new SignalContext(new object());
        // CrossContext lets the first context resolve the very signal instance that the other
        // context's commands listen to.
        other.InjectionBinder.Bind<StepSignal>().ToSingleton().CrossContext();
        other.CommandBinder.Bind<StepSignal>().To<FirstStep>();

        Injector.GetInstance<StepSignal>().Dispatch("shared");

        Assert.Equal(["first shared"], Journal.Lines);
    }

    [Fact]
    public void Binding_refuses_what_could_never_run_a_command()
    {
        Assert.Throws<BinderException>(() => _context.CommandBinder.Bind<SameTypesSignal>());
        Assert.Throws<BinderException>(() => _context.CommandBinder.Bind<StepSignal>().To(typeof(Service)));
        Assert.Throws<BinderException>(() => _context.CommandBinder.Bind("not a signal"));
        // Bound without ToSingleton, the signal would be a new object at each request, and a
        // dispatch on one would not reach commands tied to another.
        Injector.Bind<PairSignal>();
        Assert.Throws<BinderException>(() => _context.CommandBinder.Bind<PairSignal>());
    }

    [Fact]
    public void Plain_command_binder_reacts_to_any_trigger_with_data_by_type()
    {
        // A plain binder accepts any key as a trigger, here a string, and passes the data on by
        // type to FirstStep.Text. A trigger without a binding, such as "other", does nothing and
        // throws nothing.
        var plain = new CommandBinder(Injector);
        plain.Bind("start").To<FirstStep>();

        plain.ReactTo("start", "data");
        plain.ReactTo("other", "ignored");

        Assert.Equal(["first data"], Journal.Lines);
    }

    [Fact]
    public void Command_that_throws_or_cannot_be_injected_ends_its_sequence_and_the_error_reaches_the_dispatcher()
    {
        _context.CommandBinder.Bind<StepSignal>().To<ThrowingStep>().To<FirstStep>().InSequence();
        _context.CommandBinder.Bind<PairSignal>().To<NeedsMissingCommand>().To<PairStep>().InSequence();

        Assert.Throws<InvalidOperationException>(() => Injector.GetInstance<StepSignal>().Dispatch("x"));
        var error = Assert.Throws<InjectionException>(() => Injector.GetInstance<PairSignal>().Dispatch("y", 1));

        Assert.Contains("NeedsMissingCommand", error.Message);
        // FirstStep is missing because the throw ended its sequence. The second sequence left no
        // line, since its first command failed during injection and PairStep was never reached.
        Assert.Equal(["throwing"], Journal.Lines);
    }
}

public class ThrowingStep : Command
{
    public override void Execute()
    {
        Journal.Lines.Add("throwing");
        throw new InvalidOperationException("broken");
    }
}

public class NeedsMissingCommand : Command
{
    /// <summary>
    /// IDisposable has no binding in the test's context, so creating this command throws
    /// InjectionException and Execute is not reached.
    /// </summary>
    [Inject] public IDisposable? Missing;
    public override void Execute() => Journal.Lines.Add("never");
}
