/*
 * Checks the arithmetic that turns anchors, pivot, SizeDelta and AnchoredPosition into rectangles,
 * and the canvas scaling and grid placement that rest on it. Each test opens a TestHost first,
 * since the code under test shares static state such as Screen, then builds a small tree of scene
 * objects and compares it with numbers worked out by hand. Pair supplies a parent and child, and
 * InParent brings the child's rectangle into the parent's space, where y grows upwards from the
 * parent's pivot. The canvas tests go on to map points to window pixels with ElementToScreen,
 * after ForceUpdateCanvases has applied the sizes.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The parent has no rectangle above it, so its SizeDelta is its whole size. The child is
    /// attached before its RectTransform is added, so that component starts out under a parent that
    /// already has its size and pivot.
    /// </summary>
    private static (SceneObject Parent, RectTransform Child) Pair(Vector2 parentSize, Vector2 parentPivot)
    {
        var parent = new SceneObject("parent");
        var prt = parent.AddComponent<RectTransform>();
        prt.Pivot = parentPivot;
        prt.SizeDelta = parentSize;
        var child = new SceneObject("child");
        child.SetParent(parent, false);
        return (parent, child.AddComponent<RectTransform>());
    }

    /// <summary>The child's rectangle in the parent's local space.</summary>
    private static Rect InParent(RectTransform rt)
    {
        // Rect is measured from the child's own pivot, so a centred 100x50 child has its Rect at
        // (-50, -25). LocalPosition says where that pivot stands in the parent, and adding the two
        // gives the lower-left corner there.
        var r = rt.Rect;
        var p = rt.SceneObject.LocalPosition;
        return new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Size is the anchor span plus SizeDelta, and the pivot stands AnchoredPosition away from the
    /// anchor point. In the second row the anchor is the parent's lower-left corner (-200, -150),
    /// so the pivot lands on (-190, -130), and with pivot (0, 0) that is also the rectangle's
    /// corner. In the fifth row the anchors span the whole parent, so the size is 400 - 20 by 300 -
    /// 40, which is 380x260.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> child rect (x, y, w, h) in a 400x300 parent centred on its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, -190f, -130f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -10f, -10f, 90f, 90f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -150f, 400f, 300f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, -190f, -130f, 380f, 260f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, -0f, 60f, 0f, 0f, -200f, 90f, 400f, 60f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 0f, 0.5f, 30f, 0f, 5f, 0f, 5f, -150f, 30f, 300f)]
    public void Anchors_pivot_size_and_position_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float sX, float sY, float posX, float posY,
        float x, float y, float w, float h)
    {
        using var host = new TestHost();
        var (_, rt) = Pair(new Vector2(400f, 300f), RectTransform.Half);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.SizeDelta = new Vector2(sX, sY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(x, y, w, h), InParent(rt));
    }

    [Fact]
    public void Offsets_resize_around_the_pivot_and_keep_the_other_corner()
    {
        using var host = new TestHost();
        var (_, rt) = Pair(new Vector2(400f, 300f), RectTransform.Half);
        // With the pivot on the left edge at the centre anchor, the rectangle starts as (0, -25,
        // 100, 50), so OffsetMin is (0, -25) and OffsetMax is (100, 25).
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = new Vector2(100f, 50f);
        rt.AnchoredPosition = new Vector2(0f, 0f);
        var before = InParent(rt);

        // Growing 100 wide with the pivot on the left edge moves only the upper-right offset, by 100 in x.
        var minBefore = rt.OffsetMin;
        rt.OffsetMax += new Vector2(100f, 0f);
        Assert.Equal(minBefore, rt.OffsetMin);
        Assert.Equal(new Rect(before.X, before.Y, 200f, 50f), InParent(rt));

        // Pulling the left edge to -20 leaves the right edge at 200, so the width becomes 220. The
        // pivot sits on the left edge and has to move with it.
        rt.OffsetMin = new Vector2(-20f, rt.OffsetMin.Y);
        Assert.Equal(new Rect(-20f, before.Y, 220f, 50f), InParent(rt));
    }

    [Fact]
    public void A_parent_that_changes_size_keeps_anchored_children_in_their_corners()
    {
        using var host = new TestHost();
        var (parent, rt) = Pair(new Vector2(400f, 300f), RectTransform.Half);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(50f, 50f);
        rt.AnchoredPosition = new Vector2(-10f, -10f);

        // The parent's upper-right corner moves from (200, 150) to (400, 300). The child's pivot
        // follows at (390, 290), and taking off its 50x50 size gives the corner (340, 240).
        parent.GetComponent<RectTransform>()!.SizeDelta = new Vector2(800f, 600f);
        // InParent reads the stored LocalPosition, so the child is synced with the resized parent
        // before it is measured.
        rt.Sync();

        Assert.Equal(new Vector2(-10f, -10f), rt.AnchoredPosition);
        Assert.Equal(new Rect(340f, 240f, 50f, 50f), InParent(rt));
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720. For 800x600 the ratios
    /// are 0.625 and 0.833, so 0.625 wins; for 2560x1080 they are 2 and 1.5, so the height decides.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0.625f)]
    [InlineData(320, 240, 0.25f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]
    public void A_canvas_follows_the_narrower_side_so_a_reference_layout_fits_every_window(int width, int height, float scale)
    {
        using var host = new TestHost();
        (Screen.Width, Screen.Height) = (width, height);
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        // Elements at the reference layout's corners, laid out from the middle, and a backdrop stretched over it.
        var corners = new[] { new Vector2(-1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f), new Vector2(1f, -1f) }
            .Select(c => UiFixture.Element(canvasObject, "corner", c * new Vector2(590f, 310f), new Vector2(100f, 100f))).ToList();
        // Zero SizeDelta with anchors from (0, 0) to (1, 1) makes the backdrop exactly as large as
        // the canvas, whatever size the scaler gives that.
        var backdrop = UiFixture.Element(canvasObject, "backdrop", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        (backdrop.AnchorMin, backdrop.AnchorMax) = (Vector2.Zero, Vector2.One);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        foreach (var corner in corners)
        {
            var rect = corner.GetComponent<RectTransform>()!;
            // The outer edges lie 590 + 50 = 640 and 310 + 50 = 360 from the middle, exactly half
            // of 1280x720. They therefore touch the window's edge on the tighter side, which is
            // why the ranges below allow 0.01 for rounding.
            foreach (var p in new[] { rect.Rect.Position, rect.Rect.Position + rect.Rect.Size })
            {
                var screen = Vector2.Transform(p, canvas.ElementToScreen(corner));
                Assert.InRange(screen.X, -0.01f, width + 0.01f);
                Assert.InRange(screen.Y, -0.01f, height + 0.01f);
            }
        }

        // Subtracting the two mapped corners leaves the backdrop's size in pixels. At 800x600 the
        // canvas has to be 1280x960 units, since 960 * 0.625 = 600, so the spare height is filled
        // and not left as a bar.
        var fill = Vector2.Transform(backdrop.Rect.Position + backdrop.Rect.Size, canvas.ElementToScreen(backdrop.SceneObject)) -
            Vector2.Transform(backdrop.Rect.Position, canvas.ElementToScreen(backdrop.SceneObject));
        Assert.Equal(width, fill.X, 1);
        Assert.Equal(height, fill.Y, 1);

        // The old blend of width and height stays to be had.
        canvasObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        Canvas.ForceUpdateCanvases();
        // The blend is the geometric mean of both ratios: 2560x1080 gives the square root of 2 *
        // 1.5, about 1.732, where the narrower side alone gave 1.5.
        Assert.Equal(MathF.Sqrt(width / 1280f * (height / 720f)), canvas.ScaleFactor, 3);
    }

    [Fact]
    public void Canvas_scales_with_the_window_and_maps_canvas_points_to_pixels()
    {
        using var host = new TestHost();
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        // Both sides are twice the 1280x720 reference, so the scale is 2 whichever side is
        // matched. The window is resized after the canvas exists, so the update below has to pick
        // up the new size.
        Screen.Width = 2560;
        Screen.Height = 1440;
        var corner = UiFixture.Element(canvasObject, "corner", new Vector2(20f, 20f), new Vector2(100f, 100f));
        var crt = corner.GetComponent<RectTransform>()!;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = Vector2.Zero;
        crt.AnchoredPosition = new Vector2(20f, 20f);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(2f, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(1280f, 720f), canvas.RectTransform.Size);
        // With anchors and pivot at the lower-left corner, Rect.Position is the element's own
        // corner, 20 units in from the canvas corner, which at scale 2 is 40 pixels.
        var screen = Vector2.Transform(crt.Rect.Position, canvas.ElementToScreen(corner));
        Assert.Equal(40f, screen.X, 2);
        Assert.Equal(40f, screen.Y, 2);
    }

    [Fact]
    public void Instantiated_templates_keep_their_anchored_layout_under_a_new_parent()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("Badge");
        var trt = template.AddComponent<RectTransform>();
        trt.SizeDelta = new Vector2(200f, 100f);
        var inner = new SceneObject("inner");
        inner.SetParent(template, false);
        var irt = inner.AddComponent<RectTransform>();
        irt.AnchorMin = irt.AnchorMax = irt.Pivot = Vector2.One;
        irt.SizeDelta = new Vector2(20f, 20f);
        irt.AnchoredPosition = new Vector2(-5f, -5f);
        var (parent, _) = Pair(new Vector2(400f, 300f), RectTransform.Half);

        var copy = EngineObject.Instantiate(template, parent);
        var copyInner = copy.FindChild("inner")!.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(-5f, -5f), copyInner.AnchoredPosition);
        // The inner pivot stands 5 units inside the copy's upper-right corner (100, 50), at (95,
        // 45); less its 20x20 size that gives (75, 25). The 400x300 parent plays no part, because
        // the copy's own anchors do not stretch.
        Assert.Equal(new Rect(75f, 25f, 20f, 20f), InParent(copyInner));
    }

    [Theory]
    [InlineData(7, 3, 3)]
    [InlineData(6, 3, 2)]
    [InlineData(1, 3, 1)]
    public void Grid_places_cells_row_by_row_and_reports_its_height(int items, int columns, int rows)
    {
        using var host = new TestHost();
        var (parent, stray) = Pair(new Vector2(400f, 1000f), RectTransform.Half);
        // Pair's child is removed at once, so that it does not take the first cell of the grid.
        EngineObject.DestroyNow(stray.SceneObject);
        var grid = parent.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 150f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // The cells start at 1x1, so the size checked at the end can only come from the grid.
        // ToList creates the elements once, here, before Arrange runs.
        var cells = Enumerable.Range(0, items).Select(i => UiFixture.Element(parent, "c" + i, Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!).ToList();

        grid.Arrange();

        // Spacing counts only between rows: three rows need 3 * 150 + 2 * 20 = 490, and a single
        // row needs 150.
        Assert.Equal(rows * 150f + (rows - 1) * 20f, grid.PreferredHeight(items));
        // Parent top-left is (-200, 500); cell i sits at column i % columns, row i / columns.
        for (var i = 0; i < items; i++)
        {
            var r = InParent(cells[i]);
            Assert.Equal(-200f + (i % columns) * 110f, r.X, 3);
            // Y is the cell's lower edge, hence the last 150. Cell 4 of three columns sits at
            // column 1, row 1, so x is -200 + 110 = -90 and y is 500 - 170 - 150 = 180.
            Assert.Equal(500f - (i / columns) * 170f - 150f, r.Y, 3);
            Assert.Equal(new Vector2(100f, 150f), r.Size);
        }
    }
}
