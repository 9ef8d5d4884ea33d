/*
 * Assembles a clothing room under a background object and holds the boutique's own painters and
 * shelves, along with the measures and helpers that the other two rooms share. Build is the entry
 * point: it picks wall, floor and rug textures by scene name, places them as separate pictures,
 * then collects the room's props into one mesh. The scene name is tested twice, once for textures
 * and once for props, and in both an unknown name falls back to the boutique. Wall painters shade
 * their colours through Shaded and WallLight, whereas props get their light when the mesh is
 * built.
 */
using System.Numerics;
using Mirlix.Content.Shell;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The set dressing of the three clothing rooms behind the model: the boutique's pink wall with white shelving of
/// folded clothes, bags and shoes on a wooden floor; haute couture's marble panels framed in gold between gilded
/// columns on a marble floor; the mall's row of shop fronts with striped awnings and planters on polished tiles.
/// Each room is a painted wall, a painted floor, a rug and one merged mesh of props with its light baked in.
/// </summary>
internal static partial class DressupRooms
{
    /// <summary>
    /// Props are placed relative to this plane, so moving the wall moves them too. The floor is not
    /// tied to it: 3.6 deep and centred at z 0.6, it starts at -1.2, exactly here, and would need
    /// moving by hand.
    /// </summary>
    private const float WallZ = -1.2f;
    private const float WallWidth = 4.4f;
    /// <summary>
    /// The wall painters multiply v by this to work in room units, so heights in a texture can be
    /// compared directly with the heights of props.
    /// </summary>
    private const float WallHeight = 1.5f;
    /// <summary>
    /// Used only for the merged props; the walls' light is painted in by WallLight, so changing
    /// this alone makes the two disagree.
    /// </summary>
    private static readonly Vector3 Light = new(0.45f, 0.8f, 0.6f);

    public static void Build(SceneObject background, string scene)
    {
        var (wall, floor, rug) = scene switch
        {
            "Haute" => (HauteWall(), MarbleFloor(), HauteRug()),
            "Mall" => (MallWall(), TileFloor(), MallRug()),
            _ => (BoutiqueWall(), WoodFloor(), BoutiqueRug()),
        };
        // The wall's centre is raised by half its height so that its lower edge rests on the floor
        // at y 0.
        RoomArt.Picture(background, "Wall", Primitives.Quad(WallWidth, WallHeight), wall, new Vector3(0f, WallHeight / 2f, WallZ), RoomArt.FacingFront);
        RoomArt.Picture(background, "Floor", Primitives.Plane(WallWidth, 3.6f, 4), floor, new Vector3(0f, 0f, 0.6f));
        // Lifted 0.002 above the floor, since two surfaces at the same height would flicker
        // through each other.
        RoomArt.Picture(background, "Rug", Primitives.Disc(0.42f, 64), rug, new Vector3(0f, 0.002f, 0f));

        // The builders below only append to this collection; nothing is visible until props.Build
        // turns it into a mesh, so additions must come before that call.
        var props = new RoomArt.Props();
        switch (scene)
        {
            case "Haute":
                foreach (var x in new[] { 0.95f, -0.82f })
                {
                    // The widest part of a column has a radius of 0.11, so standing 0.12 in front
                    // of the wall leaves it just clear.
                    Column(props, new Vector3(x, 0f, WallZ + 0.12f));
                }

                foreach (var x in new[] { 0.5f, -0.42f })
                {
                    Plinth(props, new Vector3(x, 0f, WallZ + 0.2f));
                }

                break;
            case "Mall":
                foreach (var x in new[] { 1.3f, 0f, -1.3f })
                {
                    // The height 0.64 lies just above the painted glass, which ends at 0.62, and
                    // the x values are the centres of the painted shops, so an awning hangs over
                    // its own window.
                    Awning(props, new Vector3(x, 0.64f, WallZ + 0.01f), x);
                }

                foreach (var x in new[] { 0.72f, -0.62f })
                {
                    Planter(props, new Vector3(x, 0f, WallZ + 0.3f));
                }

                break;
            default:
                // The units are 0.2 deep, so an offset of 0.1 puts their back panel on the wall.
                // The last argument is the random seed, which gives the two units different
                // contents.
                Shelves(props, new Vector3(0.72f, 0f, WallZ + 0.1f), 1);
                Shelves(props, new Vector3(-0.6f, 0f, WallZ + 0.1f), 2);
                break;
        }

        // Drawn unlit because Light is already baked into the colours; a lit material would shade
        // the props a second time.
        var mesh = StageKit.MeshObject(background, "Props", props.Build(scene + "Props", Light), Color.White, Vector3.Zero, unlit: true);
        mesh.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Cull", 0f);
    }

