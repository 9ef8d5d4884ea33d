/*
 * Builds the container that the economy tests work in, on top of the binder, database and host of
 * ModelWorld. The constructor binds hand-made values and singletons first, then the commands, and
 * last injects and sets the clock. Tests fetch services with Get, move time with Pass, and look
 * for effects in the models, Logs and Errors. One binder serves them all, so a signal fetched by a
 * test is the one its command listens to.
 */
using Mirlix.Data;
using Mirlix.Data.Building;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.Tests.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Tests.Economy;

/// <summary>The data models of <see cref="ModelWorld"/> with the economy's signals, services and grant command bound
/// as the framework context binds them, and a server clock set to a known time that tests move on.</summary>
internal sealed class EconomyWorld : IDisposable
{
    /// <summary>
    /// The value has no kind, so ToUniversalTime reads it as local time. Event rows and charge
    /// times in the tests are placed relative to this moment.
    /// </summary>
    public static readonly DateTime Start = new(2026, 6, 10, 12, 0, 0);

    /// <summary>
    /// Each type here is bound to itself as one shared object. A signal has to be shared, or a
    /// listener added by a test would sit on a different object from the one a service dispatches.
    /// </summary>
    private static readonly Type[] Singletons =
    {
        typeof(CollectGameElementsSignal), typeof(RestrictionsNotMetSignal), typeof(RewardItemBoughtSignal),
        typeof(RestrictionVerifier), typeof(EnergyChargeCompleteSignal), typeof(EnergyConsumedCompleteSignal),
        typeof(EnergyStateModel), typeof(EnergySystemService), typeof(RewardConfigModel), typeof(RewardItemConfigModel),
        typeof(RewardStateModel), typeof(RewardService), typeof(OpenMysteryBoxSignal), typeof(MysteryBoxOpenedSignal),
        typeof(DoubleUpMysteryBoxSignal), typeof(TimerLoopCompleteSignal), typeof(TickerService), typeof(EventEndedSignal),
        typeof(EventConcludedSignal), typeof(EventConfigModel), typeof(EventStateModel), typeof(EventSystemService),
        typeof(GamePausedSignal), typeof(GameQuitSignal), typeof(RemoteImageService),
        typeof(PlayerInfoService), typeof(NetworkConnectionChangedSignal),
    };

    private readonly ModelWorld _models;

    public EconomyWorld(Action<DatabaseSource>? change = null)
    {
        // The change is passed on to ModelWorld before anything is bound here, so rows a test adds
        // are in the source when the services are first made.
        _models = new ModelWorld(change);
        Binder.Bind<ILogger>().ToValue(new ConsoleLogger());
        Binder.Bind<IRoutineRunner>().ToValue(new RoutineRunner(new SceneObject("runner")));
        Binder.Bind<ISyncService>().ToValue(new ModelSyncService());
        // Errors, Clock and Network are set by property initialisers, which run before the
        // constructor body, so they can be bound here.
        Binder.Bind<IServerErrorHandler>().ToValue(Errors);
        Binder.Bind<IPlayerNameService>().To<SessionPlayerNameService>().ToSingleton();
        Binder.Bind<IRoutineFactory>().ToValue(new SceneObject("factory").AddComponent<Mirlix.Foundation.Tasks.TaskFactory>());
        Binder.Bind<ConnectionHandler>();
        Binder.Bind<IStoreManager>().To<StoreManager>().ToSingleton();
        foreach (var type in Singletons)
        {
            Binder.Bind(type).ToSingleton();
        }

        Binder.Bind<ServerTime>().ToValue(Clock);
        Binder.Bind<NetworkCheck>().ToValue(Network);
        Binder.Bind<InjectionBinder>().ToValue(Binder);
        Binder.Bind<Mirlix.UI.Debug.TestCase>();
        Commands = new SignalCommandBinder(Binder);
        Commands.Bind<CollectGameElementsSignal>().To<CollectGameElementsCommand>();
        Commands.Bind<OpenMysteryBoxSignal>().To<CollectMysteryBoxCommand>();
        Commands.Bind<DoubleUpMysteryBoxSignal>().To<DoubleUpMysteryBoxCommand>();
        // The clock is made with new, so the binder has to fill its dependencies by hand before
        // the time is set.
        Binder.Inject(Clock);
        // The clock takes UTC text. On a machine two hours ahead of UTC, noon in Start is sent as
        // 2026-06-10T10:00:00Z, which is the same local noon again.
        Clock.Set(Start.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
    }

    public ServerTime Clock { get; } = new();

    /// <summary>The reachability probe, offline until a test starts its probes.</summary>
    public NetworkCheck Network { get; } = new();

    public RecordingErrors Errors { get; } = new();

    public CommandBinder Commands { get; }

    public InjectionBinder Binder => _models.Binder;

    public Norvane.Engine.Testing.TestHost Host => _models.Host;

    public GameDB Db => _models.Db;

    public string LocalPath => _models.LocalPath;

    /// <summary>
    /// The list is built anew on each read, so a copy kept by a test doesn't grow with later
    /// entries.
    /// </summary>
    public List<string> Logs => Host.Log.Entries.Select(e => e.Message).ToList();

    /// <summary>Whether a log line holds the text.</summary>
    public bool Logged(string text) => Logs.Any(l => l.Contains(text, StringComparison.Ordinal));

    public T Get<T>() => Binder.GetInstance<T>();

    /// <summary>Moves the server clock on (or back, for a negative span).</summary>
    public void Pass(TimeSpan span) => Clock.SkipTimeForDebug += span;

    public DateTime Now => Clock.GetLocalTime();

    /// <summary>
    /// Host, Db and Binder belong to ModelWorld and end with it, so take nothing from the world
    /// after this.
    /// </summary>
    public void Dispose() => _models.Dispose();

    /// <summary>Takes failed answers and keeps them.</summary>
    internal sealed class RecordingErrors : IServerErrorHandler
    {
        /// <summary>
        /// Failures stay in order of arrival, so a test can count them and check each result.
        /// </summary>
        public List<(ConnectionHandler.RequestResult Result, string Body)> Seen { get; } = new();

        public void HandleErrorResponse(ConnectionHandler.RequestResult result, string response) => Seen.Add((result, response));
    }
}
