/*
 * Tests the paint kit and its parts: brush, mask, pattern and layered canvas. Kit builds a paint
 * kit on a fresh material with a known texture, and Ready gives it a brush, a pattern, a mask and
 * a current layer, which it needs before Paint can mark anything. Paint takes a point in texture
 * fractions from 0 to 1, stamps the brush into the current layer and combines the layers over the
 * original picture into the target texture. Tests therefore read either the layer, for what a
 * stroke added, or the target, for what is shown. Expected values are worked out by hand from tiny
 * textures.
 */
using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Beauty;

public sealed class PaintKitTests : IDisposable
{
    /// <summary>
    /// The mix colour a brush has when none is given. It is almost neutral: pattern channels of 128
    /// or more stay, lower ones lose at most one step.
    /// </summary>
    private static readonly Color32 Grey = new(127, 127, 127, 255);
    /// <summary>
    /// Made anew for each test and disposed after it, so engine objects are created while a host is
    /// running.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Size is half the mask width rounded up (17 gives 9), and spacing is an eighth of the size
    /// but at least 1 (9 / 8 = 1.125, while 8 / 8 = 1). Width 0 stands for a brush without a mask,
    /// which gets size 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(16, 8f, 1f)]
    [InlineData(17, 9f, 1.125f)]
    [InlineData(64, 32f, 4f)]
    public void A_brush_takes_its_size_and_spacing_from_the_mask_width(int maskWidth, float size, float spacing)
    {
        var brush = new MirlMakeupBrush(maskWidth == 0 ? null : Texture(maskWidth, 1, (_, _) => new Color32(0, 0, 0, 255)));

        Assert.Equal((size, spacing), (brush.Size, brush.PointMaxSpacing));
        Assert.Equal(Grey, brush.MixColor);
    }

    [Theory]
    [InlineData(8f, 8f, 1f)]
    [InlineData(65f, 65f, 8.125f)]
    [InlineData(0.5f, 1f, 1f)]
    public void Setting_a_brush_size_sets_its_spacing(float value, float size, float spacing)
    {
        // The initializer runs after the constructor, so the Size setter has to work out the
        // spacing again. 0.5 is raised to 1.
        var brush = new MirlMakeupBrush(null) { Size = value };

        Assert.Equal((size, spacing), (brush.Size, brush.PointMaxSpacing));
    }

    [Fact]
    public void A_layer_holds_memory_only_for_the_blocks_painted_and_reads_the_rest_as_transparent()
    {
        const int count = 512 * 512 + 100; // the last block is only partly inside the layer
        var layer = new MirlMakeupCanvasLayer(1, count);
        // Writing a transparent pixel into a block that is not held must not allocate it.
        layer[5] = default;
        Assert.Equal(0, layer.HeldPixels);

        var paint = new Color32(10, 20, 30, 40);
        layer[count - 1] = paint;
        layer[MirlMakeupCanvasLayer.BlockPixels * 3 + 7] = paint;

        // Two painted pixels in different blocks hold two whole blocks, even though the last one
        // reaches past the end of the layer.
        Assert.Equal(2 * MirlMakeupCanvasLayer.BlockPixels, layer.HeldPixels);
        Assert.Equal(paint, layer[count - 1]);
        // A neighbour inside a held block, as opposed to one in a block never allocated, must read
        // as transparent too.
        Assert.Equal(default, layer[count - 2]);
        var copy = layer.CopyPixels();
        // The copy has the length of the layer and is not rounded up to whole blocks.
        Assert.Equal(count, copy.Length);
        Assert.Equal(new[] { MirlMakeupCanvasLayer.BlockPixels * 3 + 7, count - 1 }, copy.Select((p, i) => (p, i)).Where(x => x.p.A > 0).Select(x => x.i));

        layer.Reset();
        Assert.Equal((0, default(Color32)), (layer.HeldPixels, layer[count - 1]));
    }

