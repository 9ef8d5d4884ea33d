using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.Photos;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// One of the three picture views of the photo studio's endless background carousel. The views sit one page
/// apart; a finger move drags them, a move of more than 0.3 × the screen width turns one page and a shorter one
/// springs back; a view that leaves on one side comes back on the other, three pages on, with the picture three
/// entries further along the background list.
/// </summary>
/// <remarks>
/// Each view keeps its page apart from its picture index, which wraps around a list of any length; with fewer than
/// three backgrounds each view asks with a copy of its entry, so each gets its own answer.
/// </remarks>
public class GamePhotoBgImageView : GameView
{
    public const float PageThreshold = 0.3f;
    public const float HiddenY = 1000f;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public PhotoStudioBgImageMoveSignal bgImageMoveSignal = null!;

    [Inject]
    public RequestAssetIconSignal requestAssetIconSignal = null!;

    [Inject]
    public ResultAssetIconSignal resultIAssetIconSignal = null!;

    [Inject]
    public PhotoInitBgImageByTypeSignal initBgImageSignal = null!;

    public MirlAssetData? mirlAssetData;
    public int selfBgIndex;
    public PhotoBgType selfBgType = PhotoBgType.ImageBg;
    public float imageWidth = 1366f;
    public float imageHeight = 768f;
    public Vector3 targetMovePos;
    public Vector3 recordPos;
    public Image? selfImage;
    public bool initImageScale;
    public bool isSelfType;
    public bool isAdapting;
    public int isChangeTex;
    public bool isProcessEnd;
    public int moveDir;

    // The page the view rests on at layout (0 left, 1 middle, 2 right): the editor's picture index, kept apart
    // from the picture index, which wraps around a list of any length.
    private int mPageSlot;

    private List<MirlAssetData> Backgrounds => gameData.listPhotoImageData ?? [];

    protected override void OnRegister()
    {
        base.OnRegister();
        mPageSlot = selfBgIndex;
        selfImage = GetComponent<Image>();
        if (selfImage is not null)
        {
            selfImage.Color = Color.White;
        }

        initBgImageSignal.AddListener(InitBgImageEvent);
        resultIAssetIconSignal.AddListener(ResultDownloadImage);
        if (selfBgType == PhotoBgType.ImageBg)
        {
            bgImageMoveSignal.AddListener(OnPosMoveEvent);
        }
    }

    protected override void OnUnRegister()
    {
        if (selfBgType == PhotoBgType.ImageBg)
        {
            bgImageMoveSignal.RemoveListener(OnPosMoveEvent);
        }

        resultIAssetIconSignal.RemoveListener(ResultDownloadImage);
        initBgImageSignal.RemoveListener(InitBgImageEvent);
        base.OnUnRegister();
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        InitImageScale();
        if (!isAdapting)
        {
            return;
        }

        var position = SceneObject.LocalPosition;
        if (MathF.Abs(MathF.Abs(position.X) - MathF.Abs(targetMovePos.X)) >= 1f)
        {
            WrapTest(moveDir);
            SceneObject.LocalPosition = Vector3.Lerp(SceneObject.LocalPosition, targetMovePos, MathF.Min(1f, Time.DeltaTime * 10f));
            return;
        }

        isAdapting = false;
        SceneObject.LocalPosition = targetMovePos;
        recordPos = targetMovePos;
        if (targetMovePos.X == 0)
        {
            gameData.PhotoStudioCenterImageIndex = selfBgIndex;
        }
    }

    public void InitBgImageEvent(PhotoBgType type, bool reorder)
    {
        isSelfType = type == selfBgType;
        var position = SceneObject.LocalPosition;
        SceneObject.LocalPosition = position with { Y = isSelfType ? 0 : HiddenY };
        if (!isSelfType)
        {
            return;
        }

        if (reorder)
        {
            var k = Math.Clamp((int)SceneObject.LocalPosition.X, -1, 1);
            logger.LogWarning(Tag, "order " + k);
            selfBgIndex = gameData.PhotoStudioCenterImageIndex + k;
        }

        ChangeImageBgByIndex();
    }

