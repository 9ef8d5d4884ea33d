/*
 * Steps one object with several kinds of component and compares the calls they record in the
 * static list s_calls, which is cleared before each frame under test. Spawner destroys a later
 * component and adds a new one during its own update, so two steps show what such a change does to
 * the current walk and to the next.
 */
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The frame walks only the components whose kind has an update of its own; every kind that has one, by
/// itself or through a base, must still be called, in creation order.</summary>
public sealed class UpdateWalkTests
{
    private static readonly List<string> s_calls = new();

    private class Ticker : Component
    {
        public string Label = "";

        protected override void HandleUpdate() => s_calls.Add("update " + Label);
    }

    /// <summary>
    /// Has no override of its own, so it is called only if the inherited update counts.
    /// </summary>
    private sealed class DerivedTicker : Ticker
    {
    }

    private sealed class LateOnly : Component
    {
        protected override void HandleLateUpdate() => s_calls.Add("late");
    }

    private sealed class Quiet : Component
    {
    }

    private sealed class Spawner : Component
    {
        public Ticker? Victim;

        protected override void HandleUpdate()
        {
            s_calls.Add("spawner");
            if (Victim is not null)
            {
                EngineObject.DestroyNow(Victim);
                Victim = null;
                SceneObject.AddComponent<Ticker>().Label = "spawned";
            }
        }
    }

    [Fact]
    public void Kinds_with_updates_of_their_own_or_inherited_run_in_order_and_changes_mid_walk_hold()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var o = new SceneObject("o");
        o.AddComponent<Quiet>();
        o.AddComponent<DerivedTicker>().Label = "derived";
        o.AddComponent<LateOnly>();
        var spawner = o.AddComponent<Spawner>();
        var victim = o.AddComponent<Ticker>();
        victim.Label = "victim";
        spawner.Victim = victim;
        o.AddComponent<Ticker>().Label = "last";
        host.Step();
        // The victim is destroyed before its turn and is missing, and the spawned ticker waits for
        // the next frame. "late" comes last although LateOnly was added before Spawner, because
        // late updates follow the updates.
        Assert.Equal(new[] { "update derived", "spawner", "update last", "late" }, s_calls);

        s_calls.Clear();
        host.Step();
        Assert.Equal(new[] { "update derived", "spawner", "update last", "update spawned", "late" }, s_calls);
    }
}
