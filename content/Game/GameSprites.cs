/*
 * Paints rounded cards for buttons and markers. Card looks in the shared cache under a key of all
 * its arguments and calls DrawCard to paint a missing one, so any new argument that affects the
 * look must join that key.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>Coloured UI sprites of the game's scenes, drawn once: rounded cards with a rim.</summary>
internal static class GameSprites
{
    /// <summary>A rounded card (draw it sliced) with a vertical gradient and a rim of its own colour.</summary>
    public static UiSprite Card(Color top, Color bottom, Color rim, int radius = 24, float rimWidth = 4f) =>
        SharedArt.Get(("GameSprites.Card", top, bottom, rim, radius, rimWidth), () => DrawCard(top, bottom, rim, radius, rimWidth));

    private static UiSprite DrawCard(Color top, Color bottom, Color rim, int radius, float rimWidth)
    {
        // Radius 20 gives 48 pixels: two corners plus 8 for margins and a middle to stretch.
        var size = radius * 2 + 8;
        var texture = new UiTexture(size, size, "Card" + radius);
        var half = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                var q = Vector2.Abs(p) - (half - new Vector2(1f + radius));
                // Signed distance to the rounded outline, which lies one pixel inside the texture:
                // negative inside, zero on the edge, positive outside.
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                // Fades over one pixel across the outline, which smooths the edge.
                var alpha = Math.Clamp(0.5f - d, 0f, 1f);
                var v = y / (float)(size - 1);
                var fill = Lerp(bottom, top, v);
                // With a rim of 4, blending starts 4.5 pixels inside the edge and is complete at
                // 3.5.
                var rimAmount = Math.Clamp(d + rimWidth + 0.5f, 0f, 1f);
                var c = Lerp(fill, rim, rimAmount);
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, c.A * alpha));
            }
        }

        texture.Apply();
        // Covers margin, corner and 2 spare pixels, leaving 2 in the middle to stretch at any
        // radius.
        var border = radius + 3f;
        return UiSprite.FromTexture(texture, new Vector4(border, border, border, border));
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
