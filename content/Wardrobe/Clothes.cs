using System.Numerics;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// Clothing shells around the body: tops, trousers, skirts, dresses, socks and gloves. Each sits a hair's breadth
/// off the skin (<see cref="Gap"/> plus the piece's own thickness) and is skinned like the body part under it.
/// </summary>
public static class Clothes
{
    public const float Gap = 0.00012f;

    /// <summary>How far the legs' layers stand off the skin, from the inside out: trousers (plus their flare), then
    /// socks and stockings, then the shafts of boots. Slim trousers tuck into socks and boots, so a sock or a boot
    /// shows all the leg its icon shows; only flares, wider at the hem, cover them there.</summary>
    public const float TrouserLeg = Gap + 0.00003f;

    public const float SockLeg = 0.00030f;

    public const float BootShaft = 0.00040f;

    /// <summary>The socks' foot lies closer, under every shoe.</summary>
    public const float SockFoot = 0.00012f;

    /// <summary>The looseness of the loosest top (a jacket's): necklaces lie clear of it.</summary>
    public const float LoosestTop = 0.0008f;

    /// <summary>How far a top of looseness <paramref name="loose"/> stands off the skin at height <paramref name="y"/>:
    /// loosest round the waist, closer over the chest and the shoulders.</summary>
    public static float TopOffset(float y, float loose) => Gap + loose * (1f - BodyShape.Smooth((y - 0.040f) / 0.008f) * 0.6f);

    /// <summary>A top from <paramref name="hem"/> (a height) up to the neck, with sleeves to <paramref name="sleeve"/>
    /// (0 none, 0.4 elbow, 0.8 wrist); <paramref name="strapless"/> stops under the shoulders.</summary>
    public static MeshKit Top(MeshKit kit, float hem, float sleeve, float loose, bool strapless)
    {
        var top = strapless ? 0.0458f : BodyShape.NeckBase;
        BodyShape.Layer(kit, BodyShape.TorsoAt, BodyShape.TorsoGrid, hem, top, y => TopOffset(y, loose), (0f, 0f, 1f, 0.7f));
        if (sleeve > 0.02f)
        {
            foreach (var left in new[] { true, false })
            {
                BodyShape.Tube(kit, t => BodyShape.ArmAt(left, t), -0.02f, sleeve, System.Math.Max(10, (int)(sleeve * 24f)), t => Gap + 0.00008f + loose * 0.4f + 0.00012f * t,
                    (left ? 0f : 0.5f, 0.7f, left ? 0.5f : 1f, 1f), around: BodyShape.LimbAround);
            }
        }

        return kit;
    }

    /// <summary>Trousers from the waist to <paramref name="length"/> along the legs (0.3 shorts, 1 the ankle).</summary>
    public static MeshKit Trousers(MeshKit kit, float length, float flare)
    {
        BodyShape.Layer(kit, BodyShape.TorsoAt, BodyShape.TorsoGrid, BodyShape.TorsoBottom, BodyShape.WaistY + 0.0004f, _ => TrouserLeg, (0f, 0.75f, 1f, 1f), capStart: true);
        foreach (var left in new[] { true, false })
        {
            BodyShape.Layer(kit, t => BodyShape.LegAt(left, t), BodyShape.LegGrid, -0.03f, length, t => TrouserLeg + flare * BodyShape.Smooth((t - 0.45f) / 0.5f),
                (left ? 0f : 0.5f, 0f, left ? 0.5f : 1f, 0.75f), around: BodyShape.LimbAround);
        }

        return kit;
    }

