using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// What every tool on the spa's tools plate shares: it is picked up with a finger, moved to the drag layer over the
/// scene, follows the finger at an offset while held, and goes back under its own parent when let go. It finds the
/// face under a screen point and asks the doll for her animations.
/// </summary>
/// <remarks>
/// The drag layer is "Spa_ToolsDragParent", whose image catches the scene's touches while a tool is held, so a drag
/// with a tool never turns the doll; the held tool lets the pointer through, hides what it stands for and works at its
/// tip.
/// </remarks>
public abstract class GameSpaToolView : GameView, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The scene object whose image is the layer a held tool moves to.</summary>
    public const string DragParentName = "Spa_ToolsDragParent";

    public const string UiCameraTag = "UICamera";

    [Inject]
    public GameMakeupController makeupController = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Setting: the step the tool belongs to.</summary>
    public AssetCategoryType targetCategoryType;

    /// <summary>Setting: objects hidden while the tool is held.</summary>
    public SceneObject[] hideObjs = [];

    public Vector3 recordScale;
    public Vector3 recordPos;
    public Vector3 recordEurAngle;

    /// <summary>Setting: local scale while held.</summary>
    public Vector3 changeScale = Vector3.One;

    /// <summary>Setting: local Euler angles while held.</summary>
    public Vector3 changeAngle;

    /// <summary>Setting: offset of the tool from the finger, in the tool's own space.</summary>
    public Vector3 toolPosOffSet;

    /// <summary>Setting: the tool's working point in its own space (where it touches the face).</summary>
    public Vector3 toolRayPos;

    public Image? dragParentImage;
    public SceneObject? recordParentTrans;
    public Camera? uiCamera;

    protected override void OnRegister()
    {
        base.OnRegister();
        recordScale = SceneObject.LocalScale;
        recordPos = SceneObject.LocalPosition;
        recordEurAngle = SceneObject.LocalEulerAngles;
        recordParentTrans = SceneObject.Parent;
        dragParentImage = SceneObject.Find(DragParentName)?.GetComponent<Image>();
        uiCamera = TaggedCamera(UiCameraTag);
    }

    protected override void OnUnRegister()
    {
        dragParentImage = null;
        recordParentTrans = null;
        uiCamera = null;
        base.OnUnRegister();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>While dragged the tool follows the finger.</summary>
    public virtual void OnDrag(PointerEventData eventData) => FollowPointer(eventData.Position);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>On: the drag layer's image catches the scene's touches and the tool moves into it. Off: back under
    /// the tool's own parent.</summary>
    public void MoveToDragLayer(bool on)
    {
        if (dragParentImage is not null && Alive(dragParentImage))
        {
            dragParentImage.Enabled = on;
            if (on)
            {
                SceneObject.SetParent(dragParentImage.SceneObject, keepWorld: true);
            }
        }

        if (!on && recordParentTrans is not null && Alive(recordParentTrans))
        {
            SceneObject.SetParent(recordParentTrans, keepWorld: true);
        }
    }

    /// <summary>Hides (taken) or shows (let go) the objects of <see cref="hideObjs"/>.</summary>
    public void HideObjects(bool hidden)
    {
        foreach (var item in hideObjs)
        {
            if (item is not null && Alive(item))
            {
                item.SetActive(!hidden);
            }
        }
    }

    /// <summary>On: the held scale and angles, at the finger. Off: the recorded local transform.</summary>
    public void HeldTransform(bool on, Vector2 pointer)
    {
        if (on)
        {
            SceneObject.LocalScale = changeScale;
            SceneObject.LocalEulerAngles = changeAngle;
            FollowPointer(pointer);
            return;
        }

        SceneObject.LocalScale = recordScale;
        SceneObject.LocalEulerAngles = recordEurAngle;
        SceneObject.LocalPosition = recordPos;
    }

    /// <summary>The tool at the finger, then moved by its offset along its own axes.</summary>
    public void FollowPointer(Vector2 pointer)
    {
        SceneObject.Position = ScreenToWorld(pointer);
        SceneObject.Position = SceneObject.TransformPoint(toolPosOffSet);
    }

    /// <summary>Where a point of the tool's own space is on the screen.</summary>
    public Vector2 ScreenPointOf(Vector3 local) => WorldToScreen(SceneObject.TransformPoint(local));

    /// <summary>The working point (<see cref="toolRayPos"/>) on the screen.</summary>
    public Vector2 WorkingPointOnScreen() => ScreenPointOf(toolRayPos);

    /// <summary>A ray from the main camera through a screen point at the face's collider; a hit gives the face's
    /// texture coordinate.</summary>
    public bool RayAtFace(Vector2 screen, out Vector2 uv)
    {
        uv = default;
        if (Camera.Main is not { } camera || makeupController.FaceCollider is not { } collider || !Alive(collider) ||
            !collider.Raycast(camera.ScreenPointToRay(screen), out var hit))
        {
            return false;
        }

        uv = hit.TextureCoord;
        return true;
    }

    /// <summary>Where a point of the doll's face texture is on the canvas, local to <paramref name="parent"/> (z 0): the
    /// face as it is drawn now, seen through the main camera; false without the face.</summary>
    public bool TryFaceLocal(Vector2 uv, SceneObject? parent, out Vector3 local)
    {
        local = default;
        var face = FaceSurface.FindFace(dressController.mCurCharacterController?.mCharacterTrans);
        if (parent is null || !Alive(parent) || !FaceSurface.TryScreenPoint(Camera.Main, face, uv, out var screen))
        {
            return false;
        }

        local = parent.InverseTransformPoint(ScreenToWorld(screen)) with { Z = 0f };
        return true;
    }

    /// <summary>A held tool lets the pointer through to the scene; a tool on the plate catches it.</summary>
    public void SetBlocksRaycasts(bool blocks)
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
    }

    /// <summary>The camera of the scene object with that tag, or none (also when no scene defines the tag).</summary>
    public static Camera? TaggedCamera(string tag) => Tags.IsKnown(tag) ? SceneObject.FindWithTag(tag)?.GetComponent<Camera>() : null;

    /// <summary>The doll turns to face the main camera.</summary>
    public void FaceCamera()
    {
        if (dressController.mCurCharacterController is { } doll && Alive(doll))
        {
            doll.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
        }
    }

    /// <summary>Asks the doll for one of her animations.</summary>
    public void PlayAnim(int index) => requestAnimSignal.Dispatch(DollName, index);

    public string DollName =>
        dressController.mCurCharacterController?.selfCharacterName ?? GamePlayerDressController.MainCharacterName;

    private Vector3 ScreenToWorld(Vector2 screen) => CanvasPoints.ScreenToWorld(uiCamera, screen);

    private Vector2 WorldToScreen(Vector3 world) => CanvasPoints.WorldToScreen(uiCamera, world);
}
