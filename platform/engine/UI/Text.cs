using System.Globalization;
using System.Numerics;
using System.Text;

namespace Norvane.Engine;

/// <summary>Where content sits in a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not shown.</summary>
    Truncate = 0,
    Overflow = 1,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// A text element: the UI font at <see cref="FontSize"/> canvas units, in <see cref="Graphic.Color"/>, aligned in
/// its rectangle, wrapped at its width. With <see cref="RichText"/> the markup &lt;color=#RRGGBB&gt; (or
/// #RRGGBBAA, or a colour name such as red), &lt;b&gt; and &lt;size=n&gt; with their closing tags is read; the
/// size tag is accepted and ignored, and any other tag is shown as typed.
/// </summary>
/// <remarks>
/// A text keeps its layout until its text, a setting, its colour, its rectangle or the measurer changes.
/// </remarks>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value = "";

    public int FontSize = 24;

    public FontStyle FontStyle = FontStyle.Normal;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public bool RichText = true;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Overflow;

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing = 1f;

    private TextLayoutResult? _layout;
    private LayoutInputs _layoutInputs;

    /// <summary>Everything a layout in the element's rectangle depends on.</summary>
    private readonly record struct LayoutInputs(string Value, bool Rich, int FontSize, FontStyle Style, TextAnchor Alignment,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float LineSpacing, Color Color, Rect Rect, ITextMeasurer Measurer);

    /// <summary>The text laid out in its rectangle. Laid out again only when the text, a setting, the colour, the
    /// rectangle or the measurer changed; the answer is shared until then and must not be changed.</summary>
    public TextLayoutResult Layout()
    {
        var inputs = new LayoutInputs(Value, RichText, FontSize, FontStyle, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing,
            Color, RectTransform.Rect, TextLayout.Measurer);
        if (_layout is null || inputs != _layoutInputs)
        {
            _layout = TextLayout.Layout(this, inputs.Rect);
            _layoutInputs = inputs;
        }

        return _layout;
    }

    public float PreferredWidth =>
        TextLayout.Layout(this, new Rect(0, 0, float.MaxValue / 4f, 0f), wrap: false).Size.X;

    public float PreferredHeight => TextLayout.Layout(this, RectTransform.Rect).Size.Y;

    public override void SetNativeSize()
    {
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        var w = PreferredWidth;
        rt.SizeDelta = new Vector2(w, TextLayout.Layout(this, new Rect(0, 0, w + 1f, 0f)).Size.Y);
    }

    public override string ToString() => Value;
}

/// <summary>A piece of one line of laid-out text in one colour. <see cref="Position"/> is the top-left corner of
/// the piece in the element's local space (x right, y up).</summary>
public readonly record struct TextRun(string Text, Color Color, Vector2 Position, float Width, bool Bold);