    /// <summary>A skirt from <paramref name="waist"/> down to <paramref name="hemY"/>, flaring to
    /// <paramref name="flare"/> times the hip width at the hem; the hem follows the legs by weight.</summary>
    public static MeshKit Skirt(MeshKit kit, float waist, float hemY, float flare, float wave)
    {
        const int rows = 12;
        var around = 40;
        var hip = BodyShape.TorsoAt(BodyShape.HipY);
        return kit.AddGrid(rows, around, closed: true, (i, j) =>
        {
            var s = (float)i / rows;
            var y = waist + (hemY - waist) * s;
            var a = MathF.PI * 2f * j / around - MathF.PI;
            var body = BodyShape.TorsoAt(System.Math.Max(y, BodyShape.HipY));
            var below = hemY < BodyShape.HipY ? BodyShape.Smooth((BodyShape.HipY - y) / (BodyShape.HipY - hemY)) : 0f;
            var grow = 1f + (flare - 1f) * below;
            var rx = (y >= BodyShape.HipY ? body.Rx : hip.Rx) * grow + Gap + 0.0001f;
            var rzFront = (y >= BodyShape.HipY ? body.RzFront : hip.RzFront) * grow + Gap + 0.0001f;
            var rzBack = (y >= BodyShape.HipY ? body.RzBack : hip.RzBack) * grow + Gap + 0.0001f;
            var c = MathF.Cos(a);
            var rz = rzBack + (rzFront - rzBack) * (1f + c) * 0.5f;
            var ripple = 1f + wave * below * MathF.Sin(a * 9f);
            var p = new Vector3(MathF.Sin(a) * rx * ripple, y, body.Centre.Z + c * rz * ripple);
            var legSide = p.X >= 0;
            var legWeight = BodyShape.Smooth((BodyShape.HipY - y) / 0.012f) * MathF.Min(1f, MathF.Abs(MathF.Sin(a)) * 1.4f) * 0.6f;
            var weight = MeshKit.Blend(y > 0.0355f ? DollRig.Waist : DollRig.Hips, DollRig.Side("Thigh", legSide), legWeight);
            var uv = new Vector2((float)j / around, 1f - s);
            return new SurfacePoint(p, new Vector3(0, y, body.Centre.Z), uv, weight);
        });
    }

    /// <summary>Socks or stockings from <paramref name="top"/> along the leg down over the foot.</summary>
    public static MeshKit Socks(MeshKit kit, float top)
    {
        foreach (var left in new[] { true, false })
        {
            // Over the trousers down to their hem, then in to the foot's layer at the ankle: a short tube of its own,
            // which the coarse form keeps whole, so a distant sock does not slip under the hem either.
            var (u0, u1) = left ? (0f, 0.5f) : (0.5f, 1f);
            BodyShape.Layer(kit, t => BodyShape.LegAt(left, t), BodyShape.LegGrid, top, 0.98f, _ => SockLeg, (u0, 0.36f, u1, 1f), around: BodyShape.LimbAround);
            BodyShape.Layer(kit, t => BodyShape.LegAt(left, t), BodyShape.LegGrid, 0.98f, 1.02f, t => SockFoot + (SockLeg - SockFoot) * (1f - BodyShape.Smooth((t - 0.98f) / 0.04f)),
                (u0, 0.3f, u1, 0.36f), around: BodyShape.LimbAround);
            BodyShape.Layer(kit, t => BodyShape.FootAt(left, t), BodyShape.FootGrid, -0.02f, 1f, _ => SockFoot, (left ? 0f : 0.5f, 0f, left ? 0.5f : 1f, 0.3f), capStart: true, capEnd: true,
                around: BodyShape.LimbAround);
        }

        return kit;
    }

    /// <summary>Gloves from <paramref name="top"/> along the arm to the finger tips.</summary>
    public static MeshKit Gloves(MeshKit kit, float top)
    {
        foreach (var left in new[] { true, false })
        {
            BodyShape.Tube(kit, t => BodyShape.ArmAt(left, t), top, 1f, System.Math.Max(12, (int)((1f - top) * 44f)), _ => 0.00006f, (left ? 0f : 0.5f, 0f, left ? 0.5f : 1f, 1f), capEnd: true, around: BodyShape.LimbAround);
            BodyShape.Tube(kit, t => BodyShape.ThumbAt(left, t), 0f, 1f, 4, _ => 0.00006f, (left ? 0f : 0.5f, 0f, left ? 0.5f : 1f, 0.1f), capEnd: true, around: 10);
        }

        return kit;
    }
}
