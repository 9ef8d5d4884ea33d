namespace Norvane.Engine;

/// <summary>A key of a curve: a value at a time, with the slopes going in and out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>How a curve or a clip goes on past its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's or curve's own setting (Once for clips, Clamp for curves).</summary>
    Default,

    /// <summary>Play once: the clip stops at its end (a curve holds its end values).</summary>
    Once,

    Loop,
    PingPong,

    /// <summary>Hold the last value; a clip stays playing.</summary>
    ClampForever,

    Clamp = Once,
}

/// <summary>A value over time through keys, with cubic Hermite segments shaped by the keys' tangents.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    public WrapMode PreWrapMode = WrapMode.Clamp;

    public WrapMode PostWrapMode = WrapMode.Clamp;

    /// <summary>Adds a key in time order (a key at the same time replaces it); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var i = _keys.FindIndex(k => k.Time >= key.Time);
        if (i >= 0 && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return i;
        }

        if (i < 0)
        {
            _keys.Add(key);
            return _keys.Count - 1;
        }

        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float StartTime => _keys.Count > 0 ? _keys[0].Time : 0f;

    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (_keys.Count == 1)
        {
            return _keys[0].Value;
        }

        time = WrapTime(time);
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }

        var hi = 1;
        while (_keys[hi].Time < time)
        {
            hi++;
        }

        var a = _keys[hi - 1];
        var b = _keys[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value; // stepped
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private float WrapTime(float time)
    {
        var start = _keys[0].Time;
        var end = _keys[^1].Time;
        var length = end - start;
        if (length <= 0f)
        {
            return time;
        }

        var mode = time < start ? PreWrapMode : time > end ? PostWrapMode : WrapMode.Clamp;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    var t = (time - start) % length;
                    return start + (t < 0f ? t + length : t);
                }

            case WrapMode.PingPong:
                {
                    var t = (time - start) % (2f * length);
                    if (t < 0f)
                    {
                        t += 2f * length;
                    }

                    return start + (t > length ? 2f * length - t : t);
                }

            default:
                return System.Math.Clamp(time, start, end);
        }
    }
}
