/*
 * Tests the live-camera studio background against a fake camera source. View builds a background
 * view for one facing, a PhotoInitBgImageByTypeSignal dispatch then selects the background kind,
 * and the checks read the static GamePhotoRealBgImageView.webCamTexture beside the fake's list of
 * opened pictures. Views have to exist before the dispatch, and frames are stepped before a
 * replaced picture is checked as gone.
 */
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public class PhotoCameraTests : ShellFixture
{
    protected override bool WithTitle => false;

    private sealed class FakeCameras(params DeviceCameraInfo[] devices) : ICameraSource
    {
        /// <summary>
        /// Keeps each picture handed out, so a test can show that none was opened, or that those no
        /// longer on show were destroyed.
        /// </summary>
        public readonly List<DeviceCameraTexture> Opened = new();

        public IReadOnlyList<DeviceCameraInfo> Devices => devices;

        public DeviceCameraTexture Open(string deviceName, int width, int height, int fps)
        {
            var picture = new DeviceCameraTexture(deviceName, width, height, fps);
            Opened.Add(picture);
            return picture;
        }
    }

    /// <summary>
    /// 1280 is above the limit, so both sides are halved to 640 by 360; 1024 itself is not above it
    /// and keeps its size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1024, 768, 1024, 768)]
    public void The_camera_picture_is_asked_for_at_half_size_above_1024_pixels(int width, int height, int w, int h) =>
        Assert.Equal((w, h), GamePhotoRealBgImageView.RequestSize(width, height));

    [Fact]
    public void Without_a_camera_of_its_facing_a_camera_background_makes_nothing()
    {
        // The only device faces back, so the front view finds no match although a camera exists.
        var cameras = new FakeCameras(new DeviceCameraInfo("back", false));
        var front = View(cameras, PhotoBgType.RealBg_FrontCamera);

        Get<PhotoInitBgImageByTypeSignal>().Dispatch(PhotoBgType.RealBg_FrontCamera, false);
        Host.Step(3);

        Assert.Equal("", front.webCamDeviceName);
        Assert.Empty(cameras.Opened);
        Assert.Null(GamePhotoRealBgImageView.webCamTexture);
    }

    [Fact]
    public void One_live_picture_at_a_time_replaced_on_a_camera_change_and_gone_with_the_pictures()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var cameras = new FakeCameras(new DeviceCameraInfo("front", true), new DeviceCameraInfo("back", false));
        View(cameras, PhotoBgType.RealBg_FrontCamera);
        View(cameras, PhotoBgType.RealBg_BackCamera);
        var kind = Get<PhotoInitBgImageByTypeSignal>();

        kind.Dispatch(PhotoBgType.RealBg_BackCamera, false);
        var back = GamePhotoRealBgImageView.webCamTexture!;
        // The 1280 by 720 screen is wider than 1024, hence the halved 640 by 360 request.
        Assert.Equal(("back", 640, 360, 12, true), (back.DeviceName, back.RequestedWidth, back.RequestedHeight, back.RequestedFps, back.IsPlaying));
        kind.Dispatch(PhotoBgType.RealBg_FrontCamera, false);
        Host.Step();
        Assert.False(back.IsAlive);
        Assert.Equal("front", GamePhotoRealBgImageView.webCamTexture!.DeviceName);
        kind.Dispatch(PhotoBgType.ImageBg, false);
        Host.Step();

        Assert.Null(GamePhotoRealBgImageView.webCamTexture);
        Assert.All(cameras.Opened, picture => Assert.False(picture.IsAlive));
    }

    private static GamePhotoRealBgImageView View(ICameraSource cameras, PhotoBgType type) =>
        Make<GamePhotoRealBgImageView>(view =>
        {
            view.cameraSource = cameras;
            view.selfBgType = type;
            view.SceneObject.AddComponent<Image>();
        });
}
