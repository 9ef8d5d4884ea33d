using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Foundation.Pool;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Network;
using Mirlix.Social.Realtime;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Settings;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The framework context, the first context: its construction binds the framework's signals, commands, services
/// and models in a fixed order of binding methods. Nearly every row is cross-context, so the game context and
/// every view and command see the same objects. Each subsystem adds its framework-side rows to the method named
/// for it.
/// </summary>
public class MainContext : BaseContext
{
    private readonly IGameApplication _container;

    public MainContext(ContextRoot view)
        : base(view)
    {
        _container = GameApplication.Instance ?? throw new InvalidOperationException("the framework context needs the application object");
        StartContext();
    }

    private InjectionBinder Binder => InjectionBinder;

    private CommandBinder Commands => CommandBinder;

    /// <summary>Runs the binding methods in their fixed order.</summary>
    protected void StartContext()
    {
        BindLifeCycle();
        BindSceneManager();
        BindFramework();
        BindMatch();
        BindServices();
        BindPublishingInterface();
        BindSettings();
        BindStore();
        BindModels();
        BindRestrictions();
        BindSounds();
        BindAnalytics();
        BindExamples();
        BindEnergySystem();
        BindTickerService();
        BindEventSystem();
        BindTeams();
        BindServerReportsAndPlayerName();

        if (_container.GetComponent<ObjectPool>() is { } pool)
        {
            Binder.Bind<ObjectPool>().ToValue(pool).CrossContext();
        }
        else
        {
            Mirlix.Foundation.Logging.CoreLogger.LogWarning(Mirlix.Foundation.Logging.LoggerModules.GameApplication,
                "the application object carries no object pool: ObjectPool is not bound");
        }

        Binder.Bind<ILogger>().ToValue(new ConsoleLogger()).CrossContext();

        // Grants of the economy (economy subsystem).
        Binder.Bind<CollectGameElementsSignal>().ToSingleton().CrossContext();
        Commands.Bind<CollectGameElementsSignal>().To<CollectGameElementsCommand>();

        // The reachability probe and its signal (server subsystem).
        Binder.Bind<NetworkConnectionChangedSignal>().ToSingleton().CrossContext();
        Binder.Bind<NetworkCheck>().ToSingleton().CrossContext();
        BindUiFramework();

        // Kernel-wide rows of the later subsystems (pop-up handles, network checks, test suites, game elements)
        // join here.
    }

    protected virtual void BindLifeCycle()
    {
        Binder.Bind<InitDoneSignal>().ToSingleton().CrossContext();
        Binder.Bind<OnApplicationPauseSignal>().ToSingleton().CrossContext();
        Binder.Bind<OnDestroySignal>().ToSingleton().CrossContext();
        Binder.Bind<StartSceneSignal>().ToSingleton().CrossContext();

        // StartSignal has no injection row: the command row makes it a local singleton of this context.
        Commands.Bind<StartSignal>()
            .To<LoadBindingsCommand>().To<SetupWexaCommand>().To<InitCommand>().To<StartCommand>()
            .InSequence().Once();
        Commands.Bind<InitDoneSignal>().To<InitDoneCommand>();
        Commands.Bind<OnApplicationPauseSignal>().To<OnApplicationPauseCommand>();
        Commands.Bind<StartSceneSignal>().To<StartSceneCommand>();
    }

    protected virtual void BindSceneManager()
    {
        Binder.Bind<SceneManagerEvents>().ToSingleton().CrossContext();
        Binder.Bind<ISceneBreadcrumbs>().To<CrashToolsBreadcrumbs>().CrossContext();
        Binder.Bind<SceneLoadedSignal>().ToSingleton().CrossContext();
        Binder.Bind<FirstSceneLoadedSignal>().ToSingleton().CrossContext();
        Binder.Bind<GamePausedSignal>().ToSingleton().CrossContext();
        Binder.Bind<GameResumedSignal>().ToSingleton().CrossContext();
        Binder.Bind<GameQuitSignal>().ToSingleton().CrossContext();
        Binder.Bind<FocusLostSignal>().ToSingleton().CrossContext();
        Binder.Bind<FocusGainedSignal>().ToSingleton().CrossContext();

        Commands.Bind<FirstSceneLoadedSignal>().To<FirstSceneLoadedCommand>().To<ShowSessionStartCommand>().Once();
    }

