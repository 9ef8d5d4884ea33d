/*
 * Follows trees of objects as they move between templates, live or inactive parents and scenes,
 * and checks which callbacks run and what the engine's look-ups then return. Probe writes its
 * callbacks into the static s_calls, which a test clears before the step it wants to look at and
 * then compares as an ordered list. CopyIntoTemplate supplies a ready copy that has not been live
 * yet. AssertListsAgreeWithAWalk compares the camera and canvas lists with a fresh search of the
 * loaded objects, so a stale or missing entry shows up.
 */
using System.Collections;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A tree moved between a template and the live world must join or leave everything the world keeps
/// lists of: the update walks, the camera and canvas look-ups and the broadcasts.</summary>
public sealed class TemplateMoveTests
{
    /// <summary>
    /// Static, so that probes made by Instantiate write to the same list as those added by hand. It
    /// outlives a test, so each test that reads it must clear it first.
    /// </summary>
    private static readonly List<string> s_calls = new();

    // Records its callbacks under its object's name.
    private sealed class Probe : Component
    {
        protected override void HandleCreated() => s_calls.Add(Name + ":created");
        protected override void HandleEnabled() => s_calls.Add(Name + ":enabled");
        protected override void HandleFirstFrame() => s_calls.Add(Name + ":first");
        protected override void HandleUpdate() => s_calls.Add(Name + ":update");
        protected override void HandleDisabled() => s_calls.Add(Name + ":disabled");
        protected override void HandleDestroyed() => s_calls.Add(Name + ":destroyed");
        protected override void HandleApplicationFocus(bool hasFocus) => s_calls.Add(Name + ":focus");
    }

    private sealed class Ticking : Component
    {
        public int Ticks;

        public void Begin() => StartRoutine(Count());

        private IEnumerator Count()
        {
            // The routine has no end of its own, so a Ticks value that stays the same over several
            // steps means that the engine stopped it.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>A prefab with a camera, a canvas and a probe, copied into a template holder the way a pool or a
    /// factory keeps its ready copies.</summary>
    private static SceneObject CopyIntoTemplate(string label)
    {
        var prefab = SceneObject.CreateTemplate("prefab");
        var view = new SceneObject(label);
        // Parented before the components are added, so the probe is never live here and records no
        // callback.
        view.SetParent(prefab);
        view.AddComponent<Camera>();
        view.AddComponent<Canvas>();
        view.AddComponent<Probe>();
        var holder = SceneObject.CreateTemplate("holder");
        // The copy is of the prefab's root, with the labelled object as its child. Callbacks
        // therefore appear under the label, and the camera and canvas have to be looked for among
        // the copy's children.
        var copy = EngineObject.Instantiate(prefab, holder);
        Assert.True(copy.IsTemplate);
        return copy;
    }

    private static Camera CameraOf(SceneObject o) => o.GetComponentInChildren<Camera>(includeInactive: true)!;

    private static Canvas CanvasOf(SceneObject o) => o.GetComponentInChildren<Canvas>(includeInactive: true)!;

    // What the lists answer must be what a walk of every loaded object answers.
    private static void AssertListsAgreeWithAWalk()
    {
        // OrderBy is stable, so cameras of equal depth are expected in the order of the walk.
        var walked = SceneObject.FindAll<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToArray();
        Assert.Equal(walked, Camera.AllEnabled);
        // With no enabled camera both sides are null.
        Assert.Same(walked.FirstOrDefault(), Camera.Main);
        var canvases = SceneObject.FindAll<Canvas>().Where(c => c.Enabled && c.IsRootCanvas).ToArray();
        Assert.Equal(canvases, Canvas.RootCanvasesInDrawOrder());
    }

    [Fact]
    public void A_copy_moved_from_a_template_under_a_live_parent_updates_and_is_found()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var copy = CopyIntoTemplate("p");
        var stage = new SceneObject("stage");
        // A frame passes while the copy is still in its template, to show that it is neither
        // called nor found there.
        host.Step();
        Assert.Empty(s_calls);
        Assert.Null(Camera.Main);

        copy.SetParent(stage);
        Assert.False(copy.IsTemplate);
        // Both callbacks run inside SetParent, before any frame is stepped.
        Assert.Equal(new[] { "p:created", "p:enabled" }, s_calls);
        Assert.Same(CameraOf(copy), Camera.Main);
        Assert.Equal(new[] { CanvasOf(copy) }, Canvas.RootCanvasesInDrawOrder());
        AssertListsAgreeWithAWalk();

        s_calls.Clear();
        host.Step(2);
        GameLoop.NotifyFocus(true);
        // The first-frame callback comes once, ahead of the first update; the two steps give two
        // updates, and the focus broadcast comes last.
        Assert.Equal(new[] { "p:first", "p:update", "p:update", "p:focus" }, s_calls);
    }

