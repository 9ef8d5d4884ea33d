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
    public float LengthAt(Func<string, float> parameter) =>
        Weights(parameter(BlendParameter)).Sum(w => (w.Motion is BlendTree t ? t.LengthAt(parameter) : w.Motion.Length) * w.Weight);

    public override bool IsLooping => Children.Any(c => c.Motion.IsLooping);

    /// <summary>The children with a weight above 0 at a parameter value, heaviest first.</summary>
    public List<(Motion Motion, float Weight)> Weights(float value)
    {
        var result = new List<(Motion, float)>();
        if (Children.Count == 0)
        {
            return result;
        }

        if (value <= Children[0].Threshold)
        {
            result.Add((Children[0].Motion, 1f));
            return result;
        }

        if (value >= Children[^1].Threshold)
        {
            result.Add((Children[^1].Motion, 1f));
            return result;
        }

        for (var i = 1; i < Children.Count; i++)
        {
            var a = Children[i - 1];
            var b = Children[i];
            if (value <= b.Threshold)
            {
                var span = b.Threshold - a.Threshold;
                var t = span > 0f ? (value - a.Threshold) / span : 1f;
                if (t < 1f)
                {
                    result.Add((a.Motion, 1f - t));
                }

                if (t > 0f)
                {
                    result.Add((b.Motion, t));
                }

                break;
            }
        }

        result.Sort((x, y) => y.Item2.CompareTo(x.Item2));
        return result;
    }
}
