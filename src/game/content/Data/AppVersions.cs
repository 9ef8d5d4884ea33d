using System.Globalization;

namespace Mirlix.Game.Content.Data;

/// <summary>Compares version texts ("1.0.10") by their numeric components; a missing component counts as 0 and a
/// component that is no number as -1, so a broken stored version is older than any real one.</summary>
public static class AppVersions
{
    public static int Compare(string? a, string? b)
    {
        var left = Parts(a);
        var right = Parts(b);
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var x = i < left.Length ? left[i] : 0;
            var y = i < right.Length ? right[i] : 0;
            if (x != y)
            {
                return x.CompareTo(y);
            }
        }

        return 0;
    }

    private static long[] Parts(string? version) =>
        (version ?? "").Trim().Split('.')
            .Select(p => long.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1)
            .ToArray();
}