    [Fact]
    public void A_live_tree_moved_under_a_template_is_disabled_and_leaves_until_it_comes_back()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var stage = new SceneObject("stage");
        var view = new SceneObject("v");
        view.SetParent(stage);
        view.AddComponent<Camera>();
        view.AddComponent<Canvas>();
        view.AddComponent<Probe>();
        var ticking = view.AddComponent<Ticking>();
        // This step uses up the probe's first-frame callback, which matters for the last check of
        // the test.
        host.Step();
        ticking.Begin();
        host.Step();
        var ticks = ticking.Ticks;
        Assert.True(ticks > 0);

        s_calls.Clear();
        var shelf = SceneObject.CreateTemplate("shelf");
        view.SetParent(shelf);
        Assert.True(view.IsTemplate);
        // Shelving only disables the component; it is not destroyed and can come back.
        Assert.Equal(new[] { "v:disabled" }, s_calls);
        Assert.Null(Camera.Main);
        Assert.Empty(Canvas.RootCanvasesInDrawOrder());
        AssertListsAgreeWithAWalk();

        s_calls.Clear();
        host.Step(2);
        GameLoop.NotifyFocus(true);
        Assert.Empty(s_calls);
        Assert.Equal(ticks, ticking.Ticks); // its routines stopped with it

        view.SetParent(stage);
        // No second "created": that callback belongs to the component's life and not to each
        // return.
        Assert.Equal(new[] { "v:enabled" }, s_calls);
        Assert.Same(view.GetComponent<Camera>(), Camera.Main);
        AssertListsAgreeWithAWalk();
        s_calls.Clear();
        host.Step();
        // The first frame was already had before the move, so only an update follows.
        Assert.Equal(new[] { "v:update" }, s_calls);
    }

    [Fact]
    public void A_component_shelved_before_its_first_frame_gets_it_once_back_live()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var stage = new SceneObject("stage");
        var view = new SceneObject("v");
        view.SetParent(stage);
        view.AddComponent<Probe>();
        var shelf = SceneObject.CreateTemplate("shelf");
        // Shelved before any step, so the first-frame callback is still owed.
        view.SetParent(shelf);
        host.Step(2);
        Assert.Equal(new[] { "v:created", "v:enabled", "v:disabled" }, s_calls);

