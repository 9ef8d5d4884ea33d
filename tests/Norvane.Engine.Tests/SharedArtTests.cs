/*
 * Exercises the two lookups of SharedArt, which hand back the same texture for the same key. Get
 * keeps its texture across an engine restart until it is destroyed, while GetWhileHeld lets it go
 * once nothing refers to it. Each test counts the calls of its local Make function to tell a
 * shared texture from a new one.
 */
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class SharedArtTests
{
    [Fact]
    public void Art_is_made_once_per_key_also_across_an_engine_restart_and_again_once_destroyed()
    {
        // Entries outlive a host, so a fresh Guid keeps this key apart from those of other tests.
        var key = ("SharedArtTests", Guid.NewGuid());
        var made = 0;
        Texture2D Make()
        {
            made++;
            return new Texture2D(2, 2);
        }

        Texture2D first;
        using (new TestHost())
        {
            first = SharedArt.Get(key, Make);
            Assert.Same(first, SharedArt.Get(key, Make));
            Assert.Same(UiShapes.Circle(16), UiShapes.Circle(16));
        }

        using var host = new TestHost();
        Assert.Same(first, SharedArt.Get(key, Make));
        Assert.NotSame(first, SharedArt.Get(("SharedArtTests", Guid.NewGuid()), Make));
        // One call for key and one for the second Guid; the restart added none.
        Assert.Equal(2, made);

        EngineObject.DestroyNow(first);
        var again = SharedArt.Get(key, Make);

        Assert.NotSame(first, again);
        Assert.True(again.IsAlive);
        Assert.Equal(3, made);
    }

    [Fact]
    public void Art_held_only_while_used_is_shared_while_held_and_made_again_once_let_go_and_collected()
    {
        using var host = new TestHost();
        var key = ("SharedArtTests.Held", Guid.NewGuid());
        var made = 0;
        Texture2D Make()
        {
            made++;
            return new Texture2D(2, 2);
        }

        AskTwiceAndLetGo(key, Make);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.NotNull(SharedArt.GetWhileHeld(key, Make));
        // One call served both asks in the helper, the second came after the collection.
        Assert.Equal(2, made);
    }

    // Asked from a frame of its own, so no local of the test keeps the art alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AskTwiceAndLetGo(object key, Func<Texture2D> make) =>
        Assert.Same(SharedArt.GetWhileHeld(key, make), SharedArt.GetWhileHeld(key, make));
}
