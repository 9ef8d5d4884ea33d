using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Mirlix.UI.Widgets;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class GalleryTests : ShellFixture
{
    // The gallery's clock: the saved copies are named after it.
    private static readonly DateTime s_now = new(2026, 5, 4, 13, 2, 1);

    private readonly string _pictures;
    private readonly DesktopPhotoGallery _gallery;
    private DateTime _now = s_now;

    public GalleryTests()
    {
        _pictures = Path.Combine(Host.RootFolder, "pictures");
        _gallery = new DesktopPhotoGallery(() => _pictures, now: () => _now);
        Game.Bind<IPhotoGallery>().ToValue(_gallery).CrossContext();
    }

    private string Saved(string name) => Path.Combine(_pictures, DesktopPhotoGallery.FolderName, name);

    [Fact]
    public void A_save_copies_the_shot_into_the_game_folder_of_the_pictures_and_says_where()
    {
        var shot = Path.Combine(Host.RootFolder, "Mirlix_Vestra_PhotoStudio_Mirlix.png.png");
        File.WriteAllBytes(shot, [1, 2, 3]);

        Get<PhotoAlbumSaveImageSignal>().Dispatch(shot);
        Host.Step(3);

        var saved = Saved("Mirlix_Vestra_PhotoStudio_Mirlix.png_20260504-130201_1.png");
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
    public void A_copy_that_fails_half_way_leaves_the_pictures_that_were_there_and_no_part_of_the_new_one()
    {
        var shot = Path.Combine(Host.RootFolder, "cover.png");
        File.WriteAllBytes(shot, [1, 2, 3, 4]);
        var folder = Path.Combine(_pictures, DesktopPhotoGallery.FolderName);
        Directory.CreateDirectory(folder);
        var old = Path.Combine(folder, "cover.png");
        File.WriteAllBytes(old, [7, 7]);

        // A full disk: the copy writes a part of the picture, then fails.
        var gallery = new DesktopPhotoGallery(() => _pictures, static (_, destination) =>
        {
            File.WriteAllBytes(destination, [1]);
            throw new IOException("No space left on device");
        }, () => s_now);

        Assert.False(gallery.SaveImage(shot, "cover", out var info));
        Assert.Contains("No space left on device", info, StringComparison.Ordinal);
        Assert.Equal([7, 7], File.ReadAllBytes(old));
        Assert.Equal([old], Directory.GetFiles(folder));

        // Once the copy works again, the new picture lands beside the old one.
        Assert.True(_gallery.SaveImage(shot, "cover", out var target));
        Assert.Equal(Saved("cover_20260504-130201_1.png"), target);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(target));
        Assert.Equal([7, 7], File.ReadAllBytes(old));
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    /// <summary>The studio's photo and the cover shots are cache files that every new photo overwrites; each save (the
    /// studio's Save, its Share on the desktop, a cover shot's save) keeps its copy under a name of its own, the
    /// source's name with the time and a counter, and the message of the Share names that copy.</summary>
    [Theory]
    [InlineData("save", "Mirlix_Vestra_PhotoStudio_Mirlix.png")]
    [InlineData("share", "Mirlix_Vestra_PhotoStudio_Mirlix.png")]
    [InlineData("save", "Mirlix_Vestra_CoverShoot_2.png")]
    public void A_second_photo_saved_from_the_same_cache_file_keeps_the_first(string how, string cacheName)
    {
        var shot = Path.Combine(Norvane.Engine.AppPlatform.TemporaryCachePath, cacheName);
        var share = Make<ShareButtonView>(v => v.imagePath = shot);
        Host.Step();
        var stem = Path.GetFileNameWithoutExtension(cacheName);
        string[] names = [stem + "_20260504-130201_1.png", stem + "_20260504-130201_2.png", stem + "_20260504-130202_1.png"];
        for (var i = 0; i < names.Length; i++)
        {
            File.WriteAllBytes(shot, [(byte)(10 + i)]);
            _now = s_now.AddSeconds(i / 2);
            if (how == "share")
            {
                share.OnClick();
            }
            else
            {
                Get<PhotoAlbumSaveImageSignal>().Dispatch(shot);
            }

            Host.Step(3);
            if (how == "share")
            {
                Assert.Equal(GameLocalization.Get("txt_prompt_info_share_saved_to") + " " + Saved(names[i]), _gallery.LastToast);
            }
        }

        Assert.Equal(names.Select(Saved).Order(), Directory.GetFiles(Path.Combine(_pictures, DesktopPhotoGallery.FolderName)).Order());
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal([(byte)(10 + i)], File.ReadAllBytes(Saved(names[i])));
        }

        Assert.Equal([12], File.ReadAllBytes(shot));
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

        var saved = Saved("Mirlix_Vestra_PhotoStudio_Mirlix_20260504-130201_1.png");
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

    /// <summary>The album offers regular files only, each no longer than an image file may be: a named pipe (whose
    /// read froze the window), a link to a device that never ends or a file longer than any picture is left out with
    /// a log line, before anything reads it.</summary>
    [Theory]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.LinkToZero)]
    [InlineData(OddFiles.TooLong)]
    public void The_album_offers_only_regular_files_of_a_pictures_length(string kind)
    {
        var folder = Path.Combine(_pictures, DesktopPhotoGallery.FolderName);
        Directory.CreateDirectory(folder);
        var picture = Path.Combine(folder, "old.png");
        File.WriteAllBytes(picture, [9]);
        var odd = OddFiles.Make(kind, Path.Combine(folder, "odd.png"));

        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Host.Step(3);

        Assert.Equal([picture], _gallery.PendingPick!.Pictures);
        Assert.Contains(Host.Log.Entries, e => e.Message.StartsWith("DesktopPhotoGallery: skipping " + odd + ": ", StringComparison.Ordinal));
        _gallery.PendingPick.Cancel();
    }

    /// <summary>As the XDG user folders have it, only an absolute XDG_PICTURES_DIR names the pictures folder: a
    /// relative one, or one that still holds a literal $HOME, would name a folder below wherever the game was started,
    /// and the home folder's Pictures serves instead.</summary>
    [Theory]
    [InlineData("/srv/pictures", "/srv/pictures")]
    [InlineData(null, "/home/ann/Pictures")]
    [InlineData("", "/home/ann/Pictures")]
    [InlineData("  ", "/home/ann/Pictures")]
    [InlineData("Pictures", "/home/ann/Pictures")]
    [InlineData("./pics", "/home/ann/Pictures")]
    [InlineData("$HOME/Pictures", "/home/ann/Pictures")]
    [InlineData("/srv/$HOME/Pictures", "/home/ann/Pictures")]
    public void The_pictures_folder_is_an_absolute_XDG_PICTURES_DIR_else_the_home_folders(string? xdg, string expected) =>
        Assert.Equal(expected, DesktopPhotoGallery.PicturesRootFor(xdg, "/home/ann"));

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

            // A value that is ignored is said once.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "relative/pictures");
            var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "Mirlix Vestra");
            Assert.Equal(home, new DesktopPhotoGallery().Folder);
            Assert.Equal(home, new DesktopPhotoGallery().Folder);
            Assert.Single(Host.Log.Entries, e => e.Message.StartsWith("DesktopPhotoGallery: XDG_PICTURES_DIR \"relative/pictures\" is not an absolute path", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }
}
