/*
 * Checks the mip chain built on the CPU: how many levels a size needs, and that Build returns them
 * in one array, largest first, with each texel averaged from the level above.
 */
using Norvane.Desktop.Rendering;
using Norvane.Engine;
using Xunit;

namespace Norvane.Engine.Tests;

public class MipChainTests
{
    /// <summary>
    /// The longer side sets the count: 256 halves eight times to reach 1, giving 9 levels, and 5
    /// goes 5, 2, 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(256, 64, 9)]
    [InlineData(5, 3, 3)]
    public void A_full_chain_goes_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_texels_above_it_and_follows_the_one_before()
    {
        // 4x2: two 2x2 blocks, one black and white, one plain red.
        var w = new Color32(255, 255, 255, 255);
        var k = new Color32(0, 0, 0, 255);
        var r = new Color32(200, 0, 0, 100);
        var pixels = new[] { w, k, r, r, k, w, r, r };

        var chain = MipChain.Build(pixels, 4, 2);

        Assert.Equal(8 + 2 + 1, chain.Length);
        Assert.Equal(pixels, chain[..8]);
        // Two white and two black texels average 127.5, which rounds up to 128.
        Assert.Equal(new Color32(128, 128, 128, 255), chain[8]);
        Assert.Equal(r, chain[9]);
        // The last level averages the level before: red (128 + 200) / 2 = 164, alpha (255 + 100) /
        // 2 = 177.5, rounded to 178.
        Assert.Equal(new Color32(164, 64, 64, 178), chain[10]);
    }

    [Fact]
    public void An_odd_level_drops_its_last_column_as_the_device_does()
    {
        var a = new Color32(100, 100, 100, 255);
        var b = new Color32(0, 0, 0, 0);
        var pixels = new[] { a, a, b, a, a, b };

        var chain = MipChain.Build(pixels, 3, 2);

        Assert.Equal(6 + 1, chain.Length);
        // Three columns halve to one, so only the first two count and the b column leaves no
        // trace.
        Assert.Equal(a, chain[6]);
    }
}
