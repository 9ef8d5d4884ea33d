namespace Mirlix.Content.Wardrobe;

/// <summary>Where the body has its rows along one of its parts (the torso, the legs, the feet), which every layer worn
/// over that part shares (<see cref="BodyShape.Layer"/>), and which of them the coarse forms keep: every other one,
/// and all of them where <paramref name="keepAll"/> says so.</summary>
public sealed class LayerGrid(float[] rows, Func<float, bool>? keepAll = null)
{
    public IReadOnlyList<float> Rows => rows;

    /// <summary><paramref name="from"/>, the rows between it and <paramref name="to"/>, and <paramref name="to"/>.</summary>
    public float[] Between(float from, float to)
    {
        const float apart = 1e-5f;
        return rows.Where(t => t > from + apart && t < to - apart).Prepend(from).Append(to).ToArray();
    }

    /// <summary>Whether the coarse forms keep the row at <paramref name="t"/> (false for a layer's own end rows, which
    /// the layer keeps itself).</summary>
    public bool KeptInCoarse(float t)
    {
        var k = Array.IndexOf(rows, t);
        return k >= 0 && (k % 2 == 0 || (keepAll?.Invoke(t) ?? false));
    }
}
