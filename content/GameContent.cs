using Norvane.Engine;

namespace Mirlix.Content;

/// <summary>Registers everything the game is given: scenes, object templates and resources.</summary>
public static class GameContent
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string FirstScene = "Boot";

    /// <summary>Name of the scene the start-up opens once the kernel is ready.</summary>
    public const string OpeningScene = "CoverPage";

    public static void RegisterAll()
    {
        FrameworkContent.Register();
        Publishing.PublishingContent.Register();
        SceneEffects.Register();
        UiContent.Register();
        BootScene.Register();
    }
}
