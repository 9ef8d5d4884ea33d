namespace Norvane.Desktop;

/// <summary>
/// What measuring a line of text needs of a rasterized font size: each glyph's codepoint, advance, left offset and
/// atlas width, kept in managed memory so text is measured without the graphics context (before the window exists,
/// on any one thread). Widths come out as the window library's own text measuring gives them for the same glyphs:
/// a glyph the size lacks is measured as its '?' (or its first glyph), a line break starts a new line, and the
/// text ends at a NUL as a C string does.
/// </summary>
internal sealed class GlyphMetrics
{
    private const int Fallback = '?';

    private readonly Dictionary<int, int> _index;
    private readonly int[] _advance;
    private readonly int[] _offsetX;
    private readonly float[] _width;
    private readonly int _fallback;

    internal GlyphMetrics(int baseSize, int[] codepoints, int[] advance, int[] offsetX, float[] width)
    {
        BaseSize = baseSize;
        _advance = advance;
        _offsetX = offsetX;
        _width = width;
        _index = new Dictionary<int, int>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            _index.TryAdd(codepoints[i], i);
            if (codepoints[i] == Fallback)
            {
                _fallback = i;
            }
        }
    }

    /// <summary>The pixel size the glyphs were rasterized at.</summary>
    internal int BaseSize { get; }

    internal int Count => _advance.Length;

    /// <summary>True when the size has a glyph of its own for the codepoint.</summary>
    internal bool Holds(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>The width of the widest line of <paramref name="text"/> at <paramref name="fontSize"/> pixels,
    /// <paramref name="spacing"/> pixels between characters.</summary>
    internal float Width(string text, float fontSize, float spacing)
    {
        if (_advance.Length == 0 || text.Length == 0)
        {
            return 0f;
        }

        var line = 0f;
        var widest = 0f;
        var count = 0;
        var most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == 0)
            {
                break;
            }

            count++;
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                count = 0;
                line = 0f;
            }
            else
            {
                var i = _index.TryGetValue(c, out var found) ? found : _fallback;
                line += _advance[i] > 0 ? _advance[i] : _width[i] + _offsetX[i];
            }

            most = Math.Max(most, count);
        }

        if (most == 0)
        {
            return 0f;
        }

        widest = MathF.Max(widest, line);
        return widest * (fontSize / BaseSize) + (most - 1) * spacing;
    }
}
