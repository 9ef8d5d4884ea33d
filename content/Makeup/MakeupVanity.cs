using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Norvane.Engine;

namespace Mirlix.Content.Makeup;

/// <summary>
/// The makeup room's vanity behind her: a striped rose wallpaper, a tall mirror in a rounded white-and-gold frame
/// ringed with warm bulbs, its glass showing the room's soft light. The frame and the bulbs are two merged meshes
/// with their light baked in, the bulbs' glow one blended mesh.
/// </summary>
internal static class MakeupVanity
{
    private const float WallZ = -0.056f;
    private const float MirrorZ = -0.05f;
    private static readonly Vector2 MirrorCentre = new(0.0082f, 0.052f);
    private static readonly Vector2 MirrorHalf = new(0.0272f, 0.044f);
    private const float Corner = 0.012f;
    private static readonly Vector3 Light = new(0.5f, 0.8f, 0.7f);

    public static void Build(SceneObject room)
    {
        RoomArt.Picture(room, "Wallpaper", Primitives.Quad(0.24f, 0.16f), Wallpaper(), new Vector3(0f, 0.052f, WallZ), RoomArt.FacingFront);
        RoomArt.Picture(room, "MirrorGlass", Primitives.Quad(MirrorHalf.X * 2f, MirrorHalf.Y * 2f), Glass(),
            new Vector3(MirrorCentre.X, MirrorCentre.Y, MirrorZ), RoomArt.FacingFront);

        var frame = new RoomArt.Props();
        var ring = RoundedRect(MirrorHalf + new Vector2(0.0015f), Corner, 14);
        var gold = Color.FromBytes(232, 196, 120);
        frame.Add(RoomArt.Paint(RoomArt.Tube(ring, 0.0017f, 10, "FrameGold"), (_, n) => RoomArt.Chrome(n, gold)),
            RoomArt.Place(new Vector3(MirrorCentre.X, MirrorCentre.Y, MirrorZ)));
        var outer = RoundedRect(MirrorHalf + new Vector2(0.0108f), Corner + 0.008f, 14);
        frame.Add(RoomArt.Paint(RoomArt.Tube(outer, 0.0012f, 10, "FrameRim"), (_, n) => RoomArt.Chrome(n, gold)),
            RoomArt.Place(new Vector3(MirrorCentre.X, MirrorCentre.Y, MirrorZ)));
        var board = RoomArt.Paint(MapMeshes.Box(new Vector3(MirrorHalf.X * 2f + 0.0225f, MirrorHalf.Y * 2f + 0.0225f, 0.0016f)), (_, n) => n.Z > 0.5f ? Color.FromBytes(255, 248, 250) : Color.FromBytes(236, 214, 222));
        frame.Add(board, RoomArt.Place(new Vector3(MirrorCentre.X, MirrorCentre.Y, MirrorZ - 0.0009f)));
        StageKit.MeshObject(room, "MirrorFrame", frame.Build("VanityFrame", Light), Color.White, Vector3.Zero, unlit: true);

        // The bulbs: up both sides and across the top, on the white part of the frame.
        var bulbs = new RoomArt.Props();
        var glows = new RoomArt.Props();
        var bulb = RoomArt.Paint(Primitives.Sphere(0.0026f, 12, 8), (_, n) =>
            RoomArt.Mix(Color.FromBytes(255, 236, 190), Color.White, MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(0.3f, 0.4f, 1f))))));
        var glow = Primitives.Quad(0.012f, 0.012f);
        var places = new List<Vector2>();
        var sideX = MirrorHalf.X + 0.0054f;
        for (var k = 0; k < 7; k++)
        {
            var y = -MirrorHalf.Y + 0.006f + k * (MirrorHalf.Y * 2f - 0.012f) / 6f;
            places.Add(new Vector2(-sideX, y));
            places.Add(new Vector2(sideX, y));
        }

        for (var k = 1; k < 5; k++)
        {
            places.Add(new Vector2(-sideX + k * sideX * 2f / 5f, MirrorHalf.Y + 0.0054f));
        }

        foreach (var p in places)
        {
            var at = new Vector3(MirrorCentre.X + p.X, MirrorCentre.Y + p.Y, MirrorZ + 0.0016f);
            bulbs.Add(bulb, RoomArt.Place(at));
            glows.Add(glow, RoomArt.Place(at + new Vector3(0f, 0f, 0.0004f), RoomArt.FacingFront));
        }

        StageKit.MeshObject(room, "Bulbs", bulbs.Build("VanityBulbs"), Color.White, Vector3.Zero, unlit: true);
        var halo = RoomArt.Picture(room, "BulbGlow", glows.Build("VanityGlow"), Halo(), Vector3.Zero, tint: Color.FromBytes(255, 226, 170, 170));
        halo.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue = Shader.TransparentQueue;
    }

    /// <summary>A closed path around a rounded rectangle centred on the origin, in the XY plane.</summary>
    private static List<Vector3> RoundedRect(Vector2 half, float radius, int perCorner)
    {
        var points = new List<Vector3>();
        var corners = new[] { (new Vector2(1, 1), 0f), (new Vector2(-1, 1), MathF.PI / 2f), (new Vector2(-1, -1), MathF.PI), (new Vector2(1, -1), MathF.PI * 1.5f) };
        foreach (var (sign, start) in corners)
        {
            var centre = (half - new Vector2(radius)) * sign;
            for (var i = 0; i <= perCorner; i++)
            {
                var a = start + i * (MathF.PI / 2f) / perCorner;
                points.Add(new Vector3(centre.X + MathF.Cos(a) * radius, centre.Y + MathF.Sin(a) * radius, 0f));
            }
        }

        points.Add(points[0]);
        points.Add(points[1]);
        return points;
    }

    /// <summary>Rose wallpaper: broad stripes in two soft pinks with a fine gold pinstripe and small damask dots, lit
    /// from above.</summary>
    private static Texture2D Wallpaper() => RoomArt.Texture("makeup_wallpaper", 384, 256, (u, v) =>
    {
        const float stripes = 16f;
        var s = u * stripes;
        var f = s - MathF.Floor(s);
        var even = (int)MathF.Floor(s) % 2 == 0;
        var c = even ? Color.FromBytes(248, 214, 228) : Color.FromBytes(242, 200, 218);
        if (MathF.Abs(f) < 0.03f || MathF.Abs(f - 1f) < 0.03f)
        {
            c = Color.FromBytes(236, 196, 150);
        }

        if (!even)
        {
            // A small four-petal motif down the darker stripes.
            var cell = new Vector2((f - 0.5f) * 2f, (v * 10f - MathF.Floor(v * 10f) - 0.5f) * 2f);
            var petal = MathF.Min(new Vector2(cell.X * 2.2f, cell.Y).Length(), new Vector2(cell.X, cell.Y * 2.2f).Length());
            if (petal < 0.5f)
            {
                c = RoomArt.Mix(c, Color.FromBytes(255, 236, 244), RoomArt.Smooth(0.5f, 0.35f, petal));
            }
        }

        var shade = 0.82f + 0.18f * v;
        return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
    });

    /// <summary>The mirror's glass: the room's light in it, brighter towards the top, with two soft diagonal glints.</summary>
    private static Texture2D Glass() => RoomArt.Texture("makeup_glass", 128, 160, (u, v) =>
    {
        var c = RoomArt.Mix(Color.FromBytes(214, 200, 226), Color.FromBytes(246, 236, 248), v);
        var diagonal = u + v * 0.8f;
        var glint = MathF.Exp(-MathF.Pow((diagonal - 0.55f) / 0.05f, 2f)) * 0.6f + MathF.Exp(-MathF.Pow((diagonal - 0.7f) / 0.02f, 2f)) * 0.5f;
        c = RoomArt.Mix(c, Color.White, glint);
        return c.WithAlpha(1f);
    }, clamp: true);

    private static Texture2D Halo() => RoomArt.Texture("makeup_halo", 32, 32, (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var a = RoomArt.Smooth(1f, 0.15f, d);
        return new Color(1f, 1f, 1f, a * a);
    }, clamp: true);
}
