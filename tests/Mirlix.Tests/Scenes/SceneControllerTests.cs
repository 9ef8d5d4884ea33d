/*
 * Follows a SceneController through its life: starting once its entries are done, listening to the
 * back key while it runs, terminating through its exits, and giving way to another controller as
 * the current one. Each test starts the application first, then MakeController builds a scene's
 * object tree while inactive and activates it. Host.Step advances the frames in which the entry
 * and exit sequences progress. The nested entry and exit classes finish only when a test tells
 * them to, so it decides how long each wait lasts.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class SceneControllerTests : SceneFixture
{
    private sealed class Entry : SceneEntry
    {
        public void Finish() => _done = true;
    }

    private sealed class Exit : SceneExit
    {
        public int Activations;

        public void Finish() => _done = true;

        protected override void OnActivate() => Activations++;
    }

    private sealed class Library : Component, IResourceLibrary
    {
        public T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

        /// <summary>
        /// The cast gives null when a string can't be treated as T, so a wrong type reads as not
        /// found instead of throwing.
        /// </summary>
        public T? GetResource<T>(string name, bool isCascading) where T : class => name == "hat" ? "a hat" as T : null;
    }

    /// <summary>
    /// Children are added and the name set before activation, so the controller has its whole tree
    /// when it becomes active. No frame has run on return, so callers can still subscribe to
    /// SceneStarted or add exits before the first step.
    /// </summary>
    private static SceneController MakeController(string name, out SceneObject root, Action<SceneObject>? children = null)
    {
        root = new SceneObject("Scene " + name);
        root.SetActive(false);
        var controller = root.AddComponent<SceneController>();
        controller.sceneName = name;
        children?.Invoke(root);
        root.SetActive(true);
        return controller;
    }

    [Fact]
    public void A_scene_without_entries_starts_one_frame_after_its_first_frame()
    {
        StartApplication();
        var controller = MakeController("Map", out _);
        var started = -1;
        controller.SceneStarted += () => started = Time.FrameCount;

        Host.Step();
        var firstFrame = Time.FrameCount;
        Assert.False(controller.ReadyToRun);
        Host.Step();

        Assert.Equal(firstFrame + 1, started);
        Assert.True(controller.ReadyToRun);
        Assert.Contains("scene Map Starting Init with 0 scene entries", SceneLines("Debug"));
    }

    [Fact]
    public void The_scene_starts_only_once_every_entry_is_done()
    {
        StartApplication();
        Entry first = null!, second = null!;
        var controller = MakeController("Spa", out _, root =>
        {
            first = root.AddComponent<Entry>();
            var child = new SceneObject("child");
            child.SetParent(root);
            second = child.AddComponent<Entry>();
        });
        var started = false;
        controller.SceneStarted += () => started = true;

        Host.Step(5);
        first.Finish();
        Host.Step(5);
        Assert.False(started);
        // The set of entries is closed once initialisation has begun. The late entry is refused
        // with false, and although it is never finished the scene still starts below.
        Assert.False(controller.AddEntry(new Entry()));

        second.Finish();
        Host.Step(2);
        Assert.True(started);
        Assert.Contains("scene Spa Starting Init with 2 scene entries", SceneLines("Debug"));
    }

    [Fact]
    public void Termination_runs_every_exit_side_by_side_and_then_is_ready_to_unload()
    {
        StartApplication();
        Exit a = null!, b = null!;
        var controller = MakeController("Dressup", out _, root =>
        {
            a = root.AddComponent<Exit>();
            b = root.AddComponent<Exit>();
        });
        var added = new GameObjectExit();
        Assert.True(controller.AddExit(added));
        Host.Step(3);

        // The exits all start within this call, before any step. Run in turn, b would still be at
        // 0 activations while a was unfinished.
        controller.PrepareToUnload();
        Assert.Equal(1, a.Activations);
        Assert.Equal(1, b.Activations);
        Assert.True(added.Started);
        Assert.False(controller.AddExit(new GameObjectExit()));
        // Closing too early only logs a warning: the exits keep running and the scene still
        // becomes ready below.
        controller.OnSceneClosing();
        Assert.Contains("scene Dressup received SceneClosing without being ready!", SceneLines("Warning"));

        a.Finish();
        b.Finish();
        added.Done = true;
        // The exits are done, but readiness follows only when a later frame notices it.
        Assert.False(controller.ReadyToUnload);
        Assert.True(Host.StepUntil(() => controller.ReadyToUnload, 3));
        Assert.Contains("scene Dressup Starting Terminate with 3 exits", SceneLines("Debug"));
        controller.OnSceneClosing();
        Assert.Contains("scene Dressup received SceneClosing", SceneLines("Debug"));
    }

    [Fact]
    public void Termination_without_exits_still_takes_a_frame()
    {
        StartApplication();
        var controller = MakeController("Home", out _);
        Host.Step(3);
        controller.PrepareToUnload();
        Assert.False(controller.ReadyToUnload);
        Assert.True(Host.StepUntil(() => controller.ReadyToUnload, 3));
    }

    [Fact]
    public void A_running_scene_takes_the_back_key_and_a_destroyed_one_never_hears_it_again()
    {
        RecordingBackButtons service = null!;
        StartApplication(app => service = app.AddComponent<RecordingBackButtons>());
        var controller = MakeController("Title", out var root);
        Host.Step(2);

        Assert.Same(controller, Assert.Single(service.Listeners));
        Assert.True(service.Press());
        // With the controller listening, a press returns true and the default action runs. With no
        // listener left, it returns false and the count stays at 1.
        Assert.Equal(1, service.DefaultActions);

        // The scene goes without being terminated (a level loaded through the engine directly).
        EngineObject.DestroyNow(root);
        Assert.Empty(service.Listeners);
        Assert.False(service.Press());
        Assert.Equal(1, service.DefaultActions);
    }

    [Fact]
    public void Termination_stops_listening_to_the_back_key()
    {
        RecordingBackButtons service = null!;
        StartApplication(app => service = app.AddComponent<RecordingBackButtons>());
        var controller = MakeController("Title", out _);
        Host.Step(2);
        controller.PrepareToUnload();
        // The listener goes within PrepareToUnload itself, with no frame between, so a press while
        // exits are running can't reach the closing scene.
        Assert.Empty(service.Listeners);
    }

    [Fact]
    public void The_current_controller_is_the_newest_live_one_else_the_application()
    {
        StartApplication();
        var first = MakeController("Map", out var firstRoot);
        Assert.Same(first, SceneController.Current);
        var second = MakeController("Map", out _);
        Assert.Same(second, SceneController.Current);
        Assert.Contains("scene controller with name Map already active!", SceneLines("Warning"));
        // A duplicate name brings a warning but no refusal, so both controllers stay in the active
        // list.
        Assert.Equal(2, SceneController.ActiveControllers.Count);

        EngineObject.DestroyNow(second.SceneObject);
        EngineObject.DestroyNow(firstRoot);
        // With no live controller left the application itself fills the role, so Current isn't
        // null here. It has a placeholder name and reports itself ready to unload, since it has no
        // exits to wait for in this test.
        Assert.Same(Application, SceneController.Current);
        Assert.Equal("<Unknown>", SceneController.Current!.SceneName);
        Assert.True(SceneController.Current.ReadyToUnload);
    }

    [Fact]
    public void An_empty_scene_name_reports_the_loaded_level()
    {
        StartApplication();
        EngineScenes.Register("Mall", _ => { });
        EngineScenes.LoadNow("Mall");
        var controller = MakeController("", out _);
        Assert.Equal("Mall", controller.SceneName);
    }

    [Fact]
    public void Resources_come_from_the_libraries_under_the_controller_once_the_scene_started()
    {
        StartApplication();
        var controller = MakeController("Shop", out _, root => root.AddComponent<Library>());
        // The library is already attached, but until the scene has started the lookup gives null
        // even for a name it knows.
        Assert.Null(controller.GetResource<string>("hat"));
        Host.Step(2);
        Assert.Equal("a hat", controller.GetResource<string>("hat"));
        Assert.Null(controller.GetResource<string>("shoe"));
    }

    /// <summary>An exit that is not a component, added by hand.</summary>
    private sealed class GameObjectExit : ISceneExit
    {
        public bool Started;
        public bool Done;

        /// <summary>
        /// Reading the property hands out the method without running it. Each call of Run makes a
        /// new iterator whose body begins at the first MoveNext, so Started shows that the sequence
        /// was really advanced.
        /// </summary>
        public Func<System.Collections.IEnumerator> ExitSequence => Run;

        private System.Collections.IEnumerator Run()
        {
            Started = true;
            while (!Done)
            {
                yield return null;
            }
        }
    }
}
