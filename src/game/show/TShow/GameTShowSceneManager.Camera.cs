using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>The show's animations and camera moves: the paragraph results, the fall, error and win animations and
/// the camera rigs that follow the character.</summary>
public partial class GameTShowSceneManager
{
    private SceneObject? mTempCameraParent;
    private SceneObject? mCameraHome;

    public IEnumerator showResultAni(int pTime)
    {
        if (mScoreBarFull)
        {
            mIsShowTpos = true;
            StartRoutine(showDanceCameraButton(), nameof(showDanceCameraButton));
            yield return StartRoutine(showTPosAnis(pTime), nameof(showTPosAnis));
            mIsShowTpos = false;
        }
        else
        {
            yield return StartRoutine(showErrorAni(), nameof(showErrorAni));
        }
    }

    public IEnumerator showTPosAnis(int pTimer)
    {
        var index = TpoesIndexs[pTimer];
        var pose = index + 1;
        var state = gameData.getTShowTpoesAniName(pose);
        mAnimator?.SetInteger("TPose", pose);
        ReadState();
        StartRoutine(setTPosCamera(index), nameof(setTPosCamera));
        yield return WaitForState(state);
        if (animatorInfo.IsName(state))
        {
            yield return new WaitSeconds(animatorInfo.Length);
        }

        // The pose camera is stopped here even when its clip still runs; it hands the camera back first.
        StopRoutine(nameof(setTPosCamera));
        ReleaseCamera();
        mAnimator?.SetInteger("TPose", 0);
    }

    public IEnumerator showFallAni()
    {
        mIsFall = true;
        var fall = RandomSource.Shared.Next(1, 3);
        mAnimator?.SetInteger("Fall", fall);
        yield return WaitForState(gameData.getFallAniName(fall));
        mIsFall = false;
        mAnimator?.SetInteger("Fall", 0);
    }

