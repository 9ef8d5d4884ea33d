/*
 * Turns tap, drag and pinch signals, subscribed in OnRegister, into category changes, model
 * movement and camera zoom. Drag and pinch share isCanvasTouched: Started stores whether the
 * finger was on the UI, Updated obeys it and Ended clears it, so a gesture begun on the UI moves
 * nothing. Started must also come before Updated because it fixes the drag's direction, grab
 * offset and limits. Taps raycast against freshly baked meshes tracked in _bakedMeshes, which
 * OnUnRegister empties through ReleaseBakedMeshes.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>The dress-up scene's gestures: a tap opens the category of the garment under the finger, a drag turns
/// the model (mostly sideways) or pans her up and down, a pinch zooms the camera along its axis.</summary>
public partial class GameDressupSceneManager
{
    public const float TapRayLength = 10000f;

    /// <summary>Degrees the model turns about her own vertical axis for each pixel of a sideways drag.</summary>
    public const float TurnPerPixel = -0.5f;

    public bool mIsDragRotating;
    public Vector3 mHitPointPos;
    public Vector3 mHitPointOffset;
    public float mYLimitUp;
    public float mYLimitDown;
    public bool isCanvasTouched;

    /// <summary>Meshes baked for tap colliders, by collider: destroyed with their collider or replaced on the next
    /// tap. A garment's own mesh is never among them.</summary>
    private readonly Dictionary<MeshCollider, Mesh> _bakedMeshes = new();

    public void ProcessTapGesture(TapGesture gesture)
    {
        if (mainController.IsCanvasTouched || mMainCamera is null || characterController is not { } model || !Alive(model))
        {
            return;
        }

        var added = new List<MeshCollider>();
        // InitCharacter enlarges the model to scale 10. Baking at scale one keeps that enlargement
        // out of the meshes, and the saved scale returns before the ray is cast.
        var scaled = mCharacterTrans;
        var scale = scaled?.LocalScale ?? Vector3.One;
        if (scaled is not null)
        {
            scaled.LocalScale = Vector3.One;
        }

        foreach (var renderer in model.GetDressupSkinedMeshRendersDic.Values.SelectMany(r => r))
        {
            if (renderer is null || !Alive(renderer))
            {
                continue;
            }

            // A collider already on the garment is reused and outlives the tap; only those listed
            // in added are destroyed afterwards.
            var collider = renderer.GetComponent<MeshCollider>();
            if (collider is null)
            {
                collider = renderer.SceneObject.AddComponent<MeshCollider>();
                added.Add(collider);
            }

            // Must run before the entry is overwritten below, or the previous tap's mesh would
            // lose its only record and never be destroyed.
            ReleaseBakedMesh(collider);
            var baked = new Mesh(renderer.SharedMesh?.Name ?? renderer.SceneObject.Name);
            renderer.BakeMesh(baked);
            collider.SharedMesh = baked;
            _bakedMeshes[collider] = baked;
        }

        if (scaled is not null)
        {
            scaled.LocalScale = scale;
        }

        var capsule = model.GetComponent<CapsuleCollider>();
        var capsuleEnabled = capsule?.Enabled ?? false;
        if (capsule is not null)
        {
            // The body capsule could stop the ray before it reaches a garment. Its former state is
            // put back afterwards, so a capsule that was off stays off.
            capsule.Enabled = false;
        }

        var ray = mMainCamera.ScreenPointToRay(gesture.Position);
        SceneObject? hitObject = Physics.Raycast(ray, out var hit, TapRayLength, mMainCamera.CullingMask) ? hit.Collider.SceneObject : null;
        if (capsule is not null)
        {
            capsule.Enabled = capsuleEnabled;
        }

        EngineLog.Warning("Tapped Object : " + (hitObject?.Name ?? "null !"));
        foreach (var collider in added)
        {
            // Releasing comes before Destroy so that the collider lets go of its mesh and its
            // dictionary entry disappears with it.
            ReleaseBakedMesh(collider);
            Destroy(collider);
        }

        // A miss, an unmatched name or the category already open ends the tap. Otherwise the
        // dispatch comes back through OnCategoryOpened, which updates dressCategoryData.
        if (hitObject is null || FindTappedCategory(gameData.GetSceneCategories(mSceneId), hitObject.Name) is not { } category ||
            category.categoryName == dressCategoryData.categoryName)
        {
            return;
        }

        createDressupItemsSignal.Dispatch(category);
    }

    /// <summary>The first category whose name, in lower case, occurs in a tapped object's name. Only the rows given
    /// are looked at, so a tap never opens another scene's category.</summary>
    public static MirlUICategoryData? FindTappedCategory(IEnumerable<MirlUICategoryData> rows, string objectName)
    {
        foreach (var row in rows)
        {
            var name = row.categoryName.ToLowerInvariant();
            EngineLog.Warning(name);
            // The object's name is compared as it stands: "Dress" matches "a_dress_01" but not
            // "a_Dress_01". With several matches, the earlier row wins.
            if (objectName.Contains(name, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    public void ProcessDragGesture(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                isCanvasTouched = mainController.IsCanvasTouched;
                // Decided once for the whole drag: a first move of (5, -3) turns the model, while
                // a tie such as (4, 4) pans.
                mIsDragRotating = MathF.Abs(gesture.DeltaMove.X) > MathF.Abs(gesture.DeltaMove.Y);
                if (mIsDragRotating || mMainCamera is null || mCharacterTrans is null)
                {
                    break;
                }

                var model = mCharacterTrans.Position;
                var h = RayAtZ(mMainCamera.ScreenPointToRay(gesture.Position), model.Z);
                mHitPointPos = h with { X = model.X };
                // Keeps the height between the grabbed point and the model's origin, so the pan
                // follows the finger without a jump at the start.
                mHitPointOffset = new Vector3(model.X, h.Y, h.Z) - model;
                // The pan range grows with zoom. With the default positions, a camera at far z
                // 1.25 gives r = 0 and no pan; at near z 0.4, r = 1 and the root may move from
                // -0.08 to 0.42.
                var r = MathF.Abs(mCameraFarPos.Z - mMainCamera.SceneObject.LocalPosition.Z) / MathF.Abs(mCameraPosOffSet);
                mYLimitUp = r * 0.08f;
                mYLimitDown = r * 0.42f;
                break;
            case ContinuousGesturePhase.Updated:
                if (isCanvasTouched)
                {
                    break;
                }

                if (mIsDragRotating)
                {
                    if (mCharacterTrans is not null)
                    {
                        // The angle is converted to radians: 90 pixels to the right give -45
                        // degrees.
                        mCharacterTrans.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY,
                            gesture.DeltaMove.X * TurnPerPixel * MathF.PI / 180f);
                    }
                }
                else if (mMainCamera is not null && mSceneRootTrans is not null)
                {
                    // If the model stood at y 0 and was grabbed at 0.6, a finger now at 0.7 asks
                    // for y 0.1, which is then clamped.
                    var p = RayAtZ(mMainCamera.ScreenPointToRay(gesture.Position), mHitPointPos.Z) - mHitPointOffset;
                    var root = mSceneRootTrans.Position;
                    mSceneRootTrans.Position = new Vector3(root.X, Math.Clamp(p.Y, -mYLimitUp, mYLimitDown), p.Z);
                }

                break;
            case ContinuousGesturePhase.Ended:
                isCanvasTouched = false;
                break;
        }
    }

    public void ProcessPinchGesture(PinchGesture gesture)
    {
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                isCanvasTouched = mainController.IsCanvasTouched;
                break;
            case ContinuousGesturePhase.Updated:
                if (isCanvasTouched || mMainCamera is null)
                {
                    break;
                }

                var camera = mMainCamera.SceneObject;
                camera.LocalPosition = ZoomCamera(camera.LocalPosition, mCameraMoveDir, gesture.Delta, Time.DeltaTime);
                if (gesture.Delta < 0 && mSceneRootTrans is { } root)
                {
                    // Pinching with a negative delta, which zooms out, also eases the root back to
                    // its origin. A delta of -10 over 0.02 s covers 0.34 of the remaining way.
                    root.LocalPosition = Vector3.Lerp(root.LocalPosition, Vector3.Zero,
                        Math.Clamp(gesture.Delta * Time.DeltaTime * -1.7f, 0f, 1f));
                }

                break;
            case ContinuousGesturePhase.Ended:
                isCanvasTouched = false;
                break;
        }
    }

    /// <summary>The camera's local position after a pinch step, kept between the near and the far position.</summary>
    public static Vector3 ZoomCamera(Vector3 position, Vector3 moveDir, float pinchDelta, float deltaTime)
    {
        // moveDir points from near to far, so a positive delta moves the camera nearer.
        var moved = position - Vector3.Normalize(moveDir) * pinchDelta * deltaTime * 0.8f;
        // The bounds swap between axes because far has the smaller X (-0.18 against -0.05) but the
        // larger Z (1.25 against 0.4); Math.Clamp throws when min exceeds max.
        return new Vector3(Math.Clamp(moved.X, CameraFarPos.X, CameraNearPos.X), moved.Y,
            Math.Clamp(moved.Z, CameraNearPos.Z, CameraFarPos.Z));
    }

    /// <summary>Where a ray crosses the plane z = <paramref name="z"/> (its origin when it runs parallel).</summary>
    public static Vector3 RayAtZ(Ray ray, float z)
    {
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return ray.Origin;
        }

        // From z 1.25 with direction z -0.5, the plane z = 0 gives t = 2.5. A negative t is
        // accepted too, giving a point behind the origin.
        var t = (z - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + ray.Direction * t;
    }

    private void ReleaseBakedMesh(MeshCollider collider)
    {
        if (_bakedMeshes.Remove(collider, out var mesh))
        {
            // Clears the collider only while it still holds this mesh, so a mesh assigned since
            // then is left alone.
            if (collider.SharedMesh == mesh && Alive(collider))
            {
                collider.SharedMesh = null;
            }

            Destroy(mesh);
        }
    }

    private void ReleaseBakedMeshes()
    {
        // Walks a copy of the keys, since each release removes its entry from the dictionary.
        foreach (var collider in _bakedMeshes.Keys.ToList())
        {
            ReleaseBakedMesh(collider);
        }
    }
}
