using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Mirlix.UI.Widgets;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class GalleryTests : ShellFixture
{
    private readonly string _pictures;
    private readonly DesktopPhotoGallery _gallery;

    public GalleryTests()
    {
        _pictures = Path.Combine(Host.RootFolder, "pictures");
        _gallery = new DesktopPhotoGallery(() => _pictures);
        Game.Bind<IPhotoGallery>().ToValue(_gallery).CrossContext();
    }

    [Fact]
    public void A_save_copies_the_shot_into_the_game_folder_of_the_pictures_and_says_where()
    {
        var shot = Path.Combine(Host.RootFolder, "Mirlix_Vestra_PhotoStudio_Mirlix.png.png");
        File.WriteAllBytes(shot, [1, 2, 3]);

        Get<PhotoAlbumSaveImageSignal>().Dispatch(shot);
        Host.Step(3);

        var saved = Path.Combine(_pictures, DesktopPhotoGallery.FolderName, "Mirlix_Vestra_PhotoStudio_Mirlix.png.png");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(saved));
        Assert.Equal(GameLocalization.Get("txt_prompt_info_share_saved_to") + " " + saved, _gallery.LastToast);
        Assert.Equal(_gallery.LastToast, Norvane.Engine.SceneObject.FindFirst<Toast>()!.Message);
        Host.StepSeconds(Toast.ShowSeconds + Toast.FadeSeconds + 0.2f);
        Assert.Null(Norvane.Engine.SceneObject.FindFirst<Toast>());
    }

    [Fact]
    public void A_save_that_fails_says_so_with_the_reason_and_writes_nothing()
    {
        Get<PhotoAlbumSaveImageSignal>().Dispatch(Path.Combine(Host.RootFolder, "missing.png"));
        Host.Step(3);

        Assert.StartsWith(GameLocalization.Get("txt_prompt_info_share_photo_album_failed") + "\nno picture file", _gallery.LastToast);
        Assert.False(Directory.Exists(Path.Combine(_pictures, DesktopPhotoGallery.FolderName)));
    }

    [Fact]
    public void A_copy_that_fails_half_way_leaves_the_picture_that_was_there_and_no_part_of_the_new_one()
    {
        var shot = Path.Combine(Host.RootFolder, "cover.png");
        File.WriteAllBytes(shot, [1, 2, 3, 4]);
        var folder = Path.Combine(_pictures, DesktopPhotoGallery.FolderName);
        Directory.CreateDirectory(folder);
        var saved = Path.Combine(folder, "cover.png");
        File.WriteAllBytes(saved, [7, 7]);

        // A full disk: the copy writes a part of the picture, then fails.
        var gallery = new DesktopPhotoGallery(() => _pictures, static (_, destination) =>
        {
            File.WriteAllBytes(destination, [1]);
            throw new IOException("No space left on device");
        });

        Assert.False(gallery.SaveImage(shot, "cover", out var info));
        Assert.Contains("No space left on device", info, StringComparison.Ordinal);
        Assert.Equal([7, 7], File.ReadAllBytes(saved));
        Assert.Equal([saved], Directory.GetFiles(folder));

        // Once the copy works again, the new picture takes the old one's place.
        Assert.True(_gallery.SaveImage(shot, "cover", out _));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(saved));
        Assert.Equal([saved], Directory.GetFiles(folder));
    }

    /// <summary>A desktop's share button saves the picture into the pictures folder and says where, offline too; a
    /// picture that is gone says why, and nothing is written.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_on_the_desktop_puts_the_picture_into_the_pictures_folder_and_says_where(bool pictureThere)
    {
        var shot = Path.Combine(Host.RootFolder, "Mirlix_Vestra_PhotoStudio_Mirlix.png");
        if (pictureThere)
        {
            File.WriteAllBytes(shot, [4, 5, 6]);
        }

        var share = Make<ShareButtonView>(v => v.imagePath = shot);
        Host.Step();
        share.OnPointerClick(new Norvane.Engine.PointerEventData(null));
        Host.Step();

        var saved = Path.Combine(_pictures, DesktopPhotoGallery.FolderName, "Mirlix_Vestra_PhotoStudio_Mirlix.png");
        Assert.Equal(pictureThere, File.Exists(saved));
        Assert.Equal(_gallery.LastToast, Norvane.Engine.SceneObject.FindFirst<Toast>()!.Message);
        Assert.Equal(pictureThere
            ? GameLocalization.Get("txt_prompt_info_share_saved_to") + " " + saved
            : GameLocalization.Get("txt_prompt_info_share_photo_album_failed") + " no picture file " + shot, _gallery.LastToast);
        Assert.False(Get<Mirlix.UI.Modals.IModalityManager>().IsModalPresent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_album_pick_offers_the_folder_pictures_and_answers_once_with_the_choice_or_nothing(bool choose)
    {
        var folder = Path.Combine(_pictures, DesktopPhotoGallery.FolderName);
        Directory.CreateDirectory(folder);
        var picture = Path.Combine(folder, "old.png");
        File.WriteAllBytes(picture, [9]);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        var answers = Heard<ResultPickImageByAlbumSignal, MirlAssetData>();

        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Host.Step(3);
        var pick = _gallery.PendingPick!;
        Assert.Equal([picture], pick.Pictures);
        Assert.Empty(answers);
        if (choose)
        {
            pick.Choose(picture);
        }
        else
        {
            pick.Cancel();
        }

        pick.Choose(picture);
        Host.Step(3);

        var answer = Assert.Single(answers);
        Assert.Equal(AssetCategoryType.Photo_AlbumImage, answer.targetCategoryType);
        Assert.Equal([choose ? picture : ""], answer.targetIconPaths);
        Assert.Null(_gallery.PendingPick);
    }

    [Fact]
    public void The_pictures_folder_comes_from_the_environment_else_the_home_folder()
    {
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", _pictures);
            Assert.Equal(Path.Combine(_pictures, "Mirlix Vestra"), new DesktopPhotoGallery().Folder);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Assert.EndsWith(Path.Combine("Pictures", "Mirlix Vestra"), new DesktopPhotoGallery().Folder);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }
}
