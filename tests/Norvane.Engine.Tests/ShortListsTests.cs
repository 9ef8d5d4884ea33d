/*
 * Checks that ShortLists.SortStable leaves ties in their given order: the comparison sees only the
 * letter, while the digit records each item's original place among those with the same letter.
 */
using Norvane.Engine;
using Xunit;

namespace Norvane.Engine.Tests;

public class ShortListsTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("b1", "b1")]
    [InlineData("c1 a1 b1 a2 c2 b2 a3", "a1 a2 a3 b1 b2 c1 c2")]
    [InlineData("a1 a2 a3", "a1 a2 a3")]
    [InlineData("c1 b1 a1", "a1 b1 c1")]
    public void Sorting_by_key_keeps_equal_items_in_their_order(string given, string expected)
    {
        var list = given.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

        ShortLists.SortStable(list, static (x, y) => x[0].CompareTo(y[0]));

        Assert.Equal(expected, string.Join(' ', list));
    }
}
