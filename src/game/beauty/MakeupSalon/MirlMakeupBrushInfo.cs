/*
 * Keeps a brush as plain arrays and numbers: the setters turn a mask texture into alpha bytes and
 * a pattern texture into pixels, each with its width and height. Size and point spacing are a pair
 * worked out by MirlMakeupBrush and replaced together.
 */
using Mirlix.Game.Beauty.Paint;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.MakeupSalon;

/// <summary>A brush with its pattern, as the makeup library describes one: mask alpha bytes, pattern pixels
/// (row 0 at the bottom), a size and a point spacing.</summary>
public class MirlMakeupBrushInfo
{
    public enum PatternFillMode
    {
        Area = 0,
        Point = 1,
    }

    private float mSize;
    private float mMaxSpacing;
    private Color32 mColor;
    private int mMaskWidth = 1;
    private int mMaskHeight = 1;
    private byte[] mMaskPoints = [255];
    private int mPatternWidth = 1;
    private int mPatternHeight = 1;
    private Color32[] mPatternPixels = [new Color32(255, 255, 255, 255)];

    public MirlMakeupBrushInfo(Texture2D? brushMask, Texture2D? brushPattern, PatternFillMode fillMode)
    {
        // The mask comes first because the starting size is worked out from its width; until this
        // assignment mMaskWidth holds its initial 1.
        BrushMask = brushMask;
        BrushPattern = brushPattern;
        BrushPatternFillMode = fillMode;
        (mSize, mMaxSpacing) = MirlMakeupBrush.SizeFromMask(mMaskWidth);
        mColor = MirlMakeupBrush.DefaultMixColor;
    }

    public Texture2D? BrushMask
    {
        // Width, height and alphas are replaced together so they stay in step. A mask set after
        // construction leaves the brush size as it was.
        set
        {
            var mask = new MirlMakeupMask(value);
            (mMaskWidth, mMaskHeight, mMaskPoints) = (mask.MaskWidth, mask.MaskHeight, mask.MaskAlphas);
        }
    }

    public Texture2D? BrushPattern
    {
        set
        {
            var pattern = new MirlMakeupPattern(value, MirlMakeupPattern.FillMode.CanvasArea);
            (mPatternWidth, mPatternHeight, mPatternPixels) = (pattern.MaskWidth, pattern.MaskHeight, pattern.PatternPixels);
        }
    }

    public float BrushSize
    {
        get => mSize;
        // The spacing has no setter of its own; it follows from the size here.
        set => (mSize, mMaxSpacing) = MirlMakeupBrush.Spaced(value);
    }

    public Color32 BrushColor
    {
        get => mColor;
        set => mColor = value;
    }

    public PatternFillMode BrushPatternFillMode { get; set; }

    public float BrushMaxPointSpacing => mMaxSpacing;

    public int BrushMaskWidth => mMaskWidth;

    public int BrushMaskHeight => mMaskHeight;

    /// <summary>
    /// Hands out the brush's own array, not a copy, so a caller that writes to it changes the
    /// brush.
    /// </summary>
    public byte[] MaskPoints => mMaskPoints;

    public int BrushPatternWidth => mPatternWidth;

    public int BrushPatternHeight => mPatternHeight;

    public Color32[] BrushPatternPixels => mPatternPixels;
}
