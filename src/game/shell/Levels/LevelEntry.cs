using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Levels;

/// <summary>Asks the level switch for its scene on its first frame: a scene that stands for an activity entered
/// the way the map enters it.</summary>
public class LevelEntry : GameView
{
    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    public GameSceneId targetSceneId;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        loadLevelSignal.Dispatch(targetSceneId);
    }
}
