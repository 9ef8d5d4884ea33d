/*
 * Runs a catalogue whose registered makers load from an in-memory bundle, then calls
 * Resources.LetGoOfMadeAssets as a scene change would. An asset the test still references must
 * come back as the same object, while one that was collected or destroyed must be made anew.
 * Counting the makers' runs tells the two apart.
 */
using System.Runtime.CompilerServices;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A whole-scene load lets the catalogue and the bundles go of the pictures and sounds that only the
/// old scenes used; what is still used stays the same object, and what went is made again when asked for.</summary>
public sealed class CatalogueReleaseTests
{
    private static byte[] Bundle()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, mipChain: false);
        texture.SetPixel(1, 0, Color.FromBytes(10, 20, 30));
        texture.Apply();
        return new AssetBundleBuilder("art").AddTexture("tool", texture).AddTexture("face", texture).AddText("info", "{}").ToArchive();
    }

    /// <summary>
    /// The second collection reclaims objects that were waiting for their finalizers during the
    /// first.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the texture lingers in the caller's frame,
    /// which could keep it alive through Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> LoadedAndDropped(string path) => new(Resources.Load<Texture2D>(path)!);

    [Fact]
    public void What_a_left_scene_alone_used_is_made_again_and_what_is_still_used_stays_the_same()
    {
        using var host = new TestHost();
        var bundle = AssetBundle.LoadFromMemory(Bundle());
        var made = 0;
        foreach (var name in bundle.AssetNames)
        {
            Resources.Register(name, () =>
            {
                made++;
                return bundle.LoadAsset(name)!;
            });
        }

        // Both locals are used again after the collection, which keeps these two assets reachable.
        var face = Resources.Load<Texture2D>("face")!;
        var info = Resources.Load<TextAsset>("info")!;
        var tool = LoadedAndDropped("tool");
        Assert.Equal(3, made);

        Resources.LetGoOfMadeAssets();
        Collect();

        Assert.False(tool.TryGetTarget(out _));
        Assert.Same(face, Resources.Load<Texture2D>("face"));
        Assert.Same(face, bundle.LoadAsset("face"));
        Assert.Same(info, Resources.Load<TextAsset>("info"));
        var again = Resources.Load<Texture2D>("tool")!;
        // Three makers ran at first and only the one for tool ran again, so 3 + 1 = 4.
        Assert.Equal(4, made);
        Assert.Equal(new Color32(10, 20, 30, 255), again.GetPixel(1, 0).ToColor32());
        Assert.Same(again, Resources.Load<Texture2D>("tool"));
        Assert.Same(again, bundle.LoadAsset("tool"));
    }

    [Fact]
    public void A_destroyed_asset_is_not_answered_again_and_unloading_destroys_what_was_let_go()
    {
        using var host = new TestHost();
        var bundle = AssetBundle.LoadFromMemory(Bundle());
        Resources.Register("tool", () => bundle.LoadAsset("tool")!);
        var destroyed = Resources.Load<Texture2D>("tool")!;
        var face = bundle.LoadAsset<Texture2D>("face")!;

        Resources.LetGoOfMadeAssets();
        EngineObject.DestroyNow(destroyed);
        var fresh = Resources.Load<Texture2D>("tool")!;
        // The bundle must still find face, although it was let go, and the remade tool, in order
        // to destroy both.
        bundle.Unload(unloadAllLoadedObjects: true);

        Assert.NotSame(destroyed, fresh);
        Assert.False(face.IsAlive);
        Assert.False(fresh.IsAlive);
    }
}
