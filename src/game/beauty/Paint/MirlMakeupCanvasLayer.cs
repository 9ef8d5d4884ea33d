using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>
/// One layer of paint over the whole texture; layers are ordered by ascending id. The pixels are kept in blocks of
/// <see cref="BlockPixels"/> consecutive pixels, made on the first paint that lands in them: a layer holds memory only
/// where it was painted (a dirt layer covers a few parts of a face, a makeup layer a lip or an eye). Unpainted pixels
/// read as transparent black.
/// </summary>
public class MirlMakeupCanvasLayer : IComparable<MirlMakeupCanvasLayer>
{
    /// <summary>Pixels per block (two rows of a 512-pixel face).</summary>
    public const int BlockPixels = 1024;

    private const int BlockShift = 10;
    private const int BlockMask = BlockPixels - 1;

    private readonly int mPixelCount;
    private Color32[]?[] mBlocks;

    public MirlMakeupCanvasLayer(int layerId, int pixelCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pixelCount);
        LayerId = layerId;
        mPixelCount = pixelCount;
        mBlocks = new Color32[]?[(pixelCount + BlockMask) >> BlockShift];
    }

    public int LayerId { get; set; }

    /// <summary>Pixels of the layer (the texture's).</summary>
    public int PixelCount => mPixelCount;

    /// <summary>Pixels held in memory (whole blocks painted so far).</summary>
    public int HeldPixels => mBlocks.Count(b => b is not null) * BlockPixels;

    /// <summary>The pixel at an index of the texture (row after row from row 0).</summary>
    public Color32 this[int index]
    {
        get
        {
            var block = mBlocks[index >> BlockShift];
            return block is null ? default : block[index & BlockMask];
        }
        set
        {
            ref var block = ref mBlocks[index >> BlockShift];
            if (block is null)
            {
                if (value.A == 0 && value.R == 0 && value.G == 0 && value.B == 0)
                {
                    return;
                }

                block = new Color32[BlockPixels];
            }

            block[index & BlockMask] = value;
        }
    }

    /// <summary>A copy of every pixel of the layer.</summary>
    public Color32[] CopyPixels()
    {
        var pixels = new Color32[mPixelCount];
        for (var b = 0; b < mBlocks.Length; b++)
        {
            if (mBlocks[b] is { } block)
            {
                var start = b << BlockShift;
                block.AsSpan(0, Math.Min(BlockPixels, mPixelCount - start)).CopyTo(pixels.AsSpan(start));
            }
        }

        return pixels;
    }

    /// <summary>Makes every pixel transparent black.</summary>
    public void Reset() => mBlocks = new Color32[]?[mBlocks.Length];

    public int CompareTo(MirlMakeupCanvasLayer? other) => other is null ? 1 : LayerId.CompareTo(other.LayerId);
}
