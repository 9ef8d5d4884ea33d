namespace Norvane.Desktop;

/// <summary>
/// The characters one font size holds: either a fixed set, or one that starts from a few characters and grows by
/// the characters of the text it is asked to draw or measure (only those it admits). Each growth raises
/// <see cref="Version"/>, which tells the cache to rebuild the size before it is used again.
/// </summary>
internal sealed class GlyphSet
{
    private readonly SortedSet<int> _codepoints;
    private readonly Func<int, bool>? _admits;
    private int[]? _array;

    private GlyphSet(IEnumerable<int> codepoints, bool grows, Func<int, bool>? admits)
    {
        _codepoints = new SortedSet<int>(codepoints);
        Grows = grows;
        _admits = admits;
    }

    /// <summary>True when the set grows with the text asked for.</summary>
    public bool Grows { get; }

    /// <summary>Raised by every growth.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    public static GlyphSet Fixed(IEnumerable<int> codepoints) => new(codepoints, false, null);

    /// <summary>A set that starts as <paramref name="seed"/> and takes the characters of text that
    /// <paramref name="admits"/> (all when null).</summary>
    public static GlyphSet Growing(IEnumerable<int> seed, Func<int, bool>? admits) => new(seed, true, admits);

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/> the set lacks and admits; true when it grew.</summary>
    public bool Take(string text)
    {
        if (!Grows)
        {
            return false;
        }

        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if ((_admits is null || _admits(c)) && _codepoints.Add(c))
            {
                grew = true;
            }
        }

        if (grew)
        {
            Version++;
            _array = null;
        }

        return grew;
    }

    /// <summary>The characters in ascending order (the same array until the set grows).</summary>
    public int[] ToArray() => _array ??= _codepoints.ToArray();
}
