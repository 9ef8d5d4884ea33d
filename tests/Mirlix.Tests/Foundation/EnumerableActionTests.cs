/*
 * Pins the routines that EnumerableAction builds from actions, predicates and other routines. Most
 * tests call MoveNext by hand, so one call stands for one step and the test sees just what runs in
 * it: true means the routine waits, false that it has ended. The host is stepped only where game
 * time matters. Small iterators at the end supply children with a known number of steps.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class EnumerableActionTests : TaskFixture
{
    [Fact]
    public void The_null_action_ends_at_once_with_an_estimate_of_one()
    {
        Assert.False(EnumerableAction.Null.Run().MoveNext());
        Assert.Equal("NullAction", EnumerableAction.Null.Name);
        Assert.Equal(1f, EnumerableAction.Null.EstimateProgress(1));
        Assert.Same(EnumerableAction.Null, EnumerableAction.Null);
    }

    [Fact]
    public void A_wrapped_action_runs_in_the_first_step_which_ends_the_routine()
    {
        var calls = 0;
        var action = EnumerableAction.Create(() => { calls++; });
        var routine = action.Run();
        // Run only builds the routine; the action waits for the first MoveNext.
        Assert.Equal(0, calls);

        Assert.False(routine.MoveNext());
        Assert.Equal(1, calls);
        Assert.Equal("", action.Name);
        // With no estimate given the action counts on int.MaxValue steps, so its progress stays
        // close to zero.
        Assert.Equal(1f / int.MaxValue, action.EstimateProgress(1));
    }

    /// <summary>
    /// The estimate 0 is never passed on; it selects the overload without an estimate, whose name
    /// is empty. The overload with an estimate but no name uses the placeholder.
    /// </summary>
    [Theory]
    [InlineData(5, "<unkonwn>")]
    [InlineData(0, "")]
    public void Typed_actions_take_their_names_from_the_overload(int estimate, string expected)
    {
        var action = estimate == 0
            ? EnumerableAction.Create(EnumerableAction.NullAction, () => 1)
            : EnumerableAction.Create(EnumerableAction.NullAction, () => 1, estimate);
        Assert.Equal(expected, action.Name);
        if (estimate > 0)
        {
            // Two steps out of an estimated five give 0.4.
            Assert.Equal(2f / 5f, action.EstimateProgress(2));
        }
    }

    [Fact]
    public void Each_run_is_an_independent_routine_and_a_run_handler_hears_every_later_result()
    {
        var next = 0;
        var results = new List<int>();
        // Each run waits once and then ends, and the result function is called at that end: the
        // first run yields 1, the second 2.
        var action = EnumerableAction.Create(() => Steps(2), () => ++next, 2, "counter");

        var first = action.Run(results.Add);
        var second = action.Run();
        Assert.True(first.MoveNext());
        Assert.True(second.MoveNext());
        Assert.False(first.MoveNext());
        Assert.False(second.MoveNext());
        // Stepping an ended routine must not produce a third result.
        Assert.False(second.MoveNext());

        // The second Run was given no handler, yet its 2 arrives here: a handler passed to one run
        // stays with the action.
        Assert.Equal(new[] { 1, 2 }, results);
    }

    [Fact]
    public void A_predicate_action_never_times_out()
    {
        var ready = false;
        var routine = EnumerableAction.Create(() => ready).Run();
        for (var i = 0; i < 50; i++)
        {
            Assert.True(routine.MoveNext());
            // Fifty steps of one second each pass, and the routine still waits for its predicate.
            Host.Step(1, 1f);
        }

        ready = true;
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void WaitForPredicate_with_timeout_zero_ends_at_the_second_step_once_game_time_moved()
    {
        var checks = 0;
        var routine = EnumerableAction.WaitForPredicate(() => { checks++; return false; }, 0f);
        Assert.True(routine.MoveNext());
        Host.Step();
        Assert.False(routine.MoveNext());
        // The two steps together check the predicate once: the second ends on the timeout without
        // asking again. StartWait with the same timeout is over inside its first step.
        Assert.Equal(1, checks);
    }

    [Fact]
    public void WaitForPredicate_measures_its_timeout_in_game_time()
    {
        var routine = EnumerableAction.WaitForPredicate(() => false, 1f);
        Assert.True(routine.MoveNext());
        GameLoop.NotifyPause(true);
        // Sixty steps go by while paused and none count towards the one second; only the 1.1
        // seconds after resuming end the wait.
        Host.Step(60);
        Assert.True(routine.MoveNext());
        GameLoop.NotifyPause(false);
        Host.StepSeconds(1.1f);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void FromActions_runs_one_action_per_step_and_ends_the_step_after_the_last()
    {
        var ran = new List<int>();
        var routine = EnumerableAction.FromActions([() => ran.Add(1), () => ran.Add(2)]);
        Assert.True(routine.MoveNext());
        Assert.Equal(new[] { 1 }, ran);
        Assert.True(routine.MoveNext());
        // The step that runs the last action still reports true, so two actions take three calls.
        // An empty list ends at the first.
        Assert.False(routine.MoveNext());
        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.False(EnumerableAction.FromActions([]).MoveNext());
    }

    [Fact]
    public void A_sequence_passes_waits_through_and_starts_the_next_routine_in_the_same_step()
    {
        var made = new List<string>();
        var wait = new WaitSeconds(2f);
        var factory = EnumerableAction.Serialize(
            () => { made.Add("a"); return One(wait); },
            () => { made.Add("b"); return EnumerableAction.NullAction(); },
            () => { made.Add("c"); return One(null); });

        Assert.Empty(made);
        var routine = factory();
        // Neither building the sequence nor calling the factory makes a child; each is made when
        // its turn comes.
        Assert.Empty(made);
        Assert.True(routine.MoveNext());
        // The child's own wait object must come through as Current, or whoever runs the sequence
        // couldn't honour it.
        Assert.Same(wait, routine.Current);
        Assert.Equal(new[] { "a" }, made);
        Assert.True(routine.MoveNext());
        // In this one step a ends, b is made and ends at once, and c is made and waits.
        Assert.Equal(new[] { "a", "b", "c" }, made);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void A_sequence_of_routines_that_end_at_once_finishes_in_its_first_step()
    {
        var routine = EnumerableAction.Serialize(
            EnumerableAction.Create(() => { }), EnumerableAction.Null, EnumerableAction.Create(() => { })).Run();
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void Concat_runs_the_second_action_after_the_first_one_ends()
    {
        var order = new List<string>();
        var first = EnumerableAction.Create(() => Tagged(order, "first", 2));
        var second = EnumerableAction.Create(() => Tagged(order, "second", 1));
        var routine = EnumerableAction.Concat(first, second).Run();

        Assert.True(routine.MoveNext());
        Assert.Equal(new[] { "first" }, order);
        // The first action logs its second entry and ends, and the second runs in that same step,
        // so no frame is lost between them.
        Assert.False(routine.MoveNext());
        Assert.Equal(new[] { "first", "first", "second" }, order);
    }

    [Fact]
    public void Parallel_routines_are_all_made_first_then_stepped_each_frame_ignoring_their_waits()
    {
        var log = new List<string>();
        var factory = EnumerableAction.Parallelize(
            () => { log.Add("make long"); return Tagged(log, "long", 3, new WaitSeconds(2f)); },
            () => { log.Add("make short"); return Tagged(log, "short", 1); });
        var routine = factory();

        var frames = 0;
        while (routine.MoveNext())
        {
            frames++;
            log.Add("|");
        }

        // Both children are made before either is stepped. The short one logs once and drops out;
        // the long one goes on each frame although it yields a two-second wait.
        Assert.Equal("make long,make short,long,short,|,long,|,long,|", string.Join(",", log));
        // The long child ends in the third step, but that step still reports true; only the fourth
        // call reports the end.
        Assert.Equal(3, frames);
    }

    [Fact]
    public void An_empty_parallel_routine_waits_one_frame_and_ends()
    {
        var routine = EnumerableAction.ParallelizeExpanded()();
        // Even with no children the first step waits, since the end is reported only on the
        // following call.
        Assert.True(routine.MoveNext());
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void Parallel_routines_run_the_routines_their_children_yield()
    {
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("parent");
            // A yielded iterator is run to its end before the parent goes on, so both nested
            // entries come before the parent's second.
            yield return Tagged(log, "nested", 2);
            log.Add("parent again");
        }

        var routine = EnumerableAction.Parallelize(Parent)();
        while (routine.MoveNext())
        {
        }

        Assert.Equal(new[] { "parent", "nested", "nested", "parent again" }, log);
    }

    [Fact]
    public void Exceptions_reach_whoever_steps_and_later_parallel_routines_are_not_stepped()
    {
        var log = new List<string>();
        var routine = EnumerableAction.Parallelize(() => ThrowsAt(1), () => Tagged(log, "later", 1))();
        Assert.Throws<InvalidOperationException>(() => routine.MoveNext());
        // The exception leaves the pass at the first child, so the second, already made, gets no
        // step.
        Assert.Empty(log);
    }

    /// <summary>
    /// Ends on call number count: Steps(2) gives true and then false, and Steps(1) ends at once.
    /// </summary>
    private static IEnumerator Steps(int count)
    {
        for (var i = 1; i < count; i++)
        {
            yield return null;
        }
    }

    private static IEnumerator One(object? wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Logs the tag in every step, including the one in which it ends, so the number of entries
    /// equals steps. The count starts at 1, so steps must be at least 1 for the end to be met.
    /// </summary>
    private static IEnumerator Tagged(List<string> log, string tag, int steps, object? wait = null)
    {
        for (var i = 1; ; i++)
        {
            log.Add(tag);
            if (i == steps)
            {
                yield break;
            }

            yield return wait;
        }
    }
}
