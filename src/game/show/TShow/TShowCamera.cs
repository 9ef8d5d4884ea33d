using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// The show's camera choreography: the main camera put on a temporary parent that stands on (or follows) the
/// character, led by the camera rigs' objects each frame, and handed back to its own parent afterwards. It works
/// on the show's main camera and character as they are at each call.
/// </summary>
public sealed class TShowCamera
{
    private readonly GameTShowSceneManager _show;
    private SceneObject? _tempParent;
    private SceneObject? _home;

    public TShowCamera(GameTShowSceneManager show) => _show = show;

    private Camera? Main => _show.mMainCamera;

    private SceneObject? Character => _show.mCharacterTrans;

    /// <summary>Notes the camera's own parent and puts the camera at its start place.</summary>
    public void PlaceAtStart()
    {
        if (Main is not { } camera)
        {
            return;
        }

        _home = camera.SceneObject.Parent;
        camera.SceneObject.LocalPosition = GameTShowSceneManager.CameraStartPosition;
        camera.SceneObject.LocalEulerAngles = GameTShowSceneManager.CameraStartAngles;
    }

    /// <summary>Puts the camera onto a fresh "Temp_CameraParent" at the origin, keeping its world placement.</summary>
    public SceneObject? Take()
    {
        Release();
        if (Main is null || !EngineObject.Alive(Main))
        {
            return null;
        }

        var parent = new SceneObject(GameTShowSceneManager.TempCameraParentName);
        Main.SceneObject.SetParent(parent, keepWorld: true);
        _tempParent = parent;
        return parent;
    }

    /// <summary>Takes the camera onto a temporary parent placed and turned like the character.</summary>
    public void TakeOntoCharacter()
    {
        var parent = Take();
        if (parent is not null && Character is not null)
        {
            parent.LocalPosition = Character.LocalPosition;
            parent.LocalRotation = Character.LocalRotation;
        }
    }

    /// <summary>Takes the camera onto a temporary parent that takes over the camera's local placement, the lens at
    /// the parent's origin; answers the parent, for <see cref="FollowCharacter"/>.</summary>
    public SceneObject? TakeForWalk()
    {
        var parent = Take();
        if (parent is not null && Main is not null)
        {
            var lens = Main.SceneObject;
            parent.LocalRotation = lens.LocalRotation;
            parent.LocalPosition = lens.LocalPosition;
            lens.LocalPosition = Vector3.Zero;
            lens.LocalRotation = Quaternion.Identity;
        }

        return parent;
    }

    /// <summary>Moves the walk parent to the character's place plus <paramref name="offset"/>, unturned.</summary>
    public void FollowCharacter(SceneObject? parent, Vector3 offset)
    {
        if (parent is not null && Character is not null)
        {
            parent.LocalPosition = Character.LocalPosition + offset;
            parent.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Unparents the camera (keeping its world placement) and destroys the temporary parent, if any.</summary>
    public void Release()
    {
        var parent = _tempParent;
        _tempParent = null;
        if (parent is null)
        {
            return;
        }

        if (Main is not null && EngineObject.Alive(Main) && Main.SceneObject.Parent == parent)
        {
            Main.SceneObject.SetParent(_home is not null && EngineObject.Alive(_home) ? _home : null, keepWorld: true);
        }

        if (EngineObject.Alive(parent))
        {
            EngineObject.Destroy(parent);
        }
    }

    /// <summary>The lens at the character's place, unturned: where each paragraph starts.</summary>
    public void PlaceOnCharacter()
    {
        if (Main is not null && Character is not null)
        {
            Main.SceneObject.LocalRotation = Quaternion.Identity;
            Main.SceneObject.LocalPosition = Character.LocalPosition;
        }
    }

    /// <summary>Hands the camera back and moves it in on the finished show.</summary>
    public void CloseInForFinish()
    {
        if (Main is null)
        {
            return;
        }

        Release();
        var lens = Main.SceneObject;
        Tween.MoveLocal(lens, GameTShowSceneManager.FinishCameraPosition, 0.5f);
        Tween.RotateLocal(lens, GameTShowSceneManager.FinishCameraAngles, 0.5f);
    }

    /// <summary>The camera at the rig object's local position under its parent, looking at the focus object's local
    /// position offset by the character's (the rig's clips write their objects' places every frame).</summary>
    public void FollowLocal(SceneObject? position, SceneObject? focus)
    {
        if (Main is null || !EngineObject.Alive(Main))
        {
            return;
        }

        var lens = Main.SceneObject;
        if (position is not null)
        {
            lens.LocalPosition = position.LocalPosition;
        }

        if (focus is not null)
        {
            var character = Character?.LocalPosition ?? Vector3.Zero;
            lens.LookAt(focus.LocalPosition + character);
        }
    }

    /// <summary>The camera at the rig object's world position, looking at the focus object.</summary>
    public void FollowWorld(SceneObject? position, SceneObject? focus)
    {
        if (Main is null || !EngineObject.Alive(Main))
        {
            return;
        }

        var lens = Main.SceneObject;
        if (position is not null)
        {
            lens.Position = position.Position;
        }

        if (focus is not null)
        {
            lens.LookAt(focus.Position);
        }
    }

    /// <summary>The pose rig of <paramref name="index"/> with its "Camera001" and "Camera001.Target" objects; none
    /// for an index without a rig.</summary>
    public (Animation? Rig, SceneObject? Position, SceneObject? Focus) PoseRig(int index)
    {
        var rigs = _show.mCameraPosAni;
        var rig = index >= 0 && index < rigs.Length ? rigs[index] : null;
        var position = rig?.SceneObject.FindChild("Camera001") ?? (rig is null ? null : DanceSceneButton.FindDeep(rig.SceneObject, "Camera001"));
        var focus = rig?.SceneObject.FindChild("Camera001.Target") ?? (rig is null ? null : DanceSceneButton.FindDeep(rig.SceneObject, "Camera001.Target"));
        return (rig, position, focus);
    }
}
