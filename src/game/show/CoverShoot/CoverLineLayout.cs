using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Which side of a cover a block of cover lines stands on, its lines flush with that side.</summary>
public enum CoverColumn
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// Where a cover's two blocks of cover lines go ("NEW ICONS" on the left, "RUNWAY secrets" on the right, each a big
/// word, a second word and two small lines), in cover pixels (562 x 768, x from the left edge, y down from the top):
/// at their own places unless the model's face would lie under one; then that block moves up or down its side, to
/// the other side, or shrinks a little, whichever moves it least, so no line lies over her face. The blocks stay
/// between the masthead and the foot, and clear of each other.
/// </summary>
public static class CoverLineLayout
{
    /// <summary>The distance of a column's lines from its side of the cover.</summary>
    public const float SideMargin = 26f;

    /// <summary>The band the blocks stay in: below the masthead and its issue line, above the foot's headline.</summary>
    public const float BandTop = 205f;

    public const float BandBottom = 596f;

    /// <summary>The room kept free around the face, and between the two blocks.</summary>
    public const float Clearance = 10f;

    /// <summary>The blocks' own places: the first on the left, its top at 256; the second on the right, at 376.</summary>
    public static readonly (CoverColumn Column, float Top)[] Defaults = [(CoverColumn.Left, 256f), (CoverColumn.Right, 376f)];

    /// <summary>The sizes a block may take, the full one first.</summary>
    private static readonly float[] s_scales = [1f, 0.85f, 0.72f];

    /// <summary>What choosing a place costs besides its distance from the block's own place.</summary>
    private const float OtherSideCost = 260f;

    private const float ShrinkCost = 900f;

    /// <summary>The packaged picture of a cover's block of lines flush with a side (cover 0 to 2, block 0 or 1).</summary>
    public static string LinesPath(int cover, int block, CoverColumn column) =>
        "CoverShoot/photo_cover" + (cover + 1) + "_lines" + (block + 1) + (column == CoverColumn.Left ? "_left" : "_right");

    /// <summary>The packaged picture at a path; none, with a warning, when it is missing (the frame then shows no lines
    /// there).</summary>
    public static Texture2D? LoadPicture(string path)
    {
        if (Resources.Load<Texture2D>(path) is { } texture)
        {
            return texture;
        }

        EngineLog.Warning("cover shoot: no picture at '" + path + "'; the frame stays empty");
        return null;
    }

    /// <summary>A rectangle of the cover (cover pixels, y down) on a surface the whole cover spans, of
    /// <paramref name="surface"/> size with its origin in its middle and y up: its centre and its size there.</summary>
    public static (Vector2 Centre, Vector2 Size) OnSurface(Rect r, Vector2 surface)
    {
        var (w, h) = (CoverShotCapture.CoverWidth, CoverShotCapture.CoverHeight);
        return (new Vector2(((r.X + r.Width / 2f) / w - 0.5f) * surface.X, (0.5f - (r.Y + r.Height / 2f) / h) * surface.Y),
            new Vector2(r.Width / w * surface.X, r.Height / h * surface.Y));
    }

    /// <summary>The rectangle of a block of <paramref name="size"/> (cover pixels) on a side at a top, drawn at a
    /// scale.</summary>
    public static Rect Place(CoverColumn column, float top, Vector2 size, float scale = 1f)
    {
        var (w, h) = (size.X * scale, size.Y * scale);
        var x = column == CoverColumn.Left ? SideMargin : CoverShotCapture.CoverWidth - SideMargin - w;
        return new Rect(x, top, w, h);
    }

    /// <summary>The place of each block (of the sizes given, in block order), with its side: its own place when the
    /// face (cover pixels; none when she is not in the shot) leaves it free, else the nearest free one. A block with
    /// no free place left keeps its own.</summary>
    public static (CoverColumn Column, Rect Rect)[] Lay(Rect? face, IReadOnlyList<Vector2> sizes)
    {
        var placed = new (CoverColumn Column, Rect Rect)[System.Math.Min(sizes.Count, Defaults.Length)];
        for (var b = 0; b < placed.Length; b++)
        {
            var (column, top) = Defaults[b];
            var best = (Column: column, Rect: Place(column, top, sizes[b]));
            var bestCost = float.MaxValue;
            foreach (var side in new[] { column, column == CoverColumn.Left ? CoverColumn.Right : CoverColumn.Left })
            {
                foreach (var scale in s_scales)
                {
                    var height = sizes[b].Y * scale;
                    for (var y = BandTop; y + height <= BandBottom; y += 2f)
                    {
                        var rect = Place(side, y, sizes[b], scale);
                        var cost = MathF.Abs(y - top) + (side == column ? 0f : OtherSideCost) + (1f - scale) * ShrinkCost;
                        if (cost < bestCost && Free(rect, face, placed.AsSpan(0, b)))
                        {
                            (best, bestCost) = ((side, rect), cost);
                        }
                    }
                }
            }

            placed[b] = best;
        }

        return placed;
    }

    private static bool Free(Rect rect, Rect? face, ReadOnlySpan<(CoverColumn Column, Rect Rect)> others)
    {
        if (face is { } f && Grown(f).Overlaps(rect))
        {
            return false;
        }

        foreach (var other in others)
        {
            if (Grown(other.Rect).Overlaps(rect))
            {
                return false;
            }
        }

        return true;
    }

    private static Rect Grown(Rect r) => new(r.X - Clearance, r.Y - Clearance, r.Width + 2f * Clearance, r.Height + 2f * Clearance);

    /// <summary>
    /// Where the face lies on the cover as the camera sees it now: the points of her face (in the space of her head's
    /// bone) projected into the cover's part of a W x H screen (the middle, the screen's height; what a shot keeps);
    /// none when a point lies behind the camera.
    /// </summary>
    public static Rect? FaceOnCover(Camera camera, SceneObject head, IReadOnlyList<Vector3> facePoints, int width, int height)
    {
        if (facePoints.Count == 0 || height <= 0)
        {
            return null;
        }

        var crop = CoverShotCapture.CropWidth(width, height);
        var left = (width - crop) / 2f;
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var toWorld = head.LocalToWorld;
        foreach (var point in facePoints)
        {
            var screen = camera.WorldToScreenPoint(Vector3.Transform(point, toWorld));
            if (screen.Z <= 0f)
            {
                return null;
            }

            var x = (screen.X - left) / crop * CoverShotCapture.CoverWidth;
            var y = (height - screen.Y) / height * CoverShotCapture.CoverHeight;
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }

        return Rect.MinMax(x0, y0, x1, y1);
    }
}
