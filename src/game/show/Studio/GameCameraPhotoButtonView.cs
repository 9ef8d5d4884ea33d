using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Photos;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// The cover shoot's shutter: each press flashes the screen, stops the camera drift, renders the main camera with
/// the chosen cover's frame in front of the model (its cover lines laid clear of her face, <see cref="CoverLines"/>),
/// crops the picture to the cover's format, writes it as a PNG and stores it in its shot slot. After the third shot the button hides itself and opens the shot choice.
/// </summary>
/// <remarks>
/// It renders the main camera's middle part of 562:768 (never wider than the screen; only that part is rendered, into a
/// target of its size, as the view keeps its height: <see cref="CoverShotCapture"/>) and writes
/// "Mirlix_Vestra_CoverShoot_N.png" through <c>GamePluginManager.ScreenshotPath</c>; a shot that cannot be written ends
/// cleanly and does not count. The game data's shot slots free their captured textures when overwritten or reset.
/// </remarks>
public class GameCameraPhotoButtonView : GameView, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public const int ClickTimeLimit = 3;
    public const string ShotName = "Mirlix_Vestra_CoverShoot_";

    public SceneObject? mPhotoBG;
    public UiSprite?[] mCoverSprs = [];

    /// <summary>The cover pictures for a frame drawn in the scene (a mesh before the camera), by cover index.</summary>
    public Texture?[] mCoverTextures = [];

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public ShowUISplashScreenSignal showUISplashScreenSignal = null!;

    [Inject]
    public HideUISplashScreenSignal hideUISplashScreenSignal = null!;

    [Inject]
    public CameraResetSignal cameraResetSignal = null!;

    public string targetTemplateStr = "UIPrefabs/CoverShoot_SelectPhoto_Prefab";
    public bool useScale = true;
    public Vector3 scaleTo = new(1.1f, 1.1f, 1.1f);
    public Vector3 recordScale = Vector3.One;
    public int mClickTime;
    public bool isCameraing;

    protected override void OnRegister()
    {
        base.OnRegister();
        mClickTime = 0;
        cameraResetSignal.Dispatch(0);
        recordScale = SceneObject.LocalScale;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (useScale)
        {
            SceneObject.LocalScale = scaleTo;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (useScale)
        {
            SceneObject.LocalScale = recordScale;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>A press of the shutter; ignored while a shot runs.</summary>
    public void Press()
    {
        if (isCameraing)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.CommonScreenShot, SoundLayer.Main, false);
        StartRoutine(CaptureScreenshot());
    }

    public IEnumerator CaptureScreenshot()
    {
        isCameraing = true;
        if (Camera.Main?.SceneObject.GetComponent<CoverShootCameraAni>() is { } drift)
        {
            drift.CanShowCameraAni = false;
        }

        showUISplashScreenSignal.Dispatch(new Color(1, 1, 1, 1), 0.1f);
        yield return new WaitSeconds(0.1f);

        var taken = TakeShot(mClickTime);
        mPhotoBG?.SetActive(false);
        if (taken)
        {
            mClickTime++;
        }

        hideUISplashScreenSignal.Dispatch(0.1f);
        yield return new WaitSeconds(0.1f);
        if (!taken)
        {
            // The shot could not be written: the shutter stays usable and the camera drifts again.
            cameraResetSignal.Dispatch(mClickTime);
            isCameraing = false;
            yield break;
        }

        yield return new WaitSeconds(1f);
        if (mClickTime >= ClickTimeLimit)
        {
            mClickTime = 0;
            SceneObject.SetActive(false);
            modalityManager.Add(new AppModalHandle(targetTemplateStr), true, false);
        }
        else
        {
            cameraResetSignal.Dispatch(mClickTime);
        }

        isCameraing = false;
    }

    /// <summary>Renders, crops, writes and stores shot n; false (logged) when there is no camera or the file
    /// cannot be written, in which case nothing is stored.</summary>
    private bool TakeShot(int n)
    {
        var camera = Camera.Main;
        if (mPhotoBG is not null)
        {
            mPhotoBG.SetActive(true);
            var cover = (int)gameData.CurSelectCoverIndex;
            if (mPhotoBG.GetComponentInChildren<Image>(true) is { } frame && cover >= 0 && cover < mCoverSprs.Length)
            {
                frame.Sprite = mCoverSprs[cover];
            }

            if (mPhotoBG.GetComponentInChildren<MeshRenderer>(true)?.SharedMaterial is { } sheet && cover >= 0
                && cover < mCoverTextures.Length)
            {
                sheet.MainTexture = mCoverTextures[cover];
            }

            // The cover's lines go where her face is not in this shot.
            if (camera is not null && mPhotoBG.GetComponent<CoverLines>() is { } lines)
            {
                lines.Lay(camera, cover, Screen.Width, Screen.Height);
            }
        }

        if (camera is null)
        {
            logger.LogError(Tag, "CaptureScreenshot: no main camera");
            return false;
        }

        var texture = CoverShotCapture.CaptureScreen(camera, Screen.Width, Screen.Height);
        var path = GamePluginManager.ScreenshotPath(ShotName + n);
        try
        {
            texture.SavePng(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError(Tag, "CaptureScreenshot: cannot write " + path + ": " + e.Message);
            EngineObject.Destroy(texture);
            return false;
        }

        EngineLog.Log("GameScreenshotCapture->CaptureScreenshot: save screenshot to " + path);

        // Once written, the shot is only shown (its slot, the chosen shot and the cover are UI pictures of it): its one
        // UI picture keeps the device copy and lets go of the pixels.
        PhotoPictures.DrawnOnly(texture);
        var slot = (PhotoIndex)n;
        gameData.CurSelectPhotoIndex = slot;
        gameData.setCoverPhotoAttribute(slot, CoverShotCapture.Picture(texture), path);
        return true;
    }
}
