using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// A nose strip: let go, it travels to the nose and, once there, takes the nose's dirt layer off the face. After four
/// seconds on the nose it blinks until the player pulls it off, which finishes the step; the end of the pull leads
/// on to the next step. Its hint shows on every visit until the first drop.
/// </summary>
/// <remarks>
/// Landing erases the nose layer; it blinks after 4 s.
/// </remarks>
public class GameSpaDropPaintItemView : GameSpaToolView
{
    public const float PutTime = 0.2f;

    /// <summary>Seconds on the nose before the strip starts blinking, and the length of one blink phase.</summary>
    public const float BlinkDelay = 4f;

    public const float BlinkPhase = 0.5f;

    [Inject]
    public ShowOrHideSpaPlateSignal showOrHideSpaPlateSignal = null!;

    [Inject]
    public UICategoryButtonSelectByNameSignal buttonSelectByNameSignal = null!;

    [Inject]
    public SpaCleanMainPaintSignal cleanMainPaintSignal = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    [Inject]
    public ShowOrHideToolTipSignal showToolTipSignal = null!;

    /// <summary>The strip's picture: the image of its first child.</summary>
    public Image? selfImage;

    /// <summary>Where the strip goes when the doll's face cannot be found.</summary>
    public static readonly Vector3 DefaultPutPos = new(0f, 335f, 0f);

    /// <summary>The strip's local position on the nose: laid out from the face when it is taken and let go.</summary>
    public Vector3 targetPutPos = DefaultPutPos;

    public bool isCategoryFinished;

    /// <summary>The strip lies on the nose and waits to be pulled off.</summary>
    public bool startShowEffect;

    /// <summary>Pulling has begun.</summary>
    public bool stopShowEffect;

    public float timeDuration;
    public bool colorStatus;

    protected override void OnRegister()
    {
        base.OnRegister();
        targetPutPos = NosePlace();
        gameData.listNoseStripTrans.Add(SceneObject);
        if (!gameData.listTipCategoryDatas.Contains(targetCategoryType))
        {
            showToolTipSignal.Dispatch(targetCategoryType, true);
            gameData.isTipShow = true;
            PlayAnim(-2);
        }

        selfImage = SceneObject.Children.FirstOrDefault()?.GetComponent<Image>();
    }

    protected override void AddListeners() => showOrHideSpaPlateSignal.AddListener(OnShowOrHidePlate);

    protected override void RemoveListeners() => showOrHideSpaPlateSignal.RemoveListener(OnShowOrHidePlate);

    protected override void OnUnRegister()
    {
        selfImage = null;
        gameData.listNoseStripTrans.Remove(SceneObject);
        gameData.isTipShow = false;
        showToolTipSignal.Dispatch(targetCategoryType, false);
        base.OnUnRegister();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        if (startShowEffect)
        {
            return;
        }

        MoveToDragLayer(true);
        HideObjects(true);
        HeldTransform(true, eventData.Position);
        SetBlocksRaycasts(false);
        FaceCamera();
        PlayAnim(3);
    }

    /// <summary>Let go: the hint is done and the strip travels to the nose, where it cleans the nose's dirt layer.
    /// It keeps its held look; its hidden objects stay hidden.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        if (startShowEffect)
        {
            return;
        }

        if (!gameData.listTipCategoryDatas.Contains(targetCategoryType))
        {
            gameData.listTipCategoryDatas.Add(targetCategoryType);
            gameData.isTipShow = false;
            showToolTipSignal.Dispatch(targetCategoryType, false);
        }

        MoveToDragLayer(false);
        targetPutPos = NosePlace();
        Tween.MoveLocal(SceneObject, targetPutPos, PutTime).SetOnComplete(() => cleanMainPaintSignal.Dispatch(AssetCategoryType.Spa_Nosestrip));
        gameData.spaDropItemInUse = true;
        PlayAnim(4);
        StartRoutine(ProcessSpecialTools());
    }

    /// <summary>A strip lying on the nose stays on it while she moves, until it is pulled.</summary>
    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (startShowEffect && !stopShowEffect && !Tween.IsTweening(SceneObject) &&
            TryFaceLocal(FaceMap.NoseStrip.Uv, SceneObject.Parent, out var place))
        {
            SceneObject.LocalPosition = place;
        }
    }

    /// <summary>Where the strip lies on her nose as the camera shows it now, local to its holder; the fixed place
    /// without a face.</summary>
    public Vector3 NosePlace() =>
        TryFaceLocal(FaceMap.NoseStrip.Uv, recordParentTrans ?? SceneObject.Parent, out var place) ? place : DefaultPutPos;

    /// <summary>Pulling the strip off the nose finishes the step (once).</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!startShowEffect)
        {
            return;
        }

        stopShowEffect = true;
        soundManager.PlaySound(CustomSoundMapping.Map.NosestripOffEffect, SoundLayer.Main, false);
        if (!isCategoryFinished)
        {
            isCategoryFinished = true;
            categoryOverSignal.Dispatch(targetCategoryType);
        }
    }

    /// <summary>The end of the pull: the strip is gone with its holder and the next step is chosen.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        if (!startShowEffect)
        {
            return;
        }

        gameData.spaDropItemInUse = false;
        if (SceneObject.Parent is { } holder)
        {
            holder.LocalScale = Vector3.Zero;
        }

        if (gameData.listSpaOverCategory.Contains(targetCategoryType))
        {
            PlayAnim(2);
            buttonSelectByNameSignal.Dispatch(gameData.GetNextSpaCategoryName(AssetCategoryType.Spa_Nosestrip));
        }
    }

    /// <summary>The strip on the nose: the other strips vanish, and after a while it blinks until it is pulled.</summary>
    public IEnumerator ProcessSpecialTools()
    {
        foreach (var other in gameData.listNoseStripTrans)
        {
            if (!ReferenceEquals(other, SceneObject) && Alive(other) && other.Parent is { } holder)
            {
                holder.LocalScale = Vector3.Zero;
            }
        }

        soundManager.PlaySound(CustomSoundMapping.Map.NosestripOnEffect, SoundLayer.Main, false);
        yield return WaitEndOfFrame.Instance;
        SetBlocksRaycasts(true);
        startShowEffect = true;
        timeDuration = Time.GameTime + BlinkDelay;
        colorStatus = false;
        while (true)
        {
            if (!startShowEffect || stopShowEffect)
            {
                if (selfImage is not null && Alive(selfImage))
                {
                    selfImage.Color = Color.White;
                }

                yield break;
            }

            if (Time.GameTime > timeDuration)
            {
                timeDuration = Time.GameTime + BlinkPhase;
                if (selfImage is not null && Alive(selfImage))
                {
                    selfImage.Color = selfImage.Color with { A = colorStatus ? 1f : 0f };
                }

                colorStatus = !colorStatus;
            }

            yield return WaitEndOfFrame.Instance;
        }
    }

    private void OnShowOrHidePlate(bool show, AssetCategoryType category)
    {
        gameData.spaDropItemInUse = false;
        SceneObject.LocalScale = Vector3.Zero;
        PlayAnim(6);
    }
}
