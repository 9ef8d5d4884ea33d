using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.Studio;

/// <summary>The studio's gestures: a one-finger drag moves the model when it starts on her and pages the carousel
/// otherwise, a swipe pages it, a two-finger drag turns her, a pinch zooms the camera; each completes its tip.</summary>
public partial class GamePhotoSceneManager
{
    public const float RayLength = 300f;
    public const float NearestCamera = 0.2f;
    public const float FarthestCamera = 5f;
    public const float SwipeMove = 1000f;
    public const float TipMoveTime = 0.2f;

    public void ProcessDragGesture(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                DragStarted(gesture.Position, gameMainController.IsCanvasTouched);
                break;
            case ContinuousGesturePhase.Updated:
                DragUpdated(gesture.Position, gesture.DeltaMove);
                break;
            case ContinuousGesturePhase.Ended:
                DragEnded(gesture.TotalMove);
                break;
        }
    }

    /// <summary>A one-finger drag began at the finger position: over a control it does nothing for its whole
    /// course; on the model it grabs her, keeping the height at which she was taken.</summary>
    public void DragStarted(Vector2 finger, bool overCanvas)
    {
        isOperateCharacter = false;
        isCanvasTouched = overCanvas;
        if (overCanvas || mMainCamera is not { } camera || !Alive(camera) || mCharacterTrans is not { } model || !Alive(model))
        {
            return;
        }

        var ray = camera.ScreenPointToRay(finger);
        if (!Physics.Raycast(ray, out var hit, RayLength, camera.CullingMask) || hit.Collider?.SceneObject != model)
        {
            return;
        }

        isOperateCharacter = true;
        var position = model.Position;
        mHitPointPos = GetWorldPos(camera, finger, position.Z) with { X = position.X };
        mHitPointOffset = mHitPointPos - position;
    }

    /// <summary>The drag moved: a grabbed model follows the finger inside the screen margins; otherwise the
    /// carousel follows the move.</summary>
    public void DragUpdated(Vector2 finger, Vector2 delta)
    {
        if (isCanvasTouched)
        {
            return;
        }

        if (!isOperateCharacter)
        {
            photoBgImageMoveSignal.Dispatch(new Vector3(delta, 0), false);
            return;
        }

        if (mMainCamera is not { } camera || !Alive(camera) || mSceneRootTrans is not { } root || !Alive(root))
        {
            return;
        }

        var clamped = new Vector2(
            Math.Clamp(finger.X, 40f * pRatioX, MathF.Max(40f * pRatioX, Screen.Width - 100f * pRatioX)),
            Math.Clamp(finger.Y, 40f * pRatioY, MathF.Max(40f * pRatioY, Screen.Height - 40f * pRatioY)));
        root.Position = GetWorldPos(camera, clamped, mHitPointPos.Z) - mHitPointOffset;
    }

    /// <summary>The drag ended: a carousel drag turns a page or springs back and completes the background tip.</summary>
    public void DragEnded(Vector2 total)
    {
        if (isCanvasTouched)
        {
            return;
        }

        if (!isOperateCharacter)
        {
            photoBgImageMoveSignal.Dispatch(new Vector3(total, 0), true);
            ProcessGestureTips(bgTip);
        }

        ProcessGestureTips(oneFingerDragTip);
    }

    public void ProcessSwipeGesture(SwipeGesture gesture) => Swiped(gesture.Direction, gameMainController.IsCanvasTouched);

    /// <summary>A swipe left or right turns the carousel a page; any swipe completes the background and drag tips.</summary>
    public void Swiped(SwipeDirection direction, bool overCanvas)
    {
        if (overCanvas)
        {
            return;
        }

        if (direction == SwipeDirection.Right)
        {
            photoBgImageMoveSignal.Dispatch(new Vector3(SwipeMove, 0, 0), true);
        }
        else if (direction == SwipeDirection.Left)
        {
            photoBgImageMoveSignal.Dispatch(new Vector3(-SwipeMove, 0, 0), true);
        }

        ProcessGestureTips(bgTip);
        ProcessGestureTips(oneFingerDragTip);
    }

    public void ProcessTwoFingerDragGesture(DragGesture gesture) =>
        TwoFingerDragged(gesture.Phase, gesture.DeltaMove.X, gameMainController.IsCanvasTouched);

    /// <summary>A two-finger drag turns the model about her up axis, half a degree a pixel, the other way.</summary>
    public void TwoFingerDragged(ContinuousGesturePhase phase, float deltaX, bool overCanvas)
    {
        if (overCanvas)
        {
            return;
        }

        if (phase == ContinuousGesturePhase.Updated && mCharacterTrans is { } model && Alive(model))
        {
            model.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, deltaX * -0.5f * MathF.PI / 180f);
        }
        else if (phase == ContinuousGesturePhase.Ended)
        {
            ProcessGestureTips(TwoFingerDragTip);
        }
    }

    public void ProcessPinchGesture(PinchGesture gesture)
    {
        if (gesture.Phase == ContinuousGesturePhase.Started)
        {
            isCanvasTouched = gameMainController.IsCanvasTouched;
        }

        Pinched(gesture.Phase, gesture.Delta, Time.DeltaTime);
    }

    /// <summary>A pinch moves the camera along its local z, spreading brings it closer, kept within 0.2 to 5.</summary>
    public void Pinched(ContinuousGesturePhase phase, float delta, float frameTime)
    {
        if (isCanvasTouched || mMainCamera is not { } camera || !Alive(camera))
        {
            return;
        }

        if (phase == ContinuousGesturePhase.Updated)
        {
            var local = camera.SceneObject.LocalPosition;
            var z = local.Z - delta * frameTime * 0.5f;
            camera.SceneObject.LocalPosition = local with { Z = Math.Clamp(z, NearestCamera, FarthestCamera) };
        }
        else if (phase == ContinuousGesturePhase.Ended)
        {
            ProcessGestureTips(pinchTip);
        }
    }

    /// <summary>The point where the camera's ray through the screen position meets the plane of constant z.</summary>
    public static Vector3 GetWorldPos(Camera camera, Vector2 screen, float z)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return ray.Origin;
        }

        return ray.Origin + ray.Direction * ((z - ray.Origin.Z) / ray.Direction.Z);
    }

    /// <summary>Lists the tips and hides those the record says were completed on an earlier visit.</summary>
    public void InitGestureTips()
    {
        listGestureTips = [oneFingerDragTip, TwoFingerDragTip, pinchTip, bgTip];
        var finished = recordStateModel.GetFinishedPhotoGestureTips() ?? "";
        foreach (var tip in listGestureTips)
        {
            if (tip is not null && finished.Contains(tip.Name, StringComparison.Ordinal))
            {
                tip.SetActive(false);
            }
        }

        MoveGestureTips();
    }

    /// <summary>Completes a shown tip: the record keeps it, and it goes for good.</summary>
    public void ProcessGestureTips(SceneObject? tip)
    {
        if (tip is null || !Alive(tip) || !tip.ActiveSelf)
        {
            return;
        }

        if ((recordStateModel.GetFinishedPhotoGestureTips() ?? "").Contains(tip.Name, StringComparison.Ordinal))
        {
            return;
        }

        recordStateModel.SetFinishedPhotoGestureTips(tip.Name);
        tip.SetActive(false);
        MoveGestureTips();
    }

    /// <summary>Closes the row of tips up from the left as tips go.</summary>
    public void MoveGestureTips()
    {
        var one = Shown(oneFingerDragTip);
        var two = Shown(TwoFingerDragTip);
        if (two)
        {
            Tween.MoveLocalX(TwoFingerDragTip!, one ? 280f : 180f, TipMoveTime);
        }

        if (Shown(pinchTip))
        {
            var before = (one ? 1 : 0) + (two ? 1 : 0);
            Tween.MoveLocalX(pinchTip!, before switch { 2 => 380f, 1 => 280f, _ => 180f }, TipMoveTime);
        }
    }

    private bool Shown(SceneObject? tip) => tip is not null && Alive(tip) && tip.ActiveSelf;
}
