/*
 * Paints the haute couture room's textures and builds its column and plinth props, which Build
 * calls when the scene is "Haute". The texture painters are functions of u and v from 0 to 1 that
 * compute a base colour and let later tests overwrite it, so the order of the tests decides what
 * lies on top. Marble supplies the stone for both wall and floor. Column and Plinth work
 * differently: they shape and colour meshes around a foot point on the floor and append them to
 * the shared props, which Build merges afterwards.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>Haute couture's marble and gold: the wall, the floor, the rug, the columns and the plinths.</summary>
internal static partial class DressupRooms
{
    /// <summary>
    /// Blends two effects over the basis colour: broad clouds that lighten it by up to a quarter
    /// towards white, and veins that add at most 35% of the vein colour. A larger scale packs the
    /// veins closer together.
    /// </summary>
    private static Color Marble(float u, float v, Color basis, Color vein, float scale)
    {
        // Veins: thin dark lines where a warped stripe field crosses zero.
        var w = MathF.Sin(u * 7f * scale + MathF.Sin(v * 5f * scale) * 1.8f + MathF.Sin((u + v) * 13f * scale) * 0.6f);
        // The edges are given in falling order, so the result is 1 where the field is zero and
        // fades to 0 once it is 0.05 away; that distance sets the vein's width.
        var line = RoomArt.Smooth(0.05f, 0f, MathF.Abs(w));
        var soft = 0.5f + 0.5f * MathF.Sin(u * 3f * scale + v * 2f * scale);
        var c = RoomArt.Mix(basis, Color.White, soft * 0.25f);
        return RoomArt.Mix(c, vein, line * 0.35f);
    }

    private static Texture2D HauteWall() => RoomArt.Texture("haute_wall", 512, 192, (u, v) =>
    {
        // Converts to room units so that the measures below match those of the props. Panels are
        // 0.55 wide, which fits exactly 8 times into the wall's 4.4; another width would leave a
        // cut panel at the edge.
        var y = v * WallHeight;
        var x = u * WallWidth;
        var c = Marble(u * 3f, v, Color.FromBytes(242, 234, 222), Color.FromBytes(170, 150, 130), 2.2f);
        // Tall panels framed in gold, a gold skirting and a gold cornice band.
        var panel = x / 0.55f - MathF.Floor(x / 0.55f);
        var frameX = MathF.Abs(panel - 0.08f) < 0.012f || MathF.Abs(panel - 0.92f) < 0.012f;
        var frameY = MathF.Abs(y - 0.2f) < 0.01f || MathF.Abs(y - 1.25f) < 0.01f;
        var insidePanel = panel > 0.08f && panel < 0.92f && y > 0.2f && y < 1.25f;
        // The horizontal bars run from 0.07 to 0.93, a little past the uprights at 0.08 and 0.92,
        // so the frame's corners close.
        if ((frameX && y > 0.2f && y < 1.25f) || (frameY && panel > 0.07f && panel < 0.93f))
        {
            c = RoomArt.Mix(Color.FromBytes(212, 164, 70), Color.FromBytes(255, 226, 140), 0.5f + 0.5f * MathF.Sin(y * 40f));
        }
        else if (!insidePanel)
        {
            c = RoomArt.Mix(c, Color.FromBytes(226, 212, 196), 0.4f);
        }

        // Tested last so that skirting and cornice cover the marble and anything drawn before. The
        // shade is the fraction of v * 3: the skirting gets 0 to 0.18, a darker gold, and the
        // cornice about 0.72 to 0.8, a lighter one.
        if (y < 0.09f || (y > 1.36f && y < 1.4f))
        {
            c = RoomArt.Mix(Color.FromBytes(200, 150, 60), Color.FromBytes(250, 214, 120), v * 3f % 1f);
        }

        return Shaded(c, WallLight(u, v));
    });

    private static Texture2D MarbleFloor() => RoomArt.Texture("haute_floor", 256, 256, (u, v) =>
    {
        // Ten by eight tiles on a floor of 4.4 by 3.6 come out almost square, 0.44 by 0.45. A tile
        // is dark when its column and row add up to an even number: u 0.25, v 0.1 falls in column
        // 2, row 0, so it is dark.
        var tx = u * 10f;
        var ty = v * 8f;
        var dark = ((int)MathF.Floor(tx) + (int)MathF.Floor(ty)) % 2 == 0;
        var c = dark
            ? Marble(u * 4f, v * 4f, Color.FromBytes(206, 196, 186), Color.FromBytes(120, 110, 100), 3f)
            : Marble(u * 4f + 3f, v * 4f, Color.FromBytes(250, 246, 240), Color.FromBytes(180, 170, 156), 3f);
        var fx = tx - MathF.Floor(tx);
        var fy = ty - MathF.Floor(ty);
        if (fx < 0.02f || fy < 0.025f)
        {
            c = Color.FromBytes(214, 170, 84);
        }

        return c.WithAlpha(1f);
    });

    private static Texture2D HauteRug() => RoomArt.Texture("haute_rug", 256, 256, (u, v) =>
    {
        // Distance from the centre, scaled so that 1 is the middle of an edge; only the texture's
        // corners go beyond it, up to about 1.41.
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var c = RoomArt.Mix(Color.FromBytes(150, 30, 60), Color.FromBytes(110, 16, 44), r);
        if ((r > 0.84f && r < 0.9f) || (r > 0.94f && r < 0.97f))
        {
            c = Color.FromBytes(236, 196, 100);
        }

        var a = MathF.Atan2(v - 0.5f, u - 0.5f);
        // An eight-pointed outline whose radius swings between 0.22 and 0.38: at angle 0 it is
        // 0.38, an eighth of pi further 0.22. It stays well inside the gold bands, which begin at
        // 0.84.
        var star = 0.3f + 0.08f * MathF.Cos(a * 8f);
        if (MathF.Abs(r - star) < 0.02f)
        {
            c = Color.FromBytes(226, 180, 90);
        }

        return c.WithAlpha(1f);
    }, clamp: true);

    /// <summary>A gilded column: a square-ish base, a fluted shaft and a flared capital.</summary>
    private static void Column(RoomArt.Props props, Vector3 foot)
    {
        var gold = Color.FromBytes(236, 192, 100);
        // The pairs are radius and height, listed from the foot upwards. Starting and ending at
        // radius 0 closes the column below and above, and the last height, 1.34, keeps it under
        // the wall's 1.5.
        var column = RoomArt.Lathe(
            [new(0f, 0f), new(0.1f, 0f), new(0.1f, 0.05f), new(0.085f, 0.07f), new(0.075f, 0.09f), new(0.065f, 0.1f), new(0.06f, 1.2f),
             new(0.07f, 1.23f), new(0.09f, 1.27f), new(0.11f, 1.3f), new(0.11f, 1.34f), new(0f, 1.34f)], 32, "Column");
        // Painting comes before placing, so p is measured from the column's own foot and axis, not
        // from the room.
        RoomArt.Paint(column, (p, n) =>
        {
            var a = MathF.Atan2(p.Z, p.X);
            var shaft = p.Y > 0.1f && p.Y < 1.2f;
            var flute = shaft ? 0.85f + 0.15f * MathF.Cos(a * 16f) : 1f;
            var c = RoomArt.Chrome(n, gold);
            return Shaded(c, flute);
        });
        props.Add(column, RoomArt.Place(foot));
    }

    /// <summary>A marble plinth with a gold vase of white flowers.</summary>
    private static void Plinth(RoomArt.Props props, Vector3 foot)
    {
        var marble = Color.FromBytes(246, 240, 232);
        // Heights stack up from the foot: the block fills 0 to 0.5, the gold cap 0.5 to 0.53, and
        // the vase stands at 0.53. Changing one means moving those above it.
        Box(props, new Vector3(0.2f, 0.5f, 0.2f), foot + new Vector3(0f, 0.25f, 0f), marble);
        Box(props, new Vector3(0.24f, 0.03f, 0.24f), foot + new Vector3(0f, 0.515f, 0f), Color.FromBytes(236, 196, 110));
        var vase = RoomArt.Lathe([new(0f, 0f), new(0.04f, 0f), new(0.07f, 0.06f), new(0.06f, 0.12f), new(0.035f, 0.16f), new(0.045f, 0.19f), new(0f, 0.19f)], 18, "Vase");
        props.Add(RoomArt.Paint(vase, (_, n) => RoomArt.Chrome(n, Color.FromBytes(236, 196, 110))), RoomArt.Place(foot + new Vector3(0f, 0.53f, 0f)));
        // Seeded from the position, so a plinth gets the same bouquet on every build while plinths
        // at different x differ: x 0.5 gives seed 100. Adding or reordering the draws below
        // changes the flowers.
        var random = new Random((int)(foot.X * 100f) + 50);
        for (var k = 0; k < 9; k++)
        {
            // Steps of 2.4 radians, about 137 degrees, keep the nine blooms from lining up in rows
            // round the vase.
            var a = k * 2.4f;
            var r = 0.02f + (float)random.NextDouble() * 0.05f;
            var bloom = RoomArt.Paint(Primitives.Sphere(0.028f + (float)random.NextDouble() * 0.01f, 10, 6), (_, n) =>
                RoomArt.Mix(Color.FromBytes(246, 196, 212), Color.FromBytes(255, 240, 244), MathF.Max(0f, n.Y * 0.6f + n.Z * 0.4f)));
            props.Add(bloom, RoomArt.Place(foot + new Vector3(MathF.Cos(a) * r, 0.75f + (float)random.NextDouble() * 0.06f, MathF.Sin(a) * r)));
        }
    }
}