    protected virtual void BindFramework()
    {
        Binder.Bind<IRoutineFactory>().ToValue(_container.RoutineFactory).CrossContext();
        Binder.Bind<ITaskFactory>().ToValue(_container.TaskFactory).CrossContext();
        Binder.Bind<IModalityManager>().ToValue(_container.ModalityManager).CrossContext();
        Binder.Bind<ISceneManager>().ToValue(_container.SceneManager).CrossContext();
        Binder.Bind<IAssetManager>().ToValue(_container.AssetManager).CrossContext();
        Binder.Bind<IGeneralDialogService>().ToValue(_container.GeneralDialog).CrossContext();
        Binder.Bind<InjectionBinder>().ToValue(InjectionBinder).CrossContext();

        // Every injection point gets a handler of its own, set up by its post-construction step.
        Binder.Bind<ConnectionHandler>().CrossContext();
    }

    /// <summary>Match signals and the match model (social subsystem).</summary>
    protected virtual void BindMatch()
    {
        Binder.Bind<MatchEndSignal>().ToSingleton().CrossContext();
        Binder.Bind<MatchRestoreSignal>().ToSingleton().CrossContext();
        Binder.Bind<MatchStartSignal>().ToSingleton().CrossContext();
        Binder.Bind<MatchStateModel>().ToSingleton().CrossContext();
    }

    protected virtual void BindServices()
    {
        BindSocialService();
        BindRewardService();
        BindMysteryBox();
        BindSocialNetworkService();

        Binder.Bind<IRoutineRunner>().To<RoutineRunner>().ToSingleton().CrossContext();
        Binder.Bind<ConfigurationService>().ToSingleton().CrossContext();
        Binder.Bind<RemoteImageService>().ToSingleton().CrossContext();
        Binder.Bind<PlayerInfoService>().ToSingleton().CrossContext();
        Binder.Bind<RegionalService>().ToSingleton().CrossContext();

        // The rating-prompt model, notification signals, remote images, region and player info services and the
        // permission wrapper join here with their subsystems.
    }

    /// <summary>Social accounts, friends, requests, achievements and leaderboards (social subsystem).</summary>
    protected virtual void BindSocialService()
    {
        Binder.Bind<SocialSyncStartedSignal>().ToSingleton().CrossContext();
        Binder.Bind<SocialSyncCompletedSignal>().ToSingleton().CrossContext();
        Binder.Bind<SocialServiceAuthenticateSignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialServiceAuthenticateSignal>().To<SocialServiceAuthenticateCommand>();
        Binder.Bind<SocialServiceEvents>().ToSingleton().CrossContext();

        // The two screen signals are the publishing bridge's; their commands open the screens.
        Commands.Bind<RequestShowAchievementsSignal>().To<ShowAchievementsCommand>();
        Commands.Bind<RequestShowLeaderboardSignal>().To<ShowLeaderboardButtonCommand>();
        Binder.Bind<ReportSocialProgressSignal>().ToSingleton().CrossContext();
        Binder.Bind<RelationshipsScoresUpdateSignal>().ToSingleton().CrossContext();
        Binder.Bind<RelationshipsUpdateSignal>().ToSingleton().CrossContext();
        Commands.Bind<RelationshipsUpdateSignal>().To<HandleRelationshipsUpdateCommand>();
        Binder.Bind<RequestReceivedSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestReceivedSignal>().To<OnRequestReceivedCommand>();
        Binder.Bind<RequestsManager>().ToSingleton().CrossContext();
    }

