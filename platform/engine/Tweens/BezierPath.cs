/*
 * Flattens cubic Bézier segments into a polyline once, in the constructor, and stores beside each
 * sample the distance travelled up to it. PointAt turns a fraction of the total length into a
 * distance, finds it in that table by binary search and blends the two samples around it. Equal
 * steps of the fraction therefore cover equal distances along the polyline, however unevenly the
 * curve parameter spaces the samples.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>A path of cubic Bézier segments (points in groups of four) walked at an even speed.</summary>
public sealed class BezierPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    public BezierPath(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 4 || points.Count % 4 != 0)
        {
            throw new ArgumentException("a Bézier path needs its points in groups of four", nameof(points));
        }

        const int perSegment = 32;
        var segments = points.Count / 4;
        _samples = new Vector3[segments * perSegment + 1];
        var k = 0;
        for (var s = 0; s < segments; s++)
        {
            var (p0, c0, c1, p1) = (points[s * 4], points[s * 4 + 1], points[s * 4 + 2], points[s * 4 + 3]);
            // Later segments skip their first point, taken to equal the previous end; two segments
            // give 33 + 32 = 65 samples.
            for (var i = s == 0 ? 0 : 1; i <= perSegment; i++)
            {
                var t = i / (float)perSegment;
                var u = 1f - t;
                _samples[k++] = u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
            }
        }

        Array.Resize(ref _samples, k);
        _lengths = new float[k];
        for (var i = 1; i < k; i++)
        {
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    public float Length => _lengths[^1];

    /// <summary>The point at a fraction of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        fraction = System.Math.Clamp(fraction, 0f, 1f);
        if (Length <= 0f)
        {
            return _samples[0];
        }

        var d = fraction * Length;
        var i = Array.BinarySearch(_lengths, d);
        if (i >= 0)
        {
            return _samples[i];
        }

        // The complement is the index of the first length above d; since _lengths[0] is 0, a
        // positive d gives at least 1, which keeps i - 1 valid.
        i = ~i;
        if (i >= _samples.Length)
        {
            return _samples[^1];
        }

        var a = _lengths[i - 1];
        var b = _lengths[i];
        return Vector3.Lerp(_samples[i - 1], _samples[i], b > a ? (d - a) / (b - a) : 0f);
    }
}
