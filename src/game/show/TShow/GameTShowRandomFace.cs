using Mirlix.Foundation;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>A stage decoration that shows one of its first three sprites, picked at random on its first frame.</summary>
public class GameTShowRandomFace : Component
{
    public UiSprite?[] sprites = [];

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        var r = RandomSource.Shared.Next(0, 3);
        if (r < sprites.Length && GetComponent<Image>() is { } image)
        {
            image.Sprite = sprites[r];
        }
    }
}