    /// <summary>Reward models and the reward service (economy subsystem).</summary>
    protected virtual void BindRewardService()
    {
        Binder.Bind<RewardConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<RewardItemConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<RewardStateModel>().ToSingleton().CrossContext();
        Binder.Bind<RewardService>().ToSingleton().CrossContext();
    }

    /// <summary>Mystery-box signals and commands (economy subsystem).</summary>
    protected virtual void BindMysteryBox()
    {
        Binder.Bind<OpenMysteryBoxSignal>().ToSingleton().CrossContext();
        Binder.Bind<MysteryBoxOpenedSignal>().ToSingleton().CrossContext();
        Binder.Bind<DoubleUpMysteryBoxSignal>().ToSingleton().CrossContext();
        Commands.Bind<OpenMysteryBoxSignal>().To<CollectMysteryBoxCommand>();
        Commands.Bind<DoubleUpMysteryBoxSignal>().To<DoubleUpMysteryBoxCommand>();
    }

    /// <summary>The social network's signals and commands (social subsystem).</summary>
    protected virtual void BindSocialNetworkService()
    {
        Binder.Bind<SocialNetworkInitSignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialNetworkInitSignal>().To<OnSocialNetworkInitCommand>();
        Binder.Bind<SocialNetworkLoginCompletedSignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialNetworkLoginCompletedSignal>().To<SocialNetworkAuthenticateCommand>();
        Binder.Bind<SocialNetworkPhotoSignal>().ToSingleton().CrossContext();
        Binder.Bind<SocialNetworkAppRequestSignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialNetworkAppRequestSignal>().To<SocialNetworkAppRequestResultCommand>();
        Binder.Bind<SocialNetworkUserNameReadySignal>().ToSingleton().CrossContext();
        Binder.Bind<SocialNetworkServerVerificationCompleteSignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialNetworkServerVerificationCompleteSignal>().To<HandleSocialServerVerificationCompleteCommand>();
        Binder.Bind<SocialNetworkUserEmailReadySignal>().ToSingleton().CrossContext();
        Commands.Bind<SocialNetworkUserEmailReadySignal>().To<SocialNetworkUserEmailReadyCommand>();
        Binder.Bind<SocialImageReadySignal>().ToSingleton().CrossContext();
        Binder.Bind<SocialProgressUpdatedSignal>().ToSingleton().CrossContext();
    }

    /// <summary>Session, ads, banners, interstitials and locations of the publishing bridge.</summary>
    protected virtual void BindPublishingInterface()
    {
        Binder.Bind<WexaSessionStartSignal>().ToSingleton().CrossContext();
        Commands.Bind<WexaSessionStartSignal>().To<ShowSessionStartCommand>();
        Binder.Bind<WexaRestartAppSignal>().ToSingleton().CrossContext();
        Binder.Bind<LocationLoadedSignal>().ToSingleton().CrossContext();
        Binder.Bind<LocationShownSignal>().ToSingleton().CrossContext();
        Binder.Bind<LocationClosedSignal>().ToSingleton().CrossContext();
        Binder.Bind<PauseGameMusicSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestInterstitialSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestInterstitialSignal>().To<ShowInterstitialCommand>();
        Binder.Bind<RequestAppShelfSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestAppShelfSignal>().To<ShowAppShelfCommand>();
        Binder.Bind<RequestBannersSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestBannersSignal>().To<ShowBannersCommand>();
        Binder.Bind<InterstitialShownSignal>().ToSingleton().CrossContext();
        Binder.Bind<InterstitialDoneSignal>().ToSingleton().CrossContext();
        Binder.Bind<BannerAdsShownSignal>().ToSingleton().CrossContext();
        Binder.Bind<BannerAdsHiddenSignal>().ToSingleton().CrossContext();
        Binder.Bind<BannerAdsWillDisplaySignal>().ToSingleton().CrossContext();
        Binder.Bind<BannerAdsClosedSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestRewardedAdsSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestRewardedAdsSignal>().To<ShowRewardedAdsCommand>();
        Binder.Bind<RewardedAdResultSignal>().ToSingleton().CrossContext();
        Commands.Bind<RewardedAdResultSignal>().To<RewardedAdResultHandlerCommand>();
        Binder.Bind<RewardedAdReadySignal>().ToSingleton().CrossContext();
        Binder.Bind<RewardedAdWillShowSignal>().ToSingleton().CrossContext();
        Binder.Bind<RewardedAdClosedSignal>().ToSingleton().CrossContext();
        Binder.Bind<IAndroidPermissionWrapper>().To<WExaAndroidPermissionsWrapper>().ToSingleton().CrossContext();
        Binder.Bind<AppLauncherService>().ToSingleton().CrossContext();
        Binder.Bind<IAudience>().To<WexaAudienceProvider>().ToSingleton().CrossContext();
        Binder.Bind<NotificationClickedSignal>().ToSingleton().CrossContext();
        Binder.Bind<NotificationsReceivedSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestShowAchievementsSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestShowLeaderboardSignal>().ToSingleton().CrossContext();
        Binder.Bind<RateUsStateModel>().ToSingleton().CrossContext();
    }

