using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>The set-up the dress-up, make-up and spa rooms share when they open.</summary>
public static class BeautyScene
{
    /// <summary>Starts the room's music and holds the level switch until the room's model is ready.</summary>
    public static void Enter(SoundManager soundManager, GameDelayLoadLevelSignal delayLoadLevelSignal)
    {
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.RoomBgMusic, SoundLayer.Music, true);
        delayLoadLevelSignal.Dispatch(true);
    }

    /// <summary>The main camera, put at the room's local pose at scale one; null when there is none.</summary>
    public static Camera? PlaceMainCamera(Vector3 localPosition, Vector3 localEuler)
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            camera.SceneObject.LocalPosition = localPosition;
            camera.SceneObject.LocalEulerAngles = localEuler;
            camera.SceneObject.LocalScale = Vector3.One;
        }

        return camera;
    }
}
