/*
 * Checks two small data classes of the makeup salon: the brush description, which derives its size
 * and mask data from textures, and the paint record, which keeps an alpha per pixel and knows
 * whether any pixel is painted.
 */
using Mirlix.Game.Beauty.MakeupSalon;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Tests.Game.Beauty.PaintKitTests;

namespace Mirlix.Tests.Game.Beauty;

public sealed class PaintDescriptorTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_brush_description_sizes_itself_from_its_mask_and_falls_back_to_white()
    {
        // The mask alpha equals its column, so entry 127 (row 1, column 63) must be 63. Size is
        // half the mask width, 64 / 2 = 32, and spacing an eighth of that, 4.
        var info = new MirlMakeupBrushInfo(Texture(64, 2, (x, _) => new Color32(0, 0, 0, (byte)x)), null, MirlMakeupBrushInfo.PatternFillMode.Point);

        Assert.Equal((32f, 4f, 64, 2), (info.BrushSize, info.BrushMaxPointSpacing, info.BrushMaskWidth, info.BrushMaskHeight));
        Assert.Equal(63, info.MaskPoints[127]);
        Assert.Equal(new[] { new Color32(255, 255, 255, 255) }, info.BrushPatternPixels);
        Assert.Equal(new Color32(127, 127, 127, 255), info.BrushColor);

        // Size has a floor of 1, and so has the spacing, which would otherwise be 1/8.
        info.BrushSize = 0;

        Assert.Equal((1f, 1f), (info.BrushSize, info.BrushMaxPointSpacing));
    }

    /// <summary>
    /// Alpha stays within 0 to 255: 100 - 150 gives 0 and 200 + 100 gives 255. Indexes -1 and 4 lie
    /// outside the four pixels and return 0 without painting. In the second row a painted pixel
    /// falls back to 0 and must stop counting as painted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 100, 1)]
    [InlineData(0, 100, -150, 0, 0)]
    [InlineData(0, 0, -20, 0, 0)]
    [InlineData(0, 200, 100, 255, 1)]
    [InlineData(-1, 0, 100, 0, 0)]
    [InlineData(4, 0, 100, 0, 0)]
    public void Updating_a_paint_alpha_clamps_it_and_counts_painted_pixels(int index, int start, int change, int result, int painted)
    {
        var info = new MirlMakeupPaintInfo(3, null, new Color32[4]);
        if (start > 0)
        {
            info.UpdatePaintAlpha(0, start, 255);
        }

        Assert.Equal(result, info.UpdatePaintAlpha(index, change, 255));
        Assert.Equal(painted > 0, info.IsPainted);

        info.CleanPaintAlpha();

        Assert.False(info.IsPainted);
    }
}
