using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>
/// Where the activity scenes find the paintable face: it gives the face a mesh collider for ray hits, owns the tool
/// kit the makeup brushes and spa tools paint with, keeps the spa's main kit and holds the current paint step.
/// Part of the persistent game shell.
/// </summary>
/// <remarks>
/// When the spa ends, its doll goes and so do the pictures of both kits that painted her (<see cref="ReleaseKits"/>).
/// The face collider follows the face the camera sees: the skinned face is baked in its current pose into the
/// collider's mesh at most once a frame when the collider is asked for (<c>FaceCollider</c>, <c>RaycastFace</c>), and
/// that mesh is destroyed in <c>Clean</c>; only a face without a skinned mesh borrows the head template's shape.
/// </remarks>
public class GameMakeupController : GameView
{
    /// <summary>The template whose skinned mesh gives the face collider its shape.</summary>
    public const string HeadMeshPath = "ModelPrefabs/head_mesh";

    private static readonly Vector3 FaceLocalPosition = new(0f, 0.0021f, -0.0007f);

    private MirlMakeupPaintKit? mMakeupKit;
    private MakeupStepData? mCurrMakeupStepData;
    private MirlMakeupPaintKit? mMainMakeupKit;
    private SceneObject? mMakeupTarget;
    private MeshCollider? mMeshCollider;
    private SkinnedMeshRenderer? mFaceRenderer;
    private Mesh? mPosedFace;
    private int mPosedFrame = -1;

    /// <summary>The tool kit: the face texture the makeup tool or a spa tool paints.</summary>
    public MirlMakeupPaintKit? MakeupKit => mMakeupKit;

    public MakeupStepData? CurrMakeupStepData
    {
        get => mCurrMakeupStepData;
        set => mCurrMakeupStepData = value;
    }

    /// <summary>The spa's main kit: the dirt on the face's main texture.</summary>
    public MirlMakeupPaintKit? MainMakeupKit
    {
        get => mMainMakeupKit;
        set => mMainMakeupKit = value;
    }

    public SceneObject? MakeupTargetTrans => mMakeupTarget;

    /// <summary>The face's collider, shaped like the face as drawn this frame: a skinned face is baked in its current
    /// pose (bones, morphs) at most once a frame, so a ray meets the face where the camera shows it.</summary>
    public MeshCollider? FaceCollider
    {
        get
        {
            RefreshPosedFace();
            return mMeshCollider;
        }
    }

    /// <summary>A ray against the face as drawn now; false without a face.</summary>
    public bool RaycastFace(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return FaceCollider is { } collider && EngineObject.Alive(collider) && collider.Raycast(ray, out hit, maxDistance);
    }

    /// <summary>Makes the face hit-testable and gives it a new tool kit on the property ("_MainTex" when none).</summary>
    public void SetMakeupTarget(SceneObject? target, string? property)
    {
        if (!EngineObject.Alive(target))
        {
            return;
        }

        mMakeupTarget = target;
        var euler = target!.LocalEulerAngles;
        target.LocalEulerAngles = new Vector3(euler.X, 0f, euler.Z);
        var scale = target.LocalScale;
        target.LocalScale = Vector3.One;
        target.LocalPosition = FaceLocalPosition;
        if (EngineObject.Alive(mMeshCollider))
        {
            EngineObject.Destroy(mMeshCollider);
        }

        mMeshCollider = target.AddComponent<MeshCollider>();
        target.LocalScale = scale;
        mFaceRenderer = target.GetComponent<SkinnedMeshRenderer>();
        if (mFaceRenderer?.SharedMesh is null)
        {
            // A face that is not skinned takes the head's shape; reading it from the template leaves no stray head in
            // the scene.
            mFaceRenderer = null;
            var head = Resources.Load<SceneObject>(HeadMeshPath);
            mMeshCollider.SharedMesh = head?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SharedMesh;
        }
        else
        {
            mPosedFace ??= new Mesh("posed face");
            mPosedFrame = -1;
            RefreshPosedFace();
            mMeshCollider.SharedMesh = mPosedFace;
        }

        // The new kit starts from the old one's pixels; once the material shows the new copy the old one goes.
        var previous = mMakeupKit;
        mMakeupKit = new MirlMakeupPaintKit(target, property);
        previous?.ReleaseTexture();
        mCurrMakeupStepData = new MakeupStepData();
    }