    public void OnPosMoveEvent(Vector3 move, bool end)
    {
        if (!end)
        {
            isProcessEnd = false;
            targetMovePos = SceneObject.LocalPosition with { X = SceneObject.LocalPosition.X + move.X };
            SceneObject.LocalPosition = targetMovePos;
            WrapTest(Math.Sign(move.X));
            isAdapting = false;
            return;
        }

        Resources.UnloadUnusedAssets();
        if (isProcessEnd)
        {
            return;
        }

        isProcessEnd = true;
        isAdapting = true;
        if (MathF.Abs(move.X) > PageThreshold * Screen.Width)
        {
            moveDir = move.X > 0 ? 1 : -1;
            targetMovePos = recordPos with { X = recordPos.X + moveDir * imageWidth };
            recordPos = recordPos with { X = targetMovePos.X };
        }
        else
        {
            targetMovePos = recordPos;
        }
    }

    public void ResultDownloadImage(MirlAssetData asset)
    {
        if (asset.targetCharacterName != SceneObject.Name)
        {
            return;
        }

        if (asset.targetIcons is { Length: > 0 } && asset.targetIcons[0] is { } texture && texture.IsAlive && selfImage is not null)
        {
            // Backdrops are only shown: captures draw the backdrop canvas from its device copy.
            selfImage.Sprite = PhotoPictures.Cropped(texture, imageWidth, imageHeight, drawnOnly: true);
        }
    }

    /// <summary>Loads the picture of <see cref="selfBgIndex"/> (moved three entries along while a wrap runs); the
    /// index wraps around the list, whatever its length; an empty list loads nothing.</summary>
    public void ChangeImageBgByIndex()
    {
        var count = Backgrounds.Count;
        if (count == 0)
        {
            logger.LogWarning(Tag, "ChangeImageBgByIndex: no backgrounds");
            return;
        }

        selfBgIndex = (((selfBgIndex - (isChangeTex * 3)) % count) + count) % count;
        var entry = Backgrounds[selfBgIndex];
        // With fewer than three backgrounds two views show one entry: each asks with a copy of its own, so each
        // answer carries the name of the view that asked.
        mirlAssetData = count < 3 ? OwnCopy(entry) : entry;
        mirlAssetData.targetCharacterName = SceneObject.Name;
        requestAssetIconSignal.Dispatch(mirlAssetData);
    }

    private static MirlAssetData OwnCopy(MirlAssetData entry) => new()
    {
        targetAssetId = entry.targetAssetId,
        targetCategoryType = entry.targetCategoryType,
        targetVersion = entry.targetVersion,
        targetIndex = entry.targetIndex,
        targetIconPaths = (string[])entry.targetIconPaths.Clone(),
    };

    /// <summary>Sends the view three pages to the other side; true moves it from the left edge to the right.</summary>
    public void CorrectPos(bool moveLeft)
    {
        var s = moveLeft ? 1 : -1;
        moveDir = 0;
        var shift = new Vector3(3 * imageWidth * s, 0, 0);
        SceneObject.LocalPosition += shift;
        targetMovePos += shift;
        recordPos += shift;
        isChangeTex = -s;
        ChangeImageBgByIndex();
        isChangeTex = 0;
    }

    private void InitImageScale()
    {
        if (initImageScale)
        {
            return;
        }

        var height = imageWidth * Screen.Height / Screen.Width;
        if (GetComponentInParent<CanvasScaler>()?.GetComponent<RectTransform>() is { } canvas)
        {
            imageWidth = canvas.Rect.Width;
            height = canvas.Rect.Height;
            if (MathF.Abs((height / imageWidth) - ((float)Screen.Height / Screen.Width)) > 0.001f)
            {
                return;
            }
        }

        initImageScale = true;
        if (GetComponent<RectTransform>() is { } rect)
        {
            imageHeight = rect.Rect.Height > 0 ? rect.Rect.Height : height;
            rect.OffsetMin = new Vector2(-imageWidth / 2, -height / 2);
            rect.OffsetMax = new Vector2(imageWidth / 2, height / 2);
        }

        SceneObject.LocalPosition = new Vector3(imageWidth * (mPageSlot - 1), isSelfType ? 0 : HiddenY, 0);
        recordPos = targetMovePos = SceneObject.LocalPosition;
        if (recordPos.X == 0)
        {
            gameData.PhotoStudioCenterImageIndex = selfBgIndex;
        }
    }

    private void WrapTest(int direction)
    {
        var x = SceneObject.LocalPosition.X;
        var edge = PageThreshold * Screen.Width;
        if (direction > 0 && x > imageWidth + edge)
        {
            CorrectPos(false);
        }
        else if (direction < 0 && x < -edge - imageWidth)
        {
            CorrectPos(true);
        }
    }
}
