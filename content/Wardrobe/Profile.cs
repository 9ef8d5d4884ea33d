namespace Mirlix.Content.Wardrobe;

/// <summary>A smooth curve of several values over a parameter: keys (t, values...) joined by Catmull-Rom segments,
/// held at the first and last key outside their range.</summary>
public sealed class Profile
{
    private readonly float[][] _keys;

    public Profile(params float[][] keys)
    {
        if (keys.Length < 2)
        {
            throw new ArgumentException("a profile needs two keys or more", nameof(keys));
        }

        _keys = keys;
    }

    public float Start => _keys[0][0];

    public float End => _keys[^1][0];

    /// <summary>Value <paramref name="index"/> (0 is the first value after t) at <paramref name="t"/>.</summary>
    public float At(float t, int index)
    {
        var k = index + 1;
        if (t <= _keys[0][0])
        {
            return _keys[0][k];
        }

        if (t >= _keys[^1][0])
        {
            return _keys[^1][k];
        }

        var i = 0;
        while (_keys[i + 1][0] < t)
        {
            i++;
        }

        var a = _keys[i];
        var b = _keys[i + 1];
        var before = i > 0 ? _keys[i - 1][k] : a[k] - (b[k] - a[k]);
        var after = i + 2 < _keys.Length ? _keys[i + 2][k] : b[k] + (b[k] - a[k]);
        var s = (t - a[0]) / (b[0] - a[0]);
        var v = 0.5f * ((2f * a[k]) + (-before + b[k]) * s + (2f * before - 5f * a[k] + 4f * b[k] - after) * s * s
            + (-before + 3f * a[k] - 3f * b[k] + after) * s * s * s);
        var lo = System.Math.Min(a[k], b[k]);
        var hi = System.Math.Max(a[k], b[k]);
        var span = hi - lo;
        return System.Math.Clamp(v, lo - span * 0.25f, hi + span * 0.25f);
    }
}
