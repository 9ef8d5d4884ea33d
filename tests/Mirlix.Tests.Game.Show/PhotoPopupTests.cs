/*
 * Tests the photo popup from taking the picture to saving, closing and sharing, in a started game
 * with a main camera. Open adds the popup through the modality manager and steps frames until its
 * view holds a photo; the tests then drive it by button signals or direct calls. PhotoPath names a
 * single file that each new photo overwrites, so the tests read that file back to see what was
 * written.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class PhotoPopupTests : GameFixture
{
    protected override bool WithTitle => false;

    private readonly List<string> _saves = new();

    public PhotoPopupTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Start();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Gives the photo a known colour, which a later test changes to tell a second photo from
        // the first.
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(200, 100, 50);
        Get<PhotoAlbumSaveImageSignal>().AddListener(_saves.Add);
    }

    private PhotoStudioPhotoTemplateView Open()
    {
        Get<IModalityManager>().Add(new AppModalHandle(GamePhotoSceneManager.PhotoPopupTemplatePath), true, false);
        PhotoStudioPhotoTemplateView? view = null;
        // The view can appear before its photo is taken, so the wait ends only when both are
        // there.
        Assert.True(StepUntil(() => (view = SceneObject.FindFirst<PhotoStudioPhotoTemplateView>()) is { Photo: not null }));
        return view!;
    }

    [Fact]
    public void Opening_takes_the_photo_writes_the_one_photo_file_and_two_saves_send_its_path_twice()
    {
        var view = Open();

        Assert.EndsWith("Mirlix_Vestra_PhotoStudio_Mirlix.png", PhotoStudioPhotoTemplateView.PhotoPath);
        Assert.False(PhotoStudioPhotoTemplateView.PhotoPath.EndsWith(".png.png", StringComparison.Ordinal));
        Assert.True(view.PhotoWritten);
        Assert.Equal((1280, 720), (view.Photo!.Width, view.Photo.Height));
        var written = new Texture2D(2, 2);
        Assert.True(written.LoadImage(File.ReadAllBytes(PhotoStudioPhotoTemplateView.PhotoPath)));
        Assert.Equal((1280, 720), (written.Width, written.Height));
        Assert.NotNull(view.mPhotoImage!.Sprite);

        var ids = Get<GameCommonIdButtonSignal>();
        ids.Dispatch(GameButtonID.Photo_SavePhoto);
        // The screenshot button must add no save of its own: exactly two paths are expected from
        // the three dispatches.
        ids.Dispatch(GameButtonID.Photo_ScreenShot);
        ids.Dispatch(GameButtonID.Photo_SavePhoto);

        Assert.Equal([PhotoStudioPhotoTemplateView.PhotoPath, PhotoStudioPhotoTemplateView.PhotoPath], _saves);
    }

    [Fact]
    public void Closing_frees_the_photo_and_a_second_photo_rewrites_the_file()
    {
        var first = Open();
        // Kept in a local because the view's Photo is null after closing, while the texture's own
        // end still has to be checked.
        var picture = first.Photo!;
        var firstWrite = File.GetLastWriteTimeUtc(PhotoStudioPhotoTemplateView.PhotoPath);

        first.templateViewDisAppear();
        // Closing takes some frames, so the view is stepped until it is destroyed before its photo
        // and the modal state are checked.
        Assert.True(StepUntil(() => !first.IsAlive));

        Assert.False(picture.IsAlive);
        Assert.Null(first.Photo);
        Assert.False(Get<IModalityManager>().IsModalPresent);

        Camera.Main!.BackgroundColor = Color.FromBytes(20, 200, 90);
        // Lets the clock move on, so that the second write gets a strictly later file time even
        // where timestamps are coarse.
        System.Threading.Thread.Sleep(20);
        var second = Open();
        Assert.True(File.GetLastWriteTimeUtc(PhotoStudioPhotoTemplateView.PhotoPath) > firstWrite);
        var written = new Texture2D(2, 2);
        written.LoadImage(File.ReadAllBytes(PhotoStudioPhotoTemplateView.PhotoPath));
        // The newer file time shows only that something was written; the pixel shows that it is
        // the second photo with the changed background colour.
        Assert.Equal(second.Photo!.GetPixel(10, 10), written.GetPixel(10, 10));
    }

    [Fact]
    public void Sharing_offline_shows_the_no_connection_dialog_and_shares_nothing()
    {
        // A phone shares through its share service; a desktop saves into the pictures folder instead.
        AppPlatform.PlatformName = "Android";
        var shared = new List<string>();
        // Bound before the button is created and clicked, so that a share attempt would land in
        // the list.
        Framework.Bind<Mirlix.Publishing.Popups.IShareService>().ToValue(new RecordingShare(shared));
        var share = new SceneObject("Share").AddComponent<ShareButtonView>();
        Host.Step();

        share.OnClick();
        Host.Step(2);

        Assert.Empty(shared);
        Assert.True(Get<IModalityManager>().IsModalPresent);
        // The test rests on the game being offline, which it does not arrange itself, so it checks
        // that condition here.
        Assert.False(Framework.GetInstance<NetworkCheck>().HasInternetConnection());
    }

    private sealed class RecordingShare(List<string> shared) : Mirlix.Publishing.Popups.IShareService
    {
        public void ShareWithImage(string shareSubject, string shareBodyText, string appStoreUrl, string shareHeadLine) =>
            shared.Add(shareSubject + "|" + shareBodyText + "|" + appStoreUrl + "|" + shareHeadLine);
    }
}