    /// <summary>The settings window's signal and command (UI subsystem).</summary>
    protected virtual void BindSettings()
    {
        Binder.Bind<RequestOpenSettingsSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestOpenSettingsSignal>().To<OpenSettingCommand>();
    }

    /// <summary>The store manager and its signal (economy subsystem).</summary>
    protected virtual void BindStore()
    {
        Binder.Bind<RewardItemBoughtSignal>().ToSingleton().CrossContext();
        Binder.Bind<IStoreManager>().To<StoreManager>().ToSingleton().CrossContext();
    }

    protected virtual void BindModels()
    {
        BindModelEvents();
        BindModelSync();
        BindConfigsModels();
        BindStateModels();
    }

    /// <summary>Synchronisation, currency, rank and score signals (data and server subsystems).</summary>
    protected virtual void BindModelEvents()
    {
        Binder.Bind<ModelSyncStartSignal>().ToSingleton().CrossContext();
        Binder.Bind<ConnectionDisconnectedSignal>().ToSingleton().CrossContext();
        Binder.Bind<ModelSyncCompletedSignal>().ToSingleton().CrossContext();

        Binder.Bind<ConnectionAllowUserToSwitchUserSignal>().ToSingleton().CrossContext();
        Binder.Bind<UpdateItemsSignal>().ToSingleton().CrossContext();
        Binder.Bind<SyncStatesSignal>().ToSingleton().CrossContext();
        Binder.Bind<SyncConfigsSignal>().ToSingleton().CrossContext();
        Binder.Bind<SyncSharedStateSignal>().ToSingleton().CrossContext();
        Binder.Bind<UpdateCurrencySignal>().ToSingleton().CrossContext();
        Binder.Bind<InsufficientCurrencySignal>().ToSingleton().CrossContext();
        Binder.Bind<CurrencyIncreasingSignal>().ToSingleton().CrossContext();
        Binder.Bind<CurrencyDecreasingSignal>().ToSingleton().CrossContext();
        Binder.Bind<RankUpSignal>().ToSingleton().CrossContext();
        Binder.Bind<TopScoreSignal>().ToSingleton().CrossContext();

        Binder.Bind<RestrictionsNotMetSignal>().ToSingleton().CrossContext();
        Binder.Bind<FirstWinInLevelSignal>().ToSingleton().CrossContext();

        Binder.Bind<MatchScoreUpdatedSignal>().ToSingleton().CrossContext();

        // The start-new-game offer is the framework context's own.
        Binder.Bind<ConnectionAllowUserToStartNewGameSignal>().ToSingleton();
    }

