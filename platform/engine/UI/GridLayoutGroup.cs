using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Places the children in a grid of equal cells, row by row from the top left: <see cref="CellSize"/>, gaps of
/// <see cref="Spacing"/>, and with <see cref="GridConstraint.FixedColumnCount"/> exactly
/// <see cref="ConstraintCount"/> columns (otherwise as many as fit the width).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);

    public Vector2 Spacing;

    public GridConstraint Constraint = GridConstraint.Flexible;

    public int ConstraintCount = 2;

    /// <summary>The number of columns the grid uses for <paramref name="childCount"/> children.</summary>
    public int ColumnCount(int childCount)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return System.Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                return System.Math.Max(1, (childCount + System.Math.Max(1, ConstraintCount) - 1) / System.Math.Max(1, ConstraintCount));
            default:
                {
                    var width = GetComponent<RectTransform>()?.Width ?? 0f;
                    var avail = width - Padding.Left - Padding.Right + Spacing.X;
                    var step = CellSize.X + Spacing.X;
                    return step > 0f ? System.Math.Max(1, (int)MathF.Floor((avail + 0.001f) / step)) : 1;
                }
        }
    }

    /// <summary>Height the grid needs for <paramref name="childCount"/> children (padding included).</summary>
    public float PreferredHeight(int childCount)
    {
        var columns = ColumnCount(childCount);
        var rows = childCount == 0 ? 0 : (childCount + columns - 1) / columns;
        return Padding.Top + Padding.Bottom + (rows == 0 ? 0f : rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    public override void Arrange()
    {
        var children = LaidOutChildren();
        if (children.Count == 0)
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        var columns = ColumnCount(children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var usedColumns = System.Math.Min(columns, children.Count);
        var blockW = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var (fh, fv) = Fractions(ChildAlignment);
        var size = rt?.Size ?? Vector2.Zero;
        var x0 = Padding.Left + System.Math.Max(0f, size.X - Padding.Left - Padding.Right - blockW) * fh;
        var y0 = Padding.Top + System.Math.Max(0f, size.Y - Padding.Top - Padding.Bottom - blockH) * fv;
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