    /// <summary>Applies a step to the tool kit: its layer, brush, canvas mask and pattern.</summary>
    public void SetMakeupData(MakeupStepData step)
    {
        CleanAssets();
        mCurrMakeupStepData = step;
        if (mMakeupKit is null)
        {
            return;
        }

        mMakeupKit.SetCurrentCanvasLayer(step.layerId);
        var brush = new MirlMakeupBrush(step.brushMask);
        brush.Size = (brush.MaskWidth + 1) / 8;
        mMakeupKit.CurrentBrush = brush;
        mMakeupKit.CurrentPaintMask = new MirlMakeupMask(step.canvasMask);
        mMakeupKit.CurrentPattern = new MirlMakeupPattern(step.patternMask, step.patternFillMode);
    }

    public void UpdateBrushSize(float size)
    {
        if (mMakeupKit?.CurrentBrush is { } brush)
        {
            brush.Size = size;
        }
    }

    /// <summary>Lets go of the current step's textures and the step. The textures come from the resource cache and
    /// are shared (the brush and erase masks are one texture), so they are dropped, never destroyed.</summary>
    public void CleanAssets()
    {
        ClearMakupDataAssets();
        mCurrMakeupStepData = null;
    }

    public void ClearMakeupData()
    {
        CleanAssets();
        mCurrMakeupStepData = null;
    }

    /// <summary>Lets go of the current step's textures but keeps the step.</summary>
    public void ClearMakupDataAssets()
    {
        if (mCurrMakeupStepData is not { } step)
        {
            return;
        }

        step.brushMask = null;
        step.eraseMask = null;
        step.canvasMask = null;
        step.patternMask = null;
    }

    /// <summary>Forgets the face and removes its collider; the kits stay referenced.</summary>
    public void Clean()
    {
        if (mMainMakeupKit is not null)
        {
            mMainMakeupKit.CurrentBrush = null;
            mMainMakeupKit.CurrentPaintMask = null;
            mMainMakeupKit.CurrentPattern = null;
        }

        CleanAssets();
        if (EngineObject.Alive(mMeshCollider))
        {
            mMeshCollider!.SharedMesh = null;
            EngineObject.Destroy(mMeshCollider);
        }

        mMakeupTarget = null;
        mMeshCollider = null;
        mFaceRenderer = null;
        if (mPosedFace is not null)
        {
            EngineObject.Destroy(mPosedFace);
            mPosedFace = null;
        }
    }

    /// <summary>Bakes the skinned face in its current pose into the collider's mesh, once a frame.</summary>
    private void RefreshPosedFace()
    {
        if (mPosedFace is null || mFaceRenderer is null || mPosedFrame == Time.FrameCount)
        {
            return;
        }

        if (!EngineObject.Alive(mFaceRenderer) || !mPosedFace.IsAlive)
        {
            mFaceRenderer = null;
            return;
        }

        mPosedFrame = Time.FrameCount;
        mFaceRenderer.BakeMesh(mPosedFace, useScale: true);
    }

    /// <summary>The painted doll goes away: both kits' working textures go with it.</summary>
    public void ReleaseKits()
    {
        mMakeupKit?.ReleaseTexture(evenWhenShown: true);
        mMainMakeupKit?.ReleaseTexture(evenWhenShown: true);
    }

    public void ResetCurrentStepType() => mMakeupKit?.ResetCurrentLayer();

    public void SetCurrentCanvasLayerId(int layerId) => mMakeupKit?.SetCurrentCanvasLayer(layerId);

    public void ResetAll() => mMakeupKit?.Reset();

    public void ProcessMakeupStart()
    {
    }

    /// <summary>Paints where a ray from the main camera through the screen point meets the face.</summary>
    public void ProcessMakeupUpdate(Vector2 screenPoint)
    {
        if (mCurrMakeupStepData is null || mMakeupKit is null)
        {
            return;
        }

        if (Camera.Main is { } camera && RaycastFace(camera.ScreenPointToRay(screenPoint), out var hit))
        {
            mMakeupKit.Paint(hit.TextureCoord);
        }
        else
        {
            mMakeupKit.PaintEnd();
        }
    }

    public void ProcessMakeupEnd() => mMakeupKit?.PaintEnd();
}
