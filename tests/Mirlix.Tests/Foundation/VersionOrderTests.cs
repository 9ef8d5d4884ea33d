/*
 * Checks that version texts are ordered by their numeric parts, not alphabetically, and that an
 * unreadable text ranks below any readable one.
 */
using Mirlix.Foundation.Text;
using Xunit;

namespace Mirlix.Tests.Foundation;

public class VersionOrderTests
{
    /// <summary>
    /// Missing parts count as zero and a suffix such as -beta is dropped. A part too large to parse
    /// makes the version broken, hence older than 1.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("1.0.10", "1.1.0", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("2.0.0", "10.0", -1)]
    [InlineData("1.0.6-beta", "1.0.6", 0)]
    [InlineData("1.x.5", "1.0.0", -1)]
    [InlineData("garbage", "0.0.0", -1)]
    [InlineData("", "1.0.0", -1)]
    [InlineData(null, "", 0)]
    [InlineData(" 1.0.7 ", "1.0.6", 1)]
    [InlineData("1.99999999999999999999", "1.0", -1)]
    public void Versions_compare_by_their_numbers_in_order_and_a_broken_one_is_older(string? a, string? b, int order)
    {
        Assert.Equal(order, Math.Sign(VersionOrder.Compare(a, b)));
        // Swapping the arguments must flip the sign, or sorting would be inconsistent.
        Assert.Equal(-order, Math.Sign(VersionOrder.Compare(b, a)));
    }
}
