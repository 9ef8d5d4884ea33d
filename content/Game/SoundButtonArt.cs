using System.Numerics;
using Mirlix.Content.UI;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The title's sound button pictures: a round badge with a white speaker, with sound waves while the sound
/// is on and a cross while it is off.</summary>
public static class SoundButtonArt
{
    public const int Size = 84;

    public static UiSprite On() => SharedArt.Get("SoundButtonArt.On", () => Draw(UiKit.Accent, on: true, "sound_on"));

    public static UiSprite Off() => SharedArt.Get("SoundButtonArt.Off", () => Draw(UiKit.InkSoft, on: false, "sound_off"));

    private static UiSprite Draw(Color badge, bool on, string name)
    {
        var texture = new UiTexture(Size, Size, name);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Coverage from 4 x 4 samples per pixel, in a square from -1 to 1.
                float disc = 0f, glyph = 0f;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / 4f) / Size * 2f - 1f, (y + (sy + 0.5f) / 4f) / Size * 2f - 1f);
                        disc += p.Length() <= 0.96f ? 1f : 0f;
                        glyph += Speaker(p) || (on ? Waves(p) : Cross(p)) ? 1f : 0f;
                    }
                }

                var colour = Color.Lerp(badge, Color.White, glyph / 16f);
                texture.SetPixel(x, y, colour.WithAlpha(disc / 16f));
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    }

    /// <summary>The speaker: a small box and the cone that opens to the right.</summary>
    private static bool Speaker(Vector2 p)
    {
        if (p.X >= -0.5f && p.X <= -0.26f && MathF.Abs(p.Y) <= 0.17f)
        {
            return true;
        }

        if (p.X < -0.26f || p.X > 0.02f)
        {
            return false;
        }

        var halfHeight = 0.17f + (p.X + 0.26f) / 0.28f * 0.25f;
        return MathF.Abs(p.Y) <= halfHeight;
    }

    /// <summary>Two arcs of sound in front of the cone.</summary>
    private static bool Waves(Vector2 p)
    {
        var from = p - new Vector2(-0.05f, 0f);
        if (from.X <= 0.08f || MathF.Abs(from.Y) > from.X * 1.1f)
        {
            return false;
        }

        var r = from.Length();
        return MathF.Abs(r - 0.27f) <= 0.045f || MathF.Abs(r - 0.47f) <= 0.045f;
    }

    /// <summary>A cross in front of the cone: the sound is off.</summary>
    private static bool Cross(Vector2 p)
    {
        var q = p - new Vector2(0.33f, 0f);
        if (MathF.Abs(q.X) > 0.19f || MathF.Abs(q.Y) > 0.19f)
        {
            return false;
        }

        return MathF.Abs(q.X - q.Y) <= 0.08f || MathF.Abs(q.X + q.Y) <= 0.08f;
    }
}
