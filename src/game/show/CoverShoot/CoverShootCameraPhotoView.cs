using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>The cover shoot's camera view: it registers with the game context and takes no part in the shoot.</summary>
public class CoverShootCameraPhotoView : GameView
{
    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public GameData gameData = null!;
}
