/*
 * Checks when routines start, wait, resume and stop. Each test opens a TestHost, starts iterators
 * on a component through StartRoutine, and moves time only by calling Step, so the frame and the
 * moment of every resumption are exact. The small iterators at hand each yield one kind of wait,
 * and the tests read the outcome from the returned handle's IsRunning, from a shared list, or from
 * the captured log.
 */
using System.Collections;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// An empty component is enough, because starting and stopping routines comes with Component.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// The frame number in each entry shows in which frame that half ran. The wait is handed to the
    /// scheduler untouched, so one iterator serves null, timed, predicate and nested waits alike.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string label = "x")
    {
        log.Add(label + ":start@" + Time.FrameCount);
        yield return wait;
        log.Add(label + ":resumed@" + Time.FrameCount);
    }

    [Fact]
    public void First_step_runs_inside_start_and_null_waits_one_frame()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var r = NewHost().StartRoutine(Record(log, null));
        // No Step has run yet, so the entry proves that StartRoutine itself runs the iterator up
        // to its first yield.
        Assert.Equal(new[] { "x:start@0" }, log);
        Assert.True(r.IsRunning);
        t.Step();
        Assert.Equal(new[] { "x:start@0", "x:resumed@1" }, log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// At 0.1 s a frame, 0.25 s is reached in the third frame (0.1, 0.2, 0.3). A wait of zero
    /// seconds still costs one frame.
    /// </summary>
    public static IEnumerable<object[]> WaitCases() => new[]
    {
        // wait, frames of 0.1 s needed before resuming
        new object[] { "zero seconds", new WaitSeconds(0f), 1 },
        new object[] { "0.25 game seconds", new WaitSeconds(0.25f), 3 },
        new object[] { "0.25 real seconds", new WaitRealSeconds(0.25f), 3 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Timed_waits_resume_after_their_time_and_never_in_the_same_frame(string name, object wait, int frames)
    {
        using var t = new TestHost();
        var log = new List<string>();
        var r = NewHost().StartRoutine(Record(log, wait));
        // For the zero wait this steps no frames at all, so the next check shows that the routine
        // did not finish inside StartRoutine.
        t.Step(frames - 1, 0.1f);
        Assert.True(r.IsRunning, name);
        t.Step(1, 0.1f);
        Assert.False(r.IsRunning, name);
    }

    [Fact]
    public void Game_time_waits_stand_still_while_paused_real_time_waits_do_not()
    {
        using var t = new TestHost();
        var game = NewHost("a").StartRoutine(Record(new List<string>(), new WaitSeconds(0.5f)));
        var real = NewHost("b").StartRoutine(Record(new List<string>(), new WaitRealSeconds(0.5f)));
        GameLoop.NotifyPause(true);
        // Ten frames give 1 s of real time, well past the 0.5 s wait, while game time stays where
        // it was.
        t.Step(10, 0.1f);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        GameLoop.NotifyPause(false);
        // None of the paused second counts, so the game wait needs its full 0.5 s now; six frames
        // give 0.6 s.
        t.Step(6, 0.1f);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void Predicate_waits_check_at_once_then_every_frame()
    {
        using var t = new TestHost();
        var flag = false;
        var log = new List<string>();
        var host = NewHost();
        // A predicate that already holds lets the routine run to its end inside StartRoutine, so
        // it is finished before any frame has passed.
        var already = host.StartRoutine(Record(log, new WaitUntil(() => true), "now"));
        Assert.False(already.IsRunning);
        // The lambdas capture the variable and not its value, so setting flag later changes what
        // both waits see. WaitWhile gets the negated test, which makes both end in the same frame.
        var until = host.StartRoutine(Record(log, new WaitUntil(() => flag), "until"));
        var whileR = host.StartRoutine(Record(log, new WaitWhile(() => !flag), "while"));
        t.Step(3);
        Assert.True(until.IsRunning && whileR.IsRunning);
        flag = true;
        t.Step();
        Assert.False(until.IsRunning || whileR.IsRunning);
        // Three frames pass with the flag down and one with it up, so the routine resumes in frame
        // 4.
        Assert.Contains("until:resumed@4", log);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_updates_of_the_same_frame()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var o = new SceneObject("o");
        var late = o.AddComponent<LateProbe>();
        late.Order = order;
        t.Step();
        late.StartRoutine(EndOfFrame(order));
        // Drops the late update of the first frame, so that the list holds only what the next
        // frame adds.
        order.Clear();
        t.Step();
        Assert.Equal(new[] { "late", "eof" }, order.Where(s => s is "late" or "eof").Take(2));
    }

    /// <summary>
    /// The null wait carries the routine into the next frame, so its end-of-frame wait begins
    /// during the very frame whose late update is being watched.
    /// </summary>
    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return null;
        yield return WaitEndOfFrame.Instance;
        order.Add("eof");
    }

    private sealed class LateProbe : Component
    {
        public List<string> Order = new();
        protected override void HandleLateUpdate() => Order.Add("late");
    }

    [Fact]
    public void Nested_routines_and_handles_are_awaited()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var host = NewHost();
        var inner = host.StartRoutine(Record(log, new WaitSeconds(0.2f), "inner"));
        var outer = host.StartRoutine(WaitFor(inner, log));
        t.Step(1, 0.1f);
        Assert.True(outer.IsRunning);
        t.Step(1, 0.1f);
        // Two frames of 0.1 s complete the inner 0.2 s wait. The routine waiting on its handle
        // ends in that same frame, with no extra frame for passing the result on.
        Assert.False(inner.IsRunning);
        Assert.False(outer.IsRunning);
        Assert.Equal("outer:done", log[^1]);

        var nested = host.StartRoutine(Nest(log));
        // The yielded iterator has already logged its start, with no Step in between, so nesting
        // costs no frame of its own. Its null wait is the one frame that follows.
        Assert.Contains("nested:start@" + Time.FrameCount, log);
        t.Step();
        Assert.False(nested.IsRunning);
    }

    /// <summary>
    /// Waits on the handle of a routine already started elsewhere, whereas Nest yields a bare
    /// iterator that the scheduler has to run itself.
    /// </summary>
    private static IEnumerator WaitFor(Routine r, List<string> log)
    {
        yield return r;
        log.Add("outer:done");
    }

    private static IEnumerator Nest(List<string> log)
    {
        yield return Record(log, null, "nested");
    }

    [Fact]
    public void Routines_stop_with_their_host_by_handle_and_by_name()
    {
        using var t = new TestHost();
        var host = NewHost();
        var a = host.StartRoutine(Forever(), "loop");
        var b = host.StartRoutine(Forever(), "loop");
        var c = host.StartRoutine(Forever());
        // One call stops both routines started under that name. The third was started without a
        // name and goes by its iterator method's, so it runs on.
        host.StopRoutine("loop");
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.True(c.IsRunning);
        Assert.Equal("Forever", c.Name);

        EngineObject.Destroy(host.SceneObject);
        // Destroy is followed by a frame before the routine is checked, while deactivating the
        // second host below stops its routine at once, without a Step.
        t.Step();
        Assert.False(c.IsRunning);

        var other = NewHost("other");
        var d = other.StartRoutine(Forever());
        other.SceneObject.SetActive(false);
        Assert.False(d.IsRunning);
    }

    /// <summary>
    /// Does not end by itself, so when IsRunning turns false something else has stopped it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_reported()
    {
        using var t = new TestHost();
        var host = NewHost();
        var good = host.StartRoutine(Forever());
        var bad = host.StartRoutine(Throws());
        t.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("kaput"));
    }

    /// <summary>
    /// Yields first, so the exception comes out during a Step and not inside the caller's
    /// StartRoutine.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("kaput");
    }

    [Fact]
    public void Async_operations_are_awaited()
    {
        using var t = new TestHost();
        EngineScenes.Register("Next", _ => new SceneObject("in-next"));
        var op = EngineScenes.LoadAsync("Next")!;
        var host = NewHost();
        // The host has to outlive the scene change. If it went with the old scene its routine
        // would stop too, and IsRunning would turn false without the operation having been
        // awaited.
        EngineObject.KeepAcrossLoads(host);
        var r = host.StartRoutine(WaitOp(op));
        Assert.True(t.StepUntil(() => !r.IsRunning, 10));
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
    }

    private static IEnumerator WaitOp(IAsyncOperation op)
    {
        yield return op;
    }
}