    [Fact]
    public void Missing_mask_and_pattern_textures_paint_everywhere_in_opaque_white()
    {
        var mask = new MirlMakeupMask(null);
        var pattern = new MirlMakeupPattern(null, MirlMakeupPattern.FillMode.BrushArea);

        Assert.Equal((1, 1), (mask.MaskWidth, mask.MaskHeight));
        // One pixel of full alpha is enough, because masks and patterns are stretched or repeated
        // over the area they serve.
        Assert.Equal(new byte[] { 255 }, mask.MaskAlphas);
        Assert.Equal((1, 1), (pattern.MaskWidth, pattern.MaskHeight));
        Assert.Equal(new[] { new Color32(255, 255, 255, 255) }, pattern.PatternPixels);
    }

    [Fact]
    public void Stroke_points_are_stamped_between_and_at_each_point()
    {
        var kit = Kit(16, 16);
        // Alpha 1 makes the result count the stamps: a pixel hit twice would show 2.
        Ready(kit, new MirlMakeupBrush(Texture(1, 1, (_, _) => new Color32(0, 0, 0, 1))));

        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.Paint(new Vector2(10 / 16f, 0.5f));

        // A stamp starts at the point minus half the brush size, cut to a whole pixel: 8 - 0.5
        // gives 7 and 10 - 0.5 gives 9. The second call fills in pixel 8 and does not stamp the
        // first point again.
        Assert.Equal(new[] { (7, 7, 1), (8, 7, 1), (9, 7, 1) }, Painted(kit, 16));
    }

    /// <summary>
    /// The spacings are 1, 1 and 4. Ten pixels at spacing 1 give ten stamps; at spacing 4 they give
    /// 10 / 4 = 2.5, rounded up to 3, the last of them at the end point.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(8f, 10)]
    [InlineData(32f, 3)]
    public void Two_points_ten_pixels_apart_give_as_many_stamps_as_the_spacing_allows(float size, int stamps)
    {
        var kit = Kit(256, 256);
        Ready(kit, new MirlMakeupBrush(Texture(1, 1, (_, _) => new Color32(0, 0, 0, 1)), size, Grey));

        kit.Paint(new Vector2(100 / 256f, 100 / 256f));
        // Clears the stamp of the first point but keeps the stroke going, so only the stamps of
        // the second call are summed. Overlapping stamps add up to 10 at most, far below the limit
        // of 255, so none is lost from the sum.
        kit.ResetCurrentLayer();
        kit.Paint(new Vector2(110 / 256f, 100 / 256f));

        // Every stamp lies inside the texture and adds the brush alpha 1 to each of its size x size pixels.
        Assert.Equal(stamps * (int)(size * size), kit.CurrentCanvasLayer!.CopyPixels().Sum(p => p.A));
    }

    [Fact]
    public void A_fast_stroke_covers_the_whole_band_it_crosses()
    {
        // A face-sized texture and a brush 32 texels wide; a quick drag moves 40 texels a frame.
        var kit = Kit(1024, 1024);
        // A mask 63 wide gives size 32 and spacing 4, so each step of 40 pixels must be filled
        // with stamps in between.
        Ready(kit, new MirlMakeupBrush(Texture(63, 63, (_, _) => new Color32(0, 0, 0, 255))));
        for (var x = 200; x <= 800; x += 40)
        {
            kit.Paint(new Vector2(x / 1024f, 0.5f), save: false);
        }

        var layer = kit.CurrentCanvasLayer!;
        // The brush is centred on row 512 and covers rows 496 to 527. The rows checked, 500 to
        // 523, lie a little inside that, so the outer edge of the stamps does not matter.
        var bare = Enumerable.Range(200, 601).SelectMany(x => Enumerable.Range(500, 24).Select(y => (x, y)))
            .Where(p => layer[p.y * 1024 + p.x].A == 0).ToList();
        Assert.True(bare.Count == 0, bare.Count + " texels of the band are bare, the first at " + bare.FirstOrDefault());
    }

