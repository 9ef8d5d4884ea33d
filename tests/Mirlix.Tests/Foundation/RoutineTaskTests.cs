/*
 * Describes the life of a task that runs an enumerator step by step: how it starts, reports
 * progress, and ends as done, timed out, cancelled or failed. Make wraps an enumerator factory in
 * a task, Start runs its first step inside the call, and the host's stepping drives the rest.
 * Handle is the other way to run one, doing all the work inside the call. Endings collect in
 * _endings, and _steps holds the frame number of each step, so tests can check both how often and
 * when the work ran.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using Policy = Mirlix.Foundation.Tasks.TaskFactory.ExceptionHandling;

namespace Mirlix.Tests.Foundation;

public sealed class RoutineTaskTests : TaskFixture
{
    private readonly List<TaskEnding> _endings = new();
    private readonly List<int> _steps = new();

    private RoutineTask Make(Func<IEnumerator> work, Policy policy = Policy.ReportAsError, int estimate = 4, string name = "work") =>
        new(Factory, EnumerableAction.Create(work, estimate, name)) { ExceptionHandling = policy };

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_timeout_of_zero_or_less_sets_no_deadline(float timeout)
    {
        // Steps fall at about 0, 5 and 10 seconds, so 12 seconds of stepping is enough for the
        // third to end the work.
        var task = Make(() => Counted(_steps, 3, () => new WaitSeconds(5f)));
        task.Start(_endings.Add, timeout);
        Host.StepSeconds(12f);
        Assert.Equal(new[] { TaskEnding.Done }, _endings);
        Assert.Equal(3, _steps.Count);
    }

    [Fact]
    public void Work_ended_by_its_first_step_ends_inside_start()
    {
        var task = Make(() => Counted(_steps, 1));
        task.Start(_endings.Add, 1f);
        Assert.Equal(new[] { TaskEnding.Done }, _endings);
        Assert.Equal(TaskState.Done, task.State);
        // No wait was yielded, so progress is (0 + 1) / 4, with 4 being the default estimate in
        // Make.
        Assert.Equal(0.25f, task.Progress);
        Assert.Equal("work", task.Name);
    }

    [Fact]
    public void Progress_counts_one_more_than_the_waits_yielded_so_far()
    {
        var task = Make(() => Counted(_steps, 10), estimate: 8);
        task.Start(-1f);
        // Start has already run one step and yielded one wait, giving (1 + 1) / 8. Two more frames
        // bring the waits to three and progress to 4 / 8.
        Assert.Equal(2f / 8f, task.Progress);
        Host.Step(2);
        Assert.Equal(4f / 8f, task.Progress);
    }

    /// <summary>
    /// The deadline passes at 2 seconds, but the work is waiting until 5, so nothing ends at 4. The
    /// step at 5 runs first: if it ends the work the result is Done, and if it yields again the
    /// task times out. Both cases therefore record two steps.
    /// </summary>
    [Theory]
    [InlineData(3, TaskEnding.Timeout)]
    [InlineData(2, TaskEnding.Done)]
    public void The_deadline_is_looked_at_after_a_step_and_a_step_that_ends_the_work_wins(int stepsToEnd, TaskEnding expected)
    {
        var task = Make(() => Counted(_steps, stepsToEnd, () => new WaitSeconds(5f)));
        task.Start(_endings.Add, 2f);
        Host.StepSeconds(4f);
        Assert.Empty(_endings);
        Host.StepSeconds(1.2f);

        Assert.Equal(new[] { expected }, _endings);
        Assert.Equal(2, _steps.Count);
        Assert.True(task.DoneTime >= 5f);
    }

    [Fact]
    public void The_deadline_is_game_time_so_a_pause_does_not_time_out()
    {
        // With 1000 steps the work cannot finish by itself here, so the timeout is what ends it.
        var task = Make(() => Counted(_steps, 1000));
        task.Start(_endings.Add, 1f);
        GameLoop.NotifyPause(true);
        Host.StepSeconds(3f);
        Assert.Empty(_endings);
        GameLoop.NotifyPause(false);
        Host.StepSeconds(1.1f);
        Assert.Equal(new[] { TaskEnding.Timeout }, _endings);
    }

    [Fact]
    public void Cancel_lets_the_next_step_run_then_ends_cancelled_before_stamping_the_done_time()
    {
        var task = Make(() => Counted(_steps, 10));
        float doneTimeSeen = -1f;
        task.Start(e => { _endings.Add(e); doneTimeSeen = task.DoneTime; }, -1f);
        Host.Step(2);

        task.Cancel();
        Assert.Empty(_endings);
        // Start ran step 0 and two frames ran steps 1 and 2. The cancel takes effect after step 3,
        // which still runs.
        Host.Step();

        Assert.Equal(new[] { TaskEnding.Cancelled }, _endings);
        Assert.Equal(new[] { 0, 1, 2, 3 }, _steps);
        // Handlers are called before DoneTime is set, so code in a handler cannot rely on it.
        Assert.Equal(0f, doneTimeSeen);
        Assert.True(task.DoneTime > 0f);
        Host.Step(3);
        Assert.Equal(4, _steps.Count);
    }

    [Fact]
    public void A_cancel_before_the_step_that_ends_the_work_ends_done()
    {
        var task = Make(() => Counted(_steps, 2));
        task.Start(_endings.Add, -1f);
        // The handler given to Cancel joins the one given to Start, and both hear the same ending.
        // The second step finishes the work before the cancel is considered.
        task.Cancel(_endings.Add);
        Host.Step();
        Assert.Equal(new[] { TaskEnding.Done, TaskEnding.Done }, _endings);
    }

    [Fact]
    public void A_later_step_that_throws_logs_its_iteration_and_ends_exception_once()
    {
        var task = Make(() => Counting(ThrowsAt(3, "third step")));
        task.Start(_endings.Add, -1f);
        Host.Step(5);

        Assert.Equal(new[] { TaskEnding.Exception }, _endings);
        // Counting records the frame before it advances the inner routine, so the throwing step is
        // included.
        Assert.Equal(new[] { 0, 1, 2 }, _steps);
        var error = Assert.Single(Lines.Of("Error"));
        Assert.StartsWith("Error|Tasks|exception raised by task [work] during iteration #3: third step, ", error);
        Assert.EndsWith(")", error);
        Assert.Contains(nameof(ThrowsAt), error);
        Assert.Equal(TaskState.Done, task.State);
    }

    [Fact]
    public void Under_ignore_an_exception_while_the_routine_is_made_is_a_notice_with_the_first_step_text()
    {
        // The factory throws before any routine exists, so the text names no iteration. Ignore
        // lowers the log level to a notice but still ends the task with Exception.
        var task = Make(() => throw new InvalidOperationException("no routine"), Policy.Ignore);
        task.Start(_endings.Add, -1f);

        Assert.Equal(new[] { TaskEnding.Exception }, _endings);
        Assert.Empty(Lines.Of("Error"));
        var notice = Assert.Single(Lines.Of("Notice"));
        Assert.StartsWith("Notice|Tasks|exception raised by task [work]: no routine)\nStack:\n", notice);
    }

    /// <summary>
    /// The exception reaches the engine, which logs it. Nothing marks the task as ended, so a
    /// caller waiting for an ending under this policy never hears one.
    /// </summary>
    [Fact]
    public void Under_raise_a_throwing_step_leaves_the_task_started_without_an_ending()
    {
        var task = Make(() => ThrowsAt(2), Policy.Raise);
        task.Start(_endings.Add, -1f);
        Host.Step(3);

        Assert.Empty(_endings);
        Assert.Equal(TaskState.Started, task.State);
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_task_without_work_fails_its_assertion_and_ends_exception()
    {
        var task = new NoWork(Factory);
        // The name carries its own brackets, hence the doubled ones in the message below.
        Assert.Equal("[Unknown]", task.Name);
        task.Start(_endings.Add, -1f);

        Assert.Equal(new[] { TaskEnding.Exception }, _endings);
        Assert.Equal("Error|Default|", Lines.All[0]);
        Assert.StartsWith("Error|Tasks|exception raised by task [[Unknown]]: )\nStack:\n", Lines.All[1]);
        Assert.Equal(2, Lines.Of("Error").Count());
    }

    [Fact]
    public void Handle_runs_the_work_inside_the_call_without_frames_or_handlers()
    {
        // The ten-second waits are skipped: all four steps are recorded in frame 0.
        var task = Make(() => Counted(_steps, 4, () => new WaitSeconds(10f)));
        task.Done += _endings.Add;

        Assert.Equal(TaskEnding.Done, task.Handle());
        Assert.Equal(new[] { 0, 0, 0, 0 }, _steps);
        Assert.Empty(_endings);
        Assert.Equal(TaskState.Ready, task.State);
    }

    [Fact]
    public void Handle_runs_routines_the_work_yields()
    {
        IEnumerator Outer()
        {
            // The yielded routine has to run to its end before Outer resumes, so the -1 marker
            // comes after three steps.
            yield return Counted(_steps, 3);
            _steps.Add(-1);
        }

        Assert.Equal(TaskEnding.Done, Make(Outer).Handle());
        Assert.Equal(new[] { 0, 0, 0, -1 }, _steps);
    }

    [Fact]
    public void Handle_lets_exceptions_of_the_work_through()
    {
        // The task has the default ReportAsError policy, yet Handle does not turn the exception
        // into an ending.
        Assert.Throws<InvalidOperationException>(() => Make(() => ThrowsAt(2)).Handle());
    }

    [Fact]
    public void Handle_of_work_that_waits_for_frames_gives_up_with_timeout_and_an_error_line()
    {
        SynchronousRun.StepLimit = 50;
        // The predicate never becomes true and Handle advances no frames, so the step limit is
        // what stops the loop.
        var task = Make(() => EnumerableAction.WaitForPredicate(() => false, -1f), name: "forever");
        task.Done += _endings.Add;

        Assert.Equal(TaskEnding.Timeout, task.Handle());
        Assert.Empty(_endings);
        var error = Assert.Single(Lines.Of("Error"));
        Assert.StartsWith("Error|Tasks|task [forever] did not finish within 50 steps of Handle()", error);
    }

    [Fact]
    public void Result_and_ResultSet_come_from_a_subclass()
    {
        var task = new Loader(Factory);
        var heard = new List<string>();
        task.ResultSet += heard.Add;
        // The load ends within its first step, so the result can be read straight after Start
        // without stepping the host.
        task.Start(-1f);
        Assert.Equal("loaded", task.Result);
        Assert.Equal(new[] { "loaded" }, heard);
        Assert.Equal("[Task: Routine=[EnumerableAction: Name=loader, Estimate=1], State=Done]", task.ToString());
    }

    /// <summary>
    /// Wraps a routine and notes the frame before each advance, passing its waits through
    /// unchanged.
    /// </summary>
    private IEnumerator Counting(IEnumerator inner)
    {
        while (true)
        {
            _steps.Add(Frame);
            if (!inner.MoveNext())
            {
                yield break;
            }

            yield return inner.Current;
        }
    }

    /// <summary>
    /// Sets the routine factory but supplies no work, which is the state the assertion test needs.
    /// </summary>
    private sealed class NoWork : RoutineTask
    {
        public NoWork(IRoutineFactory host) => _routineFactory = host;
    }

    private sealed class Loader : RoutineTask<string>
    {
        public Loader(IRoutineFactory host)
        {
            // Called from the constructor body because Load is an instance method, which C# does
            // not let a base constructor call refer to.
            Init(host, new EnumerableAction.Action<string>(Load, () => "", 1, "loader"));
        }

        private IEnumerator Load()
        {
            // Assigned before the event is raised, so handlers receive the new value.
            _result = "loaded";
            InvokeResultSet();
            yield break;
        }
    }
}
