using Norvane.Engine;

namespace Mirlix.Content.CoverShoot;

/// <summary>Puts a cover's packaged picture on the image of a shown cover card. The popup's template holds no
/// picture itself, so the covers' pixels go with the cover shoot instead of staying with the template for good.</summary>
public sealed class CoverArtPicture : Component
{
    public int index;

    protected override void HandleCreated()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = CoverShootArt.CoverSprite(index);
        }
    }
}
