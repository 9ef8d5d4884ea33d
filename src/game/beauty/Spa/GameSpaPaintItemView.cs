using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Views;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// A spa tool that works on the face while it is dragged across it: the foam and mask tools paint onto the tool kit
/// and count the six points the water later washes; the pimple and swab tools pop pimples and wipe their marks one
/// stamp at a time from the main kit; the pouch and concealer tools erase their dirt along the stroke and finish
/// when their points are reached.
/// </summary>
/// <remarks>
/// It is the paint tool of six steps, its table in <see cref="SpaPaintSteps"/>: the foam puff and mask brush paint the
/// tool kit and count the six points the nozzle then washes; the pimple extractor and the cotton swab stamp each popped
/// pimple or mark out of the main kit at its own position (the two finish together); the eye roller and the concealer
/// erase their dirt along the stroke and clean the whole layer at their last point.
/// </remarks>
public class GameSpaPaintItemView : GameSpaToolView
{
    public const string PimpleParticleName = "particle_spa_pimple";
    public const string ParticleCameraTag = "Camera_Particel";
    public const string PimpleTipName = "Tip_Pimples";

    /// <summary>Depth in front of the particle camera at which a pop bursts.</summary>
    public const float PopDepth = 3.2f;

    /// <summary>Without a particle camera the burst lives in the room: this far in front of the main camera, just
    /// before the face.</summary>
    public const float RoomPopDepth = 0.011f;

    [Inject]
    public ShowOrHideSpaPlateSignal showOrHideSpaPlateSignal = null!;

    [Inject]
    public UICategoryButtonSelectByNameSignal buttonSelectByNameSignal = null!;

    [Inject]
    public SpaCategoryOverSignal spaCategoryOverSignal = null!;

    [Inject]
    public SpaCleanMainPaintSignal cleanMainPaintSignal = null!;

    [Inject]
    public ShowOrHideToolTipSignal showToolTipSignal = null!;

    /// <summary>The kit the tool works on: the main kit once a main-kit tool is taken.</summary>
    public MirlMakeupPaintKit? makeupPaintKit;

    public CapsuleCollider? capsuleCollider;

    /// <summary>Setting: the brush shape.</summary>
    public Texture2D? brushMask;

    /// <summary>Setting, not used.</summary>
    public Texture2D? eraseMask;

    /// <summary>Setting: mask and pattern of the painting (for Diziz's pimple tools her own pimple textures).</summary>
    public Texture2D? canvasMask;

    /// <summary>Settings: the resources the brush and the canvas mask are loaded from when the tool comes up, where
    /// they are not set themselves. A tool card's template names its pictures instead of holding them, so they go
    /// with the spa instead of staying for the rest of the run with the template.</summary>
    public string? brushMaskPath;

    public string? canvasMaskPath;

    public bool isCategoryFinished;
    public ParticleSystem? singleEffectParticle;
    public Camera? particleCamera;

    /// <summary>Where this pimple or swab tool took positions out of its list, in order.</summary>
    public List<int> listRemovePimple = new();

    /// <summary>The tool's own sound: the pouch's loop, the foam, mask and concealer effect.</summary>
    public AudioSource? audioSource;

    /// <summary>The longest step, in pixels, between the points a pimple tool tries along its way: a quick stroke
    /// still passes over every pimple under it.</summary>
    public const float PopSweepStep = 6f;

    /// <summary>Where a pimple tool last worked, on the screen, while it is held.</summary>
    private Vector2? _lastPop;

    protected override void OnRegister()
    {
        base.OnRegister();
        capsuleCollider = dressController.mCurCharacterController?.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        audioSource ??= GetComponentInChildren<AudioSource>(includeInactive: true);
        brushMask ??= brushMaskPath is null ? null : Resources.Load<Texture2D>(brushMaskPath);
        canvasMask ??= canvasMaskPath is null ? null : Resources.Load<Texture2D>(canvasMaskPath);
        showOrHideSpaPlateSignal.AddListener(OnShowOrHidePlate);
        var step = targetCategoryType;
        if (step is AssetCategoryType.Spa_Pimple or AssetCategoryType.Spa_PimpleSwab)
        {
            particleCamera = TaggedCamera(ParticleCameraTag);
            singleEffectParticle = SceneObject.Find(PimpleParticleName)?.GetComponent<ParticleSystem>();
            if (gameData.curRole == GameCharacterTypes.Diziz)
            {
                canvasMask = Resources.Load<Texture2D>(step == AssetCategoryType.Spa_Pimple ? "Spa/pimple_003" : "Spa/pimple_004");
            }

            listRemovePimple = new List<int>();
        }

        if (SpaPaintSteps.Of(step) is { Points: { } points })
        {
            gameData.listSpaPaintPos = points.ToList();
            if (!gameData.listTipCategoryDatas.Contains(step))
            {
                showToolTipSignal.Dispatch(step, true);
                gameData.isTipShow = true;
                PlayAnim(-2);
            }
        }
    }

