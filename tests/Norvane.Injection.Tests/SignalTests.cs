/*
 * Tests the order and the bookkeeping of signal listeners, above all when the list changes while a
 * dispatch runs. Listeners write to local variables, so the assertions can compare exact call
 * sequences. The last tests use DispatchArgs, which takes untyped arguments and must check their
 * count and types before a listener is called.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public class SignalTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_and_once_listeners_only_once()
    {
        var signal = new Signal<int>();
        var heard = new List<string>();
        Action<int> a = v => heard.Add($"a{v}");
        signal.AddListener(a);
        signal.AddOnce(v => heard.Add($"once{v}"));
        signal.AddListener(v => heard.Add($"c{v}"));
        // The same delegate is already registered, so this adds nothing: "a1" is heard once.
        signal.AddListener(a);

        signal.Dispatch(1);
        signal.Dispatch(2);

        Assert.Equal(["a1", "once1", "c1", "a2", "c2"], heard);
    }

    [Fact]
    public void Removing_during_dispatch_is_safe_and_takes_effect_at_once()
    {
        var signal = new Signal();
        var heard = new List<string>();
        Action? second = null;
        Action first = null!;
        first = () => { heard.Add("first"); signal.RemoveListener(first); signal.RemoveListener(second!); };
        second = () => heard.Add("second");
        signal.AddListener(first);
        signal.AddListener(second);
        // A listener added during a dispatch waits for the next one. The second dispatch adds
        // another, also unheard, hence a single "added".
        signal.AddListener(() => { heard.Add("third"); signal.AddListener(() => heard.Add("added")); });

        signal.Dispatch();
        Assert.Equal(["first", "third"], heard);

        heard.Clear();
        signal.Dispatch();
        Assert.Equal(["third", "added"], heard);
    }

    [Fact]
    public void Once_listener_that_dispatches_again_is_not_called_twice()
    {
        var signal = new Signal<string>();
        var calls = 0;
        // The listener must be removed before it is called; otherwise the inner Dispatch would
        // call it again without end.
        signal.AddOnce(_ => { calls++; signal.Dispatch("again"); });

        signal.Dispatch("first");

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Dispatch_by_argument_list_reaches_the_typed_listeners()
    {
        var signal = new Signal<int, string?, bool>();
        (int, string?, bool)? heard = null;
        signal.AddListener((a, b, c) => heard = (a, b, c));

        signal.DispatchArgs(3, null, true);

        Assert.Equal((3, null, true), heard);
    }

    /// <summary>
    /// In order: too few, too many, a string for the int, and null for an int that cannot hold it.
    /// </summary>
    public static TheoryData<object?[]> WrongArguments => new()
    {
        new object?[] { 3 },
        new object?[] { 3, "x", true, 4 },
        new object?[] { "3", "x", true },
        new object?[] { null, "x", true },
    };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void Dispatch_by_argument_list_refuses_a_wrong_count_or_type(object?[] args)
    {
        var signal = new Signal<int, string?, bool>();
        var heard = false;
        signal.AddListener((_, _, _) => heard = true);

        var error = Assert.Throws<ArgumentException>(() => signal.DispatchArgs(args));

        // String appears without its question mark because nullable annotations on reference types
        // are not part of the runtime type.
        Assert.Contains("(Int32, String, Boolean)", error.Message);
        Assert.False(heard);
    }
}
