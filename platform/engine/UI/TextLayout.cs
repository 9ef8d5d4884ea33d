/*
 * Turns a string with optional colour and bold tags into positioned runs of one style each, ready
 * to draw. Layout has Parse split the string into styled spans and Pieces cut each span into
 * chunks that a line may break between. It fills lines greedily with those chunks, then aligns
 * each kept line and joins neighbouring chunks of equal style into runs. Widths and line heights
 * come from one static measurer shared by all callers, so replacing it changes the result of later
 * layouts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Norvane.Engine;

/// <summary>Widths of texts in the UI font; the backend installs the real font's, tests keep the estimate.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);

    float LineHeight(float fontSize);
}

/// <summary>An estimate of text widths without a font: 0.55 of the size per character, a full size per CJK
/// character, lines 1.2 sizes apart.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>
    /// Counts runes, so a surrogate pair is one character. "Hi" at size 20 gives 2 * 11 = 22.
    /// </summary>
    public float Width(string text, float fontSize)
    {
        var w = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            w += TextLayout.IsWide(r.Value) ? fontSize : fontSize * 0.55f;
        }

        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

public sealed class TextLayoutResult
{
    public List<TextRun> Runs { get; } = new();

    /// <summary>
    /// Already multiplied by the line spacing, so it is the distance from one line's top to the
    /// next.
    /// </summary>
    public float LineHeight { get; init; }

    /// <summary>
    /// Lines kept after truncation, empty ones included: "a\n\nb" untruncated and unwrapped counts
    /// 3 lines but has only 2 runs.
    /// </summary>
    public int LineCount { get; set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; set; }
}

/// <summary>Parses rich text, wraps it at a width and aligns it in a rectangle.</summary>
public static class TextLayout
{
    private static ITextMeasurer s_measurer = new EstimatedTextMeasurer();

    /// <summary>
    /// Runs before the first use of any static member, so the callback that restores the estimate
    /// is registered before another measurer can be installed.
    /// </summary>
    static TextLayout() => EngineStatics.Register(() => s_measurer = new EstimatedTextMeasurer());

    public static ITextMeasurer Measurer
    {
        get => s_measurer;
        // Null brings the estimate back, so layout code can use the measurer without a null check.
        set => s_measurer = value ?? new EstimatedTextMeasurer();
    }

    /// <summary>One stretch of text with its colour (null: the element's colour) and weight.</summary>
    public readonly record struct Span(string Text, Color? Color, bool Bold);

    /// <summary>
    /// As in CSS, green is the darker 0, 128, 0 and lime is the one mapped to Color.Green.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["brown"] = Color.FromBytes(165, 42, 42),
    };

    /// <summary>Splits rich text into spans. Unknown or malformed tags stay in the text.</summary>
    public static List<Span> Parse(string text, bool rich)
    {
        var spans = new List<Span>();
        if (!rich)
        {
            spans.Add(new Span(text, null, false));
            return spans;
        }

        // A stack, so that closing an inner colour returns to the outer one; bold needs only a
        // nesting count.
        var colours = new Stack<Color>();
        var bold = 0;
        var sb = new StringBuilder();
        // Ends the pending text as a span in the current style. It has to run before a tag changes
        // that style, or the text before the tag would take the new one.
        void Flush()
        {
            if (sb.Length > 0)
            {
                spans.Add(new Span(sb.ToString(), colours.Count > 0 ? colours.Peek() : null, bold > 0));
                sb.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    // When the tag is not accepted, only the '<' is kept as text and the scan goes
                    // on right after it. In "a<b<b>c" the first try reads "b<b" and fails, then
                    // the real tag is found, giving "a<b" and a bold "c".
                    if (TryTag(tag, out var kind, out var colour))
                    {
                        Flush();
                        // Italic and size tags match no case here: they vanish from the text
                        // without changing the style.
                        switch (kind)
                        {
                            case "color":
                                colours.Push(colour);
                                break;
                            case "/color":
                                if (colours.Count > 0)
                                {
                                    colours.Pop();
                                }

                                break;
                            case "b":
                                bold++;
                                break;
                            case "/b":
                                // Stops at zero so that a stray closing tag does not cancel a
                                // later opening one.
                                bold = System.Math.Max(0, bold - 1);
                                break;
                        }

                        i = end + 1;
                        continue;
                    }
                }
            }

            sb.Append(text[i]);
            i++;
        }

        // Emits the text after the last tag; a tag left open simply lasts to the end.
        Flush();
        return spans;
    }

    private static bool TryTag(string tag, out string kind, out Color colour)
    {
        colour = default;
        kind = tag.Trim().ToLowerInvariant();
        if (kind is "/color" or "b" or "/b" or "i" or "/i" or "/size")
        {
            return true;
        }

        if (kind.StartsWith("size=", StringComparison.Ordinal))
        {
            kind = "size";
            return true;
        }

        if (!kind.StartsWith("color=", StringComparison.Ordinal))
        {
            return false;
        }

        // Skips the six characters of "color=" and allows the value to be quoted. A value
        // TryColour cannot read makes the whole tag fail, so it stays visible as text.
        var value = tag.Trim()[6..].Trim('"', '\'');
        kind = "color";
        return TryColour(value, out colour);
    }

    /// <summary>Reads #RGB, #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColour(string value, out Color colour)
    {
        colour = default;
        if (s_names.TryGetValue(value, out colour))
        {
            return true;
        }

        if (!value.StartsWith('#'))
        {
            return false;
        }

        var hex = value[1..];
        if (hex.Length == 3)
        {
            // Doubles each digit, so "f80" becomes "ff8800".
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }

        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Moves RGB up one byte and fills in full alpha, so both lengths unpack the same way:
            // FF8800 becomes FF8800FF.
            v = (v << 8) | 0xFF;
        }

        colour = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>True for characters that are as wide as the font size and may break a line anywhere (CJK).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Wraps only if both the caller and the element's own setting allow it; PreferredWidth passes
    /// false to measure unwrapped lines. Of the font style only the bold part is passed on.
    /// </summary>
    public static TextLayoutResult Layout(Text text, Rect rect, bool wrap = true) =>
        Layout(text.Value, text.RichText, text.FontSize, text.Color, text.Alignment,
            wrap && text.HorizontalOverflow == HorizontalWrapMode.Wrap, text.VerticalOverflow, text.LineSpacing,
            text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, rect);

    public static TextLayoutResult Layout(string value, bool rich, float fontSize, Color color, TextAnchor alignment,
        bool wrap, VerticalWrapMode vertical, float lineSpacing, bool bold, Rect rect)
    {
        var m = s_measurer;
        var lineHeight = m.LineHeight(fontSize) * lineSpacing;
        var result = new TextLayoutResult { LineHeight = lineHeight };
        // A rectangle without width sets no limit, so only line breaks in the text start new
        // lines.
        var maxWidth = wrap && rect.Width > 0f ? rect.Width : float.MaxValue;

        // Pieces: words with their trailing spaces, CJK characters one by one, hard line breaks.
        var lines = new List<List<(string Text, Color Color, bool Bold, float Width)>> { new() };
        // Kept in step with lines, one entry each; the widths include trailing spaces.
        var lineWidths = new List<float> { 0f };
        foreach (var span in Parse(value ?? "", rich))
        {
            var c = span.Color ?? color;
            var b = span.Bold || bold;
            // Each span is cut separately, so a tag inside a word is also a place where the line
            // may break.
            foreach (var piece in Pieces(span.Text))
            {
                if (piece == "\n")
                {
                    lines.Add(new());
                    lineWidths.Add(0f);
                    continue;
                }

                var w = m.Width(piece, fontSize);
                // Trailing spaces may hang over the edge: with a limit of 100 and 60 used, a word
                // 40 wide plus a space still fits. The first piece of a line is placed whatever
                // its width, so an overlong word sticks out instead of being split.
                if (lineWidths[^1] > 0f && lineWidths[^1] + m.Width(piece.TrimEnd(), fontSize) > maxWidth)
                {
                    lines.Add(new());
                    lineWidths.Add(0f);
                    // Spaces that caused the break are dropped, so the new line does not start
                    // indented.
                    if (piece.Trim().Length == 0)
                    {
                        continue;
                    }
                }

                lines[^1].Add((piece, c, b, w));
                lineWidths[^1] += w;
            }
        }

        var (hx, vy) = Fractions(alignment);
        var count = lines.Count;
        if (vertical == VerticalWrapMode.Truncate && rect.Height > 0f)
        {
            // The 0.01 absorbs rounding, so a height of exactly two lines does not come out as
            // one. At least one line stays, even in a rectangle lower than a line.
            count = System.Math.Max(1, System.Math.Min(count, (int)MathF.Floor(rect.Height / lineHeight + 0.01f)));
        }

        var blockHeight = count * lineHeight;
        // With y pointing up, the spare height is shared out from YMax down. Height 100, block 40
        // and vy 0.5 put the top 30 below YMax; vy 1 puts it at YMax.
        var top = rect.YMax - (rect.Height - blockHeight) * (1f - vy);
        var widest = 0f;
        for (var li = 0; li < count; li++)
        {
            var pieces = lines[li];
            var trimmed = TrimmedWidth(pieces, m, fontSize);
            widest = System.Math.Max(widest, trimmed);
            // Uses the width without trailing spaces, which would otherwise shift centred and
            // right-aligned lines to the left.
            var x = rect.XMin + (rect.Width - trimmed) * hx;
            var y = top - li * lineHeight;
            var sb = new StringBuilder();
            Color? runColour = null;
            var runBold = false;
            var runX = x;
            // Writes the collected pieces as one run and moves runX on by the width of the joined
            // string, where the next run starts.
            void Emit()
            {
                if (sb.Length > 0)
                {
                    var s = sb.ToString();
                    var w = m.Width(s, fontSize);
                    result.Runs.Add(new TextRun(s, runColour!.Value, new Vector2(runX, y), w, runBold));
                    runX += w;
                    sb.Clear();
                }
            }

            foreach (var (pt, pc, pb, _) in pieces)
            {
                // A style change closes the run before the new colour and weight are stored, as
                // Emit reads the old ones.
                if (runColour is { } rc && (rc != pc || runBold != pb))
                {
                    Emit();
                }

                runColour = pc;
                runBold = pb;
                sb.Append(pt);
            }

            Emit();
        }

        result.LineCount = count;
        // Covers the kept lines only, so truncated ones add neither width nor height.
        result.Size = new Vector2(widest, blockHeight);
        return result;
    }

    private static float TrimmedWidth(List<(string Text, Color Color, bool Bold, float Width)> pieces, ITextMeasurer m, float size)
    {
        if (pieces.Count == 0)
        {
            return 0f;
        }

        var w = 0f;
        for (var i = 0; i < pieces.Count - 1; i++)
        {
            w += pieces[i].Width;
        }

        // Only the last piece loses its trailing spaces; those between words are part of the
        // visible width.
        return w + m.Width(pieces[^1].Text.TrimEnd(), size);
    }

    private static (float H, float V) Fractions(TextAnchor a)
    {
        // Relies on the numbering of TextAnchor, three columns by three rows from the top.
        // MiddleRight is 5: 5 % 3 = 2 gives H = 1, and 5 / 3 = 1 gives V = 0.5.
        var i = (int)a;
        return ((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }

    /// <summary>
    /// Joined together, the pieces give the text back without its carriage returns. "big  red"
    /// yields "big  " and "red", while leading spaces form a piece of their own.
    /// </summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var sb = new StringBuilder();
        var trailingSpace = false;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                if (sb.Length > 0)
                {
                    yield return sb.ToString();
                    sb.Clear();
                }

                trailingSpace = false;
                yield return "\n";
                continue;
            }

            // Dropped so that "\r\n" counts as a single break.
            if (r.Value == '\r')
            {
                continue;
            }

            var space = r.Value == ' ';
            if (IsWide(r.Value))
            {
                // The pending word goes out first to keep the text in order; the wide character
                // then stands alone, so a line may break on either side of it.
                if (sb.Length > 0)
                {
                    yield return sb.ToString();
                    sb.Clear();
                }

                trailingSpace = false;
                yield return r.ToString();
                continue;
            }

            // A word ends at the first other character after its spaces, not at the space, so the
            // spaces stay attached and can be trimmed at a line's end.
            if (!space && trailingSpace && sb.Length > 0)
            {
                yield return sb.ToString();
                sb.Clear();
            }

            trailingSpace = space;
            sb.Append(r.ToString());
        }

        if (sb.Length > 0)
        {
            yield return sb.ToString();
        }
    }
}
