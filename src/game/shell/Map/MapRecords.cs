using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Map;

/// <summary>The map hub's state.</summary>
public enum MapSceneStatus
{
    None = 0,
    PlayAnim = 1,
    Play = 2,
    ShowRateUs = 3,
    ChangeLevle = 4,
    ShowPhoneMsg = 6,
}

/// <summary>The animation of one scene's building: its clips "end" (the intro when coming back from that scene)
/// and "start" (the exit towards it), where the camera stands meanwhile and what it looks at.</summary>
[Serializable]
public class MapAnimData
{
    public GameSceneId sceneId;
    public SceneObject? animGo;
    public SceneObject? animPos;
    public SceneObject? animTarget;
}

/// <summary>A label over a building: its text and its background.</summary>
[Serializable]
public class Map3DUI
{
    public SceneObject? text;
    public SceneObject? background;
}