    public IEnumerator showErrorAni()
    {
        mIsError = true;
        mAnimator?.SetBool("error", true);
        yield return WaitForState(gameData.getTShowAniName(Content.Data.TShowAniName.AniName_Error));
        mIsError = false;
        mAnimator?.SetBool("error", false);

        TakeCameraOntoCharacter();
        var position = FindTagged("TShowCameraErrorPos");
        var focus = FindTagged("TShowCameraErrorFous");
        mCameraErrorAni?.Play();
        while (mCameraErrorAni is not null && mCameraErrorAni.IsPlaying)
        {
            FollowLocal(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        ReleaseCamera();
        yield return new WaitSeconds(0.5f);
    }

    public IEnumerator showWinAni()
    {
        PlayOnce(Content.Data.CustomSoundMapping.Map.TShowCheer);
        mIsWin = true;
        mAnimator?.SetBool("win", true);
        yield return WaitForState(gameData.getTShowAniName(Content.Data.TShowAniName.AniName_Win));
        mIsWin = false;
        mAnimator?.SetBool("win", false);

        ReleaseCamera();
        var position = FindTagged("TShowCameraWinPos");
        var focus = FindTagged("TShowCameraWinFous");
        mCameraWinAni?.Play();
        while (mCameraWinAni is not null && mCameraWinAni.IsPlaying)
        {
            FollowWorld(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        yield return new WaitSeconds(0.5f);
    }

    /// <summary>The paragraph camera: on a parent that follows the character while she walks, placed by the walk
    /// rig's clip "walk00" + <paramref name="index"/>.</summary>
    public IEnumerator CameraWithCharacterMove(Vector3 pOffest, int index)
    {
        var parent = TakeCamera();
        if (parent is not null && mMainCamera is not null)
        {
            var lens = mMainCamera.SceneObject;
            parent.LocalRotation = lens.LocalRotation;
            parent.LocalPosition = lens.LocalPosition;
            lens.LocalPosition = Vector3.Zero;
            lens.LocalRotation = Quaternion.Identity;
        }

        var position = FindTagged("TShowCameraWalkPos");
        var focus = FindTagged("TShowCameraWalkFous");
        mCameraWalkAni?.Play("walk00" + index);
        while (mIsWalk)
        {
            if (parent is not null && mCharacterTrans is not null)
            {
                parent.LocalPosition = mCharacterTrans.LocalPosition + pOffest;
                parent.LocalRotation = Quaternion.Identity;
            }

            FollowLocal(position, focus);
            yield return new WaitSeconds(0.01f);
        }

        ReleaseCamera();
    }

    /// <summary>The pose camera: the rig of pose <paramref name="pIndex"/> with its "Camera001" and
    /// "Camera001.Target" children, relative to the character.</summary>
    public IEnumerator setTPosCamera(int pIndex)
    {
        TakeCameraOntoCharacter();
        var rig = pIndex >= 0 && pIndex < mCameraPosAni.Length ? mCameraPosAni[pIndex] : null;
        var position = rig?.SceneObject.FindChild("Camera001") ?? (rig is null ? null : DanceSceneButton.FindDeep(rig.SceneObject, "Camera001"));
        var focus = rig?.SceneObject.FindChild("Camera001.Target") ?? (rig is null ? null : DanceSceneButton.FindDeep(rig.SceneObject, "Camera001.Target"));
        rig?.Play();
        while (rig is not null && rig.IsPlaying)
        {
            FollowLocal(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        ReleaseCamera();
    }

    /// <summary>Waits at most <see cref="AnimatorStateTimeout"/> game seconds for layer 0 to be in
    /// <paramref name="state"/>; a state that never comes is logged and the show goes on.</summary>
    private IEnumerator WaitForState(string state)
    {
        var waited = 0f;
        ReadState();
        while (!animatorInfo.IsName(state))
        {
            if (waited >= AnimatorStateTimeout || mAnimator is null || !Alive(mAnimator))
            {
                logger.LogWarning(Tag, "the animator did not reach \"" + state + "\" in " + AnimatorStateTimeout + " s; the show goes on");
                yield break;
            }

            yield return WaitEndOfFrame.Instance;
            waited += Time.DeltaTime;
            ReadState();
        }
    }

    private void ReadState()
    {
        if (mAnimator is not null && Alive(mAnimator))
        {
            animatorInfo = mAnimator.GetCurrentAnimatorStateInfo(0);
        }
    }

    /// <summary>Puts the camera onto a fresh "Temp_CameraParent" at the origin, keeping its world placement.</summary>
    private SceneObject? TakeCamera()
    {
        ReleaseCamera();
        if (mMainCamera is null || !Alive(mMainCamera))
        {
            return null;
        }

        var parent = new SceneObject(TempCameraParentName);
        mMainCamera.SceneObject.SetParent(parent, keepWorld: true);
        mTempCameraParent = parent;
        return parent;
    }

    /// <summary>Takes the camera onto a temporary parent placed and turned like the character.</summary>
    private void TakeCameraOntoCharacter()
    {
        var parent = TakeCamera();
        if (parent is not null && mCharacterTrans is not null)
        {
            parent.LocalPosition = mCharacterTrans.LocalPosition;
            parent.LocalRotation = mCharacterTrans.LocalRotation;
        }
    }

    /// <summary>Unparents the camera (keeping its world placement) and destroys the temporary parent, if any.</summary>
    private void ReleaseCamera()
    {
        var parent = mTempCameraParent;
        mTempCameraParent = null;
        if (parent is null)
        {
            return;
        }

        if (mMainCamera is not null && Alive(mMainCamera) && mMainCamera.SceneObject.Parent == parent)
        {
            mMainCamera.SceneObject.SetParent(mCameraHome is not null && Alive(mCameraHome) ? mCameraHome : null, keepWorld: true);
        }

        if (Alive(parent))
        {
            Destroy(parent);
        }
    }

    /// <summary>The camera at the rig object's local position under its parent, looking at the focus object's local
    /// position offset by the character's (the rig's clips write their objects' places every frame).</summary>
    private void FollowLocal(SceneObject? position, SceneObject? focus)
    {
        if (mMainCamera is null || !Alive(mMainCamera))
        {
            return;
        }

        var lens = mMainCamera.SceneObject;
        if (position is not null)
        {
            lens.LocalPosition = position.LocalPosition;
        }

        if (focus is not null)
        {
            var character = mCharacterTrans?.LocalPosition ?? Vector3.Zero;
            lens.LookAt(focus.LocalPosition + character);
        }
    }

    /// <summary>The camera at the rig object's world position, looking at the focus object.</summary>
    private void FollowWorld(SceneObject? position, SceneObject? focus)
    {
        if (mMainCamera is null || !Alive(mMainCamera))
        {
            return;
        }

        var lens = mMainCamera.SceneObject;
        if (position is not null)
        {
            lens.Position = position.Position;
        }

        if (focus is not null)
        {
            lens.LookAt(focus.Position);
        }
    }
}
