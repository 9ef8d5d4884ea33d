using System.Runtime.CompilerServices;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Pool;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Composition;

/// <summary>
/// The application object's service list: the kernel services it carries and the providers it starts with, the
/// contracts of its service resolver with the resolver's fallback providers, and when the start-up asks for better
/// providers (the modal manager, the back key and the dialog service before the early modules, the asset and scene
/// services after them). It is handed to the kernel as the system's assembly loads.
/// </summary>
public static class ApplicationServiceList
{
    /// <summary>A new copy of the list.</summary>
    public static ApplicationServices Build() => new ApplicationServices()
        .Carry<IModalityManager>(_ => new NullModalityManager(), ServiceResolveTime.BeforeModules)
        .Carry<IBackButtonService>(_ => new NullBackButtonService(), ServiceResolveTime.BeforeModules)
        .Carry<IGeneralDialogService>(_ => new NullGeneralDialogService(), ServiceResolveTime.BeforeModules)
        .Carry<IAssetManager>(application => new EngineAssetManager(application.RoutineFactory), ServiceResolveTime.AfterEarlyModules)
        .Carry<ISceneManager>(_ => new EngineSceneManager(), ServiceResolveTime.AfterEarlyModules)
        .Carry<ILocalNotificationServices>(_ => new NullNotifications())
        .Know(
            typeof(ISceneManager), typeof(IAssetManager), typeof(ILocalNotificationServices), typeof(IGeneralDialogService),
            typeof(IGameDB), typeof(IConfigurationService), typeof(IModalityManager), typeof(IRealtimeMultiplayerService),
            typeof(IBackButtonService))
        .Fallback((_, resolver) => resolver.AddProvider(() => new EngineSceneManager()))
        .Fallback((application, resolver) => resolver.AddProvider(() => new EngineAssetManager(application.RoutineFactory)))
        .Fallback((_, resolver) => resolver.AddProvider(() => new NullBackButtonService()))
        .Fallback((_, resolver) => resolver.AddProvider(() => new NullGeneralDialogService()))
        .Fallback((_, resolver) => resolver.AddProvider(() => new NullModalityManager()))
        .OnCreated(application =>
        {
            // Pools under the application object make their templates through the asset service.
            foreach (var pool in application.Transform.GetComponentsInChildren<ObjectPool>())
            {
                pool.TemplateResolver = path => application.AssetManager.GetResource<SceneObject>(path);
            }
        });

#pragma warning disable CA2255 // The system's own assembly hands the kernel its service list, and the record mapper its compiled records, before any of its types runs.
    [ModuleInitializer]
    internal static void Install()
    {
        GameApplication.Services = Build();
        RecordJson.UseCompiledRecords(RecordsJsonContext.Default);
    }
#pragma warning restore CA2255
}
