using System.Numerics;
using Mirlix.Game.Show.Photos;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// A camera background of the photo studio: the live picture of the front or back camera, cropped to fill the
/// screen. One live picture exists at a time, shared by both camera views; it is made when a camera kind is
/// chosen and destroyed when the picture kind is chosen or the view leaves. Without a camera of its facing the
/// view makes nothing.
/// </summary>
public class GamePhotoRealBgImageView : GameView
{
    public const int CameraFps = 12;

    private static DeviceCameraTexture? s_webCamTexture;

    static GamePhotoRealBgImageView() => EngineStatics.Register(() => s_webCamTexture = null);

    [Inject]
    public PhotoInitBgImageByTypeSignal initBgImageSignal = null!;

    /// <summary>Where the cameras come from; the engine's device cameras unless the scene sets another.</summary>
    public ICameraSource cameraSource = new EngineCameraSource();

    public PhotoBgType selfBgType = PhotoBgType.RealBg_FrontCamera;
    public float imageWidth = 1366f;
    public float imageHeight = 768f;
    public Image? selfImage;
    public string webCamDeviceName = "";
    public bool isSelfType;
    public Vector2 tempWebCamSize;
    public bool webCamScaled;
    public bool isAdapting;

    private UiTexture? mShown;

    /// <summary>The one live camera picture, none while no camera background is shown.</summary>
    public static DeviceCameraTexture? webCamTexture => s_webCamTexture;

    protected override void OnRegister()
    {
        base.OnRegister();
        selfImage = GetComponent<Image>();
        if (selfImage is not null)
        {
            selfImage.Color = Color.White;
        }

        initBgImageSignal.AddListener(InitBgImageEvent);
        CheckWebCamDeviceAvailable();
    }

    protected override void OnUnRegister()
    {
        DropPicture();
        initBgImageSignal.RemoveListener(InitBgImageEvent);
        base.OnUnRegister();
    }

    /// <summary>Takes the last camera of the view's facing; none leaves the name empty.</summary>
    public void CheckWebCamDeviceAvailable()
    {
        var front = selfBgType == PhotoBgType.RealBg_FrontCamera;
        foreach (var device in cameraSource.Devices)
        {
            if (device.IsFrontFacing == front)
            {
                webCamDeviceName = device.Name;
            }
        }
    }

    public void InitBgImageEvent(PhotoBgType type, bool reorder)
    {
        isSelfType = type == selfBgType;
        SceneObject.LocalPosition = SceneObject.LocalPosition with { Y = isSelfType ? 0 : GamePhotoBgImageView.HiddenY };
        if (isSelfType)
        {
            isAdapting = true;
            DropPicture();
            PrepareWebCamTexture();
            s_webCamTexture?.Play();
            return;
        }

        if (type == PhotoBgType.ImageBg)
        {
            DropPicture();
        }

        isAdapting = false;
    }

    /// <summary>Opens the live picture at the screen's size, halved above 1024 pixels of width.</summary>
    public void PrepareWebCamTexture()
    {
        if (webCamDeviceName.Length == 0 || s_webCamTexture is not null)
        {
            return;
        }

        var (width, height) = RequestSize(Screen.Width, Screen.Height);
        tempWebCamSize = Vector2.Zero;
        webCamScaled = false;
        s_webCamTexture = cameraSource.Open(webCamDeviceName, width, height, CameraFps);
    }

    public static (int Width, int Height) RequestSize(int screenWidth, int screenHeight) =>
        screenWidth > 1024 ? (screenWidth / 2, screenHeight / 2) : (screenWidth, screenHeight);

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (!isAdapting || s_webCamTexture is not { } camera)
        {
            return;
        }

        camera.Refresh();
        var size = new Vector2(camera.Width, camera.Height);
        if (size != tempWebCamSize)
        {
            tempWebCamSize = size;
            webCamScaled = false;
            return;
        }

        if (!webCamScaled && selfImage is not null)
        {
            mShown = PhotoPictures.ToUiTexture(camera.Picture);
            var part = PhotoPictures.FillRect(camera.Width, camera.Height, imageWidth, imageHeight);
            selfImage.Sprite = new UiSprite(mShown, new Rect(part.X * camera.Width, part.Y * camera.Height,
                MathF.Max(1, part.Width * camera.Width), MathF.Max(1, part.Height * camera.Height)));
            webCamScaled = true;
        }
        else if (mShown is not null)
        {
            camera.Picture.Pixels.CopyTo(mShown.Pixels);
            mShown.Apply();
        }
    }

    private void DropPicture()
    {
        if (s_webCamTexture is { } camera)
        {
            camera.Stop();
            EngineObject.Destroy(camera);
            s_webCamTexture = null;
        }

        mShown = null;
    }
}
