/*
 * Tests the three-view background carousel, the answers that fill its views, and the pictures
 * behind them. Carousel fills GameData with backgrounds, makes three views and lays them out
 * through the kind signal; Move then plays the gesture side by dispatching distances. Positions,
 * background indices and recorded icon requests show how views are reused at the edges. The
 * remaining tests cover pixel release, readable photos and the crop that fills a view.
 */
using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public class PhotoCarouselTests : ShellFixture
{
    /// <summary>
    /// Distance between the centres of neighbouring views in local units. It stays 1366 although
    /// the screen here is 1280 wide.
    /// </summary>
    private const float Page = 1366f;
    /// <summary>
    /// Requests in order, each as view name and asset id, so "bg2:p4" means that view bg2 asked for
    /// background p4.
    /// </summary>
    private readonly List<string> _requests = new();

    public PhotoCarouselTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Get<RequestAssetIconSignal>().AddListener(asset => _requests.Add(asset.targetCharacterName + ":" + asset.targetAssetId));
    }

    private static GameData Data => Get<GameData>();

    [Fact]
    public void A_drag_shorter_than_three_tenths_of_the_screen_springs_back_to_its_page()
    {
        var views = Carousel(5);

        // Three tenths of 1280 is 384, so a release at 383 is one short. A move carries the whole
        // distance so far; adding 200 and 383 would give 583 and turn the page.
        Move(200, 0, false);
        Move(383, 0, true);
        Host.Step(60);

        Assert.Equal([-Page, 0, Page], views.Select(v => v.SceneObject.LocalPosition.X));
        Assert.Equal(1, Data.PhotoStudioCenterImageIndex);
    }

    [Fact]
    public void A_swipe_right_brings_the_left_picture_to_the_middle_and_wraps_the_right_view_to_the_left()
    {
        var views = Carousel(5);

        Move(1000, 0, true);
        // This second release comes before any frame has run and must not turn another page: the
        // centre index goes only from 1 to 0.
        Move(1000, 0, true);
        Host.Step(90);

        Assert.Equal([0, Page, -Page], views.Select(v => v.SceneObject.LocalPosition.X));
        Assert.Equal(0, Data.PhotoStudioCenterImageIndex);
        // View 2 moves to the left of index 0, so its index wraps to the last background, 4, and
        // it asks for that picture.
        Assert.Equal([0, 1, 4], views.Select(v => v.selfBgIndex));
        Assert.Equal("bg2:p4", _requests.Last());
    }

    [Fact]
    public void A_long_drag_left_wraps_the_leftmost_view_to_the_right_while_the_finger_is_down()
    {
        var views = Carousel(5);

        Move(-400, 0, false);

        // View 0 starts at -1366 and is dragged to -1766; wrapping adds three pages, 4098, which
        // gives 2332. Its index follows view 2's, so it becomes 3.
        Assert.Equal(2 * Page - 400, views[0].SceneObject.LocalPosition.X);
        Assert.Equal(3, views[0].selfBgIndex);
        Assert.Equal("bg0:p3", _requests.Last());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void Fewer_than_three_backgrounds_wrap_inside_the_list(int count)
    {
        var views = Carousel(count);

        Move(-400, 0, false);
        Move(-1000, 0, true);
        Host.Step(90);

        Assert.All(views, v => Assert.True(count == 0 || (v.selfBgIndex >= 0 && v.selfBgIndex < count)));
        // Four is one request from each of the three views at layout plus one from the view that
        // wrapped. An empty list asks for nothing.
        Assert.Equal(count == 0 ? 0 : 4, _requests.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_fewer_than_three_backgrounds_every_view_gets_its_own_answer(int count)
    {
        var asked = new List<MirlAssetData>();
        // Added before Carousel, because the layout inside it already sends the requests.
        Get<RequestAssetIconSignal>().AddListener(asked.Add);
        var views = Carousel(count);

        // With one background all three views want p0, so only the view name tells the requests
        // apart. A record shared between views would keep just the last name and count as 1.
        Assert.Equal(3, asked.Select(a => a.targetCharacterName).Distinct().Count());
        var picture = new Texture2D(4, 4);
        foreach (var view in views)
        {
            view.selfImage = view.SceneObject.AddComponent<Image>();
        }

        foreach (var asset in asked)
        {
            asset.targetIcons = [picture];
            Get<ResultAssetIconSignal>().Dispatch(asset);
        }

        Assert.All(views, v => Assert.NotNull(v.selfImage!.Sprite));
    }

    [Fact]
    public void A_backdrop_is_only_drawn_and_a_page_shown_again_is_drawn_through_the_same_picture()
    {
        var views = Carousel(5);
        var view = views[1];
        view.selfImage = view.SceneObject.AddComponent<Image>();
        var backdrop = new Texture2D(8, 4) { Name = "backdrop" };
        backdrop.Apply();
        // The answer finds its view through targetCharacterName, which holds the view's object
        // name.
        var asset = new MirlAssetData { targetAssetId = "p1", targetCharacterName = view.SceneObject.Name, targetIcons = [backdrop] };

        Get<ResultAssetIconSignal>().Dispatch(asset);
        var picture = view.selfImage.Sprite!.Texture;

        Assert.False(picture.IsReadable);
        Assert.False(backdrop.IsReadable);
        // 8 by 4 pixels make 32, still held for the upload.
        Assert.Equal(32, picture.UploadPixels.Length);

        // Once the device holds it, the one pixel array goes; the page turned back shows the same picture.
        picture.ReleaseUploadedPixels();
        Assert.True(backdrop.UploadPixels.IsEmpty);
        Get<ResultAssetIconSignal>().Dispatch(asset);
        Assert.Same(picture, view.selfImage.Sprite!.Texture);
        // The caller poses as one version behind, yet is told to keep what it has, since the
        // pixels are already released.
        Assert.Equal(UiTextureUpload.Keep, picture.NextUpload(picture.Version - 1));
    }

    [Fact]
    public void A_photo_shown_by_the_UI_stays_readable_for_saving()
    {
        var photo = new Texture2D(4, 6) { Name = "photo" };
        photo.Apply();

        var picture = CoverShotCapture.ToUiSprite(CoverShotCapture.Picture(photo))!.Texture;
        // For a readable picture this call must leave the pixels in place, or the PNG encoding
        // below would have nothing to save.
        picture.ReleaseUploadedPixels();

        Assert.True(picture.IsReadable);
        Assert.True(photo.IsReadable);
        Assert.NotEmpty(photo.EncodeToPNG());
    }

    /// <summary>
    /// First row: the view's ratio is 1366 / 768 = 1.779 and the picture's is 2, so 1.779 / 2 =
    /// 0.889 of the width is used, with (1 - 0.889) / 2 = 0.055 cut from each side.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 1366, 768, 0.055f, 0f, 0.889f, 1f)]
    [InlineData(500, 1000, 1366, 768, 0f, 0.359f, 1f, 0.281f)]
    [InlineData(2000, 500, 1366, 768, 0.278f, 0f, 0.445f, 1f)]
    public void A_picture_is_cropped_to_fill_the_view_from_its_middle(float tw, float th, float vw, float vh, float x, float y, float w, float h)
    {
        var rect = PhotoPictures.FillRect(tw, th, vw, vh);

        Assert.Equal(new[] { x, y, w, h }, new[] { rect.X, rect.Y, rect.Width, rect.Height }, (a, b) => MathF.Abs(a - b) < 0.01f);
    }

    private static void Move(float x, float y, bool end) => Get<PhotoStudioBgImageMoveSignal>().Dispatch(new Vector3(x, y, 0), end);

    private GamePhotoBgImageView[] Carousel(int count)
    {
        Data.listPhotoImageData = Enumerable.Range(0, count).Select(i => new MirlAssetData { targetAssetId = "p" + i }).ToList();
        var views = Enumerable.Range(0, 3).Select(i => Make<GamePhotoBgImageView>(view => view.selfBgIndex = i, "bg" + i)).ToArray();
        // The list and the views must be in place first, as this dispatch lays the views out and
        // requests their pictures.
        Get<PhotoInitBgImageByTypeSignal>().Dispatch(PhotoBgType.ImageBg, false);
        Host.Step();
        Assert.Equal([-Page, 0, Page], views.Select(v => v.SceneObject.LocalPosition.X));
        Assert.All(views, v => Assert.Equal(0, v.SceneObject.LocalPosition.Y));
        return views;
    }
}
