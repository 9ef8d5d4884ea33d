namespace Norvane.Engine;

/// <summary>
/// A one-parameter blend of motions: the parameter's value picks the two children whose thresholds surround it and
/// mixes them by how close it is to each; all children share the state's normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    public BlendTree()
    {
        Name = "Blend Tree";
    }

    public string BlendParameter = "Blend";

    public List<ChildMotion> Children { get; } = new();

    public void AddChild(Motion motion, float threshold)
    {
        Children.Add(new ChildMotion(motion, threshold));
        Children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
    }

    /// <summary>The length with the blend parameter at 0 (an animator uses its own parameter value).</summary>
    public override float Length => LengthAt(_ => 0f);

    /// <summary>The weighted length of the children at the parameter values given.</summary>
    public float LengthAt(Func<string, float> parameter)
    {
        var pair = WeightPair(parameter(BlendParameter));
        var length = 0f;
        for (var i = 0; i < pair.Count; i++)
        {
            var (motion, weight) = pair[i];
            length += (motion is BlendTree t ? t.LengthAt(parameter) : motion.Length) * weight;
        }

        return length;
    }

    public override bool IsLooping => Children.Any(c => c.Motion.IsLooping);

    /// <summary>The children with a weight above 0 at a parameter value, heaviest first.</summary>
    public List<(Motion Motion, float Weight)> Weights(float value)
    {
        var pair = WeightPair(value);
        var result = new List<(Motion, float)>(pair.Count);
        for (var i = 0; i < pair.Count; i++)
        {
            result.Add(pair[i]);
        }

        return result;
    }

    /// <summary>What <see cref="Weights"/> answers, without a list: at most two children share the weight.</summary>
    internal WeightedPair WeightPair(float value)
    {
        if (Children.Count == 0)
        {
            return default;
        }

        if (value <= Children[0].Threshold)
        {
            return new WeightedPair((Children[0].Motion, 1f));
        }

        if (value >= Children[^1].Threshold)
        {
            return new WeightedPair((Children[^1].Motion, 1f));
        }

        for (var i = 1; i < Children.Count; i++)
        {
            var a = Children[i - 1];
            var b = Children[i];
            if (value <= b.Threshold)
            {
                var span = b.Threshold - a.Threshold;
                var t = span > 0f ? (value - a.Threshold) / span : 1f;
                if (float.IsNaN(t))
                {
                    return default;
                }

                if (t >= 1f)
                {
                    return new WeightedPair((b.Motion, t));
                }

                if (t <= 0f)
                {
                    return new WeightedPair((a.Motion, 1f - t));
                }

                // Heaviest first; equal weights keep the lower threshold first.
                return t > 1f - t
                    ? new WeightedPair((b.Motion, t), (a.Motion, 1f - t))
                    : new WeightedPair((a.Motion, 1f - t), (b.Motion, t));
            }
        }

        return default;
    }

    /// <summary>Up to two weighted children, heaviest first.</summary>
    internal readonly struct WeightedPair
    {
        private readonly (Motion Motion, float Weight) _first;
        private readonly (Motion Motion, float Weight) _second;

        internal WeightedPair((Motion, float) first)
        {
            _first = first;
            _second = default;
            Count = 1;
        }

        internal WeightedPair((Motion, float) first, (Motion, float) second)
        {
            _first = first;
            _second = second;
            Count = 2;
        }

        internal int Count { get; }

        internal (Motion Motion, float Weight) this[int index] => index == 0 ? _first : _second;
    }
}
