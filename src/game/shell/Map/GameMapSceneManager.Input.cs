using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Map;

/// <summary>The map's taps, drags and pinches and its answers to the phone and the rate prompt.</summary>
public partial class GameMapSceneManager
{
    public const float RayLength = 100f;

    /// <summary>The analytics name of a building's scene for "Scene_Entry_via_Map"; none for scenes without one.</summary>
    public static string? MapEntryName(GameSceneId sceneId)
    {
        var name = GamePluginManager.GetFlurryStringBySceneId(sceneId);
        return sceneId is GameSceneId.Map or GameSceneId.CoverPage || name == "Empty_Scene" ? null : name;
    }

    public void ProcessTapGesture(TapGesture gesture)
    {
        EngineLog.Warning("ProcessTapGesture ");
        if (mainCtrl.IsCanvasTouched || _DelayPlayTime > 0f || _PlayStatus != MapSceneStatus.Play || mMainCamera is null)
        {
            return;
        }

        var ray = mMainCamera.ScreenPointToRay(gesture.Position);
        if (!Physics.Raycast(ray, out var hit, RayLength, mMainCamera.CullingMask)
            || hit.Collider.SceneObject.GetComponentInParent<GameLoadLevelModelView>() is not { } building)
        {
            return;
        }

        OpenBuilding(building);
    }

    /// <summary>What a tap on a building does: the sound, the analytics entry and the switch through its exit.</summary>
    public void OpenBuilding(GameLoadLevelModelView building)
    {
        ShellSounds.Play(soundManager, ShellSounds.MapBuilding);
        if (MapEntryName(building.bulidSceneId) is { } name)
        {
            pluginMgr.LogEvent("Scene_Entry_via_Map", "Scene", name);
        }
        else
        {
            EngineLog.Error("AddMapSceneSwitchFlurry error");
        }

        StartRoutine(SwitchScene(building));
    }

    public void ProcessDragGesture(DragGesture gesture)
    {
        if (_PlayStatus != MapSceneStatus.Play)
        {
            return;
        }

        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                isCanvasTouched = mainCtrl.IsCanvasTouched;
                break;
            case ContinuousGesturePhase.Updated when !isCanvasTouched && mMainCamera is not null:
                var local = mMainCamera.SceneObject.LocalPosition;
                mLerpPosX = System.Math.Clamp(local.X + gesture.DeltaMove.X * Time.DeltaTime * 0.03f, -0.15f, 0.15f);
                mLerpPosY = System.Math.Clamp(local.Y + gesture.DeltaMove.Y * Time.DeltaTime * -0.03f, 0.4f, 0.7f);
                break;
            case ContinuousGesturePhase.Ended:
                isCanvasTouched = false;
                SetSmoothBackCameraMove();
                break;
        }
    }

    public void ProcessPinchGesture(PinchGesture gesture)
    {
        if (_PlayStatus != MapSceneStatus.Play)
        {
            return;
        }

        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                isCanvasTouched = mainCtrl.IsCanvasTouched;
                break;
            case ContinuousGesturePhase.Updated when !isCanvasTouched && mMainCamera is not null:
                var local = mMainCamera.SceneObject.LocalPosition;
                mLerpPosY = System.Math.Clamp(local.Y + gesture.Delta * Time.DeltaTime * -0.1f, 0.45f, 0.65f);
                mLerpPosZ = System.Math.Clamp(local.Z + gesture.Delta * Time.DeltaTime * -0.1f, 0.683f, 0.9f);
                break;
            case ContinuousGesturePhase.Ended:
                isCanvasTouched = false;
                break;
        }
    }

    /// <summary>Brings the camera target back inside the inner bounds; a target that had to move glides back at
    /// half speed for the rest of the visit.</summary>
    public void SetSmoothBackCameraMove()
    {
        var target = LerpTarget;
        var inner = new Vector3(
            System.Math.Clamp(target.X, -0.1f, 0.1f),
            System.Math.Clamp(target.Y, 0.45f, 0.65f),
            System.Math.Clamp(target.Z, 0.683f, 0.9f));
        if (inner != target)
        {
            (mLerpPosX, mLerpPosY, mLerpPosZ) = (inner.X, inner.Y, inner.Z);
            mCameraLerpSpeed = 5f;
        }
    }

    private void OnPhoneMessageShown() => mPlayStatus = MapSceneStatus.ShowPhoneMsg;

    private void OnRateUsClosed() => mPlayStatus = MapSceneStatus.Play;

    private void OnPhoneMessageDestroyed(GameSceneId sceneId, PhoneMsgType type)
    {
        mPlayStatus = MapSceneStatus.Play;
        if (type == PhoneMsgType.FirstPlayNext)
        {
            // "Your look is ready?" is pending from now on: the phone rings for it here, and the intro of her next
            // return shows it while it is unread.
            gameData.curMsg = PhoneMsgType.FirstPlayNextTwo;
        }
        else if (type == PhoneMsgType.FirstPlay)
        {
            StartRoutine(StartFirstNextMsg());
            return;
        }

        if (sceneId == GameSceneId.None || SceneObject.Find(MapItemsName) is not { } items)
        {
            return;
        }

        if (items.GetComponentsInChildren<GameLoadLevelModelView>().FirstOrDefault(b => b.bulidSceneId == sceneId) is { } building)
        {
            StartRoutine(SwitchScene(building));
        }
    }

    public IEnumerator StartFirstNextMsg()
    {
        yield return new WaitSeconds(0.1f);
        gameData.curMsg = PhoneMsgType.FirstPlayNext;
        msgShowSignal.Dispatch();
    }
}