    /// <summary>
    /// Scales the three channels and caps them at 1, and returns full opacity whatever alpha came
    /// in. A factor of 0.8 turns 0.5 into 0.4.
    /// </summary>
    private static Color Shaded(Color c, float s) => new(MathF.Min(1f, c.R * s), MathF.Min(1f, c.G * s), MathF.Min(1f, c.B * s), 1f);

    /// <summary>The light of a wall: brighter high up in the middle, a soft shadow along the floor.</summary>
    private static float WallLight(float u, float v) =>
        0.84f + 0.16f * MathF.Exp(-MathF.Pow((u - 0.5f) / 0.45f, 2f)) * (0.6f + 0.4f * v) - 0.14f * RoomArt.Smooth(0.06f, 0f, v);

    private static Texture2D BoutiqueWall() => RoomArt.Texture("boutique_wall", 512, 192, (u, v) =>
    {
        var y = v * WallHeight;
        Color c;
        // Splits the wall at the height of the rail: wainscot below, wallpaper above. The wainscot
        // has 22 panels across 4.4, so one is 0.2 wide.
        if (y < 0.34f)
        {
            // White wainscot panels with a moulded rail on top.
            var panel = u * 22f - MathF.Floor(u * 22f);
            var inset = panel > 0.12f && panel < 0.88f && y > 0.06f && y < 0.27f;
            c = inset ? Color.FromBytes(252, 244, 248) : Color.FromBytes(240, 226, 234);
            // Darkens only the low-u side and the bottom of the inset, which makes it look
            // recessed under a light from one direction.
            if (inset && (panel < 0.16f || y < 0.075f))
            {
                c = Color.FromBytes(222, 204, 214);
            }

            // Tested after the panels so that the rail, from 0.3 to 0.34, runs unbroken over them.
            if (y > 0.3f)
            {
                c = Color.FromBytes(255, 250, 252);
            }
        }
        else
        {
            var stripe = u * 60f - MathF.Floor(u * 60f);
            c = stripe < 0.5f ? Color.FromBytes(250, 208, 224) : Color.FromBytes(246, 196, 216);
            // The thin light line straddles the change of pink at 0.5, covering 0.02 of a stripe
            // on either side of it.
            if (stripe > 0.48f && stripe < 0.52f)
            {
                c = Color.FromBytes(255, 232, 240);
            }
        }

        return Shaded(c, WallLight(u, v));
    });

    private static Texture2D WoodFloor() => RoomArt.Texture("boutique_floor", 512, 256, (u, v) =>
    {
        // Planks running towards the wall, staggered, each its own warm tone with a fine grain.
        var across = u * 40f;
        var plank = (int)MathF.Floor(across);
        // The hash shifts a plank by up to six board lengths, so end joints don't line up between
        // neighbours: a hash of 0.25 shifts it by 1.5 boards, which puts its joints halfway along
        // an unshifted plank's boards.
        var along = v * 6f + RoomArt.Hash(plank, 3) * 6f;
        var board = (int)MathF.Floor(along);
        var tone = RoomArt.Hash(plank, board);
        var c = RoomArt.Mix(Color.FromBytes(222, 182, 150), Color.FromBytes(240, 206, 176), tone);
        var grain = 0.5f + 0.5f * MathF.Sin((across * 7f + MathF.Sin(along * 9f) * 0.6f) * MathF.PI);
        c = RoomArt.Mix(c, Color.FromBytes(200, 156, 124), grain * 0.15f);
        // Measured from the start of a plank and of a board, so one dark line marks each joint. It
        // replaces the grain colour entirely instead of blending with it.
        var seam = across - plank < 0.06f || along - board < 0.012f;
        return seam ? Color.FromBytes(176, 134, 108) : c.WithAlpha(1f);
    });

