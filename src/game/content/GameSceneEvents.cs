using Norvane.Engine;

namespace Mirlix.Game.Content;

/// <summary>The analytics of the game's scenes: a timed event per visited scene and single events with one
/// parameter. The game's service front answers it; the scene views only need these three calls.</summary>
public interface IGameSceneEvents
{
    void StartCurSceneDurationFlurry(GameSceneId scene);

    void EndCurSceneDurationFlurry(GameSceneId scene);

    void LogEvent(string eventName, string paraName, object paraValue);
}

/// <summary>Writes the scene events to the engine console while no analytics front is bound.</summary>
public class LoggedSceneEvents : IGameSceneEvents
{
    public void StartCurSceneDurationFlurry(GameSceneId scene) => EngineLog.Log("scene event started: " + scene);

    public void EndCurSceneDurationFlurry(GameSceneId scene) => EngineLog.Log("scene event ended: " + scene);

    public void LogEvent(string eventName, string paraName, object paraValue) =>
        EngineLog.Log("event " + eventName + ": " + paraName + "=" + paraValue);
}
