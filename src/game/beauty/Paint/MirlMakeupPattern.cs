using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>The colour source of a stamp: a texture's pixels, or one opaque white pixel without one.</summary>
public class MirlMakeupPattern
{
    public enum FillMode
    {
        /// <summary>The pattern is stretched over the whole painted texture.</summary>
        CanvasArea = 0,

        /// <summary>The pattern is stretched over the brush square of each stamp.</summary>
        BrushArea = 1,
    }

    private int mMaskWidth = 1;
    private int mMaskHeight = 1;
    private Color32[] mMaskPixels = [new Color32(255, 255, 255, 255)];

    public MirlMakeupPattern(Texture2D? pattern, FillMode fillMode)
    {
        PatternMask = pattern;
        PatternFillMode = fillMode;
    }

    public int MaskWidth => mMaskWidth;

    public int MaskHeight => mMaskHeight;

    public Color32[] PatternPixels => mMaskPixels;

    public FillMode PatternFillMode { get; set; }

    public Texture2D? PatternMask
    {
        set
        {
            if (!EngineObject.Alive(value))
            {
                mMaskWidth = 1;
                mMaskHeight = 1;
                mMaskPixels = [new Color32(255, 255, 255, 255)];
                return;
            }

            mMaskWidth = value!.Width;
            mMaskHeight = value.Height;
            mMaskPixels = value.GetPixels32();
        }
    }
}
