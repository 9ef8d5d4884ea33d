/*
 * Tests the components that work around a scene load: preloading resources, hiding objects,
 * proxy-loading a real scene behind a loading scene, and caching listed resources. Most tests
 * start the application, build an object, set its component's fields and then step the host until
 * the expected state or log line appears. Fields have to be set before the first step, because the
 * components act on them from then on. The proxy tests share one builder, which gives the loader
 * two child actions. The last test replaces the asset service with a recorder and advances the
 * loader's routine by hand.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class SceneLoadingTests : SceneFixture
{
    /// <summary>A load action that takes two frames and counts its runs.</summary>
    private sealed class TwoFrames : Component, ISceneLoadAction
    {
        /// <summary>
        /// Goes up when the routine is first advanced, not when the action is fetched, because an
        /// iterator body does not run at the call.
        /// </summary>
        public int Runs;

        public Func<IEnumerator> Action => Run;

        /// <summary>
        /// Stays at zero while the action runs, so the thirds expected in the proxy-loading test
        /// cannot come from a half-finished action.
        /// </summary>
        public float Progress => 0f;

        private IEnumerator Run()
        {
            Runs++;
            yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// The object starts out active; the component under test is what turns it off.
    /// </summary>
    private static SceneObject Hidden(string name, string tag = SceneObject.Untagged) => new(name) { Tag = tag };

    [Fact]
    public void The_preloader_holds_the_scene_until_its_resources_arrived_and_then_serves_them_by_name_and_type()
    {
        StartApplication();
        Resources.RegisterText("Texts/hello", "hello");
        var template = SceneObject.CreateTemplate("Chair");
        Resources.Register("Props/chair", template);

        var root = new SceneObject("Scene");
        // Inactive until the resource names are set, so both components start with their fields
        // filled in.
        root.SetActive(false);
        var controller = root.AddComponent<SceneController>();
        var preloader = root.AddComponent<AssetPreloader>();
        // The last name is never registered. The scene must still start, and asking for that name
        // later must give null.
        preloader.resourceNames = ["Texts/hello", "Props/chair", "Props/missing"];
        root.SetActive(true);
        var started = false;
        // Subscribed before the first step, so the start cannot be missed.
        controller.SceneStarted += () => started = true;

        Host.Step();
        Assert.True(preloader.Done);
        Assert.True(Host.StepUntil(() => started, 3));
        Assert.Equal("hello", preloader.GetResource<TextAsset>("Texts/hello")!.Text);
        Assert.Same(template, controller.GetResource<SceneObject>("Props/chair"));
        // The name exists but belongs to a SceneObject, so asking for it as text gives null and
        // not the wrong type.
        Assert.Null(preloader.GetResource<TextAsset>("Props/chair"));
        Assert.Null(preloader.GetResource<SceneObject>("Props/missing"));
    }

    /// <summary>
    /// Runs two hiders in turn: the first hides and leaves its objects hidden when destroyed, the
    /// second is told to show again but has hidden nothing.
    /// </summary>
    [Fact]
    public void The_hider_hides_names_and_tags_and_shows_them_again_only_when_asked()
    {
        StartApplication();
        // Makes "Hud" a known tag, while "NoSuchTag" stays unknown. Neither that tag nor the name
        // "Nobody" may stop the other entries from being hidden.
        Tags.Register("Hud");
        var sofa = Hidden("Sofa");
        var hudA = Hidden("HudA", "Hud");
        var hudB = Hidden("HudB", "Hud");
        var hiderObject = new SceneObject("hider");
        hiderObject.SetActive(false);
        var hider = hiderObject.AddComponent<ObjectHider>();
        hider.deactivateByName = ["Sofa", "Nobody"];
        hider.deactivateByTag = ["NoSuchTag", "Hud"];
        hiderObject.SetActive(true);
        Host.Step();

        Assert.False(sofa.ActiveSelf);
        Assert.False(hudA.ActiveSelf);
        Assert.False(hudB.ActiveSelf);
        Assert.Contains("SceneLoader deactivating Sofa", SceneLines("Info"));

        // The reactivate flag was not set on this hider, so destroying it must leave the sofa
        // hidden.
        EngineObject.DestroyNow(hiderObject);
        Assert.False(sofa.ActiveSelf);

        var again = new SceneObject("second").AddComponent<ObjectHider>();
        // With hiding off there is nothing for this hider to give back, even though reactivate is
        // on.
        again.deactivate = false;
        again.reactivate = true;
        again.deactivateByName = ["HudA"];
        // The first hider left this object off. It is turned on by hand so that staying active
        // proves the second hider did not touch it.
        hudA.SetActive(true);
        Host.Step();
        Assert.True(hudA.ActiveSelf);
        EngineObject.DestroyNow(again.SceneObject);
        Assert.True(hudA.ActiveSelf);
        Assert.DoesNotContain(SceneLines("Info"), l => l.StartsWith("SceneLoader reactivating", StringComparison.Ordinal));
    }

    /// <summary>A loading scene whose loader, with two load actions, proxy-loads "Real".</summary>
    private SceneLoader LoadingScene(float minimumTime = 0f, string realScene = "Real", float loadTimeout = 10f)
    {
        var root = new SceneObject("Loading");
        root.SetActive(false);
        var loader = root.AddComponent<SceneLoader>();
        loader.realScene = realScene;
        loader.minimumTime = minimumTime;
        loader.loadTimeout = loadTimeout;
        loader.deactivateByName = ["Banner"];
        // The actions sit on children and are not handed to the loader, which has to find them in
        // the hierarchy itself.
        var first = new SceneObject("first");
        first.SetParent(root);
        first.AddComponent<TwoFrames>();
        var second = new SceneObject("second");
        second.SetParent(root);
        second.AddComponent<TwoFrames>();
        // Activated last, when the loader's fields and both child actions are in place.
        root.SetActive(true);
        return loader;
    }

    [Fact]
    public void Proxy_loading_runs_the_actions_in_turn_then_switches_to_the_real_scene_through_the_scene_service()
    {
        StartApplication(app => app.AddComponent<SceneManager>());
        EngineScenes.Register("Loading", _ => { });
        EngineScenes.Register("Real", _ => new SceneObject("real content"));
        EngineScenes.LoadNow("Loading");
        var banner = Hidden("Banner");
        // Keeps the banner alive through the switch, so its state can still be read once the
        // loading scene is gone.
        EngineObject.KeepAcrossLoads(banner);
        // Built after the loading scene became active, so the loader belongs to it and is
        // destroyed with it.
        var loader = LoadingScene(minimumTime: 1f);

        Host.Step();
        Assert.False(banner.ActiveSelf);
        Assert.Contains("SceneLoader beginning 2 actions...", SceneLines("Debug"));
        Assert.True(Host.StepUntil(() => loader.Progress > 0f, 5));
        // Progress counts three parts, the two actions and the scene load, so one finished action
        // gives 1/3.
        Assert.Equal(1f / 3f, loader.Progress, 0.001f);
        // The threshold lies between 1/3 and 2/3, so the wait ends only when the second action has
        // finished.
        Assert.True(Host.StepUntil(() => loader.Progress > 0.4f, 5));
        Assert.Equal(2f / 3f, loader.Progress, 0.001f);
        Assert.Contains("progress is 0.6666667 (2/3)", SceneLines("Info"));

        // Both actions are done, but the minimum time of one second still holds the switch back
        // after another 0.9 seconds.
        Host.StepSeconds(0.9f);
        Assert.DoesNotContain(SceneLines("Debug"), l => l.StartsWith("starting additive loader", StringComparison.Ordinal));
        Assert.True(Host.StepUntil(() => EngineScenes.ActiveSceneName == "Real", 40));
        Assert.Contains("starting additive loader loading scene Real", SceneLines("Debug"));

        // The loading scene went with the switch; its destruction showed what it hid.
        Assert.False(loader.IsAlive);
        Assert.True(banner.ActiveSelf);
        Assert.NotNull(SceneObject.Find("real content"));
    }

    [Fact]
    public void Proxy_loading_with_the_fallback_service_completes_and_shows_the_hidden_objects()
    {
        StartApplication();
        // With no scene service on the application object, the kernel falls back to the engine's
        // own.
        Assert.IsType<EngineSceneManager>(Application.SceneManager);
        EngineScenes.Register("Real", _ => new SceneObject("real content"));
        var banner = Hidden("Banner");
        var loader = LoadingScene();

        Assert.True(Host.StepUntil(() => loader.Progress >= 1f, 60));
        Assert.Contains(SceneLines("Debug"), l => l.StartsWith("done proxy-loading of scene Real", StringComparison.Ordinal));
        Assert.Empty(SceneLines("Error"));
        Assert.NotNull(SceneObject.Find("real content"));
        // The loader survives here, so the banner came back because the load completed and not
        // because the loader was destroyed.
        Assert.True(loader.IsAlive);
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void A_proxy_load_that_fails_reports_it_and_shows_the_hidden_objects()
    {
        StartApplication();
        var banner = Hidden("Banner");
        var loader = LoadingScene(realScene: "Nowhere", loadTimeout: 2f);
        // One second is inside the two-second timeout, so the load is still being waited for and
        // the banner must stay hidden.
        Host.StepSeconds(1f);
        Assert.False(banner.ActiveSelf);
        // Progress also reaches 1 on failure, so it only says that the loader has finished; the
        // error line tells the outcome.
        Assert.True(Host.StepUntil(() => loader.Progress >= 1f, 120));
        Assert.Contains("failed to load scene Nowhere!", SceneLines("Error"));
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void The_resources_loader_reports_full_progress_at_once_and_runs_bundles_before_resources()
    {
        var order = new List<string>();
        var assets = new RecordingAssets(order);
        StartApplication(app => app.AddComponent<RecordingAssetService>().Inner = assets);
        var loader = new SceneObject("resources").AddComponent<ResourcesLoader>();
        loader.resourceLists = [new StringListAsset { strings = ["a", "b"] }, new StringListAsset { strings = ["c"] }];
        loader.bundleLists = [new StringListAsset { strings = ["dresses"] }];

        // Fetching the routine already asks the service for both cachers, before anything is
        // advanced.
        var routine = loader.Action();
        Assert.Equal(1f, loader.Progress);
        // The two resource lists are joined into one request. Resources are asked for first
        // although bundles run first, so asking and running are checked separately.
        Assert.Equal(["resources a,b,c", "bundles dresses"], assets.Asked);
        // Advanced by hand without stepping the host, so no frames pass between the steps.
        while (routine.MoveNext())
        {
        }

        Assert.Equal(["bundles ran", "resources ran"], order);
    }

    /// <summary>An asset service that records what the cachers were asked for and what their routines did.</summary>
    private sealed class RecordingAssets : EngineAssetManager
    {
        /// <summary>
        /// The test's own list, written only when a cacher's routine runs; requests go to Asked
        /// instead.
        /// </summary>
        private readonly List<string> _order;

        public RecordingAssets(List<string> order)
            : base(RoutineFactory.Instance) => _order = order;

        public List<string> Asked { get; } = new();

        public override Func<IEnumerator> GetBundleCacher(IEnumerable<string> bundleNames)
        {
            // Joining reads the names at once, so the record shows them as they were at the time
            // of the request.
            Asked.Add("bundles " + string.Join(",", bundleNames));
            return () => Mark("bundles ran");
        }

        public override Func<IEnumerator> GetResourceCacher(IEnumerable<string> resourceNames)
        {
            Asked.Add("resources " + string.Join(",", resourceNames));
            return () => Mark("resources ran");
        }

        private IEnumerator Mark(string step)
        {
            // Runs on the first advance, so a cacher that is fetched but never run leaves no
            // entry.
            _order.Add(step);
            yield break;
        }
    }

    /// <summary>The application's asset service component, answering through a test double.</summary>
    private sealed class RecordingAssetService : Component, IAssetManager
    {
        /// <summary>
        /// Has to be set before any call is forwarded; the test does so while the application
        /// object is still inactive.
        /// </summary>
        public IAssetManager Inner = null!;

        public ITask<T> LoadResource<T>(string name) where T : class => Inner.LoadResource<T>(name);

        public void LoadResources(IEnumerable<string> resourceNames, Action<Mirlix.Foundation.Collections.DefaultingDictionary<string, object?>> handler) =>
            Inner.LoadResources(resourceNames, handler);

        public Func<IEnumerator> GetBundleCacher(IEnumerable<string> bundleNames) => Inner.GetBundleCacher(bundleNames);

        public Func<IEnumerator> GetResourceCacher(IEnumerable<string> resourceNames) => Inner.GetResourceCacher(resourceNames);

        /// <summary>
        /// Gives the kernel an empty action to run, as this double has nothing to prepare.
        /// </summary>
        public ITask GetInitializer(Mirlix.Kernel.Services.IServiceResolver resolver) => resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);

        public T? GetResource<T>(string name) where T : class => Inner.GetResource<T>(name);

        public T? GetResource<T>(string name, bool isCascading) where T : class => Inner.GetResource<T>(name, isCascading);
    }
}
