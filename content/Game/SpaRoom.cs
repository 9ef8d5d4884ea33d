using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Game.Beauty.Spa;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The spa's room around the close-up of her face: a wall of mint and white tiles with a border band, a shelf of
/// rolled towels with a candle, a towel on a chrome rail, and a leafy plant in a white pot. The tiles are one painted
/// wall; the props are merged into one mesh whose shading lives in its vertex colours.
/// </summary>
internal static class SpaRoom
{
    private const float WallZ = -0.06f;
    private const float Tile = 0.0102f;
    private const int TilesAcross = 26;
    private const int TilesUp = 16;
    private const int BandRow = 6;
    private const int TilePixels = 20;

    private static readonly Color Mint = Color.FromBytes(168, 224, 204);
    private static readonly Color MintDeep = Color.FromBytes(92, 178, 150);
    private static readonly Color White = Color.FromBytes(246, 251, 248);
    /// <summary>Where the room's light comes from: the window high on the left of the picture (the camera looks
    /// along −z, so that is +x).</summary>
    private static readonly Vector3 Light = new(0.5f, 0.7f, 0.6f);

    private static readonly Color Grout = Color.FromBytes(214, 230, 224);

    public static void Build(SceneObject root)
    {
        var room = SceneObject.CreateTemplate("SpaRoom");
        room.SetParent(root, keepWorld: false);
        var width = Tile * TilesAcross;
        var height = Tile * TilesUp;
        RoomArt.Picture(room, "TileWall", Primitives.Quad(width, height), TileTexture(), new Vector3(0f, 0.05f, WallZ), RoomArt.FacingFront);

        var props = new RoomArt.Props();
        Shelf(props);
        TowelRail(props);
        Plant(props, new Vector3(0.041f, 0.012f, -0.046f));
        var lit = StageKit.MeshObject(room, "Props", props.Build("SpaProps", Light), Color.White, Vector3.Zero, unlit: true);
        lit.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Cull", 0f);

        // The candle's flame and its glow on the wall.
        StageKit.MeshObject(room, "Flame", Primitives.Sphere(0.0009f, 12, 8), Color.FromBytes(255, 214, 120), new Vector3(-0.061f, 0.0741f, -0.05f),
            unlit: true, scale: new Vector3(0.8f, 1.5f, 0.8f));
        RoomArt.Picture(room, "FlameGlow", Primitives.Quad(0.012f, 0.012f), Glow(), new Vector3(-0.061f, 0.0746f, -0.0505f), RoomArt.FacingFront,
            tint: Color.FromBytes(255, 220, 150, 150)).GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue = Shader.TransparentQueue;
    }