    [Fact]
    public void A_repeated_point_builds_up_alpha_and_a_long_jump_stamps_only_its_own_point()
    {
        var kit = Kit(16, 16);
        Ready(kit, new MirlMakeupBrush(Texture(1, 1, (_, _) => new Color32(0, 0, 0, 100))));

        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.Paint(new Vector2(0.9f, 0.5f));

        // Three stamps of 100 on one pixel stop at 255. The jump from 8 to 14.4 on this 16 pixel
        // texture is too long to be filled, so the pixels between stay bare and only pixel 13 is
        // stamped.
        Assert.Equal(new[] { (7, 7, 255), (13, 7, 100) }, Painted(kit, 16));
    }

    /// <summary>
    /// dx and dy lead from a texture pixel to the brush pixel that covers it. With size 4 and a
    /// point at x 0 the stamp starts at -2, so texture column 0 takes brush column 2; at x 4 it
    /// starts at 2, so column 2 takes brush column 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 0)]
    [InlineData(4, 2, -2, 0)]
    [InlineData(2, 0, 0, 2)]
    [InlineData(2, 4, 0, -2)]
    public void A_stamp_over_an_edge_paints_the_matching_part_of_brush_and_pattern(int px, int py, int dx, int dy)
    {
        var kit = Kit(4, 4);
        // Alpha runs from 10 to 160 and is different in each brush pixel, and the red of the
        // pattern differs as well, so a shifted or mirrored stamp cannot pass.
        var brushMask = Texture(4, 4, (x, y) => new Color32(0, 0, 0, (byte)(10 * (y * 4 + x + 1))));
        var pattern = Texture(4, 4, (x, y) => new Color32((byte)(10 * x + y + 1), 0, 0, 255));
        Ready(kit, new MirlMakeupBrush(brushMask, 4, new Color32(255, 255, 255, 255)), new MirlMakeupPattern(pattern, MirlMakeupPattern.FillMode.BrushArea));

        kit.Paint(new Vector2(px / 4f, py / 4f));

        var layer = kit.CurrentCanvasLayer!.CopyPixels();
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                int mx = x + dx, my = y + dy;
                var inside = mx is >= 0 and < 4 && my is >= 0 and < 4;
                // White mix colour doubles a pattern channel below 128.
                var expected = inside ? new Color32((byte)(2 * (10 * mx + my + 1)), 0, 0, (byte)(10 * (my * 4 + mx + 1))) : default;
                // Pixels the stamp does not reach must stay fully transparent, colour included.
                Assert.Equal(expected, layer[y * 4 + x]);
            }
        }
    }

    [Fact]
    public void A_stamp_outside_the_texture_paints_nothing_yet_uploads()
    {
        var kit = Kit(4, 4);
        Ready(kit, new MirlMakeupBrush(null, 2, Grey));
        var version = kit.TargetTexture!.Version;

        kit.Paint(new Vector2(3f, -2f));

        Assert.Empty(Painted(kit, 4));
        // The version rises by one even though no pixel changed, so a Paint call uploads whether
        // or not the stamp hits the texture.
        Assert.Equal(version + 1, kit.TargetTexture.Version);
    }

    [Fact]
    public void The_canvas_mask_is_stretched_over_the_texture_and_the_pattern_alpha_caps_the_layer()
    {
        var kit = Kit(4, 2);
        Ready(kit, new MirlMakeupBrush(null, 8, Grey), new MirlMakeupPattern(Texture(1, 1, (_, _) => new Color32(200, 100, 0, 50)), MirlMakeupPattern.FillMode.CanvasArea));
        // Two mask columns over four texture columns: alpha 0 covers columns 0 and 1, alpha 255
        // covers columns 2 and 3.
        kit.CurrentPaintMask = new MirlMakeupMask(Texture(2, 1, (x, _) => new Color32(0, 0, 0, (byte)(x * 255))));
        // Starts above the pattern alpha of 50, so the stamp has to bring this pixel down to 50
        // and not merely stop adding.
        kit.CurrentCanvasLayer![3] = new Color32(1, 1, 1, 100);

        kit.Paint(new Vector2(0.5f, 0.5f));

        var layer = kit.CurrentCanvasLayer.CopyPixels();
        Assert.Equal(new[] { 0, 0, 50, 50, 0, 0, 50, 50 }, layer.Select(p => (int)p.A));
        // Overlay on grey: a channel of 128 or more stays, one below loses a step.
        Assert.Equal(new Color32(200, 99, 0, 50), layer[3]);
    }

    /// <summary>
    /// Below 128 a pattern channel gives 2 * pattern * mix / 255, cut to a whole number: 2 * 100 *
    /// 127 / 255 = 99. From 128 up it gives 255 - 2 * (255 - pattern) * (255 - mix) / 255: for 200
    /// on 0 that is 255 - 110 = 145.
    /// </summary>
    [Theory]
    [InlineData(100, 127, 99)]
    [InlineData(200, 127, 200)]
    [InlineData(128, 127, 128)]
    [InlineData(0, 127, 0)]
    [InlineData(255, 127, 255)]
    [InlineData(100, 255, 200)]
    [InlineData(200, 0, 145)]
    public void Paint_overlays_the_pattern_on_the_mix_colour(byte pattern, byte mix, byte result)
    {
        var kit = Kit(1, 1);
        Ready(kit, new MirlMakeupBrush(null, 1, new Color32(mix, mix, mix, 255)), new MirlMakeupPattern(Texture(1, 1, (_, _) => new Color32(pattern, pattern, pattern, 255)), MirlMakeupPattern.FillMode.CanvasArea));

        kit.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(new Color32(result, result, result, 255), kit.CurrentCanvasLayer![0]);
    }

    [Fact]
    public void Erasing_lowers_the_layer_alpha_to_zero_and_keeps_its_colour()
    {
        var kit = Kit(1, 1);
        Ready(kit, new MirlMakeupBrush(Texture(1, 1, (_, _) => new Color32(0, 0, 0, 200)), 1, Grey));
        // The brush alpha of 200 is more than the 30 held here, so erasing must stop at 0 and not
        // wrap round. With the layer gone, the target shows the original pixel again.
        kit.CurrentCanvasLayer![0] = new Color32(1, 2, 3, 30);
        kit.IsEraseMode = true;

        kit.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(new Color32(1, 2, 3, 0), kit.CurrentCanvasLayer[0]);
        Assert.Equal(Origin(0, 0), kit.TargetTexture!.Pixels[0]);
    }

    /// <summary>
    /// Each layer takes its alpha out of what is left of 255, from the highest id down, and the
    /// origin gets the rest. In the first row the top takes 200, the lower layer only the remaining
    /// 55 and the origin nothing. The resulting alpha is the larger of the layers' share and the
    /// origin's alpha: 100 against 40 gives 100, against 250 gives 250.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 40, 200, 55, 0, 255)]
    [InlineData(0, 100, 40, 0, 100, 155, 100)]
    [InlineData(0, 0, 40, 0, 0, 255, 40)]
    [InlineData(0, 100, 250, 0, 100, 155, 250)]
    public void Layers_cover_from_the_highest_id_down_over_the_origin(byte topAlpha, byte lowAlpha, byte originAlpha, byte r, byte g, byte b, byte a)
    {
        var kit = Kit(1, 1, (_, _) => new Color32(0, 0, 255, originAlpha));
        // Selecting an id that has no layer yet creates one. Layer 5 is made before layer 2 here,
        // so the order checked below comes from the ids and not from creation.
        kit.SetCurrentCanvasLayer(5);
        kit.CurrentCanvasLayer![0] = new Color32(255, 0, 0, topAlpha);
        kit.SetCurrentCanvasLayer(2);
        kit.CurrentCanvasLayer![0] = new Color32(0, 255, 0, lowAlpha);

        // Writing into a layer does not touch the target; the pixel has to be combined explicitly.
        kit.UpdateTargetPixel(0);

        Assert.Equal(new[] { 2, 5 }, kit.SortedCanvasLayers.Select(l => l.LayerId));
        Assert.Equal(new Color32(r, g, b, a), kit.TargetPixels[0]);
    }

    [Fact]
    public void Reset_clears_every_layer_and_keeps_the_current_one_selected()
    {
        var kit = Kit(4, 4);
        Ready(kit, new MirlMakeupBrush(null, 4, Grey));
        kit.SetCurrentCanvasLayer(3);
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.SetCurrentCanvasLayer(1);
        kit.Paint(new Vector2(0.5f, 0.5f));
        var current = kit.CurrentCanvasLayer;

        kit.Reset();

        // The same layer object must survive, so a reference taken before the reset stays valid.
        Assert.Same(current, kit.CurrentCanvasLayer);
        Assert.All(kit.SortedCanvasLayers, l => Assert.All(l.CopyPixels(), p => Assert.Equal(default, p)));
        Assert.Equal(Enumerable.Range(0, 16).Select(i => Origin(i % 4, i / 4)), kit.TargetTexture!.Pixels.ToArray());
    }

    [Fact]
    public void Resetting_the_current_layer_shows_the_others_again_and_does_nothing_without_one()
    {
        var kit = Kit(2, 1);
        var version = kit.TargetTexture!.Version;
        kit.ResetCurrentLayer();
        // Without a current layer nothing is uploaded, so the version stands still.
        Assert.Equal(version, kit.TargetTexture.Version);

        Ready(kit, new MirlMakeupBrush(null, 4, Grey), new MirlMakeupPattern(Texture(1, 1, (_, _) => new Color32(255, 0, 0, 255)), MirlMakeupPattern.FillMode.CanvasArea));
        kit.SetCurrentCanvasLayer(1);
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.PaintEnd();
        kit.SetCurrentCanvasLayer(2);
        kit.CurrentPattern = new MirlMakeupPattern(null, MirlMakeupPattern.FillMode.CanvasArea);
        kit.Paint(new Vector2(0.5f, 0.5f));
        // Layer 2 is opaque white and hides the red of layer 1. Clearing it must combine the
        // layers again, so red returns and not the original picture.
        Assert.Equal(new Color32(255, 255, 255, 255), kit.TargetTexture.Pixels[0]);

        kit.ResetCurrentLayer();

        Assert.Equal(new Color32(255, 0, 0, 255), kit.TargetTexture.Pixels[0]);
    }

    [Fact]
    public void A_kit_without_material_property_or_texture_warns_and_paints_nothing()
    {
        // Created before the kits, because the first warning already comes from a constructor.
        var capture = new LogCapture();
        var bare = new MirlMakeupPaintKit(new SceneObject("bare"), null);
        var withoutProperty = new MirlMakeupPaintKit();
        withoutProperty.Init(new Material(Shader.Lit), "_Nowhere");
        var withoutTexture = new MirlMakeupPaintKit();
        // This property exists on the shader but holds no texture, which gives a different warning
        // from the unknown property above. The Paint call below adds no further warning.
        withoutTexture.Init(new Material(Shader.LitFace), "_DetailTex1");
        Ready(withoutTexture, new MirlMakeupBrush(null));
        withoutTexture.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(
            new[]
            {
                "Norvane.Mirlix.MirlMakeupPaintKit->Constructor: target material not found in object !",
                "Norvane.Mirlix.MirlMakeupPaintKit->InitTarget: target material or property not found !",
                "Norvane.Mirlix.MirlMakeupPaintKit->InitTarget: target texture not found !",
            },
            capture.Warnings);
        Assert.Null(bare.Target);
        Assert.False(withoutTexture.CanPaint);
        Assert.False(withoutTexture.IsPainting);
    }

    [Fact]
    public void The_kit_paints_a_copy_shown_on_the_renderers_own_material()
    {
        var face = new SceneObject("face");
        var renderer = face.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.LitFace);
        var source = Texture(2, 2, Origin);
        shared.MainTexture = source;
        renderer.SharedMaterial = shared;

        // An empty property name falls back to "_MainTex".
        var kit = new MirlMakeupPaintKit(face, "");

        Assert.Same(face, kit.Target);
        Assert.Equal("_MainTex", kit.TargetMaterialProperty);
        // The shared material must keep its source texture, or painting one face would show on
        // every renderer that uses it. The copy goes on the renderer's own material and starts
        // with the same pixels.
        Assert.Same(source, shared.MainTexture);
        Assert.Same(kit.TargetTexture, renderer.Material!.MainTexture);
        Assert.Equal(source.GetPixels32(), kit.TargetTexture!.GetPixels32());
    }

    [Fact]
    public void A_released_texture_is_destroyed_only_once_the_material_no_longer_shows_it()
    {
        var shown = Kit(2, 2);
        var kept = shown.TargetTexture!;
        Ready(shown, new MirlMakeupBrush(null));
        shown.Paint(new Vector2(0.5f, 0.5f));
        // The material still shows the painted texture, so release must leave it alive; destroying
        // it would take the picture off the face.
        shown.ReleaseTexture();

        // A released kit paints nothing, so it keeps none of its working pictures.
        Assert.True(shown.TargetPixels.IsEmpty);
        Assert.Empty(shown.SortedCanvasLayers);
        Assert.Null(shown.CurrentBrush);
        var replaced = Kit(2, 2);
        var old = replaced.TargetTexture!;
        // Here the material is given another texture before the release, so nothing shows the
        // kit's own one any more and it can be destroyed.
        replaced.TargetMaterial!.MainTexture = Texture(2, 2, Origin);
        replaced.ReleaseTexture();
        // Giving a released kit a brush, a pattern, a mask and a layer again does not bring it
        // back: CanPaint stays false.
        Ready(replaced, new MirlMakeupBrush(null));
        replaced.Paint(new Vector2(0.5f, 0.5f));

        Assert.True(kept.IsAlive);
        Assert.False(old.IsAlive);
        Assert.False(replaced.CanPaint);
    }

    /// <summary>
    /// The default picture. Its colour encodes the position, so a misplaced pixel shows up; past
    /// column 245 the byte wraps round, so colours are unique on small textures only.
    /// </summary>
    internal static Color32 Origin(int x, int y) => new((byte)(10 + x), (byte)(20 + y), 30, 255);

    /// <summary>
    /// Builds a texture from a function of column and row. Pixels are stored row by row, so (x, y)
    /// lies at y * width + x, the index the tests use on layers and targets as well.
    /// </summary>
    internal static Texture2D Texture(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[y * width + x] = pixel(x, y);
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Gives the kit a target but no brush, pattern, mask or layer; tests that paint call Ready
    /// next, and some rely on the kit having no current layer yet.
    /// </summary>
    internal static MirlMakeupPaintKit Kit(int width, int height, Func<int, int, Color32>? origin = null)
    {
        var material = new Material(Shader.LitFace) { MainTexture = Texture(width, height, origin ?? Origin) };
        var kit = new MirlMakeupPaintKit();
        kit.Init(material, "_MainTex");
        return kit;
    }

    /// <summary>Brush given, white pattern over the whole texture unless given, paint everywhere, layer 1.</summary>
    internal static void Ready(MirlMakeupPaintKit kit, MirlMakeupBrush brush, MirlMakeupPattern? pattern = null)
    {
        kit.CurrentBrush = brush;
        kit.CurrentPattern = pattern ?? new MirlMakeupPattern(null, MirlMakeupPattern.FillMode.CanvasArea);
        kit.CurrentPaintMask = new MirlMakeupMask(null);
        // Comes back to layer 1 on each call, so a test that wants another layer has to select it
        // after Ready.
        kit.SetCurrentCanvasLayer(1);
    }

    /// <summary>The pixels of the current layer with alpha, as (x, y, alpha).</summary>
    private static (int X, int Y, int A)[] Painted(MirlMakeupPaintKit kit, int width) =>
        kit.CurrentCanvasLayer!.CopyPixels().Select((p, i) => (i % width, i / width, (int)p.A)).Where(p => p.Item3 > 0).ToArray();
}
