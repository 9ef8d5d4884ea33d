using System.Numerics;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The phone's sender portraits, drawn by code: a round badge with a face, hair, eyes, cheeks and a smile,
/// anti-aliased from signed distances.</summary>
internal static class Portraits
{
    public readonly record struct Look(string Name, Color Backdrop, Color Skin, Color Hair, HairStyle Style, Color Eyes, bool Glasses);

    public static readonly Look[] Senders =
    [
        new("Leon", Color.FromBytes(170, 206, 250), Color.FromBytes(246, 214, 190), Color.FromBytes(88, 58, 44), HairStyle.Pixie, Color.FromBytes(70, 90, 140), false),
        new("Mateo", Color.FromBytes(182, 228, 206), Color.FromBytes(214, 168, 130), Color.FromBytes(40, 34, 40), HairStyle.Pixie, Color.FromBytes(60, 44, 36), true),
        new("Aria", Color.FromBytes(252, 204, 222), Color.FromBytes(250, 222, 204), Color.FromBytes(232, 178, 92), HairStyle.Long, Color.FromBytes(74, 130, 120), false),
        new("Noemi", Color.FromBytes(226, 206, 250), Color.FromBytes(196, 148, 116), Color.FromBytes(52, 36, 48), HairStyle.Long, Color.FromBytes(64, 48, 40), false),
        new("Madame Vela", Color.FromBytes(255, 226, 180), Color.FromBytes(248, 220, 206), Color.FromBytes(196, 196, 210), HairStyle.Long, Color.FromBytes(110, 80, 130), true),
        new("Ruv", Color.FromBytes(250, 214, 214), Color.FromBytes(250, 224, 210), Color.FromBytes(36, 30, 34), HairStyle.Long, Color.FromBytes(60, 40, 30), false),
        new("Diziz", Color.FromBytes(214, 236, 250), Color.FromBytes(238, 200, 170), Color.FromBytes(196, 60, 70), HairStyle.Long, Color.FromBytes(70, 110, 60), false),
        new("Dodod", Color.FromBytes(220, 248, 222), Color.FromBytes(180, 132, 100), Color.FromBytes(120, 76, 40), HairStyle.Long, Color.FromBytes(50, 36, 30), false),
        new("Zorizi", Color.FromBytes(236, 222, 252), Color.FromBytes(252, 232, 220), Color.FromBytes(96, 120, 210), HairStyle.Long, Color.FromBytes(60, 70, 150), false),
    ];

    /// <summary>The portrait of a sender, drawn once per look: a model's look follows her design outfit.</summary>
    public static UiSprite Of(string name)
    {
        var look = LookOf(name);
        return SharedArt.Get(look, () => Draw(look));
    }

    /// <summary>The look a sender's portrait is drawn with: one of the four models has the skin of her skin texture
    /// and her design outfit's hair (its style and colour) and eye colour, so that the phone's and the map's face is
    /// the one the player dresses; the other senders keep their drawn looks.</summary>
    public static Look LookOf(string name)
    {
        var look = Senders.Single(s => s.Name == name);
        if (!Enum.TryParse<GameCharacterTypes>(name, out var model) || model == GameCharacterTypes.None)
        {
            return look;
        }

        var data = new GameData();
        if (data.GameDesignSkinColorByTexture(model) is { } skins && skins.TryGetValue(RoleMorphTypes.Head, out var path)
            && SkinTones.Of(path) is { } skin)
        {
            look = look with { Skin = Colour(skin) };
        }

        foreach (var id in data.GameDesignDressInfos(model))
        {
            if (WardrobeCatalogue.Find(id) is not { } item)
            {
                continue;
            }

            if (item.Category == "Dressup_Hair")
            {
                look = look with { Hair = Colour(item.Look.Main), Style = item.Model?.Style ?? look.Style };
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

    internal static UiSprite Draw(Look look)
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

                // The hair behind the face, each shape with a darker edge so it reads against skin of a like colour.
                colour = Outlined(colour, look.Hair, BackHair(p, look.Style));

                var faceShape = Ellipse(p - new Vector2(0f, 0.08f), new Vector2(0.44f, 0.52f));
                var face = Cover(faceShape);
                colour = Outlined(colour, look.Skin, faceShape);

                var fringe = MathF.Max(Ellipse(p - new Vector2(0.06f, 0.5f), new Vector2(0.52f, 0.24f)), 0.34f - p.Y);
                colour = Outlined(colour, look.Hair, fringe);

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

    /// <summary>The signed distance to the hair a style shows behind the face: long hair falling over the shoulders
    /// (rippled for waves), a bob cut level above them, a ponytail hanging behind one side, two buns on top; a pixie
    /// has none beyond the fringe.</summary>
    private static float BackHair(Vector2 p, HairStyle style)
    {
        switch (style)
        {
            case HairStyle.Long:
                return Ellipse(p - new Vector2(0f, -0.12f), new Vector2(0.64f, 0.80f));
            case HairStyle.Waves:
                return Ellipse(p - new Vector2(0f, -0.12f), new Vector2(0.66f, 0.80f)) + 0.03f * MathF.Sin(p.Y * 16f) * MathF.Abs(p.X);
            case HairStyle.Bob:
                return MathF.Max(Ellipse(p - new Vector2(0f, 0.06f), new Vector2(0.62f, 0.60f)), -0.42f - p.Y);
            case HairStyle.Ponytail:
                return Ellipse(p - new Vector2(0.56f, -0.06f), new Vector2(0.15f, 0.44f));
            case HairStyle.Buns:
                return MathF.Min((p - new Vector2(-0.36f, 0.64f)).Length() - 0.18f, (p - new Vector2(0.36f, 0.64f)).Length() - 0.18f);
            default:
                return float.MaxValue;
        }
    }

    /// <summary>A shape filled with a colour over a thin edge of its darker shade.</summary>
    private static Color Outlined(Color under, Color fill, float distance)
    {
        var edge = Cover(distance - 0.022f);
        var shade = Color.Lerp(fill, Color.Black, 0.28f);
        return Color.Lerp(Color.Lerp(under, shade, edge), fill, Cover(distance));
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
