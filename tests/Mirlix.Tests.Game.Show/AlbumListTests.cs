using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class AlbumListTests : ShellFixture
{
    private readonly DesktopPhotoGallery _gallery;
    private readonly string _folder;

    public AlbumListTests()
    {
        var pictures = Path.Combine(Host.RootFolder, "pictures");
        _gallery = new DesktopPhotoGallery(() => pictures);
        Game.Bind<IPhotoGallery>().ToValue(_gallery);
        _folder = Path.Combine(pictures, DesktopPhotoGallery.FolderName);
        Directory.CreateDirectory(_folder);
    }

    private string Picture(string name)
    {
        var texture = new Texture2D(8, 6);
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    private static PhotoAlbumListView List() => Make<PhotoAlbumListView>(view =>
    {
        view.panel = new SceneObject("panel");
        view.thumbnails = new SceneObject("thumbnails");
        view.thumbnails.SetParent(view.panel, keepWorld: false);
        view.emptyNote = new SceneObject("empty");
        view.emptyNote.SetParent(view.panel, keepWorld: false);
    });

    [Theory]
    [InlineData("thumbnail")]
    [InlineData("drop")]
    [InlineData("cancel")]
    public void A_pick_shows_the_folder_pictures_and_is_answered_by_a_thumbnail_a_dropped_file_or_the_cancel_button(string answer)
    {
        var first = Picture("a.png");
        Picture("b.png");
        var dropped = Path.Combine(Host.RootFolder, "dropped picture.png");
        File.WriteAllBytes(dropped, new Texture2D(4, 4).EncodeToPNG());
        var list = List();
        var answers = Heard<ResultPickImageByAlbumSignal, MirlAssetData>();
        Assert.False(list.panel!.ActiveSelf);

        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Host.Step(3);
        Assert.True(list.panel.ActiveSelf);
        Assert.False(list.emptyNote!.ActiveSelf);
        Assert.Equal(2, list.thumbnails!.ChildCount);
        // Thumbnails are only shown: each is a drawn-only picture whose pixels go once the device holds them.
        Assert.All(list.thumbnails.Children, t => Assert.False(t.GetComponent<Image>()!.Sprite!.Texture.IsReadable));
        switch (answer)
        {
            case "thumbnail":
                list.thumbnails.Children.Single(t => t.Name == "Picture_" + _gallery.PendingPick!.Pictures.ToList().IndexOf(first))
                    .GetComponent<AlbumPictureButton>()!.Clicked!();
                break;
            case "drop":
                InputScript.Play("frame 1 drop " + dropped);
                break;
            default:
                list.Cancel();
                break;
        }

        Host.Step(4);

        var expected = answer switch { "thumbnail" => first, "drop" => dropped, _ => "" };
        Assert.Equal([expected], Assert.Single(answers).targetIconPaths);
        Assert.False(list.panel.ActiveSelf);
        Assert.Null(_gallery.PendingPick);
    }

    [Fact]
    public void An_empty_folder_says_so_and_a_drop_while_no_pick_waits_is_ignored()
    {
        Directory.Delete(_folder);
        var list = List();
        var answers = Heard<ResultPickImageByAlbumSignal, MirlAssetData>();
        InputScript.Play("frame 1 drop " + Path.Combine(Host.RootFolder, "none.png"));
        Host.Step(3);
        Assert.False(list.panel!.ActiveSelf);

        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Host.Step(3);

        Assert.True(list.emptyNote!.ActiveSelf);
        Assert.Equal(0, list.thumbnails!.ChildCount);
        Assert.Empty(answers);
        list.Cancel();
    }
}
