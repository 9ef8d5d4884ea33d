using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// One of the two items the mask step lets the player put on the face: let go, it settles on the free place nearest
/// in x and stays there until the water starts. Then, when both lie on the face, both are gone; otherwise both go
/// back to the plate.
/// </summary>
/// <remarks>
/// The items are the cucumber slices of the mask step.
/// </remarks>
public class GameSpaDropItemView : GameSpaToolView
{
    /// <summary>The places where the mask items may lie, local to the items' parent, when the doll's face cannot be
    /// found; with it they are her eyes (<see cref="EyePlaces"/>).</summary>
    public static readonly Vector3[] PutPositions = [new(-410f, 400f, 0f), new(-190f, 400f, 0f)];

    public const float PutTime = 0.2f;

    [Inject]
    public SpaNozzleStatusSignal nozzleStatusSignal = null!;

    [Inject]
    public ShowOrHideSpaPlateSignal showOrHideSpaPlateSignal = null!;

    /// <summary>The eye the item lies on (a face texture point), while it lies on the face.</summary>
    private Vector2? _lyingOn;

    protected override void OnRegister()
    {
        base.OnRegister();
        if (targetCategoryType == AssetCategoryType.Spa_Mask)
        {
            gameData.listSpaPutPos = EyePlaces();
        }
    }

    /// <summary>The put places: over her two eyes as the camera shows them now, local to the items' parent and in
    /// the order of their x; the fixed places without a face.</summary>
    public List<Vector3> EyePlaces()
    {
        var parent = recordParentTrans ?? SceneObject.Parent;
        var places = new List<Vector3>();
        foreach (var side in new[] { 1f, -1f })
        {
            if (!TryFaceLocal(FaceMap.Side(FaceMap.Eye, side).Uv, parent, out var place))
            {
                return PutPositions.ToList();
            }

            places.Add(place);
        }

        return places.OrderBy(p => p.X).ToList();
    }

    /// <summary>The eye whose place is nearest a put place, or none without a face.</summary>
    private Vector2? EyeAt(Vector3 place)
    {
        var parent = recordParentTrans ?? SceneObject.Parent;
        Vector2? eye = null;
        var best = float.MaxValue;
        foreach (var side in new[] { 1f, -1f })
        {
            var uv = FaceMap.Side(FaceMap.Eye, side).Uv;
            if (TryFaceLocal(uv, parent, out var at) && Vector3.DistanceSquared(at, place) < best)
            {
                best = Vector3.DistanceSquared(at, place);
                eye = uv;
            }
        }

        return eye;
    }

    /// <summary>An item lying on the face stays on its eye while she moves (closing her eyes tilts her head).</summary>
    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (_lyingOn is { } eye && !Tween.IsTweening(SceneObject) && TryFaceLocal(eye, SceneObject.Parent, out var place))
        {
            SceneObject.LocalPosition = place;
        }
    }

    /// <summary>The places still free, moved onto the eyes where the face is now (she may have moved since they were
    /// laid out): each to the eye nearest it.</summary>
    private void FollowEyes(List<Vector3> places)
    {
        var eyes = EyePlaces();
        for (var i = 0; i < places.Count; i++)
        {
            var at = places[i];
            places[i] = eyes.OrderBy(e => Vector3.DistanceSquared(e, at)).First();
        }
    }

    protected override void AddListeners()
    {
        nozzleStatusSignal.AddListener(OnNozzleStatus);
        showOrHideSpaPlateSignal.AddListener(OnShowOrHidePlate);
    }

    protected override void RemoveListeners()
    {
        nozzleStatusSignal.RemoveListener(OnNozzleStatus);
        showOrHideSpaPlateSignal.RemoveListener(OnShowOrHidePlate);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        MoveToDragLayer(true);
        HideObjects(true);
        HeldTransform(true, eventData.Position);
        SetBlocksRaycasts(false);
        FaceCamera();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (targetCategoryType == AssetCategoryType.Spa_Mask)
        {
            PlayAnim(5);
        }
    }

    /// <summary>Let go: the mask item settles on the free place nearest in x (the first of equally near ones); it
    /// keeps its held look and lets the pointer through, so it cannot be picked up while it lies on the face.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        MoveToDragLayer(false);
        HideObjects(false);
        if (targetCategoryType != AssetCategoryType.Spa_Mask)
        {
            return;
        }

        var target = Vector3.Zero;
        if (gameData.listSpaPutPos is { Count: > 0 } places)
        {
            FollowEyes(places);
            var x = SceneObject.LocalPosition.X;
            var best = -1;
            var bound = 1000f;
            for (var i = 0; i < places.Count; i++)
            {
                var distance = MathF.Abs(places[i].X - x);
                if (distance < bound)
                {
                    bound = distance;
                    best = i;
                }
            }

            if (best >= 0)
            {
                target = places[best];
                places.RemoveAt(best);
                _lyingOn = EyeAt(target);
            }
        }

        Tween.MoveLocal(SceneObject, target, PutTime);
        gameData.spaDropItemInUse = true;
        PlayAnim(5);
    }

    /// <summary>The water starts: with both places taken the item is gone, else both places are free again and the
    /// item is back on the plate.</summary>
    public void OnNozzleStatus(bool spraying)
    {
        if (!spraying)
        {
            return;
        }

        gameData.spaDropItemInUse = false;
        _lyingOn = null;
        if (targetCategoryType != AssetCategoryType.Spa_Mask)
        {
            return;
        }

        if (gameData.listSpaPutPos is not { Count: > 0 })
        {
            SceneObject.LocalScale = Vector3.Zero;
            return;
        }

        gameData.listSpaPutPos = EyePlaces();
        Tween.Cancel(SceneObject);
        HeldTransform(false, Vector2.Zero);
        SetBlocksRaycasts(true);
    }

    private void OnShowOrHidePlate(bool show, AssetCategoryType category)
    {
        OnNozzleStatus(true);
        PlayAnim(6);
    }
}
