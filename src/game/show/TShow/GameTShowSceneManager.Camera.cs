using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>The show's animations and camera moves: the paragraph results, the fall, error and win animations and
/// the camera rigs that follow the character.</summary>
public partial class GameTShowSceneManager
{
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
        _camera.Release();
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

        _camera.TakeOntoCharacter();
        var position = FindTagged("TShowCameraErrorPos");
        var focus = FindTagged("TShowCameraErrorFous");
        mCameraErrorAni?.Play();
        while (mCameraErrorAni is not null && mCameraErrorAni.IsPlaying)
        {
            _camera.FollowLocal(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        _camera.Release();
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

        _camera.Release();
        var position = FindTagged("TShowCameraWinPos");
        var focus = FindTagged("TShowCameraWinFous");
        mCameraWinAni?.Play();
        while (mCameraWinAni is not null && mCameraWinAni.IsPlaying)
        {
            _camera.FollowWorld(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        yield return new WaitSeconds(0.5f);
    }

    /// <summary>The paragraph camera: on a parent that follows the character while she walks, placed by the walk
    /// rig's clip "walk00" + <paramref name="index"/>.</summary>
    public IEnumerator CameraWithCharacterMove(Vector3 pOffest, int index)
    {
        var parent = _camera.TakeForWalk();
        var position = FindTagged("TShowCameraWalkPos");
        var focus = FindTagged("TShowCameraWalkFous");
        mCameraWalkAni?.Play("walk00" + index);
        while (mIsWalk)
        {
            _camera.FollowCharacter(parent, pOffest);
            _camera.FollowLocal(position, focus);
            yield return new WaitSeconds(0.01f);
        }

        _camera.Release();
    }

    /// <summary>The pose camera: the rig of pose <paramref name="pIndex"/> with its "Camera001" and
    /// "Camera001.Target" children, relative to the character.</summary>
    public IEnumerator setTPosCamera(int pIndex)
    {
        _camera.TakeOntoCharacter();
        var (rig, position, focus) = _camera.PoseRig(pIndex);
        rig?.Play();
        while (rig is not null && rig.IsPlaying)
        {
            _camera.FollowLocal(position, focus);
            yield return WaitEndOfFrame.Instance;
        }

        _camera.Release();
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
}
