/*
 * Looks up the bindings of one started kernel through its framework and game binders and compares
 * what each returns. Cross-context rows must give one shared object, the start and destroy signals
 * must differ between contexts, and some rows must give a new object per injection. The last test
 * walks the table of fallback interfaces and checks which provider ended up bound. The fixture
 * shares the kernel among the tests, so a test added here must not change it.
 */
using Mirlix.Composition;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Pool;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>The bindings of the started kernel, looked up in both contexts; the kernel is started once for the class
/// (these tests only read it). <see cref="ContextRootTests"/> holds the tests that change it.</summary>
public class BindingTableTests(StartedKernel kernel) : IClassFixture<StartedKernel>
{
    /// <summary>
    /// Read from the fixture at each use, since the kernel belongs to the fixture and not to the
    /// test instance.
    /// </summary>
    private InjectionBinder Framework => kernel.FrameworkBinder;

    private InjectionBinder Game => kernel.GameBinder;

    /// <summary>
    /// Each type becomes its own test case, so a row bound per context fails under its own name. An
    /// interface and its class may both be listed, as with IBackButtonService and
    /// BackButtonService; that compares each key across contexts, not the two keys with each other.
    /// </summary>
    public static TheoryData<Type> CrossContextKeys => new()
    {
        typeof(InitDoneSignal), typeof(OnApplicationPauseSignal), typeof(StartSceneSignal), typeof(SceneManagerEvents),
        typeof(SceneLoadedSignal), typeof(FirstSceneLoadedSignal), typeof(GamePausedSignal), typeof(GameResumedSignal),
        typeof(GameQuitSignal), typeof(FocusLostSignal), typeof(FocusGainedSignal), typeof(IRoutineFactory), typeof(ITaskFactory),
        typeof(IModalityManager), typeof(ISceneManager), typeof(IAssetManager), typeof(IGeneralDialogService), typeof(InjectionBinder),
        typeof(SocialProgressUpdatedSignal), typeof(IRoutineRunner), typeof(ConfigurationService), typeof(IGameDB), typeof(ServerTime),
        typeof(ISyncService), typeof(ModelSyncService), typeof(RAVIKConfigModel), typeof(GameStateModel), typeof(AnalyticsService),
        typeof(ObjectPool), typeof(ILogger), typeof(IBackButtonService), typeof(BackButtonService),
        typeof(NetworkCheck), typeof(NetworkConnectionChangedSignal), typeof(RemoteImageService), typeof(PlayerInfoService),
        typeof(ModelSyncStartSignal), typeof(ConnectionDisconnectedSignal), typeof(ModelSyncCompletedSignal), typeof(ServerResponseSignal),
    };

    [Theory]
    [MemberData(nameof(CrossContextKeys))]
    public void A_cross_context_row_yields_the_same_object_in_both_contexts(Type key) =>
        Assert.Same(Framework.GetInstance(key), Game.GetInstance(key));

    [Fact]
    public void Every_injection_of_the_connection_handler_gets_a_new_one_that_is_set_up()
    {
        // One handler is taken from each context, so the inequality covers the crossing between
        // contexts as well as the repeat.
        var first = Framework.GetInstance<ConnectionHandler>();
        var second = Game.GetInstance<ConnectionHandler>();

        Assert.NotSame(first, second);
        // The header names are present without any set-up call from the test, and their order is
        // compared too.
        Assert.Equal(["token", "clientVersion", "clientConfigVersion", "Content-Length"], second.Headers.Select(h => h.Key));
    }

    [Fact]
    public void Each_context_has_its_own_start_and_destroy_signals()
    {
        // A signal shared by both contexts would let the start or end of one context trigger the
        // listeners of the other.
        Assert.NotSame(Framework.GetInstance<StartSignal>(), Game.GetInstance<StartSignal>());
        Assert.NotSame(Framework.GetInstance<OnDestroySignal>(), Game.GetInstance<OnDestroySignal>());
    }

    [Fact]
    public void Two_keys_of_one_row_yield_one_object_and_values_come_from_the_application()
    {
        var application = kernel.Application;

        Assert.Same(Framework.GetInstance<ISyncService>(), Framework.GetInstance<ModelSyncService>());
        // The application itself is the routine factory, while the scene manager, pool and
        // database below are objects it holds or reaches through its components and modules.
        Assert.Same(application, Framework.GetInstance<IRoutineFactory>());
        Assert.Same(application.SceneManager, Framework.GetInstance<ISceneManager>());
        Assert.Same(application.GetComponent<ObjectPool>(), Framework.GetInstance<ObjectPool>());
        Assert.Same(application.ModuleContainer.Get<GameDbInitializer>()!.GameDB, Framework.GetInstance<IGameDB>());
    }

    [Fact]
    public void Analytics_in_the_game_context_is_a_new_front_per_injection_while_the_framework_gets_the_fallback()
    {
        // The two contexts differ on this key on purpose, which is why the fallback test below
        // leaves it out.
        Assert.IsType<NullAnalyticsProvider>(Framework.GetInstance<IAnalyticsService>());
        var first = Game.GetInstance<IAnalyticsService>();
        Assert.IsType<AnalyticsService>(first);
        Assert.NotSame(first, Game.GetInstance<IAnalyticsService>());
    }

    [Fact]
    public void After_the_chain_every_fallback_interface_can_be_injected_in_either_context()
    {
        // The shipped bindings run the SDK's core and locations over the publishing bridge.
        var shipped = new Dictionary<Type, Type>
        {
            [typeof(IWexaCoreInitializer)] = typeof(WExaCoreInitializer),
            [typeof(IWexaCoreServices)] = typeof(WExaCoreServices),
            [typeof(IAppInfo)] = typeof(AppInfoService),
            [typeof(ILocationManager)] = typeof(WExaLocationManagerProvider),

            // The game context binds the rating prompt itself, before the chain looks for fallbacks.
            [typeof(IRateUsService)] = typeof(RateUsService),
        };
        // IAnalyticsService is skipped because its game binding gives a new object of another
        // type, so both assertions in the loop would fail for it.
        foreach (var (key, provider) in RuntimeBindingTypes.Fallbacks.Where(f => f.Interface != typeof(IAnalyticsService)))
        {
            // A key in the dictionary above expects the type given there, and any other key
            // expects the provider from its own row. IAppInfo, for example, must be AppInfoService
            // whatever its fallback row says. The type has to match exactly, so a subclass would
            // fail.
            Assert.IsType(shipped.GetValueOrDefault(key, provider), Framework.GetInstance(key));
            // Besides having the right type, the provider must be one instance for both contexts.
            Assert.Same(Framework.GetInstance(key), Game.GetInstance(key));
        }
    }
}
