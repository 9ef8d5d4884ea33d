/*
 * Pins in which engine step posted actions, waits and routines run and end. A test posts or starts
 * something, moves the engine on with Host.Step and compares the frames in which things happened.
 * The constructor puts a MonoDispatcher on a new scene object, and Note makes actions that record
 * their tag and frame in _ran. Routine tests use the Factory that TaskFixture supplies.
 */
using System.Collections;
using Mirlix.Foundation.Debugging;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class DispatcherTests : TaskFixture
{
    private readonly MonoDispatcher _dispatcher;
    private readonly List<string> _ran = new();

    public DispatcherTests() => _dispatcher = new SceneObject("disp").AddComponent<MonoDispatcher>();

    [Fact]
    public void The_loop_announces_itself_and_its_end()
    {
        // No step has run yet, so adding the component in the constructor is enough to start the
        // loop.
        Assert.Contains("Debug|Tasks|dispatcher disp starting up!", Lines.All);
        EngineObject.Destroy(_dispatcher.SceneObject);
        Host.Step();
        Assert.Contains("Debug|Tasks|dispatcher disp going down", Lines.All);
    }

    [Fact]
    public void Actions_due_in_the_same_step_run_in_posting_order_never_inside_post()
    {
        _dispatcher.Post(Note("a"), 1);
        _dispatcher.Post(Note("b"), 1);
        // Post only queues, even for the shortest delay of 1.
        Assert.Empty(_ran);
        Host.Step();
        Assert.Equal(new[] { "a@1", "b@1" }, _ran);
    }

    [Fact]
    public void An_action_runs_in_the_dth_step_after_the_post()
    {
        _dispatcher.Post(Note("late"), 3);
        _dispatcher.Post(Note("soon"), 1);
        Host.Step(4);
        Assert.Equal(new[] { "soon@1", "late@3" }, _ran);
    }

    [Fact]
    public void An_action_posted_from_an_action_is_taken_at_the_next_step()
    {
        // The outer action runs in step 1 and posts with a delay of 1, so the inner one runs in
        // step 2 and not in the pass already under way.
        _dispatcher.Post(() => _dispatcher.Post(Note("inner"), 1), 1);
        Host.Step(3);
        Assert.Equal(new[] { "inner@2" }, _ran);
    }

    [Fact]
    public void ActionsPerIteration_spreads_a_burst_over_consecutive_steps()
    {
        // All three are due in step 1, but one is taken per step, so b and c run late at 2 and 3,
        // still in posting order.
        _dispatcher.actionsPerIteration = 1;
        _dispatcher.Post(Note("a"), 1);
        _dispatcher.Post(Note("b"), 1);
        _dispatcher.Post(Note("c"), 1);
        Host.Step(4);
        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, _ran);
    }

    [Fact]
    public void ActionsPerIteration_zero_takes_nothing()
    {
        _dispatcher.actionsPerIteration = 0;
        _dispatcher.Post(Note("a"), 1);
        Host.Step(3);
        Assert.Empty(_ran);
        // A limit of 0 held the action back without losing it: it was due at step 1 and runs at
        // step 4, once -1 lets it through.
        _dispatcher.actionsPerIteration = -1;
        Host.Step();
        Assert.Equal(new[] { "a@4" }, _ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_next_due_action_still_runs()
    {
        _dispatcher.Post(() => throw new InvalidOperationException("bad action"), 1);
        _dispatcher.Post(Note("after"), 1);
        Host.Step();
        Assert.Equal(new[] { "after@1" }, _ran);
        var error = Assert.Single(Lines.Of("Error"));
        // Only the start is compared, because the stack trace after it varies.
        Assert.StartsWith("Error|Tasks|Error in Dispatcher Action: bad action\n Stack Trace:", error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_delay_below_one_is_dropped_with_a_warning(int delay)
    {
        // A delay below 1 isn't raised to 1: the action never runs, and only the warning tells of
        // it.
        _dispatcher.Post(Note("never"), delay);
        _dispatcher.Post(Note("kept"), 1);
        Host.Step(3);
        Assert.Equal(new[] { "kept@1" }, _ran);
        Assert.Contains(Lines.Of("Warning"), l => l.Contains($"frame delay of {delay} dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Send_runs_at_once_and_lets_exceptions_through()
    {
        // Send skips the queue and runs in frame 0, inside the call. Nothing catches its
        // exceptions, whereas a posted action's are logged.
        _dispatcher.Send(Note("now"));
        Assert.Equal(new[] { "now@0" }, _ran);
        Assert.Throws<InvalidOperationException>(() => _dispatcher.Send(() => throw new InvalidOperationException()));
    }

    [Fact]
    public void A_routine_factory_is_the_shared_instance_and_runs_no_dispatcher_loop()
    {
        Assert.Same(Factory, RoutineFactory.Instance);
        // The post is accepted but never run, because the factory has no loop to take it.
        Factory.Post(Note("never"), 1);
        Host.Step(2);
        Assert.Empty(_ran);
        Assert.DoesNotContain("Debug|Tasks|dispatcher factory starting up!", Lines.All);
    }

    [Fact]
    public void Instance_makes_a_kept_factory_when_none_is_alive()
    {
        EngineObject.DestroyNow(Factory.SceneObject);
        var instance = RoutineFactory.Instance;
        Assert.NotSame(Factory, instance);
        Assert.True(instance.IsAlive);
        Assert.Same(instance, RoutineFactory.Instance);
        EngineScenes.Register("other", _ => { });
        // Loading another scene shows that the new factory outlives a scene change.
        EngineScenes.LoadNow("other");
        Assert.True(instance.IsAlive);
    }

    [Fact]
    public void StartRoutine_of_a_missing_factory_asserts()
    {
        // The cast picks the overload, since a bare null names no type.
        var e = Assert.Throws<AssertionException>(() => Factory.StartRoutine((Func<IEnumerator>)null!));
        Assert.Equal("serialAction parameter cannot be null!", e.Message);
        Assert.Contains("Error|Default|serialAction parameter cannot be null!", Lines.All);
    }

    [Fact]
    public void StartRoutine_runs_the_first_step_inside_the_call()
    {
        var steps = new List<int>();
        var routine = Factory.StartRoutine(EnumerableAction.Create(() => Counted(steps, 2)));
        // Holds 0 before any Host.Step, so the first step ran inside StartRoutine.
        Assert.Equal(new[] { 0 }, steps);
        Host.Step(2);
        Assert.Equal(new[] { 0, 1 }, steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Wait_with_timeout_zero_checks_once()
    {
        var checks = 0;
        var routine = Factory.StartWait(() => { checks++; return false; }, 0f);
        // The condition is checked once inside the call and the wait is over without any step.
        Assert.False(routine.IsRunning);
        Assert.Equal(1, checks);
    }

    [Fact]
    public void Wait_with_a_timeout_gives_up_after_that_much_real_time()
    {
        var routine = Factory.StartWait(() => false, 1f);
        Host.StepSeconds(0.9f);
        Assert.True(routine.IsRunning);
        // Brings the total to 1.1 seconds, past the timeout of 1; at 0.9 it was still waiting.
        Host.StepSeconds(0.2f);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StartWait_of_a_task_that_ends_inside_its_start_ends_at_the_next_step()
    {
        var task = Factory.NullTask;
        var routine = Factory.StartWait(task);
        Assert.Equal(TaskState.Done, task.State);
        // The task is already done, but the routine watching it ends only in the next step.
        Assert.True(routine.IsRunning);
        Host.Step();
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Wait_of_a_task_does_not_start_it()
    {
        var task = Factory.GetWaiter(0f, 1);
        var routine = Factory.Wait(task);
        Host.Step(3);
        // Unlike StartWait, Wait only watches: three steps pass and the task is still Ready. The
        // wait ends only after the test starts the task itself.
        Assert.Equal(TaskState.Ready, task.State);
        Assert.True(routine.IsRunning);
        task.Start(-1f);
        Host.Step(2);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Concat_ends_when_both_routines_ended_even_if_the_second_ended_first()
    {
        var first = Factory.StartRoutine(() => Counted(new List<int>(), 4));
        var second = Factory.StartRoutine(() => Counted(new List<int>(), 2));
        var both = Factory.Concat(first, second);
        Host.Step(2);
        Assert.False(second.IsRunning);
        Assert.True(both.IsRunning);
        Host.StepUntil(() => !first.IsRunning);
        // A routine's first step runs inside StartRoutine, so one of four steps ends at frame 3.
        // The joined routine must end in that same frame.
        Assert.Equal(3, Frame);
        Assert.False(both.IsRunning);
    }

    [Fact]
    public void A_routine_runner_attaches_its_host_once_and_starts_and_stops_routines_there()
    {
        var context = new SceneObject("context");
        // The context has to be set before PostConstruct, which attaches the behaviour to it.
        var runner = new RoutineRunner { contextView = context };
        runner.PostConstruct();
        var steps = new List<int>();

        var routine = runner.StartRoutine(Counted(steps, 10));
        Host.Step(2);
        runner.StopRoutine(routine);
        Host.Step(2);

        // Step 0 ran in the call and 1 and 2 in the two engine steps; the stop keeps the rest out.
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.Same(runner.Behaviour, context.GetComponent<RoutineRunnerBehaviour>());
        Assert.Single(context.GetComponents<RoutineRunnerBehaviour>());
    }

    /// <summary>
    /// Frame is read when the action runs, not when it is made, so the tag shows the step of
    /// execution.
    /// </summary>
    private System.Action Note(string tag) => () => _ran.Add($"{tag}@{Frame}");
}
