using System.Numerics;
using System.Runtime.CompilerServices;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Puts a cover's packaged picture (the texture at <see cref="picturePath"/>) on the image of a shown
/// cover card, over the texture's own pixels, and its cover lines (the pictures at <see cref="linePaths"/>) on the
/// card's line images, laid clear of the face of the card's photo (<see cref="faceOnCover"/>). The popup's template
/// holds no picture itself, so the covers' pixels go with the cover shoot instead of staying with the template for
/// good. A card shows its cover at well under half the cover's size, so it shows pictures of half the size (<see
/// cref="Half"/>), held on the device only.</summary>
public sealed class CoverArtPicture : Component
{
    // The half-size picture of each packaged picture a card shows, made once for all the cards that show it.
    private static readonly ConditionalWeakTable<Texture2D, UiTexture> s_halves = new();

    static CoverArtPicture() => EngineStatics.Register(s_halves.Clear);

    public string picturePath = "";

    /// <summary>The blocks' pictures: for block b and column k the element b × 2 + k.</summary>
    public string[] linePaths = [];

    /// <summary>One image per block of lines, children of this image.</summary>
    public Image?[] lineImages = [];

    /// <summary>Where the face of the photo under the card lies, in cover pixels (562 x 768, y down).</summary>
    public Rect faceOnCover;

    protected override void HandleCreated()
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }

        if (Load(picturePath) is not { } texture)
        {
            return;
        }

        image.Sprite = UiSprite.FromTexture(Half(texture));
        LayLines();
    }

    private void LayLines()
    {
        // A block's two pictures are the same size: the left one gives it, and only the side the block goes to is
        // loaded.
        var blocks = System.Math.Min(lineImages.Length, linePaths.Length / 2);
        var sizes = new List<Vector2>();
        for (var b = 0; b < blocks; b++)
        {
            sizes.Add(Load(linePaths[b * 2]) is { } p ? new Vector2(p.Width, p.Height) : Vector2.Zero);
        }

        var places = CoverLineLayout.Lay(faceOnCover, sizes);
        var art = GetComponent<RectTransform>()?.Size ?? Vector2.One;
        for (var b = 0; b < blocks; b++)
        {
            if (lineImages[b] is not { } line || sizes[b] == Vector2.Zero || Load(linePaths[b * 2 + (int)places[b].Column]) is not { } picture)
            {
                continue;
            }

            line.Sprite = UiSprite.FromTexture(Half(picture));
            if (line.GetComponent<RectTransform>() is { } rect)
            {
                (rect.AnchoredPosition, rect.SizeDelta) = CoverLineLayout.OnSurface(places[b].Rect, art);
            }
        }
    }

    private static Texture2D? Load(string path) => CoverLineLayout.LoadPicture(path);

    /// <summary>A drawn-only picture of half the texture's size, each pixel the mean of the four under it (their
    /// colours weighted by their alpha, so a letter's edge over clear pixels keeps its colour). The texture itself
    /// stays as it is: the shutter's cover sheet draws it at full size. A texture that is no longer readable, or
    /// too small to halve, is shown as it is.</summary>
    public static UiTexture Half(Texture2D texture)
    {
        if (s_halves.TryGetValue(texture, out var made))
        {
            return made;
        }

        if (!texture.IsReadable || texture.Width < 2 || texture.Height < 2)
        {
            return UiTexture.Of(texture);
        }

        var source = UiTexture.Of(texture).Pixels;
        var (w, h) = (texture.Width / 2, texture.Height / 2);
        var half = new UiTexture(w, h, texture.Name + " (half)");
        var pixels = half.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                foreach (var i in (ReadOnlySpan<int>)[(2 * y * texture.Width) + 2 * x, (2 * y * texture.Width) + 2 * x + 1,
                                 ((2 * y + 1) * texture.Width) + 2 * x, ((2 * y + 1) * texture.Width) + 2 * x + 1])
                {
                    var c = source[i];
                    (r, g, b, a) = (r + c.R * c.A, g + c.G * c.A, b + c.B * c.A, a + c.A);
                }

                pixels[y * w + x] = a == 0 ? default : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)((a + 2) / 4));
            }
        }

        half.Apply(makeNoLongerReadable: true);
        s_halves.AddOrUpdate(texture, half);
        return half;
    }
}
