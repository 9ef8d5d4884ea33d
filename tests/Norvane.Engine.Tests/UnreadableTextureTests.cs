/*
 * Checks a texture whose Apply call gave up readability. Unreadable builds a 4x2 red one, and the
 * tests show that reads and writes of its pixels throw, while UploadPixels still offers them to
 * the drawing backend until they are released. A readable texture goes through the same release to
 * show that it keeps its pixels. The last two tests cover how a UiTexture shares a texture's
 * pixels and how a PNG is decoded into a new or an existing texture.
 */
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>Textures that are only drawn: made no longer readable, their pixels go to the drawing backend alone.</summary>
public sealed class UnreadableTextureTests
{
    /// <summary>
    /// Fill has to come before Apply, because it is one of the calls that throw once the texture is
    /// unreadable. The name is set so that the error message can be checked for it.
    /// </summary>
    private static Texture2D Unreadable()
    {
        var t = new Texture2D(4, 2, TextureFormat.RGBA32, mipChain: false) { Name = "drawn_only" };
        t.Fill(Color.Red);
        t.Apply(makeNoLongerReadable: true);
        return t;
    }

    /// <summary>
    /// Each string needs an arm in the switch of the theory below. One without an arm throws
    /// ArgumentOutOfRangeException while the delegate is being chosen, so the case fails instead of
    /// passing unnoticed.
    /// </summary>
    public static TheoryData<string> Readers() => new()
    {
        "Pixels", "GetPixels32", "GetPixels32 block", "GetPixels", "GetPixel", "GetPixelBilinear", "EncodeToPNG",
        "SetPixels32", "SetPixels32 block", "SetPixels", "SetPixel", "Fill", "Reinitialize", "LoadImage", "ReadPixels",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_read_or_write_of_its_pixels_fails_with_the_texture_named(string reader)
    {
        using var host = new TestHost();
        var t = Unreadable();
        // Encoded from a separate, readable texture, so LoadImage gets a valid PNG and only its
        // unreadable target can be the cause of the exception.
        var png = new Texture2D(1, 1).EncodeToPNG();
        // The switch only picks a delegate; the texture is not touched until Assert.Throws runs
        // it. The full arrays hold 8 elements, 4 x 2, so a wrong length cannot be what throws.
        Action read = reader switch
        {
            "Pixels" => () => _ = t.Pixels.Length,
            "GetPixels32" => () => t.GetPixels32(),
            "GetPixels32 block" => () => t.GetPixels32(0, 0, 1, 1),
            "GetPixels" => () => t.GetPixels(),
            "GetPixel" => () => t.GetPixel(0, 0),
            "GetPixelBilinear" => () => t.GetPixelBilinear(0.5f, 0.5f),
            "EncodeToPNG" => () => t.EncodeToPNG(),
            "SetPixels32" => () => t.SetPixels32(new Color32[8]),
            "SetPixels32 block" => () => t.SetPixels32(0, 0, 1, 1, new Color32[1]),
            "SetPixels" => () => t.SetPixels(new Color[8]),
            "SetPixel" => () => t.SetPixel(0, 0, Color.Blue),
            "Fill" => () => t.Fill(Color.Blue),
            "Reinitialize" => () => t.Reinitialize(2, 2),
            "LoadImage" => () => t.LoadImage(png),
            "ReadPixels" => () => t.ReadPixels(new Rect(0, 0, 1, 1), 0, 0),
            _ => throw new ArgumentOutOfRangeException(nameof(reader)),
        };

        var error = Assert.Throws<InvalidOperationException>(read);
        Assert.Contains("'drawn_only'", error.Message);
        Assert.Contains("not readable", error.Message);
        // Reinitialize(2, 2) and the 1x1 image would both change the size, so this shows that the
        // refusal comes before anything is altered.
        Assert.Equal((4, 2), (t.Width, t.Height));
    }

    [Fact]
    public void The_backend_gets_the_pixels_once_and_only_an_unreadable_texture_lets_them_go()
    {
        using var host = new TestHost();
        var drawn = Unreadable();
        var painted = new Texture2D(4, 2, TextureFormat.RGBA32, mipChain: false);
        painted.Fill(Color.Red);
        painted.Apply();

        Assert.False(drawn.IsReadable);
        Assert.Equal(8, drawn.UploadPixels.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), drawn.UploadPixels[3]);
        drawn.ReleaseUploadedPixels();
        painted.ReleaseUploadedPixels();

        Assert.True(drawn.UploadPixels.IsEmpty);
        Assert.Equal(8, painted.Pixels.Length);
        Assert.True(painted.IsReadable);
        Assert.Equal(new Color32(255, 0, 0, 255), painted.GetPixel(3, 1).ToColor32());
    }

    [Fact]
    public void A_UI_picture_of_a_texture_holds_its_pixels_once_and_an_unreadable_one_has_none_to_give()
    {
        using var host = new TestHost();
        var photo = new Texture2D(3, 2, TextureFormat.RGBA32, mipChain: false) { Name = "photo" };
        photo.SetPixel(1, 1, Color.Green);
        photo.Apply();

        var ui = new UiTexture(photo);

        Assert.Equal((3, 2, "photo"), (ui.Width, ui.Height, ui.Name));
        Assert.Equal(new Color32(0, 255, 0, 255), ui.GetPixel(1, 1));
        // There is no Apply after this write, yet the UI picture shows the blue pixel, so it reads
        // the texture's own pixels and not a copy.
        photo.SetPixel(2, 0, Color.Blue);
        Assert.Equal(new Color32(0, 0, 255, 255), ui.GetPixel(2, 0));
        Assert.Throws<InvalidOperationException>(() => new UiTexture(Unreadable()));
    }

    [Fact]
    public void A_decoded_image_is_read_back_exactly_without_a_second_copy()
    {
        using var host = new TestHost();
        var source = new Texture2D(3, 2, TextureFormat.RGBA32, mipChain: false);
        source.SetPixel(2, 1, Color.FromBytes(10, 20, 30, 40));
        source.Apply();
        var png = source.EncodeToPNG();

        var made = Texture2D.FromImage(png, "made")!;
        var loaded = new Texture2D(1, 1, TextureFormat.RGB24);

        Assert.Equal(source.GetPixels32(), made.GetPixels32());
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((3, 2, TextureFormat.RGB24), (loaded.Width, loaded.Height, loaded.Format));
        // The alpha of 40 comes back as 255 because the loaded texture keeps its RGB24 format,
        // which stores no alpha; only its size follows the image.
        Assert.Equal(new Color32(10, 20, 30, 255), loaded.GetPixel(2, 1).ToColor32());
        made.TakeUpload(out var full);
        Assert.True(full);
    }
}
