using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Scenes;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Network;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The third command of the start-up chain: counts the launch, shows the debug canvas where allowed, adds the
/// back-key service, initialises notifications, then holds the chain until the first server synchronisation has
/// reported and the social network is initialised, and ends by dispatching <see cref="InitDoneSignal"/>.
/// </summary>
public class InitCommand : GameCommand
{
    /// <summary>The preference that counts the launches.</summary>
    public const string TimesLaunchedKey = "TimesLaunched";

    /// <summary>The template of the debug tools.</summary>
    public const string DebugCanvasPath = "Debug/DebugCanvas";

    [Inject]
    public InitDoneSignal initDoneSignal = null!;

    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public ModelSyncService modelSync = null!;

    [Inject]
    public ISocialService socialService = null!;

    // Injected so that the account link and the game-services sign-in watch are made at start-up.
    [Inject]
    public SocialSync socialSync = null!;

    [Inject]
    public SocialServiceEvents socialServiceEvents = null!;

    [Inject]
    public SceneManagerEvents sceneManagerEvents = null!;

    [Inject]
    public ISocialNetworkService socialNetworkService = null!;

    [Inject]
    public INotificationService notificationService = null!;

    [Inject]
    public ConfigurationService configurationService = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        StartTimeline.Mark("init command");
        UpdateLaunchCount();
        InstantiateDebug();
        InitBackButtonService();
        InitServicesAsync();
        Retain();
        modelSync.TryConnectToServer()
            .Then(Connected)
            .Fail(e =>
            {
                logger.LogWarning(Tag, "the first synchronisation failed (" + e.Message + "); the start goes on without it");
                Connected();
            });
    }

    /// <summary>
    /// Whether the debug tools are shown. They switch the device to any player, so only a development build shows
    /// them: when the settings asset enables them, or when the game runs against the development server. A server
    /// address that is missing ("N/A") or empty never counts as the development server.
    /// </summary>
    public static bool ShouldShowDebugCanvas(bool developmentBuild, bool debugEnabled, string server, string serverDev)
    {
        if (!developmentBuild)
        {
            return false;
        }

        var developmentServer = IsAddress(server) && string.Equals(server, serverDev, StringComparison.Ordinal);
        return debugEnabled || developmentServer;
    }

    public void UpdateLaunchCount() =>
        NVPreferences.SetValue(TimesLaunchedKey, NVPreferences.GetValue(TimesLaunchedKey, 0) + 1);

    public void InstantiateDebug()
    {
        if (!ShouldShowDebugCanvas(AppPlatform.IsDevelopmentBuild, RavikSettingsData.Instance.IsDebugEnabled,
                configurationService.GetServerUrl(), configurationService.GetConfigParam("serverDev")))
        {
            return;
        }

        if (Resources.Load<SceneObject>(DebugCanvasPath) is not { } template)
        {
            logger.Log(Tag, DebugCanvasPath + " is not among the resources: no debug tools");
            return;
        }

        EngineObject.KeepAcrossLoads(EngineObject.Instantiate(template));
    }

    public void InitBackButtonService()
    {
        var root = GameApplication.Instance!.ModuleContainer.Get<ContextRoot>()!;
        var service = root.GameRoot!.SceneObject.AddComponent<BackButtonService>();
        InjectionBinder.Bind<IBackButtonService>().ToValue(service).CrossContext();
    }

    public void InitServicesAsync() => notificationService.Initialize();

    public void EndInitSequence()
    {
        EngineLog.Log("InitCommand: RAVIK Initialisation is done");
        initDoneSignal.Dispatch();
        StartTimeline.Mark("init done");
        Release();
    }

    private static bool IsAddress(string address) =>
        !string.IsNullOrWhiteSpace(address) && address != ConfigurationService.NotAvailable;

    // The promise calls back outside the signal's dispatch, so a failure here would otherwise be lost with the
    // held chain: it is reported and the chain is ended.
    private void Connected()
    {
        try
        {
            socialNetworkService.Init();
            EndInitSequence();
        }
        catch (Exception e)
        {
            GameApplication.ReportContextStartFailure("the start-up command chain failed after the first synchronisation: " + e.Message);
            Fail();
        }
    }
}
