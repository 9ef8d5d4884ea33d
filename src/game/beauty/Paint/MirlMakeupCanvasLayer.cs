using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>One layer of paint over the whole texture; layers are ordered by ascending id.</summary>
public class MirlMakeupCanvasLayer : IComparable<MirlMakeupCanvasLayer>
{
    private readonly int mPixelCount;

    public MirlMakeupCanvasLayer(int layerId, int pixelCount)
    {
        LayerId = layerId;
        mPixelCount = pixelCount;
        LayerPixels = new Color32[pixelCount];
    }

    public int LayerId { get; set; }

    public Color32[] LayerPixels { get; set; }

    /// <summary>Makes every pixel transparent black.</summary>
    public void Reset() => LayerPixels = new Color32[mPixelCount];

    public int CompareTo(MirlMakeupCanvasLayer? other) => other is null ? 1 : LayerId.CompareTo(other.LayerId);
}
