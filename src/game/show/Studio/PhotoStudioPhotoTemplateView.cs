using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.TShow;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// The photo studio's photo popup: when it opens it renders the main camera at the screen's size, shows the
/// picture in its frame, writes it as the studio's one photo file, and offers saving it to the gallery. Closing
/// frees the picture.
/// </summary>
/// <remarks>
/// Its template is "UIPrefabs/PhotoStudio_Photo_Prefab"; the file is "Mirlix_Vestra_PhotoStudio_Mirlix.png" (one
/// ".png").
/// </remarks>
public class PhotoStudioPhotoTemplateView : GameView
{
    public const string PhotoFileName = "Mirlix_Vestra_PhotoStudio_Mirlix.png";

    [Inject]
    public GameCommonIdButtonSignal commonIdButtonSignal = null!;

    [Inject]
    public PhotoAlbumSaveImageSignal photoAlbumSaveImageSignal = null!;

    [Inject]
    public GamePluginManager gamePluginManager = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Settings: the close button's image, the frame behind the photo and the photo.</summary>
    public Image? mCloseBtnImage;

    public Image? mPhotoImageBG;
    public Image? mPhotoImage;

    /// <summary>The picture taken when the popup opened; none before, and none again once it closed.</summary>
    public Texture2D? Photo { get; private set; }

    /// <summary>True when the photo file was written.</summary>
    public bool PhotoWritten { get; private set; }

    /// <summary>The studio's photo file: one ".png", rewritten by every photo.</summary>
    public static string PhotoPath => GamePluginManager.ScreenshotPath(PhotoFileName);

    protected override void HandleCreated()
    {
        base.HandleCreated();
        var frameWidth = 0f;
        if (mPhotoImageBG?.GetComponent<RectTransform>() is { } frame && Screen.Height > 0)
        {
            frameWidth = Screen.Width * (frame.SizeDelta.Y / Screen.Height);
            frame.SizeDelta = frame.SizeDelta with { X = frameWidth };
        }

        if (mPhotoImage?.GetComponent<RectTransform>() is { } photo && Screen.Height > 0 && photo.SizeDelta.X > 0)
        {
            var w = Screen.Width * (photo.SizeDelta.Y / Screen.Height);
            photo.SizeDelta = photo.SizeDelta with { X = w + w / photo.SizeDelta.X * 34f };
        }

        if (mCloseBtnImage is not null)
        {
            var close = mCloseBtnImage.SceneObject;
            close.LocalPosition = new Vector3(frameWidth * 0.5f - 16f, close.LocalPosition.Y, 0f);
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        commonIdButtonSignal.AddListener(ProcessButtonClicks);
        templateViewAppear();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        soundManager.PlaySound(CustomSoundMapping.Map.CommonScreenShot, SoundLayer.Main, false);
        if (Camera.Main is { } camera)
        {
            Photo = CaptureScreen(camera, Screen.Width, Screen.Height);
            if (mPhotoImage is not null)
            {
                mPhotoImage.Sprite = UiSprite.FromTexture(PhotoPictures.ToUiTexture(Photo));
            }

            PhotoWritten = WritePhoto(Photo);
        }
        else
        {
            logger.LogError(Tag, "no main camera: no photo taken");
        }

        templateViewAppear();
    }

    protected override void OnUnRegister()
    {
        commonIdButtonSignal.RemoveListener(ProcessButtonClicks);
        FreePhoto();
        base.OnUnRegister();
    }

    /// <summary>Renders the camera at width × height into an RGB picture.</summary>
    public static Texture2D CaptureScreen(Camera camera, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return CameraCapture.Render(camera, width, height, new Rect(0, 0, width, height));
    }

    public void ProcessButtonClicks(GameButtonID id)
    {
        if (id != GameButtonID.Photo_SavePhoto)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        photoAlbumSaveImageSignal.Dispatch(PhotoPath);
    }

    /// <summary>Grows the popup from nothing in 0.5 s of real time, overshooting a little.</summary>
    public void templateViewAppear()
    {
        SceneObject.LocalScale = Vector3.Zero;
        Tween.Scale(SceneObject, Vector3.One, 0.5f).SetEase(TweenType.EaseOutBack).SetIgnoreTimeScale();
    }

    /// <summary>Closes the popup (its close button calls this).</summary>
    public void templateViewDisAppear()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        StartRoutine(showDisAppear());
    }

    public IEnumerator showDisAppear() => ShowPopupSteps.DisAppear(SceneObject);

    private bool WritePhoto(Texture2D picture)
    {
        var path = PhotoPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            picture.SavePng(path);
            logger.Log(Tag, "photo written: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError(Tag, "cannot write the photo " + path + ": " + e.Message);
            return false;
        }
    }

    private void FreePhoto()
    {
        if (mPhotoImage is not null && Alive(mPhotoImage))
        {
            mPhotoImage.Sprite = null;
        }

        if (Photo is { } photo && photo.IsAlive)
        {
            EngineObject.Destroy(photo);
        }

        Photo = null;
    }
}
