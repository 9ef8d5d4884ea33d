using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Engine.Testing;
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

    private string Picture(string name, int width = 8, int height = 6)
    {
        var texture = new Texture2D(width, height);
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

        Open(list);
        Assert.False(list.emptyNote!.ActiveSelf);
        Assert.Equal(2, list.thumbnails!.ChildCount);
        Assert.True(StepUntil(() => list.Loading == 0));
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

    /// <summary>Asks for a pick and steps until the panel shows it.</summary>
    private void Open(PhotoAlbumListView list)
    {
        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Assert.True(Host.StepUntil(() => list.panel!.ActiveSelf, 10));
    }

    /// <summary>Steps frames, each once the file reads in flight had their chance to end, until the condition holds
    /// (a few seconds at most).</summary>
    private bool StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            Host.StepWithWire();
        }

        return condition();
    }

    /// <summary>The panel shows in the frame the pick comes, its thumbnails still blank: their files are read and
    /// decoded on a worker, and each picture shows once it is done. The window never waits for a file.</summary>
    [Fact]
    public void The_album_shows_at_once_and_its_pictures_come_when_read_off_the_main_thread()
    {
        Picture("a.png");
        Picture("b.png");
        var list = List();

        Open(list);

        Assert.Equal(2, list.Loading);
        Assert.All(list.thumbnails!.Children, t =>
        {
            Assert.Null(t.GetComponent<Image>()!.Sprite);
            Assert.Equal(PhotoAlbumListView.LoadingColor, t.GetComponent<Image>()!.Color);
        });
        Assert.True(StepUntil(() => list.Loading == 0));
        Assert.All(list.thumbnails.Children, t =>
        {
            // The middle part of the picture that fills the thumbnail.
            Assert.Equal((8, 5), (t.GetComponent<Image>()!.Sprite!.Texture.Width, t.GetComponent<Image>()!.Sprite!.Texture.Height));
            Assert.Equal(Color.White, t.GetComponent<Image>()!.Color);
        });

        // Closing the panel while pictures are read stops those reads: nothing shows afterwards, nothing is left.
        list.Cancel();
        Host.Step();
        Open(list);
        list.Cancel();
        Host.Step();
        Assert.Equal(0, list.Loading);
        Assert.Equal(0, list.thumbnails.ChildCount);
    }

    /// <summary>A thumbnail holds only what it shows: a picture larger than it comes as its middle part at the size it
    /// is shown at (twice its size on the layout, sharp on a larger window), so the device never holds the whole
    /// picture.</summary>
    [Fact]
    public void A_large_picture_s_thumbnail_is_held_at_the_size_it_is_shown_at()
    {
        Picture("large.png", 900, 500);
        var list = List();

        Open(list);
        Assert.True(StepUntil(() => list.Loading == 0));

        var shown = Assert.Single(list.thumbnails!.Children).GetComponent<Image>()!.Sprite!;
        Assert.Equal((352, 216), (shown.Texture.Width, shown.Texture.Height));
    }

    /// <summary>A dropped file that is no regular file or longer than any picture (the review dropped /dev/zero,
    /// which read 9 GB) is skipped with a log line; the pick goes on waiting for a picture.</summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.LinkToZero)]
    [InlineData(OddFiles.TooLong)]
    public void A_dropped_file_that_is_no_picture_file_is_skipped_and_the_pick_waits_on(string kind)
    {
        var dropped = kind.StartsWith('/') ? kind : OddFiles.Make(kind, Path.Combine(Host.RootFolder, "dropped", "odd.png"));
        var picture = Picture("a.png");
        var list = List();
        var answers = Heard<ResultPickImageByAlbumSignal, MirlAssetData>();
        Open(list);

        InputScript.Play("frame 1 drop " + dropped);
        Host.Step(4);

        Assert.Empty(answers);
        Assert.NotNull(_gallery.PendingPick);
        Assert.True(list.panel!.ActiveSelf);
        Assert.Contains(Host.Log.Entries, e => e.Message.StartsWith("DesktopPhotoGallery: skipping " + dropped + ": ", StringComparison.Ordinal));

        InputScript.Play("frame 1 drop " + picture);
        Host.Step(4);
        Assert.Equal([picture], Assert.Single(answers).targetIconPaths);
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
