using System.Numerics;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The phone's sender portraits, drawn by code: a round badge with a face, hair, eyes, cheeks and a smile,
/// anti-aliased from signed distances.</summary>
internal static class Portraits
{
    public readonly record struct Look(string Name, Color Backdrop, Color Skin, Color Hair, bool LongHair, Color Eyes, bool Glasses);

    public static readonly Look[] Senders =
    [
        new("Leon", Color.FromBytes(170, 206, 250), Color.FromBytes(246, 214, 190), Color.FromBytes(88, 58, 44), false, Color.FromBytes(70, 90, 140), false),
        new("Mateo", Color.FromBytes(182, 228, 206), Color.FromBytes(214, 168, 130), Color.FromBytes(40, 34, 40), false, Color.FromBytes(60, 44, 36), true),
        new("Aria", Color.FromBytes(252, 204, 222), Color.FromBytes(250, 222, 204), Color.FromBytes(232, 178, 92), true, Color.FromBytes(74, 130, 120), false),
        new("Noemi", Color.FromBytes(226, 206, 250), Color.FromBytes(196, 148, 116), Color.FromBytes(52, 36, 48), true, Color.FromBytes(64, 48, 40), false),
        new("Madame Vela", Color.FromBytes(255, 226, 180), Color.FromBytes(248, 220, 206), Color.FromBytes(196, 196, 210), true, Color.FromBytes(110, 80, 130), true),
        new("Ruv", Color.FromBytes(250, 214, 214), Color.FromBytes(250, 224, 210), Color.FromBytes(36, 30, 34), true, Color.FromBytes(60, 40, 30), false),
        new("Diziz", Color.FromBytes(214, 236, 250), Color.FromBytes(238, 200, 170), Color.FromBytes(196, 60, 70), true, Color.FromBytes(70, 110, 60), false),
        new("Dodod", Color.FromBytes(220, 248, 222), Color.FromBytes(180, 132, 100), Color.FromBytes(120, 76, 40), true, Color.FromBytes(50, 36, 30), false),
        new("Zorizi", Color.FromBytes(236, 222, 252), Color.FromBytes(252, 232, 220), Color.FromBytes(96, 120, 210), true, Color.FromBytes(60, 70, 150), false),
    ];

    /// <summary>The portrait of a sender, drawn once per look: a model's look follows her design outfit.</summary>
    public static UiSprite Of(string name)
    {
        var look = LookOf(name);
        return SharedArt.Get(look, () => Draw(look));
    }

    /// <summary>The look a sender's portrait is drawn with: one of the four models wears her design outfit's hair
    /// and eye colours, so that the phone's face is the one the player dresses.</summary>
    public static Look LookOf(string name)
    {
        var look = Senders.Single(s => s.Name == name);
        if (!Enum.TryParse<GameCharacterTypes>(name, out var model) || model == GameCharacterTypes.None)
        {
            return look;
        }

        foreach (var id in new GameData().GameDesignDressInfos(model))
        {
            if (WardrobeCatalogue.Find(id) is not { } item)
            {
                continue;
            }

            if (item.Category == "Dressup_Hair")
            {
                look = look with { Hair = Colour(item.Look.Main) };
            }
            else if (item.Category == "Makeup_Eyecolor")
            {
                look = look with { Eyes = Colour(item.Look.Main) };
            }
        }

        return look;
    }

