using Mirlix.Game.Content;
using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Content.Show;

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