    /// <summary>The wall: white tiles below a deep-mint border band, a checker of mint and white tiles above; each tile
    /// bevelled and glossy, the whole lit from a window high on the left.</summary>
    private static Texture2D TileTexture() => RoomArt.Texture("spa_tiles", TilesAcross * TilePixels, TilesUp * TilePixels, (u, v) =>
    {
        var tx = u * TilesAcross;
        var ty = v * TilesUp;
        var column = (int)tx;
        var row = (int)ty;
        var fx = tx - column;
        var fy = ty - row;
        Color face;
        if (row < BandRow)
        {
            face = White;
        }
        else if (row == BandRow)
        {
            // The border: a deep mint band with a white pencil line through it.
            var line = MathF.Abs(fy - 0.5f) < 0.07f;
            face = line ? White : RoomArt.Mix(MintDeep, Mint, fy * 0.4f);
        }
        else
        {
            face = (column + row) % 2 == 0 ? Mint : White;
        }

        face = RoomArt.Mix(face, Color.White, (RoomArt.Hash(column, row) - 0.5f) * 0.08f);
        // Bevel: a bright top-left edge and a shaded bottom-right one; a soft diagonal gloss across the face.
        var edge = 0.1f;
        var bevel = RoomArt.Smooth(edge, 0f, fx) * 0.25f + RoomArt.Smooth(1f - edge, 1f, fy) * 0.25f
            - RoomArt.Smooth(1f - edge, 1f, fx) * 0.18f - RoomArt.Smooth(edge, 0f, fy) * 0.18f;
        face = bevel > 0 ? RoomArt.Mix(face, Color.White, bevel) : RoomArt.Mix(face, Color.FromBytes(90, 130, 120), -bevel);
        var gloss = MathF.Exp(-MathF.Pow((fx + (1f - fy) - 0.7f) / 0.18f, 2f)) * 0.22f;
        face = RoomArt.Mix(face, Color.White, gloss);
        var groutWidth = 0.045f;
        var inGrout = fx < groutWidth || fx > 1f - groutWidth || fy < groutWidth || fy > 1f - groutWidth;
        var c = inGrout && row != BandRow ? Grout : face;

        // The room's light: a window's glow high on the left, darker towards the floor and the right.
        var glow = MathF.Exp(-(MathF.Pow((u - 0.22f) / 0.3f, 2f) + MathF.Pow((v - 0.85f) / 0.35f, 2f)));
        var shade = 0.86f + 0.14f * v + 0.1f * glow - 0.06f * u;
        return new Color(Math.Min(1f, c.R * shade), Math.Min(1f, c.G * shade), Math.Min(1f, c.B * shade), 1f);
    });

