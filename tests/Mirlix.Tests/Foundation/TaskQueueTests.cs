/*
 * Checks that a TaskQueue component runs its entries one after another, both frame by frame and
 * inside a single HandleAll call. The constructor puts the queue on a scene object named "Boot"
 * with automatic start off, so a test first enqueues, then calls ManualStart and steps Host.
 * Entries write to _ran with their frame number, _empties counts QueueEmpty, and QueueLines picks
 * the queue's own log lines. Many expected frames follow from the queue noticing an ending one
 * frame after it happens.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class TaskQueueTests : TaskFixture
{
    private readonly TaskQueue _queue;
    private readonly List<string> _ran = new();
    private int _empties;

    public TaskQueueTests()
    {
        var host = new SceneObject("Boot");
        _queue = host.AddComponent<TaskQueue>();
        // Has to be cleared before the first step; a queue left on automatic start begins in its
        // first frame.
        _queue.autoStart = false;
        _queue.QueueEmpty += () => _empties++;
    }

    /// <summary>
    /// Writes one entry per frame and an end mark in the step after the last yield. Frames("A", 2)
    /// started in frame 0 gives A@0, A@1 and "A end@2", so it covers three frames.
    /// </summary>
    private IEnumerator Frames(string tag, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _ran.Add($"{tag}@{Frame}");
            yield return null;
        }

        _ran.Add($"{tag} end@{Frame}");
    }

    /// <summary>
    /// Filters and strips the prefix on each read, so it reflects the log as it is at that moment.
    /// </summary>
    private string[] QueueLines => Lines.All.Where(l => l.StartsWith("Info|Boot|", StringComparison.Ordinal))
        .Select(l => l["Info|Boot|".Length..]).ToArray();

    [Fact]
    public void Tasks_run_one_at_a_time_in_order_with_every_start_and_ending_logged()
    {
        _queue.Enqueue(() => Frames("A", 2), "A");
        _queue.Enqueue(() => _ran.Add($"B@{Frame}"), "B");
        _queue.Enqueue(() => Frames("C", 1), "C");
        _queue.ManualStart();
        // C ends in frame 4 and the queue logs that in frame 5, so a shorter run would miss the
        // sixth line.
        Host.Step(5);

        // The queue looks before the task's own step in a frame, so it sees A's end one frame later.
        Assert.Equal(new[] { "A@0", "A@1", "A end@2", "B@3", "C@3", "C end@4" }, _ran);
        Assert.Equal(6, QueueLines.Length);
        Assert.Equal("starting task...A", QueueLines[0]);
        Assert.StartsWith("done with task A, result: Done, time: 0.0", QueueLines[1]);
        Assert.Equal("starting task...B", QueueLines[2]);
        Assert.StartsWith("done with task B, result: Done, time: ", QueueLines[3]);
        Assert.Equal("starting task...C", QueueLines[4]);
        Assert.StartsWith("done with task C, result: Done, time: ", QueueLines[5]);
    }

    [Fact]
    public void Entries_ending_inside_their_start_all_run_in_one_frame()
    {
        for (var i = 0; i < 4; i++)
        {
            // A for loop shares one variable between its lambdas; without this copy they would all
            // print 4.
            var n = i;
            _queue.Enqueue(() => _ran.Add($"{n}@{Frame}"), $"t{n}");
        }

        _queue.ManualStart();
        // No step has been taken: ManualStart itself works through the instant entries and raises
        // QueueEmpty.
        Assert.Equal(new[] { "0@0", "1@0", "2@0", "3@0" }, _ran);
        Assert.Equal(1, _empties);
    }

    [Fact]
    public void A_task_enqueued_from_a_running_task_runs_after_those_already_queued()
    {
        // The nested entry joins the end of the queue, behind "queued", and doesn't jump in after
        // its creator.
        _queue.Enqueue(() => _queue.Enqueue(() => _ran.Add("nested"), "nested"), "outer");
        _queue.Enqueue(() => _ran.Add("queued"), "queued");
        _queue.ManualStart();
        Assert.Equal(new[] { "queued", "nested" }, _ran);
    }

    [Fact]
    public void Count_includes_the_running_task_until_the_queue_sees_it_end()
    {
        _queue.Enqueue(() => Frames("A", 2), "A");
        Assert.Equal(1, _queue.Count);
        _queue.ManualStart();
        Assert.Equal(1, _queue.Count);
        // A ends in frame 2, but after the queue's look of that frame, so it is still counted
        // until frame 3.
        Host.Step(2);
        Assert.Equal(1, _queue.Count);
        Host.Step();
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void A_wait_entry_times_out_after_its_game_seconds_and_the_next_task_starts()
    {
        var wait = _queue.Parallelize(() => false, 2f, "find service X");
        _queue.Enqueue(() => _ran.Add($"next@{Time.GameTime:0.0}"), "next");
        _queue.ManualStart();
        Host.StepSeconds(1.9f);
        Assert.Empty(_ran);
        Host.StepSeconds(0.3f);

        Assert.Equal(TaskState.Done, wait.State);
        // The log gives the wait 2.0 seconds, while the next entry starts at 2.1, because the
        // queue sees the timeout only on a later look.
        Assert.Equal(new[] { "next@2.1" }, _ran);
        Assert.Contains(QueueLines, l => l.StartsWith("done with task find service X, result: Timeout, time: 2.0", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_queue_delays_its_next_task_by_one_frame_only()
    {
        _queue.Active = false;
        _queue.Enqueue(() => _ran.Add($"A@{Frame}"), "A");
        _queue.Enqueue(() => _ran.Add($"B@{Frame}"), "B");
        _queue.ManualStart();
        Host.Step(3);
        // Being inactive doesn't stop the queue; it moves each start to the following frame, so A
        // runs in frame 1 and B in frame 2.
        Assert.Equal(new[] { "A@1", "B@2" }, _ran);
    }

    [Fact]
    public void A_second_manual_start_only_logs_a_notice()
    {
        _queue.ManualStart();
        _queue.ManualStart();
        Host.Step();

        Assert.Equal(new[] { "Notice|Boot|TaskQueue.ManualStart called when queue already handling!" }, Lines.Of("Notice"));
        // One raise comes from the first ManualStart and one from the step; the refused second
        // call adds none.
        Assert.Equal(2, _empties);
    }

    [Fact]
    public void Without_auto_start_nothing_runs_until_manual_start_and_with_it_the_first_frame_starts()
    {
        _queue.Enqueue(() => _ran.Add("manual"), "manual");
        Host.Step(3);
        Assert.Empty(_ran);

        var auto = new SceneObject("Auto").AddComponent<TaskQueue>();
        auto.Enqueue(() => _ran.Add($"auto@{Frame}"), "auto");
        // This is frame 4. The new queue starts by itself in it, while the first one still holds
        // its "manual" entry.
        Host.Step();
        Assert.Equal(new[] { "auto@4" }, _ran);
    }

    [Fact]
    public void The_empty_queue_raises_queue_empty_every_frame()
    {
        _queue.ManualStart();
        Host.Step(3);
        // One raise inside ManualStart plus one for each of the three frames.
        Assert.Equal(4, _empties);
    }

    [Fact]
    public void A_failing_entry_ends_exception_after_an_error_line_and_the_queue_goes_on()
    {
        _queue.Enqueue(() => ThrowsAt(2), "bad");
        _queue.Enqueue(() => _ran.Add("after"), "after");
        _queue.exceptionHandling = TaskFactory.ExceptionHandling.Raise;
        _queue.ManualStart();
        // The entry fails in frame 1, its second step, and the queue moves on in frame 2. Even
        // under Raise, the exception doesn't escape from Step.
        Host.Step(2);

        Assert.Equal(new[] { "after" }, _ran);
        Assert.Single(Lines.Of("Error"), l => l.StartsWith("Error|Tasks|exception raised by task [bad] during iteration #2: boom", StringComparison.Ordinal));
        Assert.Contains(QueueLines, l => l.StartsWith("done with task bad, result: Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Predicate_tasks_of_a_queue_are_enqueued()
    {
        var gate = false;
        var task = _queue.FromPredicate(() => gate, "gate");
        // Reading this property enqueues a task, as calling FromPredicate does, so Count reaches
        // 2.
        var nothing = _queue.NullTask;
        Assert.Equal(2, _queue.Count);
        _queue.ManualStart();
        Host.Step(2);
        Assert.Equal(TaskState.Started, task.State);
        gate = true;
        // The first of these frames ends the gate task, and the second lets the queue see it and
        // run NullTask.
        Host.Step(2);
        Assert.Equal(TaskState.Done, task.State);
        Assert.Equal(TaskState.Done, nothing.State);
        Assert.Equal(new[] { "starting task...gate", "starting task...NullTask" }, QueueLines.Where(l => l.StartsWith("starting", StringComparison.Ordinal)));
    }

    [Fact]
    public void HandleAll_runs_every_entry_inside_the_call_and_raises_queue_empty_once()
    {
        _queue.Enqueue(() => _ran.Add("a"), "a");
        _queue.Enqueue(() => { _ran.Add("b"); _queue.Enqueue(() => _ran.Add("late"), "late"); }, "b");
        _queue.Enqueue(() => _ran.Add("c"), "c");

        // Works without ManualStart or frames. "late" is added while the call runs and is still
        // handled by it, and no start or ending lines are logged.
        _queue.HandleAll();

        Assert.Equal(new[] { "a", "b", "c", "late" }, _ran);
        Assert.Equal(1, _empties);
        Assert.Equal(0, _queue.Count);
        Assert.Empty(QueueLines);
    }

    [Fact]
    public void HandleAll_gives_up_on_an_entry_that_waits_for_frames_and_goes_on()
    {
        SynchronousRun.StepLimit = 20;
        // With no deadline, only the step limit can end this entry.
        _queue.Parallelize(() => false, -1f, "stuck");
        _queue.Enqueue(() => _ran.Add("after"), "after");

        _queue.HandleAll();

        Assert.Equal(new[] { "after" }, _ran);
        Assert.Single(Lines.Of("Error"), l => l.Contains("task [stuck] did not finish", StringComparison.Ordinal));
        Assert.Equal(1, _empties);
    }

    [Fact]
    public void HandleAll_lets_an_exception_through_and_keeps_the_rest_queued()
    {
        _queue.Enqueue(() => throw new InvalidOperationException("bad"), "bad");
        _queue.Enqueue(() => _ran.Add("rest"), "rest");
        Assert.Throws<InvalidOperationException>(() => _queue.HandleAll());
        // The failed entry is already off the queue when its exception escapes, leaving just
        // "rest". In a frame-driven run the failure becomes an Exception ending instead.
        Assert.Equal(1, _queue.Count);
    }
}
