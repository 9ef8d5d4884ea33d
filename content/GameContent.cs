using Mirlix.Content.Effects;
using Mirlix.Content.Framework;
using Mirlix.Content.Game;
using Mirlix.Content.Localization;
using Mirlix.Content.Scenes;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Norvane.Engine;

namespace Mirlix.Content;

/// <summary>Registers everything the game is given: scenes, object templates and resources.</summary>
public static class GameContent
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string FirstScene = "Boot";

    /// <summary>Name of the scene the start-up opens once the kernel is ready.</summary>
    public const string OpeningScene = "CoverPage";

    /// <summary>A scene the start-up opens instead of <see cref="OpeningScene"/> (scripted runs and showcases).</summary>
    public static string? OpeningSceneOverride { get; set; }

    static GameContent() => EngineStatics.Register(() => OpeningSceneOverride = null);

    public static void RegisterAll()
    {
        FrameworkContent.Register();
        Publishing.PublishingContent.Register();
        SceneEffects.Register();
        UiContent.Register();
        BootScene.Register();
        LocalizationContent.Register();
        ShellContent.Register();
        Wardrobe.WardrobeContent.Register();
        GameResources.Register();
        CoverPageScene.Register();
        HomeScene.Register();
        SpaScene.Register();
        DressupScenes.Register();
        Makeup.MakeUpScene.Register();
        Studio.PhotoStudioScene.Register();
        Show.ShowStages.Register();
        CoverShoot.CoverShootScene.Register();
    }
}
