using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>One shot slot of the cover: its picture and the file it was saved to.</summary>
public class CoverPhotoAttribute
{
    public PhotoIndex mPhotoIndex;

    public Sprite? mPhotoSprite;

    public string? mPhotoPath;

    public CoverPhotoAttribute(PhotoIndex index) => mPhotoIndex = index;

    /// <summary>Stores picture and path; the slot keeps its own index (a different index is logged).</summary>
    public void setAttribute(PhotoIndex index, Sprite? sprite, string? path)
    {
        if (index != mPhotoIndex)
        {
            EngineLog.Error("-- CoverPhotoAttribute -> setAttribute PhotoIndex is error --");
        }

        if (mPhotoSprite is not null && !ReferenceEquals(mPhotoSprite, sprite))
        {
            FreePicture(mPhotoSprite);
        }

        mPhotoSprite = sprite;
        mPhotoPath = path;
    }

    public Sprite? PhotoSprite
    {
        get => mPhotoSprite;
        set => mPhotoSprite = value;
    }

    public string? PhotoPath
    {
        get => mPhotoPath;
        set => mPhotoPath = value;
    }

    /// <summary>Empties the slot; the captured picture it held is freed.</summary>
    public void resetAttribute()
    {
        if (mPhotoSprite is not null)
        {
            FreePicture(mPhotoSprite);
        }

        mPhotoSprite = null;
        mPhotoPath = null;
    }

    private static void FreePicture(Sprite sprite)
    {
        if (sprite.Texture.IsAlive)
        {
            EngineObject.Destroy(sprite.Texture);
        }

        EngineObject.Destroy(sprite);
    }
}

/// <summary>Where the show's single tap button goes.</summary>
public class MirlDanceOneButtonClickData
{
    public float ButtonPosX { get; set; }

    public float ButtonPosY { get; set; }
}

/// <summary>Where the show's pair of tap buttons goes.</summary>
public class MirlDanceTwoButtonClickData
{
    public float Button1PosX { get; set; }

    public float Button1PosY { get; set; }

    public float Button2PosX { get; set; }

    public float Button2PosY { get; set; }
}
