using Norvane.Engine;

namespace Mirlix.Foundation.Logging;

/// <summary>The framework's own logger modules and the numbers registration gave them.</summary>
public static class LoggerModules
{
    public static int SceneManager;
    public static int SocialServices;
    public static int AssetManager;
    public static int GameApplication;
    public static int Tasks;
    public static int InputSystem;

    private static bool s_registered;

    static LoggerModules() => EngineStatics.Register(() =>
    {
        s_registered = false;
        SceneManager = SocialServices = AssetManager = GameApplication = Tasks = InputSystem = 0;
    });

    /// <summary>Registers the six framework modules on the first call; later calls do nothing.</summary>
    public static void Register()
    {
        if (s_registered)
        {
            return;
        }

        s_registered = true;
        SceneManager = CoreLogger.RegisterModule("SceneManager");
        SocialServices = CoreLogger.RegisterModule("SocialServices");
        AssetManager = CoreLogger.RegisterModule("AssetManager");
        GameApplication = CoreLogger.RegisterModule("GameApplication");
        Tasks = CoreLogger.RegisterModule("Tasks");
        InputSystem = CoreLogger.RegisterModule("InputSystem");
    }
}
