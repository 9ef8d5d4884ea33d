/*
 * Checks the life of scene objects and components: callback order, activation, destruction,
 * copying, parenting, queries, and faults inside a frame. Small components nested in the class
 * record or count what the engine calls on them, and the tests compare those records after
 * host.Step() or straight after a call that must act at once. A TestHost is open in each test
 * while objects exist. Recorder.Calls and Listener.Bus are static and outlive a test, so a test
 * that uses them resets them first.
 */
using System.Collections;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class LifecycleTests
{
    internal sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so one list shows the order of calls across objects. Clear it
        /// before each stretch to be checked.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Read when a callback runs, not when the component is added. Calls made inside
        /// AddComponent are therefore recorded with an empty label.
        /// </summary>
        public string Label = "";

        protected override void HandleCreated() => Calls.Add(Label + ":created");
        protected override void HandleEnabled() => Calls.Add(Label + ":enabled");
        protected override void HandleFirstFrame() => Calls.Add(Label + ":first");
        protected override void HandleUpdate() => Calls.Add(Label + ":update");
        protected override void HandleLateUpdate() => Calls.Add(Label + ":late");
        protected override void HandleDisabled() => Calls.Add(Label + ":disabled");
        protected override void HandleDestroyed() => Calls.Add(Label + ":destroyed");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_destroy_waits_for_frame_end()
    {
        using var host = new TestHost();
        Recorder.Calls.Clear();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Created inside AddComponent, before the label is even set.
        Assert.Equal(new[] { ":created", ":enabled" }, Recorder.Calls);
        Recorder.Calls.Clear();
        r.Label = "a";

        host.Step();
        Assert.Equal(new[] { "a:first", "a:update", "a:late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        EngineObject.Destroy(o);
        // Destroy just marks the object. It stays alive through the next update and late update,
        // and is disabled and then destroyed at the end of that frame.
        Assert.True(o.IsAlive);
        Assert.True(r.IsAlive);
        host.Step();
        Assert.False(o.IsAlive);
        Assert.False(EngineObject.Alive(r));
        // There is no second "a:first": that callback came once, in the earlier frame.
        Assert.Equal(new[] { "a:update", "a:late", "a:disabled", "a:destroyed" }, Recorder.Calls);

        Recorder.Calls.Clear();
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_when_activated_and_children_follow_parents()
    {
        using var host = new TestHost();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.SetParent(parent);
        // The parent is inactive, so AddComponent runs no callback. The label is thus set before
        // the first one, and the later entries start with "c".
        child.AddComponent<Recorder>().Label = "c";
        Assert.Empty(Recorder.Calls);
        host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        // SetActive runs the postponed created callback and then enabled before it returns, with
        // no step in between.
        Assert.Equal(new[] { "c:created", "c:enabled" }, Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:disabled" }, Recorder.Calls);

        Recorder.Calls.Clear();
        parent.SetActive(true);
        EngineObject.Destroy(parent);
        host.Step();
        Assert.Contains("c:destroyed", Recorder.Calls);
        // Destroying the parent takes its children with it at the end of the frame.
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void Created_callback_runs_inside_instantiate_so_a_signal_on_the_next_line_is_heard()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("view");
        var listener = template.AddComponent<Listener>();
        listener.Expected = "ping";
        // Drops handlers left on the static field, so that whatever is heard below was subscribed
        // after this line.
        Listener.Bus = null;

        // The copy must subscribe before Instantiate returns. If its created callback waited for
        // the next frame, the signal on the next line would find no handler and Heard would stay
        // 0.
        var copy = EngineObject.Instantiate(template);
        Listener.Bus?.Invoke("ping");

        Assert.Equal(1, copy.GetComponent<Listener>()!.Heard);
        Assert.Equal(0, listener.Heard);
    }

    internal sealed class Listener : Component
    {
        public static Action<string>? Bus;
        public string Expected = "";
        public int Heard;

        /// <summary>
        /// Expected is compared when a signal arrives, not when subscribing, so it does not matter
        /// whether the field is copied before or after this callback. The copy hears "ping" because
        /// its Expected came from the template.
        /// </summary>
        protected override void HandleCreated() => Bus += s =>
        {
            if (s == Expected)
            {
                Heard++;
            }
        };
    }

    /// <summary>
    /// Holds one member for each copying rule: references into the tree, a list, a reference out of
    /// it, plain values, a property, and private fields with and without the attribute.
    /// </summary>
    internal sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public List<SceneObject> Items = new();
        public SceneObject? Outside;
        public int Number;
        public string Text { get; set; } = "";
        /// <summary>
        /// Private and unmarked, so Instantiate leaves it out and a copy starts from the initial 5.
        /// </summary>
        private int _runtime = 5;
        /// <summary>
        /// The attribute makes a private field part of what is copied.
        /// </summary>
        [Serialized] private int _kept;

        public int Runtime => _runtime;
        public int Kept => _kept;
        public void SetPrivate(int runtime, int kept)
        {
            _runtime = runtime;
            _kept = kept;
        }
    }

    [Fact]
    public void Instantiate_copies_deeply_and_remaps_references_inside_the_tree()
    {
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var t = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        child.SetParent(t);
        child.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var h = t.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        h.Target = child;
        h.Peer = ch;
        h.Items.Add(child);
        // The list mixes an object inside the copied tree with one outside, so each item must be
        // remapped or kept by itself.
        h.Items.Add(outside);
        h.Outside = outside;
        h.Number = 7;
        h.Text = "hi";
        h.SetPrivate(99, 42);

        var copy = EngineObject.Instantiate(t);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.FindChild("child")!;

        Assert.NotSame(t, copy);
        // References to objects in the template must point at their counterparts in the copy.
        // Otherwise a copy would act on the template's child.
        Assert.Same(childCopy, hc.Target);
        Assert.Same(childCopy.GetComponent<Holder>(), hc.Peer);
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(childCopy, hc.Items[0]);
        Assert.Same(outside, hc.Items[1]);
        Assert.Same(outside, hc.Outside);
        // The template's private values were 99 and 42. Runtime is back at 5 because it is not
        // copied, while Kept carries 42 over.
        Assert.Equal((7, "hi", 5, 42), (hc.Number, hc.Text, hc.Runtime, hc.Kept));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), childCopy.LocalPosition);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(t.IsTemplate);
        // Template and copy are both named "root"; Find must return the live copy and pass over
        // the template.
        Assert.Same(copy, SceneObject.Find("root"));
    }

    [Fact]
    public void Instantiate_places_under_parent_at_world_position()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent") { LocalPosition = new System.Numerics.Vector3(10, 0, 0) };
        var t = SceneObject.CreateTemplate("t");
        // The position is given in world space even though a parent is passed: x = 1 under a
        // parent at 10 becomes a local x of 1 - 10 = -9.
        var copy = EngineObject.Instantiate(t, new System.Numerics.Vector3(1, 1, 1), System.Numerics.Quaternion.Identity, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), copy.Position);
        Assert.Equal(new System.Numerics.Vector3(-9, 1, 1), copy.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_placement()
    {
        using var host = new TestHost();
        var a = new SceneObject("a") { LocalPosition = new System.Numerics.Vector3(5, 0, 0), LocalScale = new System.Numerics.Vector3(2, 2, 2) };
        var b = new SceneObject("b") { LocalPosition = new System.Numerics.Vector3(1, 1, 1) };
        b.SetParent(a, keepWorld: true);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), b.Position, new VecEq());
        // Keeping the world position means undoing the parent's offset and scale: (1 - 5) / 2 = -2
        // for x and 1 / 2 = 0.5 for y and z.
        Assert.Equal(new System.Numerics.Vector3(-2, 0.5f, 0.5f), b.LocalPosition, new VecEq());

        var c = new SceneObject("c") { LocalPosition = new System.Numerics.Vector3(1, 0, 0) };
        c.SetParent(a, keepWorld: false);
        // Here the local position is kept and the world one changes: 5 + 2 * 1 = 7.
        Assert.Equal(new System.Numerics.Vector3(7, 0, 0), c.Position, new VecEq());
    }

    [Fact]
    public void Child_queries_keep_the_hierarchy_order_and_allocate_no_walk()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var first = new SceneObject("first");
        first.SetParent(root);
        var deep = new SceneObject("deep");
        deep.SetParent(first);
        var a = deep.AddComponent<Holder>();
        var off = new SceneObject("off");
        off.SetParent(root);
        off.SetActive(false);
        var b = off.AddComponent<Holder>();
        var last = new SceneObject("last");
        last.SetParent(root);
        var c = last.AddComponent<Holder>();
        var d = last.AddComponent<Holder>();
        // Unlike Destroy, this takes effect at once. The deepest holder comes first in hierarchy
        // order, so the queries below would return it if it were still counted.
        EngineObject.DestroyNow(a);

        Assert.Equal([b, c, d], root.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Equal([c, d], root.GetComponentsInChildren<Holder>());
        Assert.Same(c, root.GetComponentInChildren<Holder>());
        Assert.Same(b, root.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Same(d, root.GetComponentInChildren<Holder>(h => h != c));
        // The starting object is itself inactive, so its own component is skipped unless inactive
        // ones are asked for, even when the filter accepts everything.
        Assert.Null(off.GetComponentInChildren<Holder>(_ => true));
        Assert.Same(b, off.GetComponentInChildren<Holder>(_ => true, includeInactive: true));

        static bool Free(Holder h) => h.Target is null;
        // The delegate is made once, before counting starts, so that its own allocation is not
        // charged to the queries.
        Func<Holder, bool> free = Free;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            root.GetComponentInChildren<Holder>();
            root.GetComponentInChildren(free, includeInactive: true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Queries_find_active_objects_components_and_reject_unknown_tags()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.SetParent(root);
        hidden.AddComponent<Holder>();
        hidden.SetActive(false);
        var shown = new SceneObject("shown") { Tag = "Player" };
        shown.SetParent(root);
        var h = shown.AddComponent<Holder>();

        Assert.Same(h, root.GetComponentInChildren<Holder>());
        Assert.Equal(2, root.GetComponentsInChildren<Holder>(includeInactive: true).Count);
        Assert.Same(h, shown.GetComponentInParent<Holder>());
        // Find by name skips inactive objects, as do the component queries without
        // includeInactive. A tag that is not known throws instead of giving an empty list, so a
        // misspelt tag is noticed.
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(shown, SceneObject.Find("shown"));
        Assert.Equal(new[] { shown }, SceneObject.FindAllWithTag("Player"));
        Assert.Throws<ArgumentException>(() => SceneObject.FindAllWithTag("NoSuchTag"));
        Assert.Single(SceneObject.FindAll<Holder>());
    }

    [Fact]
    public void Exceptions_in_callbacks_are_reported_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Counter>();
        host.Step(2);
        // The throwing component was added first, so its fault comes ahead of the counter, which
        // still has to be updated in both frames.
        Assert.Equal(2, ok.Updates);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    /// <summary>
    /// Each name must match a case in the switch below. One that matches none leaves nextRan false,
    /// and the test fails.
    /// </summary>
    public static TheoryData<string> FrameFaults => new() { "resource load handler", "scene load handler", "routine" };

    [Theory]
    [MemberData(nameof(FrameFaults))]
    public void A_fault_thrown_inside_a_frame_is_reported_and_the_rest_runs(string source)
    {
        using var host = new TestHost();
        var ok = new SceneObject("ok").AddComponent<Counter>();
        var nextRan = false;
        AsyncOperation? operation = null;
        switch (source)
        {
            case "resource load handler":
                // Nothing exists at this path, yet the operation must still complete and raise
                // Completed.
                operation = Resources.LoadAsync("nothing/here");
                break;
            case "scene load handler":
                EngineScenes.Register("Faulty", _ => { });
                // Loaded additively, so the counter's object is not replaced and can go on
                // counting frames.
                operation = EngineScenes.LoadAsync("Faulty", SceneLoadMode.Additive);
                break;
            case "routine":
                ok.StartRoutine(Throwing());
                // This routine yields once more than the throwing one, so its mark comes after the
                // fault and proves that later routines keep running.
                ok.StartRoutine(Marking(() => nextRan = true));
                break;
        }

        if (operation is not null)
        {
            // A plain invocation of a multicast delegate stops at the first handler that throws.
            // The second handler sets nextRan, so this passes only if handlers are run separately.
            operation.Completed += _ => throw new InvalidOperationException("boom");
            operation.Completed += _ => nextRan = true;
        }

        host.Step(4);

        Assert.True(nextRan);
        Assert.Equal(4, ok.Updates);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Marking(Action mark)
    {
        yield return null;
        yield return null;
        mark();
    }

    internal sealed class Thrower : Component
    {
        protected override void HandleUpdate() => throw new InvalidOperationException("boom");
    }

    internal sealed class Counter : Component
    {
        public int Updates;
        protected override void HandleUpdate() => Updates++;
    }

    /// <summary>
    /// Compares within 0.0001, because world and local conversions go through floating point and
    /// need not come out exact.
    /// </summary>
    internal sealed class VecEq : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 1e-4f;
        /// <summary>
        /// Nearly equal vectors must share a hash code, and a constant is a simple way to keep that
        /// rule with a tolerance.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
