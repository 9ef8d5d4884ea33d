using Mirlix.Game.Beauty.Paint;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.MakeupSalon;

/// <summary>One paint area of a face: its mask, the pixels it starts from and the paint alpha laid on each pixel,
/// with a count of the pixels that carry paint.</summary>
public class MirlMakeupPaintInfo
{
    private readonly int mTypeId;
    private readonly int mMaskWidth;
    private readonly int mMaskHeight;
    private readonly byte[] mMaskPoints;
    private readonly Color32[] mOriginPixels;
    private readonly byte[] mPaintAlphas;
    private int mPaintPixelCount;

    public MirlMakeupPaintInfo(int typeId, Texture2D? mask, Color32[] originPixels)
    {
        ArgumentNullException.ThrowIfNull(originPixels);
        mTypeId = typeId;
        var alphas = new MirlMakeupMask(mask);
        (mMaskWidth, mMaskHeight, mMaskPoints) = (alphas.MaskWidth, alphas.MaskHeight, alphas.MaskAlphas);
        mOriginPixels = (Color32[])originPixels.Clone();
        mPaintAlphas = new byte[originPixels.Length];
    }

    public int PaintTypeId => mTypeId;

    public int PaintMaskWidth => mMaskWidth;

    public int PaintMaskHeight => mMaskHeight;

    public byte[] PaintMaskPoints => mMaskPoints;

    public Color32[] PaintOriginPixels => mOriginPixels;

    public bool IsPainted => mPaintPixelCount > 0;

    /// <summary>Changes the paint alpha of one pixel within 0 .. <paramref name="highestAlpha"/> (at most 255) and
    /// returns it; an index outside the area returns 0.</summary>
    public int UpdatePaintAlpha(int index, int alphaChange, int highestAlpha)
    {
        if (index < 0 || index >= mPaintAlphas.Length)
        {
            return 0;
        }

        int old = mPaintAlphas[index];
        var updated = Math.Clamp(old + alphaChange, 0, Math.Clamp(highestAlpha, 0, 255));
        mPaintAlphas[index] = (byte)updated;
        if (old == 0 && updated > 0)
        {
            mPaintPixelCount++;
        }
        else if (updated < old && updated == 0)
        {
            mPaintPixelCount--;
        }

        return updated;
    }

    public void CleanPaintAlpha()
    {
        Array.Clear(mPaintAlphas);
        mPaintPixelCount = 0;
    }
}
