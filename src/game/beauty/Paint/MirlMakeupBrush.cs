using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>A brush: its mask is the stamp's shape, <see cref="Size"/> the stamp's side in texture pixels.</summary>
public class MirlMakeupBrush : MirlMakeupMask
{
    /// <summary>Mid grey: half of 255, truncated.</summary>
    public static readonly Color32 DefaultMixColor = new(127, 127, 127, 255);

    private float mSize;
    private float mMaxSpacing;

    public MirlMakeupBrush(Texture2D? mask, float size, Color32 mixColor)
        : base(mask)
    {
        Size = size;
        MixColor = mixColor;
    }

    /// <summary>A brush as wide as half its mask (plus one), mixing with mid grey.</summary>
    public MirlMakeupBrush(Texture2D? mask)
        : base(mask)
    {
        (mSize, mMaxSpacing) = SizeFromMask(MaskWidth);
        MixColor = DefaultMixColor;
    }

    public float Size
    {
        get => mSize;
        set => (mSize, mMaxSpacing) = Spaced(value);
    }

    public float PointMaxSpacing => mMaxSpacing;

    public Color32 MixColor { get; set; }

    /// <summary>Size and spacing of a brush made from a mask of the given width.</summary>
    internal static (float Size, float Spacing) SizeFromMask(int maskWidth)
    {
        var a = maskWidth + 1;
        if (a <= 1)
        {
            return (1f, 1f);
        }

        float size = a / 2;
        return (size, a > 17 ? size * 0.125f : 1f);
    }

    /// <summary>A size as its setter stores it, with the spacing it gives.</summary>
    internal static (float Size, float Spacing) Spaced(float value)
    {
        if (value < 1f)
        {
            return (1f, 1f);
        }

        return (value, value > 8f ? value * 0.125f : 1f);
    }
}
