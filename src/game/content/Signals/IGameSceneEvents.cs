using Mirlix.Game.Content.Data;

namespace Mirlix.Game.Content.Signals;

/// <summary>The analytics of the game's scenes: a timed event per visited scene and single events with one
/// parameter. The game's service front answers it; the scene views only need these three calls.</summary>
public interface IGameSceneEvents
{
    void StartCurSceneDurationFlurry(GameSceneId scene);

    void EndCurSceneDurationFlurry(GameSceneId scene);

    void LogEvent(string eventName, string paraName, object paraValue);
}
