/*
 * Builds screen nodes in code and paints the phone picture pixel by pixel. Node makes a positioned
 * child, and Picture, Label and Localised then dress a node or a text that already exists.
 * PhoneIcon works apart from them: for each pixel it turns signed distances into coverage through
 * RoundedBox and Cover, and blends the layers from back to front. No state is kept, so every
 * PhoneIcon call paints a new texture.
 */
using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>Screen elements of the map scene (live objects, not templates) and the phone's pictures.</summary>
internal static class MapUi
{
    public static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, keepWorld: false);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    public static Image Picture(SceneObject node, UiSprite? sprite, Color colour, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        // A sprite with a border is sliced, so its corners keep their shape when the node is
        // larger; a null sprite fails the pattern and falls to Simple.
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text filling its node, centred.</summary>
    public static Text Label(SceneObject node, string name, string value, int size, Color colour, FontStyle style)
    {
        // The text sits on a child of its own, so the node itself can carry a Picture; with its
        // raycast off, the caption takes no touches.
        var child = new SceneObject(name);
        child.SetParent(node, keepWorld: false);
        child.AddComponent<RectTransform>().Stretch();
        var text = child.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    public static Text Localised(Text text, string key)
    {
        // Adds a component on each call, so call it once per text.
        text.SceneObject.AddComponent<GameUILocalizeView>().key = key;
        return text;
    }

    /// <summary>The phone button's picture: a round pink badge with a white handset, brighter and with sound waves
    /// while it rings.</summary>
    public static UiSprite PhoneIcon(bool ringing)
    {
        const int size = 128;
        var texture = new UiTexture(size, size, ringing ? "phone_ringing" : "phone_quiet");
        var badge = ringing ? Color.FromBytes(246, 92, 156) : Color.FromBytes(214, 120, 170);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel centres map to -1..1 with y up: x = 0 gives about -0.992 and x = 127 about
                // 0.992, so one unit is 64 pixels.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var a = Cover(p.Length() - 0.94f);
                var colour = Color.Lerp(badge, Color.White, 0.18f * (p.Y + 1f) * 0.5f);
                // An upright phone: a white body, a rosy screen, a speaker slot and a home dot.
                var body = Cover(RoundedBox(p, new Vector2(0.27f, 0.48f), 0.09f));
                colour = Color.Lerp(colour, Color.White, body);
                var screen = Cover(RoundedBox(p - new Vector2(0f, 0.02f), new Vector2(0.2f, 0.34f), 0.03f));
                colour = Color.Lerp(colour, ringing ? Color.FromBytes(255, 226, 240) : Color.FromBytes(244, 214, 230), screen);
                var speaker = Cover(RoundedBox(p - new Vector2(0f, 0.415f), new Vector2(0.07f, 0.016f), 0.016f));
                colour = Color.Lerp(colour, Color.FromBytes(200, 160, 190), speaker);
                var home = Cover((p - new Vector2(0f, -0.41f)).Length() - 0.035f);
                colour = Color.Lerp(colour, Color.FromBytes(200, 160, 190), home);
                if (ringing)
                {
                    foreach (var r in new[] { 0.5f, 0.64f })
                    {
                        // The height limit grows with r (0.3 at 0.5, 0.384 at 0.64), so both waves
                        // span the same angle to the left and right of the phone.
                        var arc = Cover(MathF.Abs(p.Length() - r) - 0.022f) * (MathF.Abs(p.Y) < 0.3f * r / 0.5f && MathF.Abs(p.X) > 0.34f ? 1f : 0f);
                        colour = Color.Lerp(colour, Color.White, arc);
                    }
                }

                // The rim covers radii 0.88 to 0.94 and so ends exactly at the badge's edge.
                var ring = Cover(MathF.Abs(p.Length() - 0.91f) - 0.03f);
                colour = Color.Lerp(colour, Color.White, ring * 0.8f);
                texture.SetPixel(x, y, colour.WithAlpha(a));
            }
        }

        texture.Apply();
        return new UiSprite(texture, new Rect(0, 0, size, size), name: texture.Name);
    }

    /// <summary>
    /// Turns a signed distance (negative inside) into coverage with an edge one pixel wide: 0 gives
    /// 0.5, and half a pixel, 1/128, inside or outside gives 1 or 0. The factor 64 belongs to a
    /// 128-pixel picture and must change with its size.
    /// </summary>
    private static float Cover(float distance) => System.Math.Clamp(0.5f - distance * 64f, 0f, 1f);

    /// <summary>
    /// Signed distance to a rounded box whose half size already includes the corner radius. For the
    /// phone body, p = (0.27, 0) gives q = (0.09, -0.39), so 0.09 + 0 - 0.09 = 0, right on the
    /// edge.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