    protected virtual void BindModelSync()
    {
        // The store is the one the database module opened before any context existed; without it nothing that
        // needs the database can be made, and the start-up chain reports that.
        if (_container.ModuleContainer.Get<GameDbInitializer>()?.GameDB is { } store)
        {
            Binder.Bind<IGameDB>().ToValue(store).CrossContext();
        }

        Binder.Bind<ServerTime>().ToSingleton().CrossContext();
        Binder.Bind<ISyncService>().Bind<ModelSyncService>().Bind<IServerErrorHandler>().To<ModelSyncService>().ToSingleton().CrossContext();

        Binder.Bind<ServerResponseSignal>().ToSingleton().CrossContext();

        Binder.Bind<ISocialSync>().Bind<SocialSync>().To<SocialSync>().ToSingleton().CrossContext();
    }

    protected virtual void BindConfigsModels()
    {
        Binder.Bind<GeneralParameterConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<RAVIKConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<ItemConfigModel>().ToSingleton().CrossContext();

        Binder.Bind<AchievementsConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<LeaderboardConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<CategoryConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<ItemGroupConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<TextConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<RankConfigModel>().ToSingleton().CrossContext();
        Binder.Bind<CollectibleConfigModel>().ToSingleton().CrossContext();

        Binder.Bind<EventConfigModel>().ToSingleton().CrossContext();
    }

    protected virtual void BindStateModels()
    {
        Binder.Bind<GameStateModel>().ToSingleton().CrossContext();
        Binder.Bind<CurrencyStateModel>().ToSingleton().CrossContext();
        Binder.Bind<SettingsStateModel>().ToSingleton().CrossContext();
        Binder.Bind<InventoryStateModel>().ToSingleton().CrossContext();

        Binder.Bind<SocialStateModel>().ToSingleton().CrossContext();
        Binder.Bind<ProgressStateModel>().ToSingleton().CrossContext();
        Binder.Bind<LevelStateModel>().ToSingleton().CrossContext();

        Binder.Bind<RelationshipStateModel>().ToSingleton().CrossContext();
        Binder.Bind<RelationshipScoreStateModel>().ToSingleton().CrossContext();

        Binder.Bind<RequestStateModel>().ToSingleton().CrossContext();

        Binder.Bind<EventStateModel>().ToSingleton().CrossContext();
    }

    /// <summary>The restriction verifier (economy subsystem).</summary>
    protected virtual void BindRestrictions()
    {
        Binder.Bind<RestrictionVerifier>().ToSingleton().CrossContext();
    }

    /// <summary>The sound manager (UI subsystem).</summary>
    protected virtual void BindSounds()
    {
        Binder.Bind<SoundManager>().ToSingleton().CrossContext();
    }

    protected virtual void BindAnalytics()
    {
        Binder.Bind<AnalyticsService>().ToSingleton().CrossContext();

        // The analytics provider joins here.
        Commands.Bind<CurrencyIncreasingSignal>().To<CurrencyIncreasingCommand>();
        Commands.Bind<CurrencyDecreasingSignal>().To<CurrencyDecreasingCommand>();
    }

    // ---- UI framework, sound and debug tools: rows of the modal, sound and debug types ----

    /// <summary>
    /// The UI framework's own rows of the framework context: the modal signals, the vibration and sound-ready
    /// signals, popup handles (a new one per request, local), the test suites and cases (a new one per request).
    /// Below them, the neighbours its views inject get a row only while their own subsystems have not bound them.
    /// </summary>
    protected virtual void BindUiFramework()
    {
        Binder.Bind<InnerPopUpHideHudElementsSignal>().ToSingleton().CrossContext();
        Binder.Bind<ModalOpenedSignal>().ToSingleton().CrossContext();
        Binder.Bind<ModalClosedSignal>().ToSingleton().CrossContext();
        Binder.Bind<VibrationSignal>().ToSingleton().CrossContext();
        Binder.Bind<SoundManagerReadySignal>().ToSingleton().CrossContext();
        Binder.Bind<IPopupHandle>().To<PopupHandle>();
        Binder.Bind<IBackKeyFirst>().To<SdkBackKeyFirst>().CrossContext();
        Binder.Bind<TestSuite>().CrossContext();
        Binder.Bind<TestCase>().CrossContext();
        BindDebugTools();

        BindUnlessBound<Mirlix.Server.NetworkCheck>();
        BindUnlessBound<Mirlix.Server.PlayerInfoService>();
        BindUnlessBound<Mirlix.Economy.EventSystemService>();
        BindUnlessBound<Mirlix.Economy.EventEndedSignal>();
        BindUnlessBound<WexaRestartAppSignal>();
        BindUnlessBound<BannerAdsShownSignal>();
        BindUnlessBound<BannerAdsHiddenSignal>();
        BindUnlessBound<PauseGameMusicSignal>();
    }

