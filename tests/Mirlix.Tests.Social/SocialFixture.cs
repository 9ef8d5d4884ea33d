/*
 * Prepares the injector, the server login and the social sync for the social tests. The
 * constructor just registers bindings over the server fixture's store and routine factory, and
 * objects are made when Get asks for them. Most tests need no more than Sync, which logs in
 * through Connected if that has not happened yet. A test with its own connection settings calls
 * Connected first.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

/// <summary>The game server, the local store and an injector binding the social services and models over them, as
/// the framework context does; the model sync is logged in as a fresh player.</summary>
public abstract class SocialFixture : ServerFixture
{
    /// <summary>
    /// Bound to themselves as singletons, because a test listens on the same signal and reads the
    /// same model that the social sync uses.
    /// </summary>
    private static readonly Type[] Singletons =
    {
        typeof(SyncConfigsSignal), typeof(SyncStatesSignal), typeof(SyncSharedStateSignal), typeof(UpdateItemsSignal),
        typeof(UpdateCurrencySignal), typeof(InsufficientCurrencySignal), typeof(CurrencyIncreasingSignal),
        typeof(CurrencyDecreasingSignal), typeof(RankUpSignal), typeof(TopScoreSignal), typeof(FirstWinInLevelSignal),
        typeof(SocialProgressUpdatedSignal), typeof(GeneralParameterConfigModel), typeof(RankConfigModel),
        typeof(ProgressStateModel), typeof(SocialImageReadySignal), typeof(SocialStateModel), typeof(SocialSyncStartedSignal),
        typeof(SocialSyncCompletedSignal), typeof(SocialNetworkServerVerificationCompleteSignal), typeof(RelationshipsUpdateSignal),
        typeof(RelationshipsScoresUpdateSignal), typeof(RelationshipStateModel), typeof(RelationshipScoreStateModel),
    };

    protected readonly InjectionBinder Binder = new();

    protected SocialFixture()
    {
        Binder.Bind<IGameDB>().ToValue(Db);
        Binder.Bind<IRoutineFactory>().ToValue(Factory);
        Binder.Bind<IRoutineRunner>().ToValue(new FactoryRunner(Factory));
        Binder.Bind<ILogger>().ToValue(new ConsoleLogger());
        // Not a singleton, unlike the types below, so users of the injector do not share one
        // handler.
        Binder.Bind<ConnectionHandler>().To<ConnectionHandler>();
        foreach (var type in Singletons)
        {
            Binder.Bind(type).ToSingleton();
        }
    }

    protected T Get<T>() => Binder.GetInstance<T>();

    /// <summary>
    /// Read from the preferences at each use, so it follows a switch of player; 0 means that no id
    /// is saved.
    /// </summary>
    protected long DevicePlayer => long.Parse(NVPreferences.GetValue("playerId", "0"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Binds a model sync logged in as a fresh player (on demand, so no upload runs meanwhile).</summary>
    protected ModelSyncService Connected(Action<System.Text.Json.Nodes.JsonObject>? more = null)
    {
        // The caller's changes run last and can therefore add to or replace these settings.
        Connection(more: c =>
        {
            c["syncType"] = "OnDemand";
            c["syncLoopLength"] = 600;
            more?.Invoke(c);
        });
        Server.Switches.RunFullSync = false;
        // Built by hand and not by the injector, so the store has to be assigned before Init.
        var sync = new ModelSyncService { _gameDB = Db };
        sync.Init(Factory);
        var done = false;
        sync.TryConnectToServer().Then(() => done = true);
        // Both conditions are needed: the promise shows that the login flow ended, the state that
        // it ended connected.
        Assert.True(StepUntil(() => done && sync.State == ModelSyncService.SyncLoopState.Connected, 0.1f), "the flow did not connect");
        // Bound after the login, so whoever gets the service gets a connected one. Sync looks for
        // this binding to decide whether to log in.
        Binder.Bind<ModelSyncService>().ToValue(sync);
        return sync;
    }

    /// <summary>The social sync over the injector, set up on the test's routine factory.</summary>
    protected SocialSync Sync()
    {
        // Keeps a connection the test has already made with its own settings.
        if (!Binder.HasBinding<ModelSyncService>())
        {
            Connected();
        }

        Binder.Bind<SocialSync>().To<SocialSync>().ToSingleton();
        var sync = Get<SocialSync>();
        sync.Init(Factory);
        return sync;
    }

    /// <summary>Runs routines on the test's factory.</summary>
    private sealed class FactoryRunner(IRoutineFactory factory) : IRoutineRunner
    {
        /// <summary>
        /// The factory wants a function that supplies the routine. This one hands back the same
        /// enumerator, which can be run through once.
        /// </summary>
        public Norvane.Engine.Routine StartRoutine(System.Collections.IEnumerator routine) => factory.StartRoutine(() => routine);

        public void StopRoutine(Norvane.Engine.Routine handle) => handle.Stop();
    }
}
