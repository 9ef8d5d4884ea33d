/*
 * Tests the completion rules of Promise and its time-outs. A promise leaves Pending once, by
 * Resolve, Reject or a deadline, and later attempts change nothing; its listeners run at that
 * moment, or at once if added afterwards. Time passes here only through the seconds given to
 * PromiseTimer.Update, so the tests never wait.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public class PromiseTests
{
    [Fact]
    public void Promise_completes_once_and_runs_each_listener_kind_on_its_outcome_in_order()
    {
        var promise = new Promise<int>();
        var heard = new List<string>();
        // Listeners of different kinds share one order: Finally was added first and so is heard
        // before Then.
        promise.Finally(() => heard.Add("finally")).Then(v => heard.Add($"then {v}")).Fail(e => heard.Add("fail"));

        promise.Resolve(4);
        promise.Resolve(5);
        promise.Reject(new Exception("late"));

        Assert.Equal(["finally", "then 4"], heard);
        Assert.Equal(PromiseState.Resolved, promise.State);
        Assert.Equal(4, promise.Value);
    }

    [Fact]
    public void Listener_added_after_completion_runs_at_once()
    {
        var error = new InvalidOperationException("no");
        var promise = Promise.Rejected(error);
        Exception? failed = null;
        var then = false;
        var always = false;

        promise.Then(() => then = true).Fail(e => failed = e).Finally(() => always = true);

        Assert.False(then);
        Assert.Same(error, failed);
        Assert.True(always);
    }

    [Fact]
    public void Time_out_rejects_a_pending_promise_and_a_later_resolve_is_ignored()
    {
        var timer = new PromiseTimer();
        var promise = new Promise();
        var outcomes = new List<string>();
        promise.TimeOut(timer, 5).Then(() => outcomes.Add("resolved")).Fail(e => outcomes.Add(e.GetType().Name));

        // 4.9 of the 5 seconds leave the promise pending; the next 0.1 reaches the deadline and
        // rejects it, so the Resolve after that comes too late.
        timer.Update(4.9);
        Assert.Equal(PromiseState.Pending, promise.State);
        timer.Update(0.1);
        promise.Resolve();
        timer.Update(10);

        Assert.Equal(["PromiseTimeoutException"], outcomes);
        Assert.Equal(PromiseState.Rejected, promise.State);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Time_out_of_zero_or_less_means_no_deadline(double seconds)
    {
        var timer = new PromiseTimer();
        var promise = new Promise<string>().TimeOut(timer, seconds);

        timer.Update(1000);

        Assert.Equal(PromiseState.Pending, promise.State);
    }

    [Fact]
    public void Promise_resolved_before_its_time_out_stays_resolved()
    {
        var timer = new PromiseTimer();
        var promise = new Promise<string>();
        var fails = 0;
        promise.TimeOut(timer, 1).Fail(_ => fails++);

        // Completes before the 1 second deadline; the Update by 2 then passes that deadline and
        // must not reject.
        promise.Resolve("done");
        timer.Update(2);

        Assert.Equal(0, fails);
        Assert.Equal("done", promise.Value);
    }

    [Fact]
    public void A_throwing_listener_does_not_keep_the_others_from_running()
    {
        var promise = new Promise();
        var later = false;
        promise.Then(() => throw new InvalidOperationException("listener")).Then(() => later = true);

        // The listener's exception comes out of Resolve, but it must not stop the remaining
        // listeners or undo the state.
        Assert.Throws<InvalidOperationException>(() => promise.Resolve());

        Assert.True(later);
        Assert.Equal(PromiseState.Resolved, promise.State);
    }
}