        s_calls.Clear();
        view.SetParent(stage);
        host.Step(2);
        // The owed callback comes in the first step after the return and not again in the second.
        Assert.Equal(new[] { "v:enabled", "v:first", "v:update", "v:update" }, s_calls);
    }

    [Fact]
    public void A_copy_moved_under_an_inactive_parent_waits_for_its_activation()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var copy = CopyIntoTemplate("p");
        var stage = new SceneObject("stage");
        stage.SetActive(false);
        copy.SetParent(stage);
        host.Step();
        // Leaving the template is not enough: under an inactive parent even "created" is held back
        // until the activation below.
        Assert.Empty(s_calls);
        Assert.Null(Camera.Main);
        AssertListsAgreeWithAWalk();

        stage.SetActive(true);
        // Checked before the next step, because activation itself must put the camera into the
        // look-up.
        Assert.Same(CameraOf(copy), Camera.Main);
        host.Step();
        Assert.Equal(new[] { "p:created", "p:enabled", "p:first", "p:update" }, s_calls);
        AssertListsAgreeWithAWalk();
    }

    [Fact]
    public void A_tree_moved_into_another_scene_lives_and_goes_with_that_scene()
    {
        using var host = new TestHost();
        s_calls.Clear();
        SceneObject? mover = null;
        SceneObject? anchor = null;
        EngineScenes.Register("One", _ =>
        {
            mover = new SceneObject("m");
            mover.AddComponent<Camera>();
            mover.AddComponent<Probe>();
        });
        EngineScenes.Register("Two", _ => anchor = new SceneObject("anchor"));
        EngineScenes.LoadNow("One");
        // Additive, so that scene One and the mover in it stay loaded.
        EngineScenes.LoadNow("Two", SceneLoadMode.Additive);
        // The mover takes on the scene of its new parent, which decides which unload ends it.
        mover!.SetParent(anchor);
        Assert.Equal("Two", mover.Scene!.Name);

        EngineScenes.UnloadAsync("One");
        // The unload takes effect in this step. One goes, and the mover survives because it no
        // longer belongs there.
        host.Step();
        Assert.True(mover.IsAlive);
        Assert.Same(mover.GetComponent<Camera>(), Camera.Main);

        s_calls.Clear();
        EngineScenes.UnloadAsync("Two");
        host.Step();
        Assert.False(mover.IsAlive);
        // Unloading disables the component before it destroys it.
        Assert.Equal(new[] { "m:disabled", "m:destroyed" }, s_calls);
        Assert.Null(Camera.Main);
        AssertListsAgreeWithAWalk();
    }

    [Fact]
    public void Trees_destroyed_after_a_move_either_way_are_called_once_and_leave_no_trace()
    {
        using var host = new TestHost();
        s_calls.Clear();
        var copy = CopyIntoTemplate("in");
        var stage = new SceneObject("stage");
        copy.SetParent(stage);
        host.Step();
        // Destroying the parent takes the moved copy along at the end of the stepped frame.
        EngineObject.Destroy(stage);
        host.Step();
        Assert.False(copy.IsAlive);
        // Counted rather than compared as a list, since the log also holds the copy's earlier
        // callbacks. Two entries would mean that the tree was still listed in two places.
        Assert.Equal(1, s_calls.Count(c => c == "in:destroyed"));
        Assert.Null(Camera.Main);

        // A destroy asked for while live still happens at the frame's end after the tree went into a template.
        s_calls.Clear();
        var leaving = new SceneObject("out");
        leaving.AddComponent<Probe>();
        EngineObject.Destroy(leaving);
        leaving.SetParent(SceneObject.CreateTemplate("shelf"));
        host.Step();
        Assert.False(leaving.IsAlive);
        // The move into the template gives "disabled" and the pending destroy adds only
        // "destroyed", so the component is not disabled twice.
        Assert.Equal(new[] { "out:created", "out:enabled", "out:disabled", "out:destroyed" }, s_calls);

        s_calls.Clear();
        // One more frame and a broadcast would reach any entry that was left behind.
        host.Step();
        GameLoop.NotifyFocus(true);
        Assert.Empty(s_calls);
        AssertListsAgreeWithAWalk();
    }

    [Fact]
    public void Nothing_moves_or_is_copied_under_a_destroyed_parent()
    {
        using var host = new TestHost();
        var gone = new SceneObject("gone");
        // DestroyNow takes effect at once, so no step is needed before the parent counts as gone.
        EngineObject.DestroyNow(gone);
        var o = new SceneObject("o");
        Assert.Throws<InvalidOperationException>(() => o.SetParent(gone));
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(o, gone));
        // The refused move must leave the object as it was: without a parent and still among its
        // scene's roots.
        Assert.Null(o.Parent);
        Assert.Contains(o, o.Scene!.RootObjects);
    }
}