    protected override void OnUnRegister()
    {
        showOrHideSpaPlateSignal.RemoveListener(OnShowOrHidePlate);
        HideHint();
        ResetToolKit();
        brushMask = null;
        eraseMask = null;
        canvasMask = null;
        capsuleCollider = null;
        makeupPaintKit = null;
        base.OnUnRegister();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _lastPop = null;
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        MoveToDragLayer(true);
        HideObjects(true);
        HeldTransform(true, eventData.Position);
        SetBlocksRaycasts(false);
        SetCapsule(false);
        FaceCamera();
        SetUpKits();
        if (targetCategoryType == AssetCategoryType.Spa_Pouch)
        {
            PlayLoop(true);
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        PlayAnim(5);
        if (targetCategoryType is AssetCategoryType.Spa_Pimple or AssetCategoryType.Spa_PimpleSwab)
        {
            ShowPimpleHint();
        }
    }

    public override void OnDrag(PointerEventData eventData) => DragTo(eventData.Position);

    /// <summary>One pointer move while held: the tool follows and works the face under its working point.</summary>
    public void DragTo(Vector2 pointer)
    {
        FollowPointer(pointer);
        var s = WorkingPointOnScreen();
        switch (SpaPaintSteps.Of(targetCategoryType)?.Work)
        {
            case SpaPaintWork.Foam:
                Foam(s);
                break;
            case SpaPaintWork.Pop:
                PopAlong(s);
                break;
            case SpaPaintWork.Erase:
                Erase(s);
                break;
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _lastPop = null;
        MoveToDragLayer(false);
        HideObjects(false);
        SetCapsule(true);
        SetBlocksRaycasts(true);
        HeldTransform(false, eventData.Position);
        HideHint();
        PlayLoop(false);
        PlayEffect(false);

        // The wince of the last pop ends with the stroke: let go, she faces the camera again (the pose would otherwise
        // hold her head aside until the next touch of the face).
        if (targetCategoryType == AssetCategoryType.Spa_Pimple)
        {
            PlayAnim(8);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (gameData.spaDropItemInUse)
        {
            return;
        }

        PlayAnim(6);
        var step = targetCategoryType;
        if (step is AssetCategoryType.Spa_Cleanser or AssetCategoryType.Spa_Mask)
        {
            return;
        }

        if (gameData.listSpaOverCategory.Contains(step) && isCategoryFinished)
        {
            PlayAnim(2);
            buttonSelectByNameSignal.Dispatch(gameData.GetNextSpaCategoryName(step));
        }
    }

    /// <summary>Counts a hit on the face against the step's target points.</summary>
    public void CheckHitOverPos(Vector2 uv)
    {
        var step = targetCategoryType;
        switch (step)
        {
            case AssetCategoryType.Spa_Cleanser or AssetCategoryType.Spa_Mask:
                TakePoint(gameData.listSpaPaintPos, uv, SpaPaintSteps.FoamHitRadiusSquared);
                break;
            case AssetCategoryType.Spa_Pimple or AssetCategoryType.Spa_PimpleSwab:
                if (gameData.listPimeplePos.Count == 0 && gameData.listPimepleSwabPos.Count == 0 && !gameData.listSpaOverCategory.Contains(step))
                {
                    spaCategoryOverSignal.Dispatch(step);
                    isCategoryFinished = true;
                }

                break;
            case AssetCategoryType.Spa_Pouch or AssetCategoryType.Spa_Concealer:
                TakePoint(gameData.listSpaPaintPos, uv, SpaPaintSteps.EraseHitRadiusSquared);
                if (gameData.listSpaPaintPos is { Count: > 0 })
                {
                    return;
                }

                if (!isCategoryFinished)
                {
                    isCategoryFinished = true;
                    spaCategoryOverSignal.Dispatch(step);
                }

                cleanMainPaintSignal.Dispatch(step);
                break;
        }
    }

    /// <summary>Taking a tool off the plate: the main-kit tools erase a dirt layer, the foam and mask paint the tool
    /// kit.</summary>
    public void SetUpKits()
    {
        if (SpaPaintSteps.Of(targetCategoryType) is not { } row)
        {
            return;
        }

        if (row.MainKit)
        {
            if (makeupController.MakeupTargetTrans is null || makeupController.MainMakeupKit is not { } main)
            {
                return;
            }

            makeupPaintKit = main;
            main.IsEraseMode = true;
            main.SetCurrentCanvasLayer((int)row.Layer);
            main.CurrentBrush = new MirlMakeupBrush(brushMask) { Size = row.BrushSize };
            main.CurrentPaintMask = new MirlMakeupMask(canvasMask);
            main.CurrentPattern = new MirlMakeupPattern(canvasMask, row.FillMode);
            return;
        }

        if (makeupController.MakeupKit is not { } kit)
        {
            return;
        }

        kit.CurrentStepType = row.Layer;
        kit.SetCurrentCanvasLayer((int)row.Layer);
        kit.IsEraseMode = false;
        var brush = new MirlMakeupBrush(brushMask);
        brush.Size = (brush.MaskWidth + 1) / 2;
        kit.CurrentBrush = brush;
        kit.CurrentPaintMask = new MirlMakeupMask(canvasMask);
        kit.CurrentPattern = new MirlMakeupPattern(canvasMask, MirlMakeupPattern.FillMode.CanvasArea);
    }

    private void Foam(Vector2 s)
    {
        var kit = makeupController.MakeupKit;
        if (RayAtFace(s, out var uv))
        {
            kit?.Paint(uv);
            CheckHitOverPos(uv);
            PlayEffect(true);
            return;
        }

        kit?.PaintEnd();
        PlayEffect(false);
    }

    /// <summary>Pops along the way from the last working point to <paramref name="s"/>, so a stroke pops every pimple
    /// it passes over however fast it moves between two touches.</summary>
    private void PopAlong(Vector2 s)
    {
        // With nothing left to pop only the end point matters (it lets her face relax).
        var from = _lastPop ?? s;
        var left = targetCategoryType == AssetCategoryType.Spa_Pimple ? gameData.listPimeplePos : gameData.listPimepleSwabPos;
        var steps = left.Count == 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, s) / PopSweepStep));
        var winced = false;
        for (var i = 1; i <= steps; i++)
        {
            Pop(Vector2.Lerp(from, s, i / (float)steps), ref winced);
        }

        _lastPop = s;
    }

