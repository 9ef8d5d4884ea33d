/*
 * Checks the engine-backed scene and asset services on their own, without starting the kernel. The
 * constructor registers the loggers, builds a resolver around the shared task factory and
 * registers a scene named Target. Scene tests get their service from Scenes, which runs its
 * initializer first, and then compare events, the active scene and log lines. Asset tests register
 * resources or write files themselves and check the answers, the handler calls and the warnings.
 */
using Mirlix.Foundation.Assets;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class FallbackServiceTests : KernelFixture
{
    private readonly ServiceResolver _resolver;

    public FallbackServiceTests()
    {
        LoggerModules.Register();
        _resolver = new ServiceResolver(Factory, LoggerModules.GameApplication);
        // Some tests switch scenes, and the factory has to outlive the switch to carry on with its
        // tasks.
        EngineObject.KeepAcrossLoads(Factory);
        Norvane.Engine.EngineScenes.Register("Target", _ => new SceneObject("target-content"));
    }

    private EngineSceneManager Scenes(bool asyncLoading)
    {
        var service = new EngineSceneManager { asyncLoading = asyncLoading };
        // The initializer must finish in one call, so a test never receives a service that is only
        // partly set up.
        Assert.Equal(TaskEnding.Done, service.GetInitializer(_resolver).Handle());
        return service;
    }

    [Fact]
    public void A_queued_load_action_is_kept_not_dropped()
    {
        var service = Scenes(asyncLoading: true);
        var action = Factory.FromPredicate(() => true, "load action");

        service.QueueLoadAction(action);

        Assert.Same(action, Assert.Single(service.LoadActions));
    }

    [Fact]
    public void An_asynchronous_switch_reports_the_request_and_the_load_start_then_loads_and_never_reports_loaded()
    {
        var service = Scenes(asyncLoading: true);
        var events = new List<string>();
        service.SceneRequested += n => events.Add("requested " + n);
        // The active scene is read when the event fires, so the entry proves that Target was not
        // active yet when its load was announced.
        service.SceneLoadStarted += n => events.Add("load started " + n + " while " + Norvane.Engine.EngineScenes.ActiveSceneName);
        service.SceneLoaded += n => events.Add("loaded " + n);

        service.SwitchScene("Target");
        Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == "Target", 30);
        // The extra frames give a late SceneLoaded time to arrive, so its absence from the list
        // means something.
        Host.Step(3);

        Assert.Equal(["requested Target", "load started Target while "], events);
        Assert.Null(service.PendingLoad);
        Assert.Contains("Notice|EngineSceneManager|switching to scene Target", Lines.All);
    }

    [Fact]
    public void A_synchronous_switch_loads_in_the_frame_of_the_request()
    {
        var service = Scenes(asyncLoading: false);
        var preloaded = false;

        // The action stands for work to be done before the load; the synchronous path must run it
        // within this call too.
        service.SwitchScene("Target", [EnumerableAction.Create(() => preloaded = true)]);

        Assert.True(preloaded);
        // No frame is stepped after the request, so the load must have finished inside
        // SwitchScene.
        Assert.Equal("Target", Norvane.Engine.EngineScenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_the_engine_does_not_know_is_a_warning_of_the_service_and_no_error(bool asyncLoading)
    {
        var service = Scenes(asyncLoading);
        var started = false;
        service.SceneLoadStarted += _ => started = true;

        service.SwitchScene("Nowhere");
        // On the asynchronous path a start event or an error could come a few frames later, so
        // time is allowed before checking for none.
        Host.Step(3);

        Assert.False(started);
        Assert.Empty(Host.Log.Errors);
        Assert.Contains("Warning|EngineSceneManager|switching to scene Nowhere abandoned: no scene of that name is registered", Lines.All);
    }

    [Fact]
    public void The_cascading_lookup_searches_the_framework_folders_first_and_a_missing_name_warns_per_lookup()
    {
        var assets = new EngineAssetManager(Factory);
        var local = new TextAsset("local", "");
        Resources.Register("LocalFramework/Dialog", local);

        Assert.Same(local, assets.GetResource<TextAsset>("Dialog", isCascading: true));
        // Without cascading the name is used as given, and nothing is registered under plain
        // "Dialog".
        Assert.Null(assets.GetResource<TextAsset>("Dialog"));
        // Counting from here leaves out the lines logged by the lookups above.
        var before = Lines.All.Count;
        Assert.Null(assets.GetResource<TextAsset>("Nothing", isCascading: true));

        // One failed cascading lookup warns twice, once under each logger name, in this order.
        Assert.Equal(
            ["Warning|GameApplication|resource Nothing not found in framework paths!", "Warning|EngineResourceManager|resource Nothing not found in framework paths!"],
            Lines.All.Skip(before).Where(l => l.StartsWith("Warning|", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_batch_load_calls_its_handler_once_before_it_returns()
    {
        var assets = new EngineAssetManager(Factory);
        Resources.Register("a", new TextAsset("a", ""));
        Resources.Register("b", new TextAsset("b", ""));
        var calls = new List<int>();

        // Three names are requested and two exist, so counting the non-null values gives 2. A
        // missing name therefore does not stop the batch.
        assets.LoadResources(["a", "b", "missing"], result => calls.Add(result.Values.Count(v => v is not null)));
        Assert.Equal([2], calls);
        // The handler has already run by now; these frames would reveal a second, delayed call.
        Host.Step(3);

        Assert.Equal([2], calls);
        // Different bundle names give the same cacher, so the argument does not select an
        // instance.
        Assert.Same(assets.GetBundleCacher(["x"]), assets.GetBundleCacher(["z"]));
    }

    [Fact]
    public void A_streaming_asset_copy_answers_whether_the_file_was_written()
    {
        var target = Path.Combine(AppPlatform.TemporaryCachePath, "copy.bin");
        File.WriteAllBytes(Path.Combine(AppPlatform.StreamingAssetsPath, "file.bin"), [1, 2, 3]);

        Assert.True(AssetUtils.CopyStreamingAssetsFile("file.bin", target));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(target));
        // A missing source is answered with false, and the next line requires that nothing is
        // logged for it.
        Assert.False(AssetUtils.CopyStreamingAssetsFile("absent.bin", target));
        Assert.Empty(Host.Log.Entries);
    }
}
