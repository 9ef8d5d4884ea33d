using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.UI;
using Mirlix.Game.Show.CoverShoot;
using Norvane.Engine;

namespace Mirlix.Content.CoverShoot;

/// <summary>The cover shoot's pictures: the three packaged magazine covers, a soft light pool, the shutter's camera
/// glyph, the shot slots' frames and the photo behind a cover card.</summary>
internal static class CoverShootArt
{
    private static readonly Dictionary<string, object> s_made = new();

    static CoverShootArt() => EngineStatics.Register(s_made.Clear);

    /// <summary>The resource path of the packaged picture of cover 0 to 2.</summary>
    public static string CoverPath(int index) => "CoverShoot/photo_cover" + (index + 1);

    /// <summary>The packaged picture of cover 0 to 2 (drawn at build time); none when the art is missing.</summary>
    public static Texture2D? Cover(int index)
    {
        var texture = Resources.Load<Texture2D>(CoverPath(index));
        if (texture is null)
        {
            EngineLog.Warning("cover shoot: no picture of cover " + index + "; the frame stays empty");
        }

        return texture;
    }

    /// <summary>Where the head of <see cref="CardPhoto"/>'s figure lies on its card, in cover pixels (562 x 768, y
    /// down): her face and the hair round it, drawn from x 51 to 89 and from y 82 to 139 (from the bottom) of the
    /// 140 x 192 photo. The cover lines keep clear of all of it: on so small a figure a line against her hair crowds
    /// her face.</summary>
    public static readonly Rect CardFace = Rect.MinMax(51f / 140f * CoverShotCapture.CoverWidth, (192f - 139f) / 192f * CoverShotCapture.CoverHeight,
        89f / 140f * CoverShotCapture.CoverWidth, (192f - 82f) / 192f * CoverShotCapture.CoverHeight);

    /// <summary>A round white glow fading to nothing at its rim.</summary>
    public static Texture2D Glow() => Made("glow", () =>
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.WrapMode = TextureWrapMode.Clamp;
        texture.Apply();
        return texture;
    })!;

    /// <summary>A camera: a rounded body with a bump on top and a ring lens (white, tinted by the image).</summary>
    public static UiSprite CameraIcon() => Made("camera", () => Shape(64, 48, p =>
    {
        var body = Box(p - new Vector2(32f, 22f), new Vector2(28f, 17f), 6f);
        var bump = Box(p - new Vector2(32f, 40f), new Vector2(10f, 6f), 3f);
        var lens = MathF.Abs(Vector2.Distance(p, new Vector2(32f, 22f)) - 9.25f) - 1.75f;
        // The body and its bump, with the lens ring cut out of it.
        return MathF.Max(MathF.Min(body, bump), -lens);
    }))!;

    /// <summary>A shot slot's frame: a white rounded card, or the accent colour when selected.</summary>
    public static UiSprite SlotFrame(bool selected) => selected
        ? GameSprites.Card(UiKit.Accent, UiKit.AccentDeep, Color.White, 12, 4f)
        : GameSprites.Card(Color.White, Color.FromBytes(236, 228, 242), Color.FromBytes(210, 200, 222), 12, 3f);

    /// <summary>A studio photo behind a cover card: a pastel backdrop with a spot of light and a model's figure.</summary>
    public static UiSprite CardPhoto(int index) => Made("photo" + index, () =>
    {
        Color[] tops = [Color.FromBytes(232, 228, 236), Color.FromBytes(255, 224, 236), Color.FromBytes(218, 232, 252)];
        Color[] dresses = [Color.FromBytes(40, 36, 48), Color.FromBytes(236, 84, 150), Color.FromBytes(60, 110, 210)];
        const int w = 140, h = 192;
        var texture = new UiTexture(w, h, "CoverCardPhoto" + index);
        var skin = Color.FromBytes(250, 222, 204);
        var hair = Color.FromBytes(70, 44, 40);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var v = y / (float)h;
                var light = Math.Clamp(1f - Vector2.Distance(p, new Vector2(w / 2f, h * 0.55f)) / 90f, 0f, 1f);
                var c = Mix(Mix(tops[index], Color.White, 0.25f), tops[index], 1f - v);
                c = Mix(c, Color.White, light * 0.5f);
                // The figure, from the bottom up (rows run from the bottom): dress, neck, head, hair.
                var dress = Box(p - new Vector2(w / 2f, 48f), new Vector2(24f - (p.Y - 18f) * 0.12f, 42f), 10f);
                var neck = Box(p - new Vector2(w / 2f, 96f), new Vector2(5f, 8f), 2f);
                var headD = Vector2.Distance(p, new Vector2(w / 2f, 116f)) - 15f;
                var hairD = MathF.Min(Vector2.Distance(p, new Vector2(w / 2f, 120f)) - 19f, Box(p - new Vector2(w / 2f, 100f), new Vector2(19f, 18f), 6f));
                c = Over(c, hair, Cover(hairD));
                c = Over(c, skin, Cover(MathF.Min(headD, neck)));
                c = Over(c, dresses[index], Cover(dress));
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    })!;

    private static UiSprite Shape(int w, int h, Func<Vector2, float> distance)
    {
        var texture = new UiTexture(w, h, "CoverShootIcon");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Cover(d)));
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    }

    /// <summary>The signed distance to a rounded box of half size <paramref name="half"/> round the origin.</summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Color Over(Color under, Color over, float amount) => Mix(under, over, amount);

    private static T? Made<T>(string key, Func<T?> make) where T : class
    {
        if (s_made.TryGetValue(key, out var made))
        {
            return (T)made;
        }

        var value = make();
        if (value is not null)
        {
            s_made[key] = value;
        }

        return value;
    }
}