    private static Texture2D BoutiqueRug() => RoomArt.Texture("boutique_rug", 256, 256, (u, v) =>
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        // The centre stays pale up to 0.2 and the full pink is reached at 0.85, just before the
        // white band begins at 0.86.
        var c = RoomArt.Mix(Color.FromBytes(255, 236, 244), Color.FromBytes(248, 200, 220), RoomArt.Smooth(0.2f, 0.85f, r));
        if (r > 0.86f && r < 0.92f)
        {
            c = Color.White;
        }

        if (r > 0.92f)
        {
            c = Color.FromBytes(236, 150, 186);
        }

        var a = MathF.Atan2(v - 0.5f, u - 0.5f);
        // A wavy line with twelve waves, its radius between 0.66 and 0.74, so it keeps clear of
        // the bands at the rim.
        var scallop = 0.7f + 0.04f * MathF.Cos(a * 12f);
        if (MathF.Abs(r - scallop) < 0.015f)
        {
            c = Color.FromBytes(240, 170, 200);
        }

        return c.WithAlpha(1f);
    }, clamp: true);

    /// <summary>A white shelving unit with four shelves of folded clothes, bags and shoes.</summary>
    private static void Shelves(RoomArt.Props props, Vector3 foot, int seed)
    {
        const float width = 0.64f, height = 0.98f, depth = 0.2f;
        var white = Color.FromBytes(255, 250, 252);
        var back = Color.FromBytes(252, 226, 236);
        // The foot point is the middle of the unit on the floor, so parts are raised by half their
        // height, and the back panel sits half the depth behind it.
        Box(props, new Vector3(width, height, 0.01f), foot + new Vector3(0f, height / 2f, -depth / 2f), back);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(props, new Vector3(0.025f, height, depth), foot + new Vector3(side * width / 2f, height / 2f, 0f), white);
        }

        Box(props, new Vector3(width + 0.04f, 0.03f, depth + 0.02f), foot + new Vector3(0f, height, 0f), white);
        // A fixed seed gives the same shelves on every build. The draws are used in sequence, so
        // adding, removing or reordering a call to random changes everything placed after it.
        var random = new Random(seed);
        var palette = new[]
        {
            Color.FromBytes(255, 150, 186), Color.FromBytes(150, 196, 240), Color.FromBytes(255, 226, 150), Color.FromBytes(186, 160, 230),
            Color.FromBytes(140, 210, 186), Color.FromBytes(255, 255, 255), Color.FromBytes(80, 70, 110), Color.FromBytes(250, 178, 150),
        };
        for (var level = 0; level < 4; level++)
        {
            // The boards sit at 0.04, 0.28, 0.52 and 0.76, leaving about 0.2 for the contents
            // under the next board or the top at 0.98.
            var y = 0.04f + level * 0.24f;
            Box(props, new Vector3(width, 0.02f, depth), foot + new Vector3(0f, y, 0f), white);
            var x = -width / 2f + 0.05f;
            // Items are set from one side until too little room is left: one starts only while
            // more than 0.12 remains before the unit's edge, and the branches advance x by their
            // own width plus a gap, so the loop ends.
            while (x < width / 2f - 0.12f)
            {
                var kind = random.Next(3);
                var colour = palette[random.Next(palette.Length)];
                if (kind == 0)
                {
                    // A stack of folded clothes, each a little different in colour and size.
                    var count = 2 + random.Next(3);
                    for (var k = 0; k < count; k++)
                    {
                        var tint = RoomArt.Mix(colour, Color.White, k * 0.12f);
                        Box(props, new Vector3(0.13f, 0.028f, 0.12f), foot + new Vector3(x + 0.065f + (float)(random.NextDouble() - 0.5) * 0.01f, y + 0.025f + k * 0.03f, 0.01f), tint);
                    }

                    x += 0.16f;
                }
                else if (kind == 1)
                {
                    // A handbag with its handle.
                    Box(props, new Vector3(0.12f, 0.085f, 0.05f), foot + new Vector3(x + 0.06f, y + 0.053f, 0.02f), colour);
                    var handle = RoomArt.Paint(Primitives.Torus(0.035f, 0.006f, 14, 4), (_, _) => Shaded(colour, 0.8f));
                    // The handle's centre is at 0.1 and the bag's top at about 0.096, so with the
                    // quarter turn about X roughly half of the ring sinks into the bag and the
                    // rest shows as an arch.
                    props.Add(handle, RoomArt.Place(foot + new Vector3(x + 0.06f, y + 0.1f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)));
                    x += 0.15f;
                }
                else
                {
                    // A pair of shoes, toes out.
                    foreach (var offset in new[] { 0.025f, 0.075f })
                    {
                        Box(props, new Vector3(0.038f, 0.03f, 0.1f), foot + new Vector3(x + offset, y + 0.025f, 0.03f), colour);
                        // The heel is a thin, darker block at the back of the shoe; both start
                        // 0.01 above y, on the board's upper face.
                        Box(props, new Vector3(0.01f, 0.04f, 0.01f), foot + new Vector3(x + offset, y + 0.03f, -0.015f), Shaded(colour, 0.7f));
                    }

                    x += 0.12f;
                }
            }
        }
    }

    /// <summary>
    /// The position is the box's centre, so a box meant to stand on something needs half its own
    /// height added by the caller.
    /// </summary>
    private static void Box(RoomArt.Props props, Vector3 size, Vector3 centre, Color colour) =>
        props.Add(MapMeshes.Box(size), RoomArt.Place(centre), colour);
}
