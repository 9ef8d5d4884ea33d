using System.Numerics;
using Mirlix.Game.Content;
using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// What every tool on the spa's plate shares: it is taken from the plate into the drag layer, follows the finger at
/// its own offset, hides the objects it stands for while held and goes back where it was when let go. Its working
/// point is the spot that touches the face.
/// </summary>
public abstract class GameSpaPlateToolView : GameView
{
    public const string DragParentName = "Spa_ToolsDragParent";
    public const string UiCameraTag = "UICamera";

    /// <summary>Setting: the step the tool belongs to.</summary>
    public AssetCategoryType targetCategoryType;

    /// <summary>Setting: objects hidden while the tool is held.</summary>
    public SceneObject[] hideObjs = [];

    public Vector3 recordScale = Vector3.One;

    /// <summary>Setting: local scale while held.</summary>
    public Vector3 changeScale = Vector3.One;

    public Vector3 recordPos;

    /// <summary>Setting: offset from the finger, in the tool's own space.</summary>
    public Vector3 toolPosOffSet;

    /// <summary>Setting: the working point in the tool's own space.</summary>
    public Vector3 toolRayPos;

    public Vector3 recordEurAngle;

    /// <summary>Setting: local Euler angles while held.</summary>
    public Vector3 changeAngle;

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

    /// <summary>The camera of the object with a tag, or none (also when no content defined the tag).</summary>
    protected static Camera? TaggedCamera(string tag) =>
        Tags.IsKnown(tag) ? SceneObject.FindWithTag(tag)?.GetComponent<Camera>() : null;

    /// <summary>Into the drag layer (its image on) or back under the tool's own parent.</summary>
    protected void MoveToDragLayer(bool on)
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

    protected void HideObjects(bool hidden)
    {
        foreach (var item in hideObjs)
        {
            if (Alive(item))
            {
                item.SetActive(!hidden);
            }
        }
    }

    /// <summary>Held at the finger with its held scale and angles, or back to its recorded place.</summary>
    protected void HeldTransform(bool on, Vector2 pointer)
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

    /// <summary>The tool at the finger, then moved to its own offset from there.</summary>
    protected void FollowPointer(Vector2 pointer)
    {
        SceneObject.Position = ScreenToWorld(pointer);
        SceneObject.Position = SceneObject.TransformPoint(toolPosOffSet);
    }

    /// <summary>Where the working point is on the screen.</summary>
    public Vector2 WorkingScreenPoint() => WorldToScreen(SceneObject.TransformPoint(toolRayPos));

    /// <summary>While held the tool lets pointer events through to the scene.</summary>
    protected void SetBlocksRaycasts(bool blocks)
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
    }

    /// <summary>A ray from the main camera through a screen point at the face as drawn now.</summary>
    protected static bool RayAtFace(GameMakeupController controller, Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        return Camera.Main is { } camera && controller.RaycastFace(camera.ScreenPointToRay(screen), out hit);
    }

    /// <summary>The current doll turns to face the main camera.</summary>
    protected static void FaceDollToCamera(GamePlayerDressController dress)
    {
        if (dress.mCurCharacterController is { } doll && Alive(doll))
        {
            doll.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
        }
    }

    protected static string DollName(GamePlayerDressController dress) =>
        dress.mCurCharacterController?.selfCharacterName ?? GameSpaSceneManager.DollName;

    // Without a UI camera the canvas lies over the window, one world unit a pixel.
    private Vector3 ScreenToWorld(Vector2 screen) =>
        uiCamera is not null && Alive(uiCamera) ? uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);

    private Vector2 WorldToScreen(Vector3 world)
    {
        if (uiCamera is not null && Alive(uiCamera))
        {
            var screen = uiCamera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        return new Vector2(world.X, world.Y);
    }
}