    private static Texture2D Glow() => RoomArt.Texture("spa_glow", 32, 32, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var a = RoomArt.Smooth(1f, 0f, d);
        return new Color(1f, 1f, 1f, a * a);
    }, clamp: true);

    /// <summary>A white shelf on two brackets with three rolled towels and a candle in a glass.</summary>
    private static void Shelf(RoomArt.Props props)
    {
        var shelfY = 0.062f;
        var z = -0.052f;
        var board = RoomArt.Paint(MapMeshes.Box(new Vector3(0.046f, 0.0018f, 0.014f)), (_, n) => n.Y < -0.5f ? Color.FromBytes(200, 214, 210) : White);
        props.Add(board, RoomArt.Place(new Vector3(-0.053f, shelfY, z)));
        foreach (var x in new[] { -0.036f, -0.07f })
        {
            var bracket = RoomArt.Paint(MapMeshes.Box(new Vector3(0.0014f, 0.006f, 0.008f)), (_, _) => Color.FromBytes(222, 232, 228));
            props.Add(bracket, RoomArt.Place(new Vector3(x, shelfY - 0.0038f, z - 0.002f)));
        }

        const float radius = 0.0042f;
        var top = shelfY + 0.0009f;
        var towels = new (float X, float Y, Color Colour, Color Stripe)[]
        {
            (-0.0395f, top + radius, Color.FromBytes(255, 255, 255), Color.FromBytes(140, 206, 186)),
            (-0.0485f, top + radius, Color.FromBytes(252, 190, 206), Color.FromBytes(255, 240, 244)),
            (-0.044f, top + radius * 2.72f, Color.FromBytes(176, 226, 210), Color.FromBytes(255, 255, 255)),
        };
        foreach (var (x, y, colour, stripe) in towels)
        {
            props.Add(RolledTowel(radius, 0.013f, colour, stripe), RoomArt.Place(new Vector3(x, y, z + 0.0015f)));
        }

        // A white pillar candle in a short glass.
        var glass = RoomArt.Paint(RoomArt.Lathe([new(0f, 0f), new(0.0034f, 0f), new(0.0036f, 0.0002f), new(0.0036f, 0.0062f), new(0.0033f, 0.0062f)], 20),
            (_, n) => RoomArt.Mix(Color.FromBytes(196, 232, 222), Color.White, MathF.Max(0f, n.Z) * 0.5f));
        props.Add(glass, RoomArt.Place(new Vector3(-0.061f, top, z + 0.001f)));
        var candle = RoomArt.Paint(RoomArt.Lathe([new(0f, 0f), new(0.0027f, 0f), new(0.0027f, 0.0085f), new(0.0022f, 0.0092f), new(0f, 0.0092f)], 20),
            (p, _) => RoomArt.Mix(Color.FromBytes(255, 246, 236), Color.FromBytes(255, 226, 200), p.Y / 0.01f));
        props.Add(candle, RoomArt.Place(new Vector3(-0.061f, top, z + 0.001f)));
        props.Add(RoomArt.Paint(Primitives.Capsule(0.00018f, 0.0016f, 6, 4), (_, _) => Color.FromBytes(60, 50, 50)),
            RoomArt.Place(new Vector3(-0.061f, top + 0.0097f, z + 0.001f)));
    }

    /// <summary>A rolled towel lying with its spiral end towards the room: a cylinder along z with soft ribbing and a
    /// stripe near each end, its front cap drawn as the turns of the roll.</summary>
    private static Mesh RolledTowel(float radius, float length, Color colour, Color stripe)
    {
        var body = Primitives.Grid(28, 10, (u, v) =>
        {
            var a = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var bulge = 1f + 0.06f * MathF.Sin(v * MathF.PI);
            return (n * radius * bulge + new Vector3(0f, 0f, (v - 0.5f) * length), n);
        }, "TowelRoll");
        RoomArt.Paint(body, (p, _) =>
        {
            var t = p.Z / length + 0.5f;
            var band = MathF.Abs(t - 0.18f) < 0.06f || MathF.Abs(t - 0.82f) < 0.06f;
            return band ? stripe : colour;
        });
        var cap = Primitives.Grid(28, 6, (u, v) =>
        {
            var a = u * MathF.Tau;
            var r = v * radius * 1.03f;
            return (new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, length / 2f + 0.0004f * (1f - v * v)), Vector3.UnitZ);
        }, "TowelEnd");
        // The roll's turns: rings that darken where the cloth folds in, following a spiral.
        RoomArt.Paint(cap, (p, _) =>
        {
            var r = new Vector2(p.X, p.Y).Length() / radius;
            var a = MathF.Atan2(p.Y, p.X) / MathF.Tau;
            var turn = MathF.Abs(MathF.Sin((r * 3.5f + a) * MathF.PI));
            return RoomArt.Mix(RoomArt.Mix(colour, Color.FromBytes(120, 120, 130), 0.28f), colour, RoomArt.Smooth(0f, 0.5f, turn));
        });
        var props = new RoomArt.Props();
        props.Add(body, Matrix4x4.Identity);
        props.Add(cap, Matrix4x4.Identity);
        return props.Build("RolledTowel");
    }

    /// <summary>A chrome rail with a towel folded over it, hanging in front of the tiles.</summary>
    private static void TowelRail(RoomArt.Props props)
    {
        var y = 0.045f;
        var z = -0.054f;
        var rail = RoomArt.Tube([new Vector3(-0.041f, y, z), new Vector3(-0.077f, y, z)], 0.0006f, 10, "Rail");
        props.Add(RoomArt.Paint(rail, (_, n) => RoomArt.Chrome(n, Color.FromBytes(214, 222, 232))), Matrix4x4.Identity);
        foreach (var x in new[] { -0.043f, -0.075f })
        {
            var post = RoomArt.Tube([new Vector3(x, y, z), new Vector3(x, y, WallZ + 0.0005f)], 0.0005f, 8, "RailPost");
            props.Add(RoomArt.Paint(post, (_, n) => RoomArt.Chrome(n, Color.FromBytes(214, 222, 232))), Matrix4x4.Identity);
        }

        // The towel: a soft sheet draped from just behind the rail down in front of it, with a woven border.
        var colour = Color.FromBytes(250, 178, 198);
        var border = Color.FromBytes(255, 255, 255);
        var towel = Primitives.Grid(10, 14, (u, v) =>
        {
            var x = -0.046f - u * 0.026f;
            // v from the back hem over the rail to the front hem.
            var s = v * 2f - 1f;
            var around = MathF.Abs(s) < 0.12f;
            var drop = (MathF.Abs(s) - 0.12f) / 0.88f * 0.018f;
            var side = MathF.Sign(s);
            var wave = 0.0003f * MathF.Sin(u * MathF.PI * 3f);
            Vector3 p;
            if (around)
            {
                var a = s / 0.12f * MathF.PI / 2f;
                p = new Vector3(x, y + 0.0009f * MathF.Cos(a), z + 0.0009f * MathF.Sin(a));
            }
            else
            {
                p = new Vector3(x, y - drop, z + side * (0.0009f + drop * 0.04f) + wave);
            }

            return (p, new Vector3(0f, 0f, side == 0 ? 1f : side));
        }, "HangingTowel");
        RoomArt.Paint(towel, (p, n) =>
        {
            var u = (-0.046f - p.X) / 0.026f;
            var below = y - p.Y;
            // Two white stripes woven above the hem, soft folds down its length, a shadow under the rail.
            var stripe = (below > 0.0118f && below < 0.0128f) || (below > 0.0136f && below < 0.0141f);
            var fold = 0.9f + 0.1f * MathF.Sin(u * MathF.PI * 5f);
            var edge = RoomArt.Smooth(0f, 0.06f, u) * RoomArt.Smooth(1f, 0.94f, u);
            var underRail = RoomArt.Smooth(0.0035f, 0.0005f, below) * 0.12f;
            var shade = (0.82f + 0.18f * MathF.Max(0f, n.Z)) * fold * (0.85f + 0.15f * edge) - underRail;
            var c = stripe ? border : colour;
            return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
        });
        props.Add(towel, Matrix4x4.Identity);
    }

    /// <summary>A leafy plant in a round white pot: long leaves in a loose fan, darker at their base.</summary>
    private static void Plant(RoomArt.Props props, Vector3 foot)
    {
        var pot = RoomArt.Lathe(
            [new(0f, 0f), new(0.0062f, 0f), new(0.0075f, 0.004f), new(0.0085f, 0.012f), new(0.0088f, 0.0165f), new(0.0095f, 0.0172f),
             new(0.0095f, 0.0185f), new(0.0083f, 0.0185f), new(0.008f, 0.017f), new(0f, 0.017f)], 28, "Pot");
        RoomArt.Paint(pot, (p, n) =>
        {
            var soil = p.Y > 0.0168f && new Vector2(p.X, p.Z).Length() < 0.0081f && n.Y > 0.5f;
            if (soil)
            {
                return Color.FromBytes(96, 70, 54);
            }

            var band = p.Y > 0.006f && p.Y < 0.0075f;
            return band ? MintDeep : White;
        });
        props.Add(pot, RoomArt.Place(foot));

        var random = new Random(7);
        for (var k = 0; k < 15; k++)
        {
            var spread = (k / 14f - 0.5f) * 2.3f + (float)(random.NextDouble() - 0.5) * 0.25f;
            var length = 0.022f + (float)random.NextDouble() * 0.016f;
            var yaw = (float)(random.NextDouble() - 0.5) * 2.4f;
            var leaf = Leaf(length, 0.0042f + (float)random.NextDouble() * 0.0012f, 0.45f + (float)random.NextDouble() * 0.4f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spread);
            props.Add(leaf, RoomArt.Place(foot + new Vector3(0f, 0.016f, 0f), Quaternion.Normalize(turn)));
        }
    }

    /// <summary>A long leaf rising along +y and arching forward (towards +z): a lens-shaped strip with a pale midrib,
    /// deep green at its base and fresh at its tip.</summary>
    private static Mesh Leaf(float length, float width, float arch)
    {
        var leaf = Primitives.Grid(4, 10, (u, v) =>
        {
            var across = (u - 0.5f) * 2f;
            var w = width * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, v * 1.05f)), 0.8f) * 0.5f;
            var bend = arch * v * v;
            var y = length * v * MathF.Cos(bend * 0.8f);
            var z = length * v * MathF.Sin(bend * 0.8f) * 0.7f - MathF.Abs(across) * w * 0.3f;
            return (new Vector3(across * w, y, z), new Vector3(0f, -MathF.Sin(bend), MathF.Cos(bend)));
        }, "Leaf");
        return RoomArt.Paint(leaf, (p, _) =>
        {
            var t = Math.Clamp(p.Y / length, 0f, 1f);
            var c = RoomArt.Mix(Color.FromBytes(36, 110, 70), Color.FromBytes(120, 196, 110), t);
            var rib = MathF.Abs(p.X) < width * 0.06f;
            return rib ? RoomArt.Mix(c, Color.FromBytes(210, 240, 190), 0.5f) : c;
        });
    }

    /// <summary>The picture's height in pixels that the shower's measures are worked out for (the layout's).</summary>
    private const float LayoutHeight = 720f;

    /// <summary>The spa camera's vertical field of view, in degrees.</summary>
    public const float CameraFieldOfView = 60f;

    /// <summary>The shower head's radius.</summary>
    public const float ShowerHeadRadius = 0.0009f;

    /// <summary>How far the head's spray plate faces down from straight into the picture (degrees): the camera looks
    /// down as much, so the water runs along its view onto the face.</summary>
    private const float PlateTilt = 5f;

    /// <summary>
    /// The middle of the shower head, from the grip (the nozzle's origin, which the dragging finger holds): a little
    /// behind the grip and as high above it as the wash point is above the finger, on the spa camera's ray through
    /// the wash point. The head's water runs along the camera's view, so it lands on the face where the nozzle
    /// washes, and the head is drawn over the spot it rinses.
    /// </summary>
    public static Vector3 ShowerHeadCentre
    {
        get
        {
            const float behind = 0.0002f;
            var depth = GameSpaNozzleItemView.DragDepth + behind;
            var metresPerPixel = 2f * depth * MathF.Tan(CameraFieldOfView / 2f * MathF.PI / 180f) / LayoutHeight;
            return new Vector3(0f, GameSpaNozzleItemView.WashLift * metresPerPixel, -behind);
        }
    }

    /// <summary>The turn of the head's spray plate: it faces the face (−z), tilted down by <see cref="PlateTilt"/>.</summary>
    private static Quaternion PlateTurn => Quaternion.CreateFromAxisAngle(Vector3.UnitX, (90f - PlateTilt) * MathF.PI / 180f);

    /// <summary>Where the water leaves the spray plate (just off its middle), and its turn: the spray leaves along its
    /// forward axis, the way the plate faces.</summary>
    public static (Vector3 Position, Quaternion Turn) ShowerSpray =>
        (ShowerHeadCentre + Vector3.Transform(-Vector3.UnitY, PlateTurn) * 0.00024f,
         Quaternion.CreateFromAxisAngle(Vector3.UnitX, (180f - PlateTilt) * MathF.PI / 180f));

    /// <summary>The handle's turn and place: its foot leans to the right of the picture and towards the camera, its
    /// neck runs up into the bottom of the head.</summary>
    private static Matrix4x4 HandlePlace =>
        RoomArt.Place(new Vector3(0f, 0f, -0.00016f), Quaternion.CreateFromYawPitchRoll(0f, -12f * MathF.PI / 180f, -9f * MathF.PI / 180f));

    /// <summary>The hand shower's handle in polished chrome, in the nozzle's space: a slim grip with a cuff at its foot,
    /// its neck tapering into the head; the nozzle's origin is on the grip just under the head.</summary>
    public static Mesh ShowerHandle()
    {
        var grip = RoomArt.Lathe(
            [new(0f, -0.0036f), new(0.0003f, -0.0036f), new(0.00037f, -0.00345f), new(0.00033f, -0.0033f), new(0.0004f, -0.003f),
             new(0.00044f, -0.0016f), new(0.00041f, -0.0006f), new(0.00033f, 0f), new(0.00027f, 0.0003f), new(0.00025f, 0.0006f), new(0f, 0.0006f)],
            24, "ShowerGrip");
        return Chromed(grip, HandlePlace, "ShowerHandle", Color.FromBytes(226, 232, 240));
    }

    /// <summary>The round head, in the nozzle's space: its spray plate faces the face, so the player sees its domed
    /// chrome back, with a mint ring turned into it around a chrome boss.</summary>
    public static Mesh ShowerHead()
    {
        var r = ShowerHeadRadius;
        var head = RoomArt.Lathe(
            [new(0f, -0.0002f), new(r * 0.95f, -0.0002f), new(r, -0.00015f), new(r * 1.01f, -0.00004f), new(r * 0.98f, 0.00004f),
             new(r * 0.86f, 0.00012f), new(r * 0.64f, 0.00018f), new(r * 0.6f, 0.00016f), new(r * 0.56f, 0.0002f), new(r * 0.3f, 0.00025f),
             new(r * 0.16f, 0.00026f), new(r * 0.14f, 0.0003f), new(0f, 0.0003f)],
            40, "ShowerHeadShell");
        var centre = ShowerHeadCentre;
        var axis = Vector3.Transform(Vector3.UnitY, PlateTurn);
        var tone = Color.FromBytes(232, 238, 246);
        var props = new RoomArt.Props();
        props.Add(head, RoomArt.Place(centre, PlateTurn));
        return RoomArt.Paint(props.Build("ShowerHead"), (p, n) =>
        {
            var chrome = RoomArt.Chrome(n, tone);
            var from = p - centre;
            var across = (from - Vector3.Dot(from, axis) * axis).Length() / r;
            var ring = Vector3.Dot(from, axis) > 0f && across > 0.55f && across < 0.67f;
            return ring ? RoomArt.Mix(chrome, MintDeep, 0.75f) : chrome;
        });
    }

    /// <summary>A piece put in its place, painted as chrome seen from the front by its placed normals.</summary>
    private static Mesh Chromed(Mesh piece, Matrix4x4 place, string name, Color tone)
    {
        var props = new RoomArt.Props();
        props.Add(piece, place);
        return RoomArt.Paint(props.Build(name), (_, n) => RoomArt.Chrome(n, tone));
    }

    /// <summary>The shower's head and the ribbed hose that runs down from the handle's foot out of the picture, and the
    /// collider of the whole drawn shower (handle and head), which the scene's ray meets where the player presses it.</summary>
    public static void ShowerParts(SceneObject nozzle)
    {
        var handle = nozzle.GetComponent<MeshFilter>()!.SharedMesh!;
        var head = ShowerHead();
        StageKit.MeshObject(nozzle, "Head", head, Color.White, Vector3.Zero, unlit: true);

        var whole = new RoomArt.Props();
        whole.Add(handle, Matrix4x4.Identity);
        whole.Add(head, Matrix4x4.Identity);
        nozzle.AddComponent<MeshCollider>().SharedMesh = whole.Build("ShowerCollider");

        var foot = Vector3.Transform(new Vector3(0f, -0.0035f, 0f), HandlePlace);
        var path = new List<Vector3>();
        for (var k = 0; k <= 16; k++)
        {
            var t = k / 16f;
            path.Add(foot + new Vector3(-0.003f * t * t, -0.018f * t, -0.0025f * t * t));
        }

        var hose = RoomArt.Paint(RoomArt.Tube(path, 0.0003f, 12, "Hose"), (p, n) =>
        {
            var rib = 0.5f + 0.5f * MathF.Sin(p.Y / 0.00036f * MathF.Tau);
            return RoomArt.Mix(RoomArt.Chrome(n, Color.FromBytes(214, 220, 230)), Color.FromBytes(90, 96, 110), rib * 0.3f);
        });
        StageKit.MeshObject(nozzle, "Hose", hose, Color.White, Vector3.Zero, unlit: true);
    }
}
