using Mirlix.Game.Show.Photos;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Puts a cover's packaged picture (the texture at <see cref="picturePath"/>) on the image of a shown
/// cover card, over the texture's own pixels. The popup's template holds no picture itself, so the covers' pixels go
/// with the cover shoot instead of staying with the template for good.</summary>
public sealed class CoverArtPicture : Component
{
    public string picturePath = "";

    protected override void HandleCreated()
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }

        if (Resources.Load<Texture2D>(picturePath) is not { } texture)
        {
            EngineLog.Warning("cover shoot: no picture at '" + picturePath + "'; the frame stays empty");
            return;
        }

        image.Sprite = UiSprite.FromTexture(PhotoPictures.ToUiTexture(texture));
    }
}