    /// <summary>The debug panel's reach into the services and the test suites it opens, by the names of its
    /// buttons.</summary>
    protected virtual void BindDebugTools()
    {
        Binder.Bind<IDebugServices>().To<DebugServices>().CrossContext();
        var suites = new DebugTestSuites();
        suites.Add<RequestsTestSuite>("Requests");
        suites.Add<EventsTestSuite>("Events");
        suites.Add<EnergyTestSuite>("Energy");
        suites.Add<TeamsTestSuite>("Teams");
        suites.Add<PublishingTestSuite>("Publishing");
        suites.Add<SocialTestSuite>("Social");
        suites.Add<StoreTestSuite>("Store");
        Binder.Bind<DebugTestSuites>().ToValue(suites).CrossContext();
    }

    private void BindUnlessBound<T>()
    {
        if (!Binder.HasBinding<T>())
        {
            Binder.Bind<T>().ToSingleton().CrossContext();
        }
    }

    // ---- end of the UI framework's rows ----

    /// <summary>The example shop button (UI subsystem).</summary>
    protected virtual void BindExamples()
    {
    }

    /// <summary>The energy service, its model and signals (economy subsystem).</summary>
    protected virtual void BindEnergySystem()
    {
        Binder.Bind<EnergyChargeCompleteSignal>().ToSingleton().CrossContext();
        Binder.Bind<EnergyConsumedCompleteSignal>().ToSingleton().CrossContext();
        Binder.Bind<EnergySystemService>().ToSingleton().CrossContext();
        Binder.Bind<EnergyStateModel>().ToSingleton().CrossContext();
    }

    /// <summary>The ticker service and its signals (economy subsystem).</summary>
    protected virtual void BindTickerService()
    {
        Binder.Bind<TimerLoopCompleteSignal>().ToSingleton().CrossContext();
        Binder.Bind<TickerService>().ToSingleton().CrossContext();
    }

    /// <summary>The live-event service and its signals (economy subsystem).</summary>
    protected virtual void BindEventSystem()
    {
        Binder.Bind<EventEndedSignal>().ToSingleton().CrossContext();
        Binder.Bind<EventConcludedSignal>().ToSingleton().CrossContext();
        Binder.Bind<EventSystemService>().ToSingleton().CrossContext();
    }

    /// <summary>Teams: signals, sync service, connection handler, model (social subsystem).</summary>
    protected virtual void BindTeams()
    {
        Binder.Bind<TeamScoreUpdatedSignal>().ToSingleton().CrossContext();
        Binder.Bind<TeamStateUpdatedSignal>().ToSingleton().CrossContext();
        Binder.Bind<ITeamSyncService>().To<TeamSyncService>().ToSingleton().CrossContext();
        Binder.Bind<TeamStateModel>().ToSingleton().CrossContext();
        Binder.Bind<RankChangedSignal>().ToSingleton().CrossContext();

        // Every injection point gets a team client of its own, set up by its post-construction step.
        Binder.Bind<TeamSyncConnectionHandler>().CrossContext();
    }

    /// <summary>The server analytics reports (publishing subsystem) and the player's name for the live events, taken
    /// from the social state (social subsystem).</summary>
    protected virtual void BindServerReportsAndPlayerName()
    {
        Binder.Bind<IRavikAnalyticsProvider>().To<RavikAnalyticsProvider>().ToSingleton().CrossContext();
        Binder.Bind<IPlayerNameService>().To<SocialPlayerNameService>().ToSingleton().CrossContext();
    }
}
