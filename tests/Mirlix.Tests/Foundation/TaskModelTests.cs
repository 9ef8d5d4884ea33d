/*
 * Checks the rules that the kinds of task share: the state and ending enumerations, how an ending
 * reaches its handlers, and how starting and cancelling behave. Probe is a bare BaseTask whose End
 * opens up InvokeDone, so endings can be raised without any routine or frame. The later tests use
 * real tasks from Factory and step Host to let them finish. RoutineController turns a routine into
 * a ControllerTask and also serves TaskFactoryTests.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class TaskModelTests : TaskFixture
{
    [Theory]
    [InlineData(TaskState.Ready, false, false)]
    [InlineData(TaskState.Started, true, false)]
    [InlineData(TaskState.Paused, true, false)]
    [InlineData(TaskState.Done, false, true)]
    public void State_tests(TaskState state, bool running, bool done)
    {
        Assert.Equal(running, state.IsRunning());
        Assert.Equal(done, state.IsDone());
    }

    [Theory]
    [InlineData(TaskEnding.Done, true)]
    [InlineData(TaskEnding.Cancelled, false)]
    [InlineData(TaskEnding.Timeout, false)]
    [InlineData(TaskEnding.Exception, false)]
    public void Only_a_normal_ending_is_ok(TaskEnding ending, bool ok) => Assert.Equal(ok, ending.IsOk());

    [Fact]
    public void Enumerations_keep_their_numbers()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enum.GetValues<TaskState>().Select(v => (int)v));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enum.GetValues<TaskEnding>().Select(v => (int)v));
        // Names come back in order of value, so this ties them to numbers: Cancelled is 0 and Done
        // is 2. A default TaskEnding is therefore Cancelled, not a success.
        Assert.Equal("Cancelled,Timeout,Done,Exception", string.Join(",", Enum.GetNames<TaskEnding>()));
    }

    [Fact]
    public void InvokeDone_without_handlers_only_marks_the_task_done()
    {
        var task = new Probe();
        task.End(TaskEnding.Cancelled);
        Assert.Equal(TaskState.Done, task.State);
    }

    [Fact]
    public void Handlers_hear_the_ending_in_subscription_order_and_only_once()
    {
        var task = new Probe();
        var heard = new List<string>();
        task.Done += e => heard.Add("A:" + e);
        task.Done += e => heard.Add("B:" + e);

        task.End(TaskEnding.Timeout);
        // The first ending wins; a later one is dropped even though it differs.
        task.End(TaskEnding.Done);

        Assert.Equal(new[] { "A:Timeout", "B:Timeout" }, heard);
    }

    [Fact]
    public void A_throwing_handler_reaches_the_caller_and_stops_the_later_handlers()
    {
        var task = new Probe();
        var later = false;
        task.Done += _ => throw new InvalidOperationException("handler");
        task.Done += _ => later = true;

        // The exception leaves through InvokeDone and skips the rest of the handler list. The
        // state is Done all the same, so it doesn't depend on handlers finishing.
        Assert.Throws<InvalidOperationException>(() => task.End(TaskEnding.Done));
        Assert.False(later);
        Assert.Equal(TaskState.Done, task.State);
    }

    [Fact]
    public void Start_with_a_handler_on_work_that_needs_no_frame_calls_it_before_returning()
    {
        var ending = (TaskEnding?)null;
        var task = Factory.FromEnumerableAction(EnumerableAction.NullAction);

        // Work that ends in its first step beats a zero timeout, so the ending is Done and not
        // Timeout.
        var returned = task.Start(e => ending = e, 0f);

        Assert.Same(task, returned);
        Assert.Equal(TaskEnding.Done, ending);
    }

    [Fact]
    public void Cancel_with_a_handler_on_a_kind_that_ignores_cancelling_hears_its_normal_ending()
    {
        var task = Factory.GetWaiter(0f, 2);
        task.Start(-1f);
        var heard = new List<TaskEnding>();

        // The handler is subscribed although the waiter ignores the cancel, so it hears the
        // ordinary Done two frames later.
        task.Cancel(heard.Add);
        Host.Step(2);

        Assert.Equal(new[] { TaskEnding.Done }, heard);
    }

    public static TheoryData<string> Kinds => new() { "routine", "sequence", "wait", "controller" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_second_start_is_refused_with_a_warning_so_the_work_runs_and_ends_once(string kind)
    {
        var runs = 0;
        IEnumerator Work()
        {
            // An iterator body runs only when first stepped, so this counts routines that really
            // ran, not calls to Work.
            runs++;
            yield return null;
        }

        // The last arm covers "controller". The waiter takes no routine, so runs stays 0 for it,
        // which is why the count is excused for "wait" below.
        ITask task = kind switch
        {
            "routine" => Factory.FromEnumerableAction(Work),
            "sequence" => Factory.Serialize([Factory.FromEnumerableAction(Work)]),
            "wait" => Factory.GetWaiter(0f, 1),
            _ => new RoutineController(Factory, Work),
        };
        var endings = new List<TaskEnding>();
        task.Done += endings.Add;

        task.Start(-1f);
        // Drops the lines from the first start, so the warnings counted below come only from the
        // two repeated ones.
        Lines.All.Clear();
        var second = task.Start(-1f);
        Host.Step(5);
        // By now the task is Done, and that state refuses a start as well, which gives the second
        // warning.
        task.Start(-1f);

        Assert.Same(task, second);
        Assert.Equal(new[] { TaskEnding.Done }, endings);
        Assert.True(kind == "wait" || runs == 1);
        Assert.Equal(2, Lines.Of("Warning").Count(l => l.Contains("Start ignored", StringComparison.Ordinal)));
        Assert.Contains(Lines.All, l => l.StartsWith("Warning|Tasks|task [", StringComparison.Ordinal) && l.Contains("is Started, not Ready", StringComparison.Ordinal));
    }

    private sealed class Probe : BaseTask
    {
        public override ITask Start(float timeout) => this;

        public override void Cancel()
        {
        }

        public override TaskEnding Handle() => TaskEnding.Done;

        /// <summary>
        /// InvokeDone can't be called from a test class, so Probe passes the ending through.
        /// </summary>
        public void End(TaskEnding ending) => InvokeDone(ending);
    }

    internal sealed class RoutineController : ControllerTask
    {
        private readonly Func<IEnumerator> _work;

        public RoutineController(ITaskFactory factory, Func<IEnumerator> work)
            : base(factory) => _work = work;

        public override void Cancel()
        {
        }

        /// <summary>
        /// Calls the delegate on each request, so asking twice would give two separate routines.
        /// </summary>
        public override IEnumerator Controller() => _work();
    }
}
