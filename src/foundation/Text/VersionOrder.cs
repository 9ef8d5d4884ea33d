using System.Globalization;

namespace Mirlix.Foundation.Text;

/// <summary>
/// The one order of version texts ("1.0.10" after "1.0.9", before "1.1.0"): components compare by number in
/// order; a component reads as its leading digits ("6-beta" is 6), one without any as -1, so a broken or empty
/// version is older than any real one; a missing component counts as 0 ("1.2" equals "1.2.0").
/// </summary>
public static class VersionOrder
{
    /// <summary>Negative when <paramref name="a"/> is older than <paramref name="b"/>, 0 when equal, positive when newer.</summary>
    public static int Compare(string? a, string? b)
    {
        var left = Components(a);
        var right = Components(b);
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var order = (i < left.Length ? left[i] : 0).CompareTo(i < right.Length ? right[i] : 0);
            if (order != 0)
            {
                return order;
            }
        }

        return 0;
    }

    private static long[] Components(string? version) =>
        (version ?? "").Trim().Split('.').Select(Component).ToArray();

    private static long Component(string part)
    {
        var digits = part.AsSpan(0, part.TakeWhile(char.IsAsciiDigit).Count());
        return digits.Length > 0 && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : -1;
    }
}
