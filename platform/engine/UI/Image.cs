namespace Norvane.Engine;

/// <summary>
/// An image: a sprite (or a plain colour without one) drawn simple, sliced or partly filled. A radial fill shows
/// <see cref="FillAmount"/> of a full turn around the centre, starting at <see cref="FillOrigin"/> and turning
/// clockwise when <see cref="FillClockwise"/>.
/// </summary>
public sealed class Image : Graphic
{
    public UiSprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Radial360;

    private float _fillAmount = 1f;

    public bool FillClockwise = true;

    public int FillOrigin;

    /// <summary>Keep the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect;

    /// <summary>Draw the centre of a sliced image.</summary>
    public bool FillCenter = true;

    /// <summary>The shown part, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite's size in pixels as the element's size.</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    /// <summary>The triangles that draw the image in its rectangle (local space, texture coordinates v up).</summary>
    public UiMesh BuildMesh() => ImageGeometry.Build(this, RectTransform.Rect);

    /// <summary>Builds the triangles into <paramref name="mesh"/> (cleared first): for drawing every frame.</summary>
    public void BuildMesh(UiMesh mesh) => ImageGeometry.Build(this, RectTransform.Rect, mesh);
}
