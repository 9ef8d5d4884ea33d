/*
 * Turns an Image and a rectangle into textured triangles, written to a UiMesh in the rectangle's
 * own coordinates. Build clears the mesh, finds the texture corners and the fitted rectangle, then
 * branches by image type to Sliced, Filled or a single quad; Filled passes fills that are neither
 * horizontal nor vertical on to Radial. Partial fills crop the shape and the texture by the same
 * share, so the picture is cut off rather than squeezed. No state is kept between calls.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>Builds the triangles of an <see cref="Image"/>: simple, sliced, or filled horizontally, vertically or
/// radially. Vertex colours are white; the drawing multiplies them by the image's colour.</summary>
public static class ImageGeometry
{
    public static UiMesh Build(Image image, Rect rect)
    {
        var mesh = new UiMesh();
        Build(image, rect, mesh);
        return mesh;
    }

    /// <summary>Builds the image's triangles into <paramref name="mesh"/> (cleared first), reusing its storage.</summary>
    public static void Build(Image image, Rect rect, UiMesh mesh)
    {
        mesh.Vertices.Clear();
        var sprite = image.Sprite;
        var uvMin = sprite is null ? Vector2.Zero : sprite.Uv(0, 0);
        var uvMax = sprite is null ? Vector2.One : sprite.Uv(sprite.Rect.Width, sprite.Rect.Height);
        // The fit comes before the switch so that a fill is measured on the fitted rectangle, not
        // on its empty margins. Sliced images skip it, even those drawn as a plain quad for lack
        // of a border.
        if (image.PreserveAspect && sprite is not null && image.Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Size, image.RectTransform.Pivot);
        }

        switch (image.Type)
        {
            // A sliced image without a sprite or border fails this guard and falls to the default:
            // one stretched quad.
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                Sliced(mesh, rect, sprite, image.FillCenter);
                break;
            case ImageType.Filled:
                Filled(mesh, rect, uvMin, uvMax, image);
                break;
            default:
                mesh.AddQuad(rect.Position, rect.Position + rect.Size, uvMin, uvMax, Color.White);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Rect FitAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        // Returning early keeps a side of zero length out of the divisions below.
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = spriteSize.X / spriteSize.Y;
        var w = rect.Width;
        var h = rect.Height;
        // A square sprite in a 200 by 100 rectangle gives 2 > 1, so w becomes 100 and, with pivot
        // X 0.5, the result starts 50 in from the left.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        var x = rect.X + (rect.Width - w) * pivot.X;
        var y = rect.Y + (rect.Height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Cuts the rectangle at four x and four y positions into nine quads: corners keep their pixel
    /// size while there is room, edges stretch along one axis and the centre along both.
    /// </summary>
    private static void Sliced(UiMesh mesh, Rect rect, UiSprite sprite, bool fillCenter)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        var left = b.X;
        var right = b.Z;
        var bottom = b.Y;
        var top = b.W;

        // Borders shrink together when the rectangle is smaller than they are.
        var sx = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        // With bottom 30, top 10 and a height of 20, sy is 0.5, so the borders take 15 and 5 and
        // the middle row has no height.
        var sy = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        float[] xs = { rect.XMin, rect.XMin + left * sx, rect.XMax - right * sx, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + bottom * sy, rect.YMax - top * sy, rect.YMax };
        var sw = sprite.Rect.Width;
        var sh = sprite.Rect.Height;
        // Texture cuts stay at the full border widths in sprite pixels, so a shrunk border is
        // squeezed, not cropped.
        float[] us = { 0f, left, sw - right, sw };
        float[] vs = { 0f, bottom, sh - top, sh };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                {
                    continue;
                }

                mesh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    sprite.Uv(us[i], vs[j]), sprite.Uv(us[i + 1], vs[j + 1]), Color.White);
            }
        }
    }

    private static void Filled(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Image image)
    {
        var amount = image.FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // At 0.25 a 200 wide rectangle gives a quad 50 wide showing a quarter of the
                    // texture; the origin picks the edge that stays put.
                    var w = rect.Width * amount;
                    var du = (uvMax.X - uvMin.X) * amount;
                    if (image.FillOrigin == FillOrigin.Right)
                    {
                        mesh.AddQuad(new Vector2(rect.XMax - w, rect.YMin), new Vector2(rect.XMax, rect.YMax),
                            new Vector2(uvMax.X - du, uvMin.Y), uvMax, Color.White);
                    }
                    else
                    {
                        mesh.AddQuad(rect.Position, new Vector2(rect.XMin + w, rect.YMax), uvMin,
                            new Vector2(uvMin.X + du, uvMax.Y), Color.White);
                    }

                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * amount;
                    var dv = (uvMax.Y - uvMin.Y) * amount;
                    if (image.FillOrigin == FillOrigin.Top)
                    {
                        mesh.AddQuad(new Vector2(rect.XMin, rect.YMax - h), new Vector2(rect.XMax, rect.YMax),
                            new Vector2(uvMin.X, uvMax.Y - dv), uvMax, Color.White);
                    }
                    else
                    {
                        mesh.AddQuad(rect.Position, new Vector2(rect.XMax, rect.YMin + h), uvMin,
                            new Vector2(uvMax.X, uvMin.Y + dv), Color.White);
                    }

                    break;
                }

            default:
                Radial(mesh, rect, uvMin, uvMax, amount, image.FillOrigin, image.FillClockwise);
                break;
        }
    }

    /// <summary>A pie of <paramref name="amount"/> of a full turn about the rectangle's centre, cut by the
    /// rectangle's edges.</summary>
    private static void Radial(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, float amount, int origin, bool clockwise)
    {
        if (amount >= 1f)
        {
            mesh.AddQuad(rect.Position, rect.Position + rect.Size, uvMin, uvMax, Color.White);
            return;
        }

        // Masking to two bits turns any integer, negative ones included, into one of four starts;
        // the remaining case begins at the bottom.
        var start = (origin & 3) switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialTop => MathF.PI / 2f,
            FillOrigin.RadialLeft => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        // With y up, angles grow counter-clockwise, so a clockwise turn counts down.
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * 2f * MathF.PI;
        var centre = rect.Center;

        // Boundary points: the start, every corner passed, the end.
        var angles = new List<float> { 0f };
        foreach (var corner in new[] { rect.Position, new Vector2(rect.XMax, rect.YMin), rect.Position + rect.Size, new Vector2(rect.XMin, rect.YMax) })
        {
            var a = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X);
            // Measured from the start in the turning direction. For a square filled 0.25 clockwise
            // from the bottom, the lower-left corner comes out at 45 degrees, inside the sweep of
            // 90; the others, at 135, 225 and 315, are skipped. Without that point a triangle
            // would cut straight across the corner.
            var along = Wrap((a - start) * dir);
            if (along > 0f && along < sweep)
            {
                angles.Add(along);
            }
        }

        angles.Add(sweep);
        // The corners were visited in a fixed order, but the triangles below need neighbouring
        // entries to follow each other along the sweep.
        angles.Sort();
        var c = new UiVertex(centre, Map(centre, rect, uvMin, uvMax), Color.White);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(rect, centre, start + dir * angles[i]);
            var p1 = Edge(rect, centre, start + dir * angles[i + 1]);
            mesh.AddTriangle(c, new UiVertex(p0, Map(p0, rect, uvMin, uvMax), Color.White),
                new UiVertex(p1, Map(p1, rect, uvMin, uvMax), Color.White));
        }
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand, so a negative angle gets a full turn
    /// added: -π/2 becomes 3π/2.
    /// </summary>
    private static float Wrap(float a)
    {
        var twoPi = 2f * MathF.PI;
        a %= twoPi;
        return a < 0f ? a + twoPi : a;
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 Edge(Rect rect, Vector2 centre, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var hx = rect.Width / 2f;
        var hy = rect.Height / 2f;
        // The side reached first ends the ray: for 200 by 100 at 45 degrees tx is about 141 and ty
        // about 71, which lands 50 right of and 50 above the centre. An axis the ray hardly moves
        // along gets the largest float, which avoids dividing by zero and lets the other axis
        // decide.
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    private static Vector2 Map(Vector2 p, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        // A side without length maps to uvMin instead of dividing by zero.
        var t = new Vector2(rect.Width > 0f ? (p.X - rect.XMin) / rect.Width : 0f, rect.Height > 0f ? (p.Y - rect.YMin) / rect.Height : 0f);
        return uvMin + (uvMax - uvMin) * t;
    }
}
