using Norvane.Engine;

namespace Mirlix.Content;

/// <summary>Registers everything the game is given: scenes, object templates and resources.</summary>
public static class GameContent
{
    /// <summary>Name of the scene the application starts in.</summary>
    public const string FirstScene = "Boot";

    public static void RegisterAll()
    {
        BootScene.Register();
    }
}
