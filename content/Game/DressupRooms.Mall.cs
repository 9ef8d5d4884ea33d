/*
 * Paints the mall's wall, floor and rug and builds its awnings and planters, for Build to use when
 * the scene is "Mall". The wall is one texture: a pixel's position picks a shop slot, then a place
 * inside that shop, and a chain of tests colours it as frame, sign, window or door. Shops ties the
 * flat and the solid parts together, because the wall and the awnings both take their colours from
 * it and must agree on which shop stands where. The awnings and planters go into the shared props
 * and are merged by Build.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The mall's shop fronts, awnings, planters, tiles and rug.</summary>
internal static partial class DressupRooms
{
    /// <summary>
    /// Ordered by room x from negative to positive: entry 0 belongs to the shop at -1.3 and entry 2
    /// to the one at 1.3. MallWall and Awning each work out their own index into it, so reordering
    /// is fine but adding a shop means changing both.
    /// </summary>
    private static readonly (Color Frame, Color Sign, Color Display)[] Shops =
    [
        (Color.FromBytes(236, 110, 150), Color.FromBytes(255, 236, 242), Color.FromBytes(255, 200, 220)),
        (Color.FromBytes(90, 150, 210), Color.FromBytes(236, 246, 255), Color.FromBytes(200, 226, 250)),
        (Color.FromBytes(120, 190, 150), Color.FromBytes(240, 255, 246), Color.FromBytes(210, 240, 220)),
    ];

    /// <summary>Three shop fronts side by side: a coloured frame, a sign band with its name in light bars, a big
    /// window with mannequins and reflections, and a glass door.</summary>
    private static Texture2D MallWall() => RoomArt.Texture("mall_wall", 768, 256, (u, v) =>
    {
        var y = v * WallHeight;
        var x = u * WallWidth - WallWidth / 2f;
        // Shops are 1.3 wide, centred at -1.3, 0 and 1.3 (u runs from +x to -x on screen: the wall is turned).
        var slot = (int)MathF.Floor((x + 1.95f) / 1.3f);
        // Rejects slots outside 0 to 2 before Shops is indexed, which covers the strips beyond
        // 1.95 on either side, and treats the wall above 0.9 as plain plaster.
        if (slot < 0 || slot > 2 || y > 0.9f)
        {
            var pillar = Color.FromBytes(236, 232, 240);
            return Shaded(y > 0.9f ? Color.FromBytes(246, 244, 250) : pillar, WallLight(u, v));
        }

        // The index is mirrored because the wall is turned. For u 0.9, x is 1.76 and the slot is
        // 2, which picks entry 0; local is then 1.11, inside the door.
        var (frame, sign, display) = Shops[2 - slot];
        var local = (x + 1.95f) - slot * 1.3f;
        var c = frame;
        var inFrame = local > 0.06f && local < 1.24f;
        if (inFrame && y > 0.66f && y < 0.86f)
        {
            // The sign band: the name as rounded light bars of different lengths.
            c = RoomArt.Mix(frame, Color.Black, 0.15f);
            // Seven equal bars fill the stretch from 0.3 to 1.0, each cell 0.1 wide and lit for
            // its first 78%, which leaves a gap between them.
            var bar = (local - 0.3f) / 0.7f;
            if (bar > 0f && bar < 1f && y > 0.72f && y < 0.8f)
            {
                var letter = bar * 7f - MathF.Floor(bar * 7f);
                c = letter < 0.78f ? sign : c;
            }
        }
        else if (inFrame && y > 0.05f && y < 0.62f)
        {
            var door = local > 0.92f && local < 1.2f;
            var glassTop = RoomArt.Mix(Color.FromBytes(206, 226, 240), Color.FromBytes(246, 250, 255), y / 0.62f);
            c = RoomArt.Mix(display, glassTop, 0.45f);
            if (!door)
            {
                // Mannequins in the window: a head, shoulders and a dress shape.
                for (var m = 0; m < 2; m++)
                {
                    var mx = 0.28f + m * 0.36f;
                    var head = Vector2.Distance(new Vector2(local, y), new Vector2(mx, 0.5f)) < 0.032f;
                    // The half width grows downwards from 0.035 at the shoulders to about 0.12 at
                    // the hem, so the two dresses, 0.36 apart, don't touch.
                    var dress = y > 0.12f && y < 0.45f && MathF.Abs(local - mx) < 0.035f + (0.45f - y) * 0.25f;
                    if (head || dress)
                    {
                        c = RoomArt.Mix(frame, Color.White, m == 0 ? 0.15f : 0.45f);
                    }
                }
            }
            else
            {
                c = RoomArt.Mix(c, Color.FromBytes(180, 200, 220), 0.3f);
                if (MathF.Abs(local - 0.95f) < 0.008f && MathF.Abs(y - 0.4f) < 0.08f)
                {
                    c = Color.FromBytes(200, 200, 210);
                }
            }

            // Reflections: two soft diagonal streaks across the glass.
            var d = local + y * 0.6f;
            c = RoomArt.Mix(c, Color.White, MathF.Exp(-MathF.Pow((d - 0.55f) / 0.05f, 2f)) * 0.5f + MathF.Exp(-MathF.Pow((d - 0.75f) / 0.02f, 2f)) * 0.4f);
            // The post between window and door is drawn after the reflections, so they stop at it
            // as they would on a solid frame.
            if (MathF.Abs(local - 0.9f) < 0.012f)
            {
                c = frame;
            }
        }

        return Shaded(c, WallLight(u, v));
    });

    private static Texture2D TileFloor() => RoomArt.Texture("mall_floor", 256, 256, (u, v) =>
    {
        // Twelve by ten tiles on the 4.4 by 3.6 floor are nearly square, about 0.37 by 0.36. The
        // hash takes whole tile numbers, so the tone is constant within a tile.
        var tx = u * 12f;
        var ty = v * 10f;
        var fx = tx - MathF.Floor(tx);
        var fy = ty - MathF.Floor(ty);
        var tone = RoomArt.Hash((int)tx, (int)ty) * 0.05f;
        var c = RoomArt.Mix(Color.FromBytes(226, 228, 236), Color.FromBytes(246, 247, 252), 0.5f + tone);
        // A polished sheen from the skylights.
        c = RoomArt.Mix(c, Color.White, MathF.Exp(-MathF.Pow((u - 0.5f) / 0.18f, 2f)) * 0.25f);
        // Comes after the sheen, so the joints keep their full colour even in the bright middle
        // strip.
        if (fx < 0.03f || fy < 0.035f)
        {
            c = Color.FromBytes(196, 198, 210);
        }

        return c.WithAlpha(1f);
    });

    private static Texture2D MallRug() => RoomArt.Texture("mall_rug", 256, 256, (u, v) =>
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var c = RoomArt.Mix(Color.FromBytes(214, 232, 250), Color.FromBytes(170, 204, 236), r);
        if (r > 0.88f)
        {
            c = Color.FromBytes(120, 160, 214);
        }

        // The white ring lies between 0.58 and 0.62, clear of the border that starts at 0.88, so
        // the order of the two tests doesn't matter.
        var ring = MathF.Abs(r - 0.6f) < 0.02f;
        return (ring ? Color.White : c).WithAlpha(1f);
    }, clamp: true);

    /// <summary>A striped awning over a shop's window, sloping out from the wall.</summary>
    private static void Awning(RoomArt.Props props, Vector3 at, float x)
    {
        // Here x only selects the colours; the place comes from the other argument. Callers must
        // pass the same x in both, or the awning won't match the shop painted behind it.
        var index = x > 0.5f ? 2 : x < -0.5f ? 0 : 1;
        var (frame, _, _) = Shops[index];
        const float width = 1.1f, drop = 0.14f, reach = 0.2f;
        var awning = Primitives.Grid(22, 4, (u, v) =>
        {
            // Only the front row of points gets the scallop. With 22 columns the sine is 0 at even
            // points and 1 at odd ones, so the hem dips by 0.015 at every second point; the 22
            // here must match the grid's.
            var scallop = v > 0.99f ? 0.015f * MathF.Abs(MathF.Sin(u * 22f * MathF.PI / 2f)) : 0f;
            // The normal (0, reach, drop) is at right angles to the slope (0, -drop, reach), so it
            // follows the two constants if they change.
            return (new Vector3((u - 0.5f) * width, -v * drop - scallop, v * reach), Vector3.Normalize(new Vector3(0f, reach, drop)));
        }, "Awning");
        RoomArt.Paint(awning, (p, _) =>
        {
            // Eleven stripes over 22 columns make a stripe exactly two columns wide, which keeps
            // colour changes on the grid's points.
            var stripe = (int)MathF.Floor((p.X / width + 0.5f) * 11f) % 2 == 0;
            return stripe ? frame : Color.White;
        });
        props.Add(awning, RoomArt.Place(at));
    }

    /// <summary>A long white planter of round shrubs.</summary>
    private static void Planter(RoomArt.Props props, Vector3 foot)
    {
        Box(props, new Vector3(0.5f, 0.22f, 0.16f), foot + new Vector3(0f, 0.11f, 0f), Color.FromBytes(250, 250, 252));
        Box(props, new Vector3(0.52f, 0.02f, 0.18f), foot + new Vector3(0f, 0.22f, 0f), Color.FromBytes(200, 204, 214));
        // The seed comes from the position, so the shrubs are the same on every build: x 0.72
        // gives 27 and x -0.62 gives 14.
        var random = new Random((int)(foot.X * 10f) + 20);
        for (var k = 0; k < 7; k++)
        {
            var radius = 0.06f + (float)random.NextDouble() * 0.04f;
            var shrub = RoomArt.Paint(Primitives.Sphere(radius, 12, 7), (_, n) =>
                RoomArt.Mix(Color.FromBytes(60, 140, 80), Color.FromBytes(140, 210, 120), MathF.Max(0f, n.Y * 0.7f + n.Z * 0.3f)));
            // The seven shrubs run from -0.2 to about 0.2 along the box. Raising the centre by
            // only 0.7 of the radius sinks the underside just below the rim's top at 0.23, so they
            // seem to grow out of it.
            props.Add(shrub, RoomArt.Place(foot + new Vector3(-0.2f + k * 0.067f, 0.24f + radius * 0.7f, (float)(random.NextDouble() - 0.5) * 0.05f)));
        }
    }
}
