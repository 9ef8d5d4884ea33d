using System.Reflection;
using Mirlix.Composition;
using Mirlix.Content.Effects;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Pool;
using Mirlix.Game.Beauty;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Settings;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Content.Framework;

/// <summary>The framework's own resources: the application template, its configuration, the settings asset, the
/// game shell and the breadcrumb template.</summary>
public static class FrameworkContent
{
    /// <summary>The stage of the database module: before the context root (stage 1) builds the contexts.</summary>
    public const int DatabaseStage = 0;

    public static void Register()
    {
        Resources.Register("Framework/" + GameApplication.ApplicationResourceName, () => ApplicationTemplate());
        Resources.RegisterText("Framework/Config/logger", ReadText("logger.json"));
        Resources.RegisterText("Framework/Config/gameConfig", ReadText("gameConfig.json"));
        Resources.Register(RavikSettingsData.ResourceName, () => new RavikSettingsData
        {
            IsConnectionEnabled = true,
            SocialScoreRefreshCoolDownEnabled = true,
            IsDebugEnabled = true,
            IsRewardSystemEnabled = true,
            isEventSystemEnabled = true,
            IsCoreLoggerEnabled = true,
            IsShowingSessionStartInEditor = false,
        });
        Resources.Register(StartCommand.GameMainControllerPath, () => GameShellTemplate());
        Resources.Register(SceneManagerEvents.BreadcrumbTemplatePath, () => BreadcrumbTemplate());
    }

    /// <summary>The application object: the kernel with its object pool, the database module and the context root.</summary>
    private static SceneObject ApplicationTemplate()
    {
        var root = SceneObject.CreateTemplate(GameApplication.ApplicationResourceName);
        var application = root.AddComponent<GameApplication>();
        application.initTimeout = 20f;
        application.targetFrameRate = 30;
        root.AddComponent<ObjectPool>();

        var database = SceneObject.CreateTemplate("Database");
        database.SetParent(root, keepWorld: false);
        database.AddComponent<GameDbInitializer>().loadingStage = DatabaseStage;

        // The version handshake runs only against a configured game server; offline play starts without it.
        var connection = GameApplication.GetConfiguration("connection");
        if (!connection.IsNull && connection.ContainsKey("server"))
        {
            var connector = SceneObject.CreateTemplate("GameConnector");
            connector.SetParent(root, keepWorld: false);
            connector.AddComponent<Mirlix.Server.GameConnector>().loadingStage = DatabaseStage;
        }

        var contexts = SceneObject.CreateTemplate("ContextRoot");
        contexts.SetParent(root, keepWorld: false);
        contexts.AddComponent<ContextRoot>();

        // The scene and asset services: scenes switch through the sweep transition; assets come from the packaged
        // resources (no asset server is configured).
        var scenes = root.AddComponent<SceneManager>();
        scenes.defaultSceneTransition = Resources.Load<SceneObject>(SceneEffects.ShaderTransitionPath)?.GetComponent<SceneTransition>();
        root.AddComponent<AssetManager>().assetServerAddress = new Mirlix.Foundation.Net.ServerAddress("", 0);

        // The UI framework's services and canvas, serving every scene.
        UiContent.DecorateApplication(root);

        // The dialog canvas beside the game shell (its shield mask).
        ShellContent.DecorateApplication(root);
        return root;
    }

    /// <summary>The game shell with its controllers.</summary>
    private static SceneObject GameShellTemplate()
    {
        var root = SceneObject.CreateTemplate("GameMainController");
        root.AddComponent<GameMainController>();
        root.AddComponent<GamePluginManager>();
        var character = SceneObject.CreateTemplate("Character");
        character.SetParent(root, keepWorld: false);
        character.AddComponent<GamePlayerDressController>().skinnedParticleEffectTemplate =
            Resources.Load<SceneObject>(GameResources.SparkleTemplatePath);
        character.AddComponent<GameMakeupController>();
        return root;
    }

    private static SceneObject BreadcrumbTemplate()
    {
        var root = SceneObject.CreateTemplate("OnSceneUnloadCrashTools");
        root.AddComponent<OnSceneUnloadCrashTools>();
        return root;
    }

    private static string ReadText(string file)
    {
        var assembly = typeof(FrameworkContent).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith(".Config." + file, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
