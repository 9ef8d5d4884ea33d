/*
 * Checks that textures keep their pixels right through PNG encoding, region uploads, wrapped and
 * filtered reads, and copies out of a render texture. Every test opens a TestHost first and holds
 * it until the method ends. Pattern supplies pixels whose values tell where they belong, so a
 * flipped or shifted copy fails a plain comparison. The copy tests set the static
 * RenderTexture.Active before ReadPixels, which takes its source from there, and set it back to
 * null afterwards. The release test puts its own recorder into Graphics.Backend.
 */
using System.Buffers.Binary;
using Norvane.Engine;
using Norvane.Engine.Testing;
using StbImageSharp;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class TextureTests
{
    /// <summary>
    /// Red encodes the column and green the row, so no two pixels match: (4, 2) becomes (160, 120,
    /// 6, 104). The byte casts wrap once x passes 6 or y passes 4, so keep patterns within 7 by 5
    /// if colours must stay easy to predict.
    /// </summary>
    private static Texture2D Pattern(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(w, h, format, mipChain: false);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 60), (byte)(x + y), (byte)(100 + x)));
            }
        }

        t.Apply();
        return t;
    }

    [Fact]
    public void Png_round_trips_and_stores_row_zero_as_the_bottom_row()
    {
        using var host = new TestHost();
        var t = Pattern(5, 3);
        var png = t.EncodeToPNG();
        // A PNG has an 8-byte signature, then 8 bytes of chunk length and type, so the header data
        // starts at 16: width at 16, height at 20, bit depth at 24 and colour type at 25.
        Assert.Equal(6, png[25]); // colour type RGBA

        // Starts at 1 by 1 on purpose: LoadImage has to take the size from the file as well as the
        // pixels.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());

        // In the file the first row is the top of the picture: the texture's last row.
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(120, decoded.Data[1]); // green of pixel (0, 2) is 2 × 60
    }

    [Fact]
    public void Rgb24_textures_stay_opaque_and_encode_without_alpha()
    {
        using var host = new TestHost();
        // A new RGB24 texture reads as opaque white, a new RGBA32 one as transparent black; later
        // tests rely on the latter to recognise untouched pixels.
        Assert.Equal(new Color32(255, 255, 255, 255), new Texture2D(1, 1, TextureFormat.RGB24, false).GetPixel(0, 0).ToColor32());
        Assert.Equal(new Color32(0, 0, 0, 0), new Texture2D(1, 1).GetPixel(0, 0).ToColor32());
        var t = Pattern(4, 4, TextureFormat.RGB24);
        // Pattern wrote alphas of 100 to 103, so reading 255 shows that the format drops the alpha
        // it is given.
        Assert.All(t.GetPixels32(), p => Assert.Equal(255, p.A));
        var png = t.EncodeToPNG();
        Assert.Equal(2, png[25]); // colour type RGB
        Assert.Equal(4, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        var back = Texture2D.FromImage(png)!;
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Bytes_that_are_not_an_image_leave_the_texture_as_it_was()
    {
        using var host = new TestHost();
        var t = Pattern(2, 2);
        var before = t.GetPixels32();
        // Undecodable bytes and null are both reported by a false return, not an exception, and
        // the pixels are compared afterwards to show that nothing was half written.
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5 }));
        Assert.False(t.LoadImage(null));
        Assert.Equal(before, t.GetPixels32());
        Assert.Null(Texture2D.FromImage(Array.Empty<byte>()));
        Assert.True(host.Log.Contains("image decode"));
    }

    [Fact]
    public void Apply_hands_over_only_the_region_that_changed()
    {
        using var host = new TestHost();
        var t = new Texture2D(64, 32, mipChain: false);
        // The first take after construction reports a full upload. It also uses up that pending
        // state, without which the later calls could not show a partial region.
        t.TakeUpload(out var full);
        Assert.True(full);

        var pixels = t.GetPixels32();
        // The array runs row by row, 64 to a row, so these are pixels (5, 10) and (9, 12). The
        // smallest rectangle around both spans x 5 to 9 and y 10 to 12, which gives the expected
        // origin (5, 10) and size 5 by 3.
        pixels[10 * 64 + 5] = new Color32(255, 0, 0, 255);
        pixels[12 * 64 + 9] = new Color32(0, 255, 0, 255);
        t.SetPixels32(pixels);
        Assert.True(t.TakeUpload(out _).IsEmpty); // not applied yet
        t.Apply();
        Assert.Equal(new RectInt(5, 10, 5, 3), t.TakeUpload(out full));
        Assert.False(full);

        t.SetPixels32(t.GetPixels32()); // no change at all
        t.Apply();
        Assert.True(t.TakeUpload(out _).IsEmpty);

        t.SetPixel(63, 31, Color.White);
        t.SetPixel(99, 99, Color.White); // outside: ignored
        t.Apply();
        // Had the write at (99, 99) counted, the region would have grown beyond this single corner
        // pixel.
        Assert.Equal(new RectInt(63, 31, 1, 1), t.TakeUpload(out _));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void Pixels_wrap_or_clamp_and_filter_between_neighbours()
    {
        using var host = new TestHost();
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.Black);
        t.SetPixel(1, 0, Color.White);
        // With the default wrap mode x = 2 in a texture 2 wide comes round to 0. Under Clamp
        // below, (5, -3) becomes (1, 0), the white pixel.
        Assert.Equal(Color.Black, t.GetPixel(2, 0));
        t.WrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Color.White, t.GetPixel(5, -3));
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).R, 2);
    }

    [Fact]
    public void Read_pixels_crops_the_active_render_texture_into_a_texture()
    {
        using var host = new TestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(200, 100, 50);
        var rt = new RenderTexture(40, 30);
        cam.TargetTexture = rt;
        cam.Render();
        RenderTexture.Active = rt;
        // A crop like the cover shot's: a centred strip of fractional width, read from a fractional x.
        var w = 30f / 768f * 562f;
        // The width works out at about 21.95 and the cast cuts it to 21, while the rectangle keeps
        // the fraction and starts at about x 9.02. A column missed by the rounding would show up
        // as a pixel of another colour.
        var shot = new Texture2D((int)w, 30, TextureFormat.RGB24, false);
        shot.ReadPixels(new Rect((40 - w) * 0.5f, 0, w, 30), 0, 0);
        shot.Apply();
        Assert.Equal(21, shot.Width);
        Assert.All(shot.GetPixels32(), p => Assert.Equal(new Color32(200, 100, 50, 255), p));

        // A rectangle reaching past the source only copies what exists.
        var partial = new Texture2D(10, 10);
        // Only columns 35 to 39 and rows 25 to 29 exist in the 40 by 30 source, so a 5 by 5 block
        // arrives: (4, 4) is its last pixel and (5, 5) keeps its initial clear value.
        partial.ReadPixels(new Rect(35, 25, 10, 10), 0, 0);
        Assert.Equal(new Color32(200, 100, 50, 255), partial.GetPixel(4, 4).ToColor32());
        Assert.Equal(new Color32(0, 0, 0, 0), partial.GetPixel(5, 5).ToColor32());
        RenderTexture.Active = null;
    }

    [Fact]
    public void Read_pixels_puts_each_row_in_its_place_whether_it_fills_whole_rows_or_a_part()
    {
        using var host = new TestHost();
        var rt = new RenderTexture(6, 5);
        var pattern = Pattern(6, 5);
        Graphics.Blit(pattern, rt);
        RenderTexture.Active = rt;

        // Rows 1-3 of the source fill the texture's rows 0-2 wholly (read straight into its pixels).
        var rows = new Texture2D(6, 3);
        rows.ReadPixels(new Rect(0, 1, 6, 3), 0, 0);
        // A block of 3 × 2 from (2, 2) goes to (1, 1) of a larger texture (copied row by row).
        var block = new Texture2D(5, 4);
        block.ReadPixels(new Rect(2, 2, 3, 2), 1, 1);
        RenderTexture.Active = null;

        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                Assert.Equal(pattern.GetPixel(x, y + 1).ToColor32(), rows.GetPixel(x, y).ToColor32());
            }
        }

        // The two opposite corners of the block pin down its offset and size; the two clear pixels
        // after them lie outside it and must not be written.
        Assert.Equal(pattern.GetPixel(2, 2).ToColor32(), block.GetPixel(1, 1).ToColor32());
        Assert.Equal(pattern.GetPixel(4, 3).ToColor32(), block.GetPixel(3, 2).ToColor32());
        Assert.Equal(new Color32(0, 0, 0, 0), block.GetPixel(0, 0).ToColor32());
        Assert.Equal(new Color32(0, 0, 0, 0), block.GetPixel(4, 3).ToColor32());
    }

    [Fact]
    public void A_released_render_texture_is_let_go_of_by_the_backend_at_once()
    {
        using var host = new TestHost();
        var backend = new ReleaseRecorder();
        Graphics.Backend = backend;
        var rt = new RenderTexture(8, 8);
        rt.Create();
        rt.Release();
        // No frame is stepped between Release and this check, so the backend has to be told within
        // the call itself.
        Assert.Equal([rt], backend.Released);
        Assert.False(rt.IsCreated);
    }

    private sealed class ReleaseRecorder : IRenderBackend
    {
        internal List<RenderTexture> Released { get; } = new();

        public void RenderCamera(Camera camera)
        {
        }

        public void Blit(Texture source, RenderTexture? destination, Material? material)
        {
        }

        /// <summary>
        /// Clears the caller's buffer so that it holds transparent black instead of whatever was in
        /// it before.
        /// </summary>
        public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> into) => into.Clear();

        /// <summary>
        /// Implemented explicitly because the class already has a property called Released, and one
        /// class cannot declare a property and a method under the same name. Inside the body the
        /// name means the list.
        /// </summary>
        void IRenderBackend.Released(RenderTexture texture) => Released.Add(texture);
    }
}
