/*
 * Tests scene switching through the scene service: the order of its reports, name mapping, queued
 * and duplicate requests, timeouts, refused scenes and preload actions. Most tests call Start
 * first, which puts the service on the application, registers small scenes, records the reports
 * and makes Boot the active scene. A test then requests a switch and steps the host until a report
 * appears. The recorded reports and the build counts are shared by the helpers and the test. The
 * preload test skips Start and uses a nested fixture with an application of its own.
 */
using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class SceneManagerTests : SceneFixture
{
    /// <summary>
    /// Each entry is the report's description, a space and the scene name, such as "loaded Map".
    /// Loads made directly through the engine add nothing, so a test starts with an empty list.
    /// </summary>
    private readonly List<string> _events = new();
    /// <summary>
    /// Counts how often the engine really built a scene. It tells one load reported twice from two
    /// loads.
    /// </summary>
    private readonly Dictionary<string, int> _builds = new();
    /// <summary>
    /// Null until Start has run.
    /// </summary>
    private SceneManager _manager = null!;

    /// <summary>An exit that never finishes.</summary>
    private sealed class Stuck : SceneExit
    {
    }

    /// <summary>
    /// The configure callback runs before the kernel starts, so the service starts with those
    /// settings. The transition comes as a function so that its template is made only once the
    /// application is running.
    /// </summary>
    private void Start(Action<SceneManager>? configure = null, Func<SceneTransition?>? transition = null)
    {
        StartApplication(app =>
        {
            _manager = app.AddComponent<SceneManager>();
            configure?.Invoke(_manager);
        });
        // Makes sure the kernel picked up this component and not its fallback; otherwise the tests
        // would watch the wrong service.
        Assert.Same(_manager, Application.SceneManager);
        if (transition?.Invoke() is { } effect)
        {
            _manager.defaultSceneTransition = effect;
        }

        foreach (var name in new[] { "Boot", "Map", "Home", "Spa", "Stuck" })
        {
            EngineScenes.Register(name, _ => Build(name));
        }

        _manager.SubscribeAll((kind, n) => _events.Add(kind.Describe() + " " + n));
        EngineScenes.LoadNow("Boot");
        // Gives Boot's controller a few frames to start before a test asks to leave the scene.
        Host.Step(3);
        // Drops the lines of the set-up, so log assertions see only what the test caused.
        Lines.All.Clear();
    }

    private void Build(string name)
    {
        _builds[name] = _builds.GetValueOrDefault(name) + 1;
        var root = new SceneObject("Scene " + name);
        // Inactive until the controller has its name and the exit, if any, is attached.
        root.SetActive(false);
        root.AddComponent<SceneController>().sceneName = name;
        // The added exit never finishes, so this scene never becomes ready to unload.
        if (name == "Stuck")
        {
            root.AddComponent<Stuck>();
        }

        root.SetActive(true);
    }

    /// <summary>
    /// Returns the component on a template object. The service injects copies of it, so one
    /// template can serve several switches.
    /// </summary>
    private static SceneTransition FadeTemplate(float outLength, float inLength)
    {
        var template = SceneObject.CreateTemplate("Fade");
        var fade = template.AddComponent<SceneFadeOutIn>();
        fade.transitionOutMinimalDuration = outLength;
        fade.transitionInMinimalDuration = inLength;
        return fade;
    }

    [Fact]
    public void A_switch_with_a_transition_reports_its_steps_in_order()
    {
        Start(transition: () => FadeTemplate(0.5f, 1f));
        _manager.SwitchScene("Map");

        // Closing the old scene starts inside the request: its transition begins to fade out at once.
        Assert.Equal(["requested Map", "out started Boot"], _events);
        // The slot is taken inside the request itself, before any frame has passed.
        Assert.Equal("Map", _manager.PendingLoad);
        Assert.Contains("injecting effect Fade into the scene", SceneLines("Info"));
        Assert.Contains("\tinjecting effect SceneFadeOutIn", SceneLines("Info"));

        // The fades last 1.5 seconds together, so the limit of 200 steps leaves plenty of room for
        // the waits between them.
        Assert.True(Host.StepUntil(() => _events.Contains("in ended Map"), 200));
        Assert.Equal(
            ["requested Map", "out started Boot", "out ended Boot", "in started Map", "load started Map", "loaded Map", "in ended Map"],
            _events);
        Assert.Null(_manager.PendingLoad);
        Assert.Equal("Map", EngineScenes.ActiveSceneName);
        // The injected transition outlives its last report by a moment; two frames let it destroy
        // itself.
        Host.Step(2);
        // Inactive objects are searched too, so a copy that was only switched off would be found.
        Assert.Empty(SceneObject.FindAll<SceneFadeOutIn>(includeInactive: true));
        Assert.Contains("resetting pending load from loading scene Map to null", SceneLines("Debug"));
        Assert.Contains(SceneLines("Debug"), l => l.StartsWith("requested scene Map was loaded; loading took ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mapped_name_is_loaded_and_reported_under_its_mapping()
    {
        // The same key appears twice and the later pair wins, so "Title" leads to Home and not to
        // Spa.
        Start(manager => manager.sceneMapping = [new StringPair("Title", "Spa"), new StringPair("Title", "Home")]);
        _manager.SwitchScene("Title");
        Host.StepUntil(() => _events.Contains("loaded Home"), 30);
        // No transition is set, so the list has no fade reports, and the requested name "Title"
        // does not appear in it either.
        Assert.Equal(["requested Home", "load started Home", "loaded Home"], _events);
        Assert.Contains("requested scene Title (mapped to Home)", SceneLines("Debug"));
        Assert.Equal("Home", EngineScenes.ActiveSceneName);
    }

    [Fact]
    public void Requests_in_one_frame_are_served_one_after_the_other()
    {
        Start();
        _manager.SwitchScene("Map");
        _manager.SwitchScene("Home");
        // The second request is not dropped: its loader waits for the first one to finish.
        Assert.Contains("loading scene Home: waiting on loader loading scene Map...", SceneLines("Notice"));
        Assert.True(Host.StepUntil(() => _events.Contains("loaded Home"), 60));

        // Both requests are reported at once, but Home starts loading only after Map has been
        // loaded completely.
        Assert.Equal(["requested Map", "requested Home", "load started Map", "loaded Map", "load started Home", "loaded Home"], _events);
        Assert.Equal(1, _builds["Map"]);
        Assert.Equal("Home", EngineScenes.ActiveSceneName);
    }

    [Fact]
    public void A_second_request_for_the_pending_scene_loads_it_once_and_completes_with_it()
    {
        Start();
        _manager.SwitchScene("Map");
        _manager.SwitchScene("Map");
        Assert.Contains("loading scene Map: pending request for the same scene (Map); ending operation", SceneLines("Notice"));

        // The duplicate does not report a load that has not happened.
        Assert.Equal(["requested Map", "requested Map"], _events);
        // Each of the two requests reports its own completion, so the wait is for two reports.
        Assert.True(Host.StepUntil(() => _events.Count(e => e == "loaded Map") == 2, 60));
        Assert.Equal(["requested Map", "requested Map", "load started Map", "loaded Map", "loaded Map"], _events);
        // Two "loaded" reports but a single build: the second request shared the first one's load.
        Assert.Equal(1, _builds["Map"]);
    }

    [Fact]
    public void A_loader_that_timed_out_leaves_the_pending_slot_so_a_later_request_really_loads()
    {
        Start();
        // The current scene never becomes ready, so the loader below cannot get past its wait and
        // must run into its one-second limit.
        EngineScenes.LoadNow("Stuck");
        Host.Step(3);
        var endings = new List<TaskEnding>();
        var loader = _manager.GetAdditiveLoader("Map", null, null);
        // Started directly and not through a switch, so the test can set the limit and see how the
        // task ends.
        loader.Start(endings.Add, 1f);
        Assert.Equal("Map", _manager.PendingLoad);

        Host.StepSeconds(1.2f);
        Assert.Equal([TaskEnding.Timeout], endings);
        // If the slot stayed taken, the next request for Map would count as a duplicate and end
        // without loading anything.
        Assert.Null(_manager.PendingLoad);

        _manager.SwitchScene("Map");
        Assert.DoesNotContain(SceneLines("Notice"), l => l.Contains("pending request for the same scene", StringComparison.Ordinal));
        // The request must not claim success at once; the report may come only after a real load.
        Assert.DoesNotContain("loaded Map", _events);
        // The stuck scene is still current and is given up only after five seconds, so many steps
        // are allowed.
        Assert.True(Host.StepUntil(() => _events.Contains("loaded Map"), 400));
        Assert.Equal(1, _builds.GetValueOrDefault("Map"));
    }

    [Fact]
    public void A_scene_that_never_gets_ready_is_left_after_five_seconds_of_real_time()
    {
        Start();
        EngineScenes.LoadNow("Stuck");
        Host.Step(3);
        Lines.All.Clear();
        var start = Time.RealTimeSinceStartup;
        _manager.SwitchScene("Map");

        // Just short of the five seconds, the old scene must still be active.
        Host.StepSeconds(4.9f);
        Assert.Equal("Stuck", EngineScenes.ActiveSceneName);
        Assert.True(Host.StepUntil(() => _events.Contains("loaded Map"), 30));
        var waited = SceneLines("Info").Single(l => l.StartsWith("scene Stuck done - wait took ", StringComparison.Ordinal));
        // Takes the number between the fixed prefix and the next space. The invariant culture
        // keeps the decimal point readable on any machine.
        var seconds = float.Parse(waited["scene Stuck done - wait took ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The upper bound allows a few frames of delay but not a second round of waiting.
        Assert.InRange(seconds, 5f, 5.1f);
        Assert.Contains("scene Stuck received SceneClosing without being ready!", SceneLines("Warning"));
        Assert.True(Time.RealTimeSinceStartup - start > 5f);
    }

    [Fact]
    public void Without_a_scene_controller_the_application_stands_in_and_the_injected_transition_stays_idle()
    {
        Start(transition: () => FadeTemplate(0f, 1f));
        // An empty scene, so there is no controller to ask whether it may be unloaded.
        EngineScenes.Register("Bare", _ => { });
        EngineScenes.LoadNow("Bare");
        Host.Step();
        _manager.SwitchScene("Map");

        Assert.Contains("loading scene Map: waiting for current scene <Unknown> to be ready to unload", SceneLines("Info"));
        Assert.Contains(SceneLines("Info"), l => l.StartsWith("scene <Unknown> done - wait took 0 seconds", StringComparison.Ordinal));
        // With no controller to hang it on, the transition is injected under the application
        // object.
        var fade = Assert.Single(Application.SceneObject.GetComponentsInChildren<SceneFadeOutIn>());
        Host.StepUntil(() => _events.Contains("loaded Map"), 30);
        // Nothing closes the scene through a controller, so the transition is never activated.
        Assert.Equal(SceneTransition.Stage.Inactive, fade.CurrentStage);
        Assert.DoesNotContain(_events, e => e.StartsWith("out", StringComparison.Ordinal) || e.StartsWith("in", StringComparison.Ordinal));
    }

    [Fact]
    public void Preload_actions_run_before_the_level_loads_across_frames_or_at_once()
    {
        foreach (var asynchronous in new[] { true, false })
        {
            _events.Clear();
            // Disposed at the end of each pass, so the second mode does not run beside the first
            // one's application.
            using var fixture = new PreloadRun(asynchronous);
            // Across frames the actions' waits cost two frames; at once the level load is asked for in the request
            // itself and only its two end-of-frame waits remain.
            Assert.Equal(asynchronous ? 2 : 1, fixture.FramesTaken);
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_its_start_before_the_load_begins()
    {
        Start(manager => manager.asyncLoading = true);
        var activeWhenStarted = "";
        // Reads the active scene at the moment of the report. Boot shows that the report comes
        // before the level changes.
        _manager.SceneLoadStarted += _ => activeWhenStarted = EngineScenes.ActiveSceneName;
        _manager.SwitchScene("Map");
        Assert.True(Host.StepUntil(() => _events.Contains("loaded Map"), 30));
        Assert.Equal("Boot", activeWhenStarted);
        Assert.Contains("Loading new scene Map asynchronously...", SceneLines("Debug"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_the_engine_refuses_is_never_reported_as_loaded_and_the_next_switch_works(bool asynchronous)
    {
        Start(manager => manager.asyncLoading = asynchronous);
        _manager.SwitchScene("Nowhere");
        Host.Step(10);

        Assert.DoesNotContain("loaded Nowhere", _events);
        Assert.Contains("loading scene Nowhere: the engine refused to load scene Nowhere", SceneLines("Error"));
        // A refused scene has to free the slot, or the next switch would wait on a load that
        // cannot finish.
        Assert.Null(_manager.PendingLoad);
        Assert.Equal("Boot", EngineScenes.ActiveSceneName);

        _manager.SwitchScene("Map");
        Assert.True(Host.StepUntil(() => _events.Contains("loaded Map"), 60));
    }

    [Theory]
    [InlineData("Nowhere", TaskEnding.Exception)]
    [InlineData("Spa", TaskEnding.Done)]
    public void The_additive_loader_ends_as_failed_when_the_engine_refuses_its_scene(string scene, TaskEnding expected)
    {
        Start();
        // Null means not ended yet, which no real ending can be mistaken for.
        TaskEnding? ending = null;
        new AdditiveSceneLoaderTask(_manager, scene, 0.9f, null, null, 0f).Start(e => ending = e, -1f);

        Assert.True(Host.StepUntil(() => ending is not null, 120));

        Assert.Equal(expected, ending);
        Assert.Null(_manager.PendingLoad);
        // Both cases in one check: Spa must be loaded when it was asked for and must be absent
        // when the other name was refused.
        Assert.Equal(scene == "Spa", EngineScenes.GetLoaded("Spa") is not null);
    }

    [Fact]
    public void Cancelling_a_loader_is_refused_and_the_switch_goes_on()
    {
        Start();
        var loader = _manager.GetAdditiveLoader("Map", null, null);
        loader.Start(-1f);
        // Only logs an error; the task keeps running and still reaches Done.
        loader.Cancel();
        Assert.Contains("cancel requested on loading of scene Map, but is not supported!", SceneLines("Error"));
        Assert.True(Host.StepUntil(() => loader.State == TaskState.Done, 30));
        Assert.Equal("Map", EngineScenes.ActiveSceneName);

        // The service's own reports belong to its switches only.
        Assert.Empty(_events);
    }

    /// <summary>A switch with two preload actions of two frames each, timed from the request to the level load.</summary>
    private sealed class PreloadRun : SceneFixture
    {
        /// <summary>
        /// The whole run happens in the constructor, so the result can be read as soon as the
        /// object exists.
        /// </summary>
        public PreloadRun(bool asynchronous)
        {
            SceneManager manager = null!;
            StartApplication(app =>
            {
                manager = app.AddComponent<SceneManager>();
                manager.asyncPreloading = asynchronous;
            });
            EngineScenes.Register("Next", _ => { });
            var ran = new List<string>();
            var actions = new[] { Action("one", ran), Action("two", ran) };
            var requested = Time.FrameCount;
            // Minus one means that the load has not started. If it never does, the frame count
            // turns negative and the caller's comparison fails.
            var loadedAt = -1;
            manager.SceneLoadStarted += _ => loadedAt = Time.FrameCount;
            manager.SwitchScene("Next", actions);
            Host.StepUntil(() => loadedAt >= 0, 30);
            // The first action finishes both its steps before the second begins, in either mode.
            Assert.Equal(["one 1", "one 2", "two 1", "two 2"], ran);
            // A request in frame 10 with the load starting in frame 13 gives 13 - 10 - 1 = 2; a
            // start in frame 12 gives 1.
            FramesTaken = loadedAt - requested - 1;
        }

        public int FramesTaken { get; }

        private static IEnumerableAction Action(string name, List<string> ran) =>
            EnumerableAction.Create(() => Steps(name, ran), 2, name);

        private static IEnumerator Steps(string name, List<string> ran)
        {
            // The two entries stand on either side of the wait, so the list shows that the routine
            // was resumed and not just begun.
            ran.Add(name + " 1");
            yield return null;
            ran.Add(name + " 2");
        }
    }
}
