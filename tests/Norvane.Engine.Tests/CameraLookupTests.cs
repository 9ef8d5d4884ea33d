/*
 * Compares the camera look-ups with a plain walk over the scene objects. Walked and WalkedMain
 * compute the expected answers from scratch, and AssertAgrees holds Camera.AllEnabled, Camera.Main
 * and Camera.GetAllEnabled against them. The tests change the world through order, depth, tags,
 * activity, copies, destruction and scene loads, and call AssertAgrees after the changes, so a
 * list that has gone stale shows up near its cause.
 */
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The camera look-ups keep their own list of cameras; they must answer what a walk of every object
/// answers, however the world changes.</summary>
public sealed class CameraLookupTests
{
    // What a walk of the whole world finds: enabled cameras on active objects, stable by depth.
    private static Camera[] Walked() =>
        SceneObject.FindAll<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToArray();

    private static Camera? WalkedMain()
    {
        var all = Walked();
        // A tagged camera wins whatever its depth; without one the lowest depth is main, and with
        // no cameras the answer is null.
        return all.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera") ?? all.FirstOrDefault();
    }

    private static void AssertAgrees()
    {
        Assert.Equal(Walked(), Camera.AllEnabled);
        Assert.Same(WalkedMain(), Camera.Main);
        // The renderer fills its own list again every frame: what the walk finds, nothing of before.
        var filled = new List<Camera>(Camera.AllEnabled);
        // The list goes in already filled and in reverse, so a method that appends or keeps old
        // entries fails the comparison.
        filled.Reverse();
        Camera.GetAllEnabled(filled);
        Assert.Equal(Walked(), filled);
    }

    private static Camera Add(string name, float depth, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.SetParent(parent);
        }

        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Cameras_of_equal_depth_come_in_hierarchy_order_and_the_tagged_one_is_main()
    {
        using var host = new TestHost();
        var holder = new SceneObject("holder");
        var late = Add("late", 0f);
        var inner = Add("inner", 0f, holder);
        var own = holder.AddComponent<Camera>();
        var deep = Add("deep", -1f, inner.SceneObject);
        var second = holder.AddComponent<Camera>();
        AssertAgrees();
        // Depth -1 comes first. The ties at 0 follow the hierarchy: holder's two components, its
        // child inner, then the later root late. Creation order was different, so it cannot pass
        // by accident.
        Assert.Equal(new[] { deep, own, second, inner, late }, Camera.AllEnabled);

        // Moves late to the front and makes inner a root, changing the order of ties without
        // touching a camera.
        late.SceneObject.SiblingIndex = 0;
        inner.SceneObject.SetParent(null);
        late.SceneObject.Tag = "MainCamera";
        AssertAgrees();
        Assert.Same(late, Camera.Main);

        // OrderBy sorts NaN before every number, so deep must stay first; a sort built on plain
        // less-than comparisons could disagree.
        deep.Depth = float.NaN;
        own.Depth = 5f;
        AssertAgrees();
    }

    [Fact]
    public void Disabling_deactivating_destroying_and_copying_cameras_change_the_answer_at_once()
    {
        using var host = new TestHost();
        var a = Add("a", 1f);
        var b = Add("b", 0f);
        var parent = new SceneObject("parent");
        var c = Add("c", 2f, parent);
        AssertAgrees();

        b.Enabled = false;
        AssertAgrees();
        parent.SetActive(false);
        AssertAgrees();
        // With b disabled and c under an inactive parent, a is the one camera left.
        Assert.Same(a, Camera.Main);
        parent.SetActive(true);
        b.Enabled = true;
        AssertAgrees();

        var copy = EngineObject.Instantiate(c.SceneObject).GetComponent<Camera>()!;
        // The copy has depth 2, so it becomes main through its tag alone.
        copy.SceneObject.Tag = "MainCamera";
        AssertAgrees();
        Assert.Same(copy, Camera.Main);

        EngineObject.DestroyNow(copy.SceneObject);
        EngineObject.Destroy(b);
        // Gives Destroy a frame to take effect; then a at depth 1 precedes c at 2.
        host.Step();
        AssertAgrees();
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void Cameras_of_templates_unloaded_scenes_and_kept_objects_are_found_as_a_walk_finds_them()
    {
        using var host = new TestHost();
        EngineScenes.Register("One", _ => Add("one", 0f));
        EngineScenes.Register("Two", _ => Add("two", 0f));
        EngineScenes.LoadNow("One");
        var kept = Add("kept", 0f);
        EngineObject.KeepAcrossLoads(kept.SceneObject);
        EngineScenes.LoadNow("Two", SceneLoadMode.Additive);
        AssertAgrees();
        // All depths are 0, so this is hierarchy order: the kept object follows the loaded scenes
        // although it was made before two.
        Assert.Equal(new[] { "one", "two", "kept" }, Camera.AllEnabled.Select(c => c.SceneObject.Name));

        var template = SceneObject.CreateTemplate("cam-template");
        template.AddComponent<Camera>();
        // A load that is not additive replaces both scenes. A new two appears, kept survives, and
        // the template's camera must not be listed.
        EngineScenes.LoadNow("Two");
        host.Step();
        AssertAgrees();
        Assert.Equal(new[] { "two", "kept" }, Camera.AllEnabled.Select(c => c.SceneObject.Name));
    }
}