    /// <summary>Pops the pimple under a point of the stroke. The needle relaxes her face where it meets no pimple,
    /// unless a pop earlier in the same stroke made her wince (<paramref name="winced"/>).</summary>
    private void Pop(Vector2 s, ref bool winced)
    {
        if (!RayAtFace(s, out var uv))
        {
            return;
        }

        var pimple = targetCategoryType == AssetCategoryType.Spa_Pimple;
        if (pimple && !winced)
        {
            PlayAnim(8);
        }

        var list = pimple ? gameData.listPimeplePos : gameData.listPimepleSwabPos;
        var k = -1;
        for (var i = 0; i < list.Count && k < 0; i++)
        {
            if (Vector2.DistanceSquared(list[i], uv) < SpaPaintSteps.PopHitRadiusSquared)
            {
                k = i;
            }
        }

        if (k < 0)
        {
            return;
        }

        // The stamp lands on the pimple itself, wherever within reach the touch was.
        makeupPaintKit?.Paint(list[k]);
        makeupPaintKit?.PaintEnd();
        list.RemoveAt(k);
        listRemovePimple.Add(k);
        if (singleEffectParticle is not null && Alive(singleEffectParticle))
        {
            var own = particleCamera is not null && Alive(particleCamera);
            if ((own ? particleCamera : Camera.Main) is { } lens)
            {
                singleEffectParticle.SceneObject.Position = lens.ScreenToWorldPoint(new Vector3(s.X, s.Y, own ? PopDepth : RoomPopDepth));
            }

            singleEffectParticle.Play();
        }

        var map = CustomSoundMapping.Map;
        soundManager.PlaySound(pimple ? map.SpaPimpleEffect : map.SpaPimpleSwabEffect, SoundLayer.Main, false);
        if (pimple)
        {
            PlayAnim(7);
            winced = true;
        }

        CheckHitOverPos(uv);
        HintDone();
    }

