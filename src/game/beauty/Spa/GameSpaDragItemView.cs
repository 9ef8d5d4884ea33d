using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// The steamer and the perfume sprayer: held over the face they spray and fill a progress bar (the steamer only while
/// its nozzle points at the face). A full bar finishes the step once; letting go empties the bar, so an unfinished
/// step starts over, and after a finish it leads on to the next step.
/// </summary>
/// <remarks>
/// The steamer's bar grows 0.3 a second while the ray through its nozzle meets the face; full, it erases the steam
/// layer. The perfume's grows 0.4 a second anywhere; let go after the finish it empties the plate.
/// </remarks>
public class GameSpaDragItemView : GameSpaToolView
{
    public const string ParticleCameraTag = "Camera_Particel";
    public const string SteamParticleName = "particle_spa_steam";
    public const string PerfumeParticleName = "particle_spa_perfume";

    /// <summary>Progress per second of the steamer on the face and of the sprayer.</summary>
    public const float SteamPerSecond = 0.3f;

    public const float PerfumePerSecond = 0.4f;

    /// <summary>The steamer's point, in its own space, whose ray must meet the face for its bar to grow.</summary>
    public static readonly Vector3 SteamRayPoint = new(0f, 100f, 0f);

    [Inject]
    public SpaCleanMainPaintSignal cleanMainPaintSignal = null!;

    [Inject]
    public ShowOrHideSpaPlateSignal showSpaPlateSignal = null!;

    [Inject]
    public UICategoryButtonSelectByNameSignal buttonSelectByNameSignal = null!;

    [Inject]
    public SpaCategoryOverSignal spaCategoryOverSignal = null!;

    /// <summary>Setting: the progress bar, filled from 0 to 1.</summary>
    public Image? processBarImage;

    /// <summary>Setting: the spray; else the scene's particle system of the step.</summary>
    public ParticleSystem? targetParticleEffect;

    /// <summary>Setting: depth in front of the particle camera at which the spray is placed.</summary>
    public float targetWorldPosZ;

    public Camera? particleCamera;

    /// <summary>Setting: the tool shows <see cref="changeSprite"/> while held.</summary>
    public bool useNewSprite;

    public UiSprite? recordSprite;

    /// <summary>Setting: the tool's picture while held.</summary>
    public UiSprite? changeSprite;

    public bool isCategoryFinished;
    public bool startOperation;

    /// <summary>The bar's fill while the bar shows, else 0; setting it shows the bar exactly when it is above 0.</summary>
    public float Progress
    {
        get => processBarImage is not null && Alive(processBarImage) && processBarImage.SceneObject.ActiveSelf ? processBarImage.FillAmount : 0f;
        set
        {
            if (processBarImage is null || !Alive(processBarImage))
            {
                return;
            }

            processBarImage.SceneObject.SetActive(value > 0f);
            processBarImage.FillAmount = value;
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        recordSprite = GetComponent<Image>()?.Sprite;
        particleCamera = TaggedCamera(ParticleCameraTag);
        if (targetParticleEffect is null)
        {
            var name = targetCategoryType switch
            {
                AssetCategoryType.Spa_Steam => SteamParticleName,
                AssetCategoryType.Spa_Perfume => PerfumeParticleName,
                _ => null,
            };
            targetParticleEffect = name is null ? null : SceneObject.Find(name)?.GetComponent<ParticleSystem>();
        }

        Progress = 0f;
    }

    protected override void OnUnRegister()
    {
        StopSpray();
        processBarImage = null;
        targetParticleEffect = null;
        particleCamera = null;
        base.OnUnRegister();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        MoveToDragLayer(true);
        HideObjects(true);
        ShowSprite(useNewSprite ? changeSprite : null);
        HeldTransform(true, eventData.Position);
        SetBlocksRaycasts(false);
        FaceCamera();
        startOperation = true;
        Progress = 0.001f;
        PlayAnim(5);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        MoveToDragLayer(false);
        HideObjects(false);
        ShowSprite(useNewSprite ? recordSprite : null);
        SetBlocksRaycasts(true);
        startOperation = false;
        Progress = 0f;
        StopSpray();
        HeldTransform(false, eventData.Position);
        PlayAnim(6);
        if (!gameData.listSpaOverCategory.Contains(targetCategoryType) || !isCategoryFinished)
        {
            return;
        }

        PlayAnim(2);
        if (targetCategoryType == AssetCategoryType.Spa_Perfume)
        {
            // Perfume is the last step: the plate empties for good.
            showSpaPlateSignal.Dispatch(false, AssetCategoryType.Spa_Perfume);
        }
        else
        {
            buttonSelectByNameSignal.Dispatch(gameData.GetNextSpaCategoryName(targetCategoryType));
        }
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (startOperation)
        {
            ProcessOperation(Time.DeltaTime);
        }
    }

    /// <summary>One frame of holding: the spray follows the tool; the bar grows, and a full bar reports the step once.</summary>
    public void ProcessOperation(float deltaTime)
    {
        FollowSpray();
        if (targetCategoryType is not (AssetCategoryType.Spa_Steam or AssetCategoryType.Spa_Perfume))
        {
            return;
        }

        if (Progress == 1f)
        {
            if (!isCategoryFinished)
            {
                isCategoryFinished = true;
                spaCategoryOverSignal.Dispatch(targetCategoryType);
                if (targetCategoryType == AssetCategoryType.Spa_Steam)
                {
                    cleanMainPaintSignal.Dispatch(targetCategoryType);
                }
            }

            return;
        }

        if (targetCategoryType == AssetCategoryType.Spa_Steam)
        {
            if (RayAtFace(ScreenPointOf(SteamRayPoint), out _))
            {
                Progress = Math.Clamp(Progress + deltaTime * SteamPerSecond, 0f, 1f);
            }

            return;
        }

        Progress = Math.Clamp(Progress + deltaTime * PerfumePerSecond, 0f, 1f);
    }

    private void FollowSpray()
    {
        if (targetParticleEffect is null || !Alive(targetParticleEffect))
        {
            return;
        }

        // Without a camera of its own the spray lives in the room, in front of the main camera.
        var camera = particleCamera is not null && Alive(particleCamera) ? particleCamera : Camera.Main;
        if (camera is not null)
        {
            var point = WorkingPointOnScreen();
            targetParticleEffect.SceneObject.Position = camera.ScreenToWorldPoint(new Vector3(point.X, point.Y, targetWorldPosZ));
        }

        if (!targetParticleEffect.IsPlaying)
        {
            targetParticleEffect.Play();
            PlaySoundEffect(true);
        }
    }

    private void StopSpray()
    {
        if (targetParticleEffect is not null && Alive(targetParticleEffect))
        {
            targetParticleEffect.Stop();
            PlaySoundEffect(false);
        }
    }

    private void ShowSprite(UiSprite? sprite)
    {
        if (sprite is null || GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>The spray's sound: silent without an audio source on the spray or while the music layer is muted.</summary>
    private void PlaySoundEffect(bool on)
    {
        if (soundManager.IsLayerMuted(SoundLayer.Music) || targetParticleEffect?.GetComponent<AudioSource>() is not { } source)
        {
            return;
        }

        if (on)
        {
            source.Play();
        }
        else
        {
            source.Stop();
        }
    }
}
