using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// The packaged pictures the activities load by path: skins and painted faces, the makeup masks and brush, the
/// spa's textures and wet-look materials, and the cover shoot's magazine covers. Masks are white with their shape in
/// the alpha channel, laid out like the face texture.
/// </summary>
public static class PackagedArt
{
    /// <summary>Side of the painted face textures (see <see cref="Painter.Face"/>).</summary>
    public const int FaceSize = 512;

    public static int Write(string path)
    {
        var builder = new AssetBundleBuilder("packaged");
        var count = 0;
        void Add(string name, SKBitmap bitmap)
        {
            using (bitmap)
            {
                var texture = Texture2D.FromImage(Painter.Png(bitmap), name) ?? throw new InvalidOperationException("a painted texture did not decode");
                texture.WrapMode = TextureWrapMode.Clamp;
                builder.AddTexture(name, texture);
                count++;
            }
        }

        for (var tone = 0; tone < 4; tone++)
        {
            Add($"Skin/body_{tone:000}", Painter.BodySkin(tone));
            Add($"Skin/head_{tone:000}", Painter.Face(tone));
        }

        Add("brush/brush", Painter.Canvas(64, (c, s) =>
        {
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), s / 2f, [SKColors.White, SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp) };
            c.DrawCircle(s / 2f, s / 2f, s / 2f, p);
        }));
        Add("Makeup/lipstick_mask", Mask((c, s, p) => Painter.Lips(c, s, SKColors.White, 1f)));
        Add("Makeup/cheek_mask", Mask((c, s, p) => Painter.Blush(c, s, SKColors.White)));
        Add("Makeup/eyeshadow_mask", Mask((c, s, p) =>
        {
            foreach (var side in new[] { 1f, -1f })
            {
                var (x, y) = Painter.At(s, side * FaceMap.Eyelid.Theta, FaceMap.Eyelid.H);
                c.DrawOval(x, y, s * 0.075f, s * 0.032f, p);
            }
        }));
        Add("Makeup/eyeline_mask", Mask((c, s, p) =>
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = s * 0.008f;
            foreach (var side in new[] { 1f, -1f })
            {
                using var path = new SKPath();
                for (var k = 0; k <= 12; k++)
                {
                    var ex = -1f + 2.2f * k / 12f;
                    var (top, _) = FaceParts.Lids(EyeParams.Base, System.Math.Clamp(ex, -1f, 1f));
                    var (x, y) = Painter.At(s, side * (HeadShape.EyeTheta + ex * EyeParams.Base.Width), HeadShape.EyeH + top + 0.01f + (ex > 1f ? (ex - 1f) * 0.3f : 0f));
                    if (k == 0)
                    {
                        path.MoveTo(x, y);
                    }
                    else
                    {
                        path.LineTo(x, y);
                    }
                }

                c.DrawPath(path, p);
            }
        }));

        // The pimples ("Spa/pimple_001", Diziz's "_003"): raised, with a pale head; their marks ("_002", "_004"), which
        // the kit lays over them: a faint flat redness, smaller, so the pimple shows through it until it is popped and
        // only the mark stays for the swab.
        var spots = new SKColor[] { new(230, 120, 120), new(220, 100, 110), new(235, 140, 130), new(210, 110, 100) };
        for (var k = 0; k < 4; k++)
        {
            var colour = spots[k];
            var mark = k % 2 == 1;
            Add($"Spa/pimple_{k + 1:000}", Painter.Canvas(64, (c, s) =>
            {
                // The kit stretches the picture over the whole face as the mask of where it may paint and erase: a
                // trace of alpha everywhere lets it reach every pimple, and shows nothing.
                c.Clear(colour.WithAlpha(1));
                var r = s * (mark ? 0.22f : 0.4f);
                SKColor[] stops = mark
                    ? [colour.WithAlpha(70), colour.WithAlpha(55), colour.WithAlpha(0)]
                    : [Painter.Mix(colour, new SKColor(255, 244, 196), 0.7f), colour, colour.WithAlpha(0)];
                using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), r, stops, [0f, 0.45f, 1f], SKShaderTileMode.Clamp) };
                c.DrawCircle(s / 2f, s / 2f, r, p);
            }));
        }

        // The dirt of the full-face steps, one texture each, at the face texture's own size and in its layout: the kit
        // samples a texel for every face texel, so any smaller picture would show as blocks with stair-step edges.
        Add("Spa/nosestrip_001", SpaDirtArt.Blackheads(FaceSize));
        Add("Spa/mask_004", SpaDirtArt.DullSkin(FaceSize));
        Add("Spa/steam_001", SpaDirtArt.Pores(FaceSize));
        Add("Spa/pouch_001", SpaDirtArt.EyeBags(FaceSize));
        Add("Spa/concealer_001", SpaDirtArt.DarkSpots(FaceSize));
        Add("Spa/cleanser_002", SpaDirtArt.Grime(FaceSize));
        foreach (var (name, tint) in new[] { ("Spa/spa_water_001", new Color(0.75f, 0.9f, 1f, 1f)), ("Spa/spa_water_002", new Color(0.85f, 1f, 0.9f, 1f)) })
        {
            var material = new Material(Shader.LitTinted) { RenderQueue = Shader.TransparentQueue };
            material.SetColor("_Color", tint);
            builder.AddMaterial(name, material);
            count++;
        }

        foreach (var (name, picture) in CoverArt.All())
        {
            Add(name, picture);
        }

        SpaToolArt.Write(Add);
        builder.WriteArchive(path);
        return count;
    }

    private static SKBitmap Mask(Action<SKCanvas, int, SKPaint> draw, bool keepColour = false) => Painter.Canvas(512, (c, s) =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        draw(c, s, p);
        _ = keepColour;
    });
}
