using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>UI pictures that are only shown: uploaded once, their pixels (and those of the texture they share) go,
/// and a picture shown again is drawn from the device copy it has.</summary>
public sealed class DrawnOnlyUiPictureTests
{
    private static Texture2D Backdrop(string name = "backdrop")
    {
        var t = new Texture2D(4, 2, TextureFormat.RGBA32, mipChain: false) { Name = name };
        t.Fill(Color.Red);
        t.Apply();
        return t;
    }

    /// <summary>A backend's copy of one picture: its version, or none.</summary>
    private sealed class Device
    {
        public int? Version;
        public int Uploads;

        public UiTextureUpload Show(UiTexture picture)
        {
            var next = picture.NextUpload(Version);
            if (next == UiTextureUpload.Upload)
            {
                Assert.Equal(picture.Width * picture.Height, picture.UploadPixels.Length);
                Version = picture.Version;
                Uploads++;
                picture.ReleaseUploadedPixels();
            }

            return next;
        }
    }

    public static TheoryData<string, int?, UiTextureUpload> Decisions() => new()
    {
        { "readable", null, UiTextureUpload.Upload },
        { "readable", 0, UiTextureUpload.Keep },
        { "readable", 1, UiTextureUpload.Upload },
        { "drawn only, pixels held", null, UiTextureUpload.Upload },
        { "drawn only, pixels held", 0, UiTextureUpload.Keep },
        { "drawn only, pixels held", 1, UiTextureUpload.Upload },
        { "drawn only, pixels gone", 0, UiTextureUpload.Keep },
        { "drawn only, pixels gone", 1, UiTextureUpload.Keep },
        { "drawn only, pixels gone", null, UiTextureUpload.Lost },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_backend_uploads_keeps_or_finds_the_picture_lost(string state, int? copyBehind, UiTextureUpload expected)
    {
        using var host = new TestHost();
        var picture = new UiTexture(4, 2, "picture");
        picture.Apply();
        if (state != "readable")
        {
            picture.Apply(makeNoLongerReadable: true);
            if (state.EndsWith("gone", StringComparison.Ordinal))
            {
                picture.ReleaseUploadedPixels();
            }
        }

        // The device copy is missing (null), up to date (0) or some applies behind.
        Assert.Equal(expected, picture.NextUpload(picture.Version - copyBehind));
    }

    [Fact]
    public void A_drawn_only_picture_lets_go_of_the_pixels_it_shares_with_its_texture_once_uploaded()
    {
        using var host = new TestHost();
        var texture = Backdrop();
        var picture = UiTexture.Of(texture);
        picture.Apply(makeNoLongerReadable: true);
        var device = new Device();

        Assert.False(texture.IsReadable);
        Assert.Equal(new Color32(255, 0, 0, 255), picture.UploadPixels[7]);
        Assert.Equal(UiTextureUpload.Upload, device.Show(picture));

        Assert.False(picture.HasPixels);
        Assert.True(picture.UploadPixels.IsEmpty);
        Assert.True(texture.UploadPixels.IsEmpty);
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        foreach (var read in new Action[] { () => _ = picture.Pixels, () => picture.GetPixel(0, 0), () => picture.SetPixel(0, 0, default) })
        {
            Assert.Contains("'backdrop'", Assert.Throws<InvalidOperationException>(read).Message);
        }

        // Shown again (the page turned back, the same texture asked for again): the same picture, from its copy.
        picture.Apply();
        Assert.Same(picture, UiTexture.Of(texture));
        Assert.Equal(UiTextureUpload.Keep, device.Show(UiTexture.Of(texture)));
        Assert.Equal(1, device.Uploads);

        // A backend made anew has no copy and nothing to make one from: reported lost, not a crash.
        Assert.Equal(UiTextureUpload.Lost, new Device().Show(picture));
    }

    [Fact]
    public void A_readable_picture_keeps_its_pixels_and_is_uploaded_again_after_each_change()
    {
        using var host = new TestHost();
        var photo = Backdrop("photo");
        var picture = UiTexture.Of(photo);
        var device = new Device();

        Assert.Equal(UiTextureUpload.Upload, device.Show(picture));
        Assert.Equal(UiTextureUpload.Keep, device.Show(picture));
        photo.SetPixel(1, 1, Color.Blue);
        picture.Apply();
        Assert.Equal(UiTextureUpload.Upload, device.Show(picture));

        Assert.True(photo.IsReadable);
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel(1, 1));
        Assert.Equal(8, photo.Pixels.Length);
        Assert.NotEmpty(photo.EncodeToPNG());

        // Shown by another view, the photo is the same picture: one device copy.
        Assert.Same(picture, UiTexture.Of(photo));

        // A texture given new pixels of the same size, or a new size, gets a picture over its new pixels.
        photo.Reinitialize(4, 2);
        var again = UiTexture.Of(photo);
        Assert.NotSame(picture, again);
        photo.SetPixel(0, 0, Color.Green);
        Assert.Equal(new Color32(0, 255, 0, 255), again.GetPixel(0, 0));
        photo.Reinitialize(2, 2);
        Assert.NotSame(again, UiTexture.Of(photo));
        Assert.Equal((2, 2), (UiTexture.Of(photo).Width, UiTexture.Of(photo).Height));
    }

    [Fact]
    public void A_picture_of_a_texture_already_drawn_only_leaves_the_texture_its_own_pixels()
    {
        using var host = new TestHost();
        var worn = Backdrop("worn");
        worn.Apply(makeNoLongerReadable: true);

        var picture = UiTexture.Of(worn);
        Assert.False(picture.IsReadable);
        Assert.Equal(UiTextureUpload.Upload, new Device().Show(picture));

        // The scene's graphics cache still gets the texture's pixels for its own copy.
        Assert.False(picture.HasPixels);
        Assert.Equal(8, worn.UploadPixels.Length);

        // A texture whose pixels went before the UI showed it has a picture with nothing to show.
        var gone = Backdrop("gone");
        gone.Apply(makeNoLongerReadable: true);
        gone.ReleaseUploadedPixels();
        var lost = UiTexture.Of(gone);
        Assert.False(lost.HasPixels);
        Assert.Equal(UiTextureUpload.Lost, new Device().Show(lost));
    }
}
