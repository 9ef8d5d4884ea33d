/*
 * Tests WeakTable, which ties a copy to an engine object and notes the frame number of its last
 * use. Add and TryGet pass that number in, and Sweep hands the copies that should go to a
 * callback, which here only marks them as freed. A copy goes when its object is destroyed or
 * collected, or when its last use lies before usedSince and keep does not spare it.
 */
using System.Runtime.CompilerServices;
using Norvane.Desktop;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The table the desktop backend keeps its device copies in (textures, meshes, UI textures).</summary>
public sealed class DeviceCopyTableTests
{
    private sealed class Copy
    {
        public bool Freed;
    }

    [Fact]
    public void A_copy_goes_when_its_engine_object_is_destroyed_or_collected_and_never_keeps_it_alive()
    {
        using var host = new TestHost();
        var table = new WeakTable<Mesh, Copy>();
        var destroyed = new Mesh();
        var kept = new Mesh();
        // Added in a method of its own, so that this frame holds the mesh only through a weak
        // reference while the copy stays at hand for checking.
        var (collectedKey, collected) = AddUnreferenced(table);
        var destroyedCopy = new Copy();
        var keptCopy = new Copy();
        table.Add(destroyed, destroyedCopy, 1);
        table.Add(kept, keptCopy, 1);

        EngineObject.DestroyNow(destroyed);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        table.Sweep(static c => c.Freed = true);

        Assert.False(collectedKey.TryGetTarget(out _));
        Assert.True(collected.Freed);
        Assert.True(destroyedCopy.Freed);
        Assert.False(keptCopy.Freed);
        Assert.Equal(1, table.Count);
        // This later use also keeps the mesh reachable during the collection above, so its copy
        // has to stay.
        Assert.True(table.TryGet(kept, 2, out var found));
        Assert.Same(keptCopy, found);
        Assert.False(table.TryGet(destroyed, 2, out _));
    }

    [Fact]
    public void After_a_scene_unload_only_the_copies_a_frame_used_since_stay()
    {
        using var host = new TestHost();
        var table = new WeakTable<Mesh, Copy>();
        var shownAgain = new Mesh();
        var oldScenesOnly = new Mesh();
        table.Add(shownAgain, new Copy(), 1);
        table.Add(oldScenesOnly, new Copy(), 1);
        // The lookup itself records frame 5 as the last use. The sweep from frame 5 on therefore
        // spares this copy and drops the other, last used in frame 1.
        table.TryGet(shownAgain, 5, out _);

        table.Sweep(static c => c.Freed = true, usedSince: 5);

        Assert.True(table.TryGet(shownAgain, 6, out var stays));
        Assert.False(stays.Freed);
        Assert.False(table.TryGet(oldScenesOnly, 6, out _));
    }

    [Fact]
    public void A_copy_that_is_the_only_one_stays_past_a_scene_unload_until_its_object_goes()
    {
        using var host = new TestHost();
        var table = new WeakTable<Mesh, Copy>();
        var onlyOnDevice = new Mesh();
        var pinned = new Copy();
        table.Add(onlyOnDevice, pinned, 1);

        // Last used in frame 1, the copy would go in a sweep from frame 5 on; only the keep
        // callback holds it.
        table.Sweep(static c => c.Freed = true, usedSince: 5, keep: c => ReferenceEquals(c, pinned));
        Assert.False(pinned.Freed);
        Assert.True(table.TryGet(onlyOnDevice, 6, out _));

        EngineObject.DestroyNow(onlyOnDevice);
        // The keep callback still answers true, but it does not hold a copy whose object is
        // destroyed.
        table.Sweep(static c => c.Freed = true, usedSince: 5, keep: c => ReferenceEquals(c, pinned));
        Assert.True(pinned.Freed);
        Assert.Equal(0, table.Count);
    }

    /// <summary>
    /// Not inlined, so that the mesh has no strong reference left once this returns. The copy can
    /// be returned directly because it does not refer to the mesh.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Mesh> Key, Copy Copy) AddUnreferenced(WeakTable<Mesh, Copy> table)
    {
        var mesh = new Mesh();
        var copy = new Copy();
        table.Add(mesh, copy, 1);
        return (new WeakReference<Mesh>(mesh), copy);
    }
}
