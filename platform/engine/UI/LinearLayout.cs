/*
 * Lines up children in one row or column at their current sizes, handing each position to the
 * place callback as a distance from the group's top-left corner, and aligns both the whole line
 * and each child across it.
 */
using System.Numerics;

namespace Norvane.Engine;

internal static class LinearLayout
{
    internal static void Arrange(LayoutGroup group, List<RectTransform> children, float spacing, bool vertical,
        RectOffset pad, TextAnchor alignment, Action<RectTransform, float, float, Vector2> place)
    {
        if (children.Count == 0)
        {
            return;
        }

        var size = group.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        var sizes = children.Select(c => c.Size).ToList();
        var along = sizes.Sum(s => vertical ? s.Y : s.X) + spacing * (children.Count - 1);
        var i = (int)alignment;
        var fh = (i % 3) * 0.5f;
        var fv = (i / 3) * 0.5f;
        var innerW = size.X - pad.Left - pad.Right;
        var innerH = size.Y - pad.Top - pad.Bottom;
        // Free space is shared out by the alignment: 300 inside, 200 used and fv 0.5 start the
        // column 50 below the padding. Children that overflow start at the padding.
        var pos = vertical ? pad.Top + System.Math.Max(0f, innerH - along) * fv : pad.Left + System.Math.Max(0f, innerW - along) * fh;
        for (var k = 0; k < children.Count; k++)
        {
            var s = sizes[k];
            if (vertical)
            {
                place(children[k], pad.Left + System.Math.Max(0f, innerW - s.X) * fh, pos, s);
                pos += s.Y + spacing;
            }
            else
            {
                place(children[k], pos, pad.Top + System.Math.Max(0f, innerH - s.Y) * fv, s);
                pos += s.X + spacing;
            }
        }
    }
}
