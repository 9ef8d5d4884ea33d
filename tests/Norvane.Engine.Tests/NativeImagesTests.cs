using Norvane.Desktop.Rendering;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The desktop's native PNG decoder must give what the engine's own decoder gives.</summary>
public sealed class NativeImagesTests
{
    private static Texture2D Pattern(int w, int h, TextureFormat format)
    {
        var t = new Texture2D(w, h, format, mipChain: false);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 37), (byte)(y * 53), (byte)(x ^ y), (byte)(255 - x * 11 - y)));
            }
        }

        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void A_png_decodes_to_the_same_pixels_bottom_row_first(TextureFormat format)
    {
        using var host = new TestHost();
        var png = Pattern(7, 5, format).EncodeToPNG();

        var native = NativeImages.Decode(png, out var w, out var h);
        var managed = ImageCodec.Decode(png, out _, out _);

        Assert.NotNull(native);
        Assert.Equal((7, 5), (w, h));
        Assert.Equal(managed, native);
    }

    [Fact]
    public void What_it_does_not_read_goes_to_the_engine_s_decoder_which_reports_damage()
    {
        using var host = new TestHost();
        var png = Pattern(4, 4, TextureFormat.RGBA32).EncodeToPNG();
        var damaged = png[..40];
        ImageCodec.Native = NativeImages.Decode;

        Assert.Null(NativeImages.Decode(new byte[] { 1, 2, 3 }, out _, out _));
        Assert.Null(NativeImages.Decode(damaged, out _, out _));
        Assert.Null(Texture2D.FromImage(damaged));
        Assert.Equal(Pattern(4, 4, TextureFormat.RGBA32).GetPixels32(), Texture2D.FromImage(png)!.GetPixels32());
    }
}