    private void Erase(Vector2 s)
    {
        if (RayAtFace(s, out var uv))
        {
            makeupPaintKit?.Paint(uv);
            CheckHitOverPos(uv);
            HintDone();
            PlayEffect(true);
            return;
        }

        makeupPaintKit?.PaintEnd();
        PlayEffect(false);
    }

    private void TakePoint(List<Vector2>? points, Vector2 uv, float radiusSquared)
    {
        if (points is null)
        {
            return;
        }

        var index = points.FindIndex(p => Vector2.DistanceSquared(p, uv) < radiusSquared);
        if (index >= 0)
        {
            points.RemoveAt(index);
            EngineLog.Warning(AssetCategoryNames.Name(targetCategoryType) + " num " + points.Count);
        }
    }

    /// <summary>The pimple hint, showing only the pimples this tool has not yet taken.</summary>
    private void ShowPimpleHint()
    {
        var step = targetCategoryType;
        if (gameData.listTipCategoryDatas.Contains(step))
        {
            return;
        }

        showToolTipSignal.Dispatch(step, true);
        if (SceneObject.Find(PimpleTipName) is not { } tip)
        {
            return;
        }

        var marks = tip.SelfAndDescendants(includeInactive: true)
            .Where(o => o.GetComponent<Image>() is not null || o.GetComponent<Renderer>() is not null)
            .ToList();
        foreach (var k in listRemovePimple)
        {
            if (k < marks.Count)
            {
                marks[k].SetActive(false);
                marks.RemoveAt(k);
            }
        }
    }

    /// <summary>After a pop or an erase hit: the hint goes, and is done for good once its work is.</summary>
    private void HintDone()
    {
        var step = targetCategoryType;
        if (gameData.listTipCategoryDatas.Contains(step))
        {
            return;
        }

        if (step is AssetCategoryType.Spa_Pimple or AssetCategoryType.Spa_PimpleSwab)
        {
            var own = step == AssetCategoryType.Spa_Pimple ? gameData.listPimeplePos : gameData.listPimepleSwabPos;
            if (own.Count == 0)
            {
                gameData.listTipCategoryDatas.Add(step);
            }
        }
        else
        {
            gameData.listTipCategoryDatas.Add(step);
        }

        HideHint();
    }

    private void HideHint()
    {
        gameData.isTipShow = false;
        showToolTipSignal.Dispatch(targetCategoryType, false);
    }

    /// <summary>Another step was chosen: the foam or mask leaves the face and the step's textures are let go.</summary>
    private void OnShowOrHidePlate(bool show, AssetCategoryType category) => ResetToolKit();

    private void ResetToolKit()
    {
        makeupController.ResetAll();
        makeupController.ClearMakupDataAssets();
    }

    private void SetCapsule(bool enabled)
    {
        if (capsuleCollider is not null && Alive(capsuleCollider))
        {
            capsuleCollider.Enabled = enabled;
        }
    }

    /// <summary>The pouch's loop, heard from pointer down to pointer up.</summary>
    private void PlayLoop(bool on)
    {
        if (targetCategoryType != AssetCategoryType.Spa_Pouch || audioSource is null || !Alive(audioSource))
        {
            return;
        }

        if (!on)
        {
            audioSource.Stop();
        }
        else if (!soundManager.IsLayerMuted(SoundLayer.Main))
        {
            audioSource.Loop = true;
            audioSource.Play();
        }
    }

    /// <summary>The foam, mask and concealer sound, heard while the stroke touches the face.</summary>
    private void PlayEffect(bool on)
    {
        if (targetCategoryType is not (AssetCategoryType.Spa_Cleanser or AssetCategoryType.Spa_Mask or AssetCategoryType.Spa_Concealer) ||
            audioSource is null || !Alive(audioSource))
        {
            return;
        }

        if (!on)
        {
            audioSource.Stop();
        }
        else if (!audioSource.IsPlaying && !soundManager.IsLayerMuted(SoundLayer.Main))
        {
            audioSource.Play();
        }
    }
}
