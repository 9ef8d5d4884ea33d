/*
 * Checks the geometry of images and the layout of text without drawing anything. Image tests build
 * a square with Square, set its fill or slicing, and measure the mesh from BuildMesh by area or
 * vertex position. Text tests call TextLayout directly for parsing and wrapping, and go through a
 * Text component only to see when a layout is reused. Expected widths depend on the test host's
 * estimated character width, not on a real font.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class UiGraphicsTests
{
    private static Image Square(float size = 100f)
    {
        var o = new SceneObject("img");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        return o.AddComponent<Image>();
    }

    /// <summary>
    /// Area matches the fill amount only at eighths of a turn: 0.125 cuts a triangle of 50 × 50 / 2
    /// = 1250. A sixteenth would cover about 518 instead of 625, so radial cases added here must be
    /// multiples of 0.125.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f, true)]
    [InlineData(FillMethod.Radial360, 0.625f, false)] // eighths of a turn cut a square at corners or mid-edges
    [InlineData(FillMethod.Radial360, 0.125f, true)]
    [InlineData(FillMethod.Horizontal, 0.3f, true)]
    [InlineData(FillMethod.Vertical, 0.7f, false)]
    public void A_filled_square_covers_its_fill_amount(FillMethod method, float amount, bool clockwise)
    {
        using var host = new TestHost();
        var image = Square();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;

        Assert.Equal(10000f * amount, image.BuildMesh().Area(), 0);
    }

    [Fact]
    public void A_radial_quarter_from_the_top_clockwise_covers_the_upper_right_quarter()
    {
        using var host = new TestHost();
        var image = Square();
        // FillMethod is not set, so this relies on the default being radial. The small tolerance
        // in the checks allows for rounding on the cut edges.
        image.Type = ImageType.Filled;
        image.FillOrigin = FillOrigin.RadialTop;
        image.FillAmount = 0.25f;
        var mesh = image.BuildMesh();

        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
        image.FillClockwise = false;
        Assert.All(image.BuildMesh().Vertices, v => Assert.True(v.Position.X <= 0.001f && v.Position.Y >= -0.001f));
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_native_size_takes_the_sprite_pixels()
    {
        using var host = new TestHost();
        var image = Square(300f);
        image.Sprite = UiShapes.RoundedRect(16);
        image.Type = ImageType.Sliced;
        var mesh = image.BuildMesh();
        Assert.Equal(9 * 2, mesh.TriangleCount);
        // An area equal to 300 × 300 means the nine pieces neither overlap nor leave gaps.
        Assert.Equal(90000f, mesh.Area(), 0);
        // Relies on the mesh giving each quad six vertices of its own, with the lower-left quad
        // first.
        var corner = mesh.Vertices.Take(6).ToList(); // the lower-left corner quad
        Assert.Equal(19f, corner.Max(v => v.Position.X) - corner.Min(v => v.Position.X), 3);

        image.SetNativeSize();
        Assert.Equal(image.Sprite.Size, image.RectTransform.Size);
    }

    [Fact]
    public void Rich_text_colours_its_runs_and_leaves_unknown_tags_as_typed()
    {
        var spans = TextLayout.Parse("a <color=#FF000080>red <color=blue>blue</color></color> <b>b</b> <wink> <color=#zz>x</color>", rich: true);

        // The unreadable colour leaves its opening tag in the text, but its closing tag is still
        // removed. Unknown tags do not split a run, so the tail stays in one span.
        Assert.Equal(new[] { "a ", "red ", "blue", " ", "b", " <wink> <color=#zz>x" }, spans.Select(s => s.Text));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), spans[1].Color);
        Assert.Equal(Color.Blue, spans[2].Color);
        // Once both colour tags are closed the colour is null, meaning the run sets none of its
        // own.
        Assert.Null(spans[3].Color);
        Assert.True(spans[4].Bold);
        Assert.Single(TextLayout.Parse("<color=red>x</color>", rich: false));
    }

    [Fact]
    public void Text_wraps_at_the_width_and_aligns_in_its_rectangle()
    {
        using var host = new TestHost(); // the estimate measurer: 0.55 of the size per character
        // At size 20 a character is 11 wide, so the 14 characters need 154 and cannot fit in 120.
        // The trailing space counts towards the 110 of the first line but not when that line is
        // centred.
        var layout = TextLayout.Layout("aaaa bbbb cccc", true, 20f, Color.White, TextAnchor.MiddleCenter, true,
            VerticalWrapMode.Overflow, 1f, false, new Rect(-60f, -50f, 120f, 100f));

        Assert.Equal(2, layout.LineCount); // "aaaa bbbb " is 110 wide; "cccc" goes below
        Assert.Equal(new[] { "aaaa bbbb ", "cccc" }, layout.Runs.Select(r => r.Text));
        Assert.Equal(-49.5f, layout.Runs[0].Position.X, 1); // "aaaa bbbb" is 99 wide: (120 - 99) / 2 in from the left edge
        Assert.Equal(24f, layout.Runs[0].Position.Y, 3); // the two 24-high lines centred: top at 24
        Assert.Equal(-22f, layout.Runs[1].Position.X, 1);

        var cjk = TextLayout.Layout("你好世界", false, 20f, Color.White, TextAnchor.UpperLeft, true,
            VerticalWrapMode.Overflow, 1f, false, new Rect(0f, 0f, 45f, 100f));
        Assert.Equal(2, cjk.LineCount); // CJK breaks between any two characters
    }

    [Fact]
    public void A_text_is_laid_out_again_only_when_something_it_depends_on_changed()
    {
        using var ui = new UiFixture();
        var text = UiFixture.Element(ui.CanvasObject, "label", Vector2.Zero, new Vector2(120f, 100f), image: false).AddComponent<Text>();
        text.Value = "aaaa bbbb cccc";
        text.FontSize = 20;
        var first = text.Layout();
        // Reuse is tested by identity: an unchanged text must return the very same layout object.
        Assert.Same(first, text.Layout());

        text.Value = "aaaa";
        var shorter = text.Layout();
        Assert.NotSame(first, shorter);
        Assert.Equal(1, shorter.LineCount);

        text.RectTransform.SizeDelta = new Vector2(40f, 100f); // "aaaa" is 44 wide: it no longer fits, and moves
        Assert.NotEqual(shorter.Runs[0].Position, text.Layout().Runs[0].Position);

        var before = text.Layout();
        // Colour moves nothing, but the runs carry it, so it has to count among the things that
        // force a new layout.
        text.Color = Color.Red;
        Assert.Equal(Color.Red, text.Layout().Runs[0].Color);
        Assert.NotSame(before, text.Layout());
    }
}
