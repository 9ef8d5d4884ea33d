/*
 * Runs the tasks made by a factory frame by frame and checks when and how they end. A test builds
 * a task from Factory, attaches a Hear handler, advances Host by frames or seconds, and compares
 * the entries in _heard, where frame 0 means the ending came before any step. A timeout of -1 sets
 * no deadline. Tests of Handle run a task inside one call instead, and lower
 * SynchronousRun.StepLimit first when the work can't finish without frames. FixedEnding and
 * ManualOperation stand at the bottom as a child task and an engine operation with endings the
 * test controls.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class TaskFactoryTests : TaskFixture
{
    private readonly List<string> _heard = new();

    /// <summary>
    /// Builds a handler that reads Frame when the ending is raised, not when the handler is made,
    /// giving entries such as "gate:Done@4".
    /// </summary>
    private Action<TaskEnding> Hear(string who) => e => _heard.Add($"{who}:{e}@{Frame}");

    [Fact]
    public void Tasks_copy_the_factory_policy()
    {
        // Set before the task is made. Under Ignore the task still ends with Exception, but the
        // failure is written as a Notice and not as an Error. ThrowsAt(1) fails in the first step,
        // which runs inside Start, hence frame 0.
        Factory.exceptionHandling = TaskFactory.ExceptionHandling.Ignore;
        Factory.FromEnumerableAction(() => ThrowsAt(1)).Start(Hear("t"), -1f);
        Assert.Equal(new[] { "t:Exception@0" }, _heard);
        Assert.Single(Lines.Of("Notice"));
        Assert.Empty(Lines.Of("Error"));
    }

    [Fact]
    public void FromEnumerableAction_of_a_factory_is_unnamed_with_the_unknown_estimate()
    {
        var task = Factory.FromEnumerableAction(() => Counted(new List<int>(), 3));
        task.Start(-1f);
        Assert.Equal("", task.Name);
        // With no estimate given, steps are measured against int.MaxValue, so progress stays close
        // to zero.
        Assert.Equal(2f / int.MaxValue, task.Progress);
    }

    [Fact]
    public void FromPredicate_checks_at_once_then_every_frame()
    {
        var open = false;
        var task = Factory.FromPredicate(() => open, "gate");
        task.Start(Hear("gate"), -1f);
        // The predicate is false in Start and in frames 1 to 3; it turns true between steps, so
        // frame 4 is the first to see it.
        Host.Step(3);
        open = true;
        Host.Step();
        Assert.Equal(new[] { "gate:Done@4" }, _heard);
        Assert.Equal("gate", task.Name);
    }

    [Fact]
    public void NullTask_is_new_on_every_read_and_ends_inside_its_start()
    {
        var a = Factory.NullTask;
        // Reading the property makes a task, so a caller has to keep the result in a local to
        // follow it.
        Assert.NotSame(a, Factory.NullTask);
        Assert.Equal("NullTask", a.Name);
        a.Start(Hear("null"), -1f);
        Assert.Equal(new[] { "null:Done@0" }, _heard);
    }

    [Fact]
    public void A_parallel_group_ends_done_once_every_child_ended_whatever_the_endings()
    {
        // The longest child is not the last one listed, so the group must wait for all of them.
        // One child ends with Timeout to show that child endings do not reach the group's own.
        var children = new ITask[]
        {
            new FixedEnding(Factory, 1, TaskEnding.Timeout),
            new FixedEnding(Factory, 3, TaskEnding.Done),
            new FixedEnding(Factory, 2, TaskEnding.Done),
        };
        var group = Factory.Parallelize(children);
        Assert.Equal("parallelization of 3 tasks", group.Name);

        group.Start(Hear("group"), -1f);
        Host.Step(3);
        Assert.Empty(_heard);
        Host.Step();

        // The last child ended in frame 3, after the group's look of that frame.
        Assert.Equal(new[] { "group:Done@4" }, _heard);
    }

    [Fact]
    public void A_group_of_children_ending_inside_their_start_ends_inside_its_own()
    {
        // Both children are over when Start returns from them, so the group finds nothing to wait
        // for and spends no frame.
        Factory.Parallelize([Factory.NullTask, Factory.GetWaiter(0f, 0)]).Start(Hear("group"), -1f);
        Assert.Equal(new[] { "group:Done@0" }, _heard);
    }

    [Fact]
    public void An_empty_group_ends_at_once()
    {
        var group = Factory.Parallelize([]);
        Assert.Equal("parallelization of 0 tasks", group.Name);
        group.Start(Hear("group"), -1f);
        Assert.Equal(new[] { "group:Done@0" }, _heard);
    }

    [Fact]
    public void A_group_that_times_out_leaves_its_children_running()
    {
        var child = Factory.GetWaiter(3f, 0);
        child.Done += Hear("child");
        // The group's one second passes before the child's three. The child still ends normally,
        // so a group's deadline doesn't cancel its children, unlike a sequence's. Frame numbers
        // are left out of the checks because they depend on the step length.
        Factory.Parallelize([child]).Start(Hear("group"), 1f);
        Host.StepSeconds(3.5f);
        Assert.Equal(2, _heard.Count);
        Assert.StartsWith("group:Timeout", _heard[0]);
        Assert.StartsWith("child:Done", _heard[1]);
    }

    [Fact]
    public void A_waiter_without_time_or_frames_ends_inside_its_start()
    {
        Factory.GetWaiter(0f, 0).Start(Hear("wait"), 5f);
        Assert.Equal(new[] { "wait:Done@0" }, _heard);
    }

    [Fact]
    public void A_waiter_waits_its_game_seconds_then_its_frames()
    {
        var wait = Factory.GetWaiter(0.5f, 2);
        wait.Start(Hear("wait"), -1f);
        // Frames 1 and 2 bring the 0.5 seconds, then frames 3 and 4 are the two extra ones.
        // Progress already reads 1 after frame 3, so it can't be taken as a sign that the task has
        // ended.
        Host.Step(3, 0.25f);
        Assert.Empty(_heard);
        Assert.Equal(1f, wait.Progress);
        Host.Step(1, 0.25f);
        Assert.Equal(new[] { "wait:Done@4" }, _heard);
    }

    [Fact]
    public void A_waiter_ignores_cancel_and_its_handle_ends_once_at_once()
    {
        var wait = Factory.GetWaiter(10f, 3);
        wait.Done += Hear("wait");
        // Cancelling before the start has no effect, and Handle then skips the ten seconds and
        // three frames. The handler is attached through Done because Start is never called.
        wait.Cancel();
        Assert.Equal(TaskEnding.Done, wait.Handle());
        Assert.Equal(new[] { "wait:Done@0" }, _heard);
        Assert.Equal(TaskState.Done, wait.State);
    }

    [Fact]
    public void A_sequence_gives_every_child_at_least_one_frame()
    {
        var children = new[] { Factory.NullTask, Factory.NullTask, Factory.NullTask };
        var sequence = Factory.Serialize(children);
        Assert.Equal("serialized task", sequence.Name);
        sequence.Start(Hear("seq"), -1f);
        // Start runs the first child in frame 0, and the others follow in frames 1 and 2 even
        // though each is instant. The sequence sees the last one finished in frame 3. Its progress
        // still reads 0 then.
        Assert.Equal(TaskState.Done, children[0].State);
        Assert.Equal(TaskState.Ready, children[1].State);
        Host.Step(2);
        Assert.Empty(_heard);
        Host.Step();
        Assert.Equal(new[] { "seq:Done@3" }, _heard);
        Assert.Equal(0f, sequence.Progress);
    }

    [Fact]
    public void A_sequence_deadline_cancels_the_running_child_and_never_starts_the_rest()
    {
        var first = new FixedEnding(Factory, 60, TaskEnding.Done);
        var second = Factory.NullTask;
        Factory.Serialize([first, second]).Start(Hear("seq"), 1f);

        Host.StepSeconds(1.2f);

        var heard = Assert.Single(_heard);
        Assert.StartsWith("seq:Timeout@", heard);
        // FixedEnding.Cancel only counts, so this shows that the sequence passed its deadline on
        // to the running child exactly once.
        Assert.Equal(1, first.Cancels);
        Assert.Equal(TaskState.Ready, second.State);
    }

    [Fact]
    public void Cancelling_a_sequence_cancels_its_running_child()
    {
        var first = new FixedEnding(Factory, 60, TaskEnding.Done);
        var sequence = Factory.Serialize([first]);
        sequence.Start(Hear("seq"), -1f);
        Host.Step(2);
        // The cancel takes effect in the sequence's next step, so the ending carries frame 3 and
        // not 2.
        sequence.Cancel();
        Host.Step();
        Assert.Equal(new[] { "seq:Cancelled@3" }, _heard);
        Assert.Equal(1, first.Cancels);
    }

    [Fact]
    public void A_sequence_goes_on_after_a_failed_child()
    {
        // The first child fails in frame 0, the second runs in frame 1, and the sequence ends in
        // frame 2. A child's Exception neither stops the sequence nor becomes its ending.
        var sequence = Factory.Serialize([Factory.FromEnumerableAction(() => ThrowsAt(1)), Factory.NullTask]);
        sequence.Start(Hear("seq"), -1f);
        Host.Step(3);
        Assert.Equal(new[] { "seq:Done@2" }, _heard);
    }

    [Fact]
    public void Handle_of_a_sequence_of_instant_children_ends_once()
    {
        var sequence = Factory.Serialize([Factory.NullTask, Factory.NullTask]);
        sequence.Done += Hear("seq");
        Assert.Equal(TaskEnding.Done, sequence.Handle());
        Assert.Equal(new[] { "seq:Done@0" }, _heard);
    }

    [Fact]
    public void Handle_of_a_sequence_whose_child_needs_frames_times_out_with_an_error_line()
    {
        // Handle runs within a single frame, so the child's five frames can't pass. The limit
        // turns an endless wait into a Timeout with one Error line.
        SynchronousRun.StepLimit = 100;
        var child = new FixedEnding(Factory, 5, TaskEnding.Done);
        var sequence = Factory.Serialize([child]);
        sequence.Done += Hear("seq");

        Assert.Equal(TaskEnding.Timeout, sequence.Handle());
        Assert.Equal(new[] { "seq:Timeout@0" }, _heard);
        Assert.Equal(1, child.Cancels);
        Assert.Single(Lines.Of("Error"));
        // The child ignores its cancel and still ends in these frames; the sequence must not raise
        // a second ending because of it.
        Host.Step(6);
        Assert.Single(_heard);
    }

    [Fact]
    public void An_operation_task_with_timeout_zero_ends_timeout_inside_start_once()
    {
        var operation = new ManualOperation();
        var task = Factory.FromAsyncOperation(operation);
        task.Start(Hear("op"), 0f);
        Assert.Equal(new[] { "op:Timeout@0" }, _heard);
        // The operation finishes after the task has already timed out, and that late result must
        // not be reported.
        operation.Done = true;
        Host.Step(3);
        Assert.Single(_heard);
    }

    [Fact]
    public void An_operation_task_without_deadline_ends_at_the_first_step_after_the_operation_is_done()
    {
        var made = 0;
        // The counter shows that the operation is created once and then polled, not created again
        // on each step.
        var task = Factory.FromAsyncOperation(() => { made++; return new ManualOperation { DoneAtFrame = 40 }; });
        task.Start(Hear("op"), -1f);
        Host.Step(50);
        Assert.Equal(new[] { "op:Done@40" }, _heard);
        Assert.Equal(1, made);
    }

    [Fact]
    public void An_operation_task_asks_nothing_in_its_first_step_so_a_finished_operation_costs_a_frame()
    {
        // The first step, inside Start, doesn't look at IsDone, so even a finished operation is
        // only noticed in frame 1.
        Factory.FromAsyncOperation(new ManualOperation { Done = true }).Start(Hear("op"), 5f);
        Assert.Empty(_heard);
        Host.Step();
        Assert.Equal(new[] { "op:Done@1" }, _heard);
    }

    [Fact]
    public void An_operation_task_over_an_engine_load_ends_when_the_load_is_done()
    {
        Resources.Register("Config/x", new object());
        Factory.FromAsyncOperation(() => Resources.LoadAsync("Config/x")).Start(Hear("load"), 2f);
        Host.Step();
        Assert.Equal(new[] { "load:Done@1" }, _heard);
    }

    [Fact]
    public void An_operation_task_with_a_deadline_times_out_once()
    {
        Factory.FromAsyncOperation(new ManualOperation()).Start(Hear("op"), 1f);
        Host.StepSeconds(3f);
        var heard = Assert.Single(_heard);
        Assert.StartsWith("op:Timeout@", heard);
    }

    [Fact]
    public void Handle_of_an_operation_task_waits_for_its_operation_and_raises_nothing()
    {
        var task = Factory.FromAsyncOperation(new ManualOperation { Done = true });
        task.Done += Hear("op");
        // Unlike a waiter's or a sequence's Handle, this one returns the ending without raising
        // Done, so the handler stays silent.
        Assert.Equal(TaskEnding.Done, task.Handle());

        SynchronousRun.StepLimit = 10;
        var stuck = Factory.FromAsyncOperation(new ManualOperation());
        Assert.Equal(TaskEnding.Timeout, stuck.Handle());
        Assert.Empty(_heard);
        Assert.Single(Lines.Of("Error"));
    }

    [Fact]
    public void Operation_tasks_run_on_the_default_task_factory()
    {
        var task = (AsyncOperationTask)Factory.FromAsyncOperation(new ManualOperation());
        // The task remembers the factory that made it, which is a different object from the
        // default one.
        Assert.Same(Factory, task.RoutineFactory);
        var fallback = (TaskFactory)ControllerTask.DefaultTaskFactory;
        Assert.NotSame(Factory, fallback);

        task.Start(-1f);
        Assert.Equal(TaskState.Started, task.State);
        EngineObject.DestroyNow(fallback.SceneObject);
        Host.Step(3);
        Assert.Equal(TaskState.Started, task.State);
        Assert.Empty(_heard);

        // Replaced last, because the steps above rely on the default being separate from Factory.
        ControllerTask.DefaultTaskFactory = Factory;
        Assert.Same(Factory, ControllerTask.DefaultTaskFactory);
    }

    [Fact]
    public void A_controller_task_raises_starting_after_it_is_started_and_ends_as_its_inner_task()
    {
        var controller = new TaskModelTests.RoutineController(Factory, () => ThrowsAt(2));
        // Starts as Ready, so a Starting event that came too early, or never came, would fail the
        // check. ThrowsAt(2) passes its step in Start and fails in frame 1.
        var stateSeen = TaskState.Ready;
        controller.Starting += () => stateSeen = controller.State;
        controller.Start(Hear("ctl"), -1f);
        Host.Step();
        Assert.Equal(TaskState.Started, stateSeen);
        Assert.Equal(new[] { "ctl:Exception@1" }, _heard);
    }

    /// <summary>A task that ends with a given ending a number of frames after its start, counting cancels.</summary>
    private sealed class FixedEnding : BaseTask
    {
        private readonly RoutineFactory _host;
        private readonly int _frames;
        private readonly TaskEnding _ending;

        public FixedEnding(RoutineFactory host, int frames, TaskEnding ending)
        {
            _host = host;
            _frames = frames;
            _ending = ending;
        }

        public int Cancels { get; private set; }

        /// <summary>
        /// Ignores the timeout and has no guard against a second start, which would run a second
        /// routine.
        /// </summary>
        public override ITask Start(float timeout)
        {
            // Set before the routine runs, so that an ending raised in its first step isn't
            // overwritten with Started.
            _taskState = TaskState.Started;
            _host.StartRoutine(Run);
            return this;
        }

        public override void Cancel() => Cancels++;

        /// <summary>
        /// Returns the ending without running the routine or raising Done.
        /// </summary>
        public override TaskEnding Handle() => _ending;

        private IEnumerator Run()
        {
            // The first pass runs at the start, so 3 frames started in frame 0 end in frame 3.
            for (var i = 0; i < _frames; i++)
            {
                yield return null;
            }

            InvokeDone(_ending);
        }
    }

    private sealed class ManualOperation : IAsyncOperation
    {
        public bool Done { get; set; }

        /// <summary>
        /// The default is a frame that is never reached in a test, leaving the Done flag as the
        /// only way to finish.
        /// </summary>
        public int DoneAtFrame { get; init; } = int.MaxValue;

        public bool IsDone => Done || Time.FrameCount >= DoneAtFrame;

        public float Progress => IsDone ? 1f : 0f;
    }
}