    private static Color Colour(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The portrait shown when nobody sends: an envelope on a soft badge.</summary>
    public static UiSprite Empty() => SharedArt.Get("Portraits.Empty", DrawEnvelope);

    private static UiSprite Draw(Look look)
    {
        const int size = 128;
        var texture = new UiTexture(size, size, "portrait_" + look.Name.Replace(' ', '_').ToLowerInvariant());
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Centred coordinates, y up, one unit = half the picture.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var badge = Cover(p.Length() - 0.97f);
                var colour = Color.Lerp(look.Backdrop, Color.White, 0.25f * (p.Y + 1f) * 0.5f);

                var shoulders = Cover(Ellipse(p - new Vector2(0f, -1.05f), new Vector2(0.78f, 0.5f)));
                colour = Color.Lerp(colour, Color.Lerp(look.Hair, look.Backdrop, 0.55f), shoulders);

                var hairBack = look.LongHair ? Cover(Ellipse(p - new Vector2(0f, -0.05f), new Vector2(0.62f, 0.72f))) : 0f;
                colour = Color.Lerp(colour, look.Hair, hairBack);

                var face = Cover(Ellipse(p - new Vector2(0f, 0.08f), new Vector2(0.44f, 0.52f)));
                colour = Color.Lerp(colour, look.Skin, face);

                var fringe = Cover(Ellipse(p - new Vector2(0.06f, 0.5f), new Vector2(0.52f, 0.24f))) * (p.Y > 0.34f ? 1f : 0f);
                colour = Color.Lerp(colour, look.Hair, fringe);

                foreach (var side in new[] { -1f, 1f })
                {
                    var eye = Cover(Ellipse(p - new Vector2(0.17f * side, 0.12f), new Vector2(0.055f, 0.075f)));
                    colour = Color.Lerp(colour, look.Eyes, eye);
                    var shine = Cover((p - new Vector2(0.17f * side + 0.02f, 0.15f)).Length() - 0.02f);
                    colour = Color.Lerp(colour, Color.White, shine * 0.9f);
                    var cheek = Cover(Ellipse(p - new Vector2(0.27f * side, -0.06f), new Vector2(0.08f, 0.05f)));
                    colour = Color.Lerp(colour, Color.FromBytes(244, 140, 150), cheek * 0.45f * face);
                    if (look.Glasses)
                    {
                        var rim = Cover(MathF.Abs((p - new Vector2(0.17f * side, 0.12f)).Length() - 0.12f) - 0.014f);
                        colour = Color.Lerp(colour, Color.FromBytes(60, 50, 70), rim);
                    }
                }

                var mouth = p - new Vector2(0f, -0.14f);
                var smile = Cover(MathF.Abs(mouth.Length() - 0.13f) - 0.018f) * (mouth.Y < -0.06f ? 1f : 0f);
                colour = Color.Lerp(colour, Color.FromBytes(196, 70, 100), smile);

                var ring = Cover(MathF.Abs(p.Length() - 0.95f) - 0.03f);
                colour = Color.Lerp(colour, Color.White, ring);
                texture.SetPixel(x, y, colour.WithAlpha(badge));
            }
        }

        texture.Apply();
        return new UiSprite(texture, new Rect(0, 0, size, size), name: texture.Name) { };
    }

    private static UiSprite DrawEnvelope()
    {
        const int size = 128;
        var texture = new UiTexture(size, size, "portrait_empty");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var badge = Cover(p.Length() - 0.97f);
                var colour = Color.FromBytes(246, 226, 238);
                var body = Cover(MathF.Max(MathF.Abs(p.X) - 0.5f, MathF.Abs(p.Y + 0.02f) - 0.34f));
                colour = Color.Lerp(colour, Color.White, body);
                var flap = Cover(MathF.Abs(p.Y - 0.32f + 0.64f * MathF.Abs(p.X)) - 0.025f) * (MathF.Abs(p.X) < 0.5f ? 1f : 0f);
                colour = Color.Lerp(colour, Color.FromBytes(236, 84, 150), flap);
                texture.SetPixel(x, y, colour.WithAlpha(badge));
            }
        }

        texture.Apply();
        return new UiSprite(texture, new Rect(0, 0, size, size), name: texture.Name);
    }

    /// <summary>Coverage of a pixel by a shape from its signed distance (in picture units).</summary>
    private static float Cover(float distance) => System.Math.Clamp(0.5f - distance * 64f, 0f, 1f);

    /// <summary>An approximate signed distance to an ellipse of the given radii.</summary>
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        var k = (p / radii).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }
}
