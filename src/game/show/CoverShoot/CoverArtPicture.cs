using System.Numerics;
using Mirlix.Game.Show.Photos;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Puts a cover's packaged picture (the texture at <see cref="picturePath"/>) on the image of a shown
/// cover card, over the texture's own pixels, and its cover lines (the pictures at <see cref="linePaths"/>) on the
/// card's line images, laid clear of the face of the card's photo (<see cref="faceOnCover"/>). The popup's template
/// holds no picture itself, so the covers' pixels go with the cover shoot instead of staying with the template for
/// good.</summary>
public sealed class CoverArtPicture : Component
{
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

        image.Sprite = UiSprite.FromTexture(PhotoPictures.ToUiTexture(texture));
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

            line.Sprite = UiSprite.FromTexture(PhotoPictures.ToUiTexture(picture));
            var r = places[b].Rect;
            var (w, h) = (CoverShotCapture.CoverWidth, CoverShotCapture.CoverHeight);
            if (line.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = new Vector2(r.Width / w * art.X, r.Height / h * art.Y);
                rect.AnchoredPosition = new Vector2(((r.X + r.Width / 2f) / w - 0.5f) * art.X, (0.5f - (r.Y + r.Height / 2f) / h) * art.Y);
            }
        }
    }

    private static Texture2D? Load(string path) => CoverLineLayout.LoadPicture(path);
}
