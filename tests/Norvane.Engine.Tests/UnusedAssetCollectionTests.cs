/*
 * Checks that loading a scene collects a texture that only the previous scene held, and that
 * switching Resources.CollectsUnusedAssets off leaves it alive. HoldPicture stores the texture in
 * a component of the first scene and returns a WeakReference, which is read after the second scene
 * has loaded.
 */
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class UnusedAssetCollectionTests
{
    private sealed class Holder : Component
    {
        public Texture2D? Picture;
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the texture and keeps
    /// it alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference HoldPicture()
    {
        var picture = new Texture2D(256, 256);
        SceneObject.Find("first-only")!.AddComponent<Holder>().Picture = picture;
        return new WeakReference(picture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_load_collects_what_only_the_old_scene_held_unless_the_host_switched_the_collection_off(bool collects)
    {
        using (var host = new TestHost())
        {
            Resources.CollectsUnusedAssets = collects;
            EngineScenes.Register("First", _ => new SceneObject("first-only"));
            EngineScenes.Register("Second", _ => new SceneObject("second-only"));
            EngineScenes.LoadNow("First");
            var picture = HoldPicture();

            // Without the collection nothing else may collect either, or the picture could go all the same.
            var quiet = !collects && GC.TryStartNoGCRegion(64L << 20);
            EngineScenes.LoadNow("Second");
            var alive = picture.IsAlive;
            // EndNoGCRegion throws when no region is active, so it is called only if the start
            // succeeded.
            if (quiet)
            {
                GC.EndNoGCRegion();
            }

            Assert.Equal(!collects, alive);
        }

        using var next = new TestHost();
        Assert.True(Resources.CollectsUnusedAssets);
    }
}
