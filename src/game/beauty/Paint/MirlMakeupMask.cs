using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>An alpha mask: the alpha byte of every texel of a texture, row 0 at the bottom; without a texture a
/// single texel of alpha 255 (paint everywhere).</summary>
public class MirlMakeupMask
{
    private int mMaskWidth = 1;
    private int mMaskHeight = 1;
    private byte[] mMaskAlphas = [255];

    public MirlMakeupMask(Texture2D? mask)
    {
        Mask = mask;
    }

    public int MaskWidth => mMaskWidth;

    public int MaskHeight => mMaskHeight;

    public byte[] MaskAlphas => mMaskAlphas;

    public Texture2D? Mask
    {
        set
        {
            if (!EngineObject.Alive(value))
            {
                mMaskWidth = 1;
                mMaskHeight = 1;
                mMaskAlphas = [255];
                return;
            }

            var pixels = value!.Pixels;
            var alphas = new byte[pixels.Length];
            for (var i = 0; i < alphas.Length; i++)
            {
                alphas[i] = pixels[i].A;
            }

            mMaskWidth = value.Width;
            mMaskHeight = value.Height;
            mMaskAlphas = alphas;
        }
    }
}
