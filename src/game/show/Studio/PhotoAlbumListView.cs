using System.Numerics;
using Mirlix.Game.Show.Photos;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// The desktop's album: while a pick waits for the player, a panel lists the pictures of the game's pictures
/// folder as thumbnails; a thumbnail, or a picture file dropped onto the window, answers the pick, and the cancel
/// button answers it with nothing. While the panel is up it takes the back key before the scene does: Escape
/// closes the album as its cancel button does, and the studio stays.
/// </summary>
/// <remarks>
/// The pick is the gallery's pending <c>AlbumPick</c>; dropped files come from <c>Input.DroppedFiles</c>. The panel
/// shows at once; each thumbnail's file is read and decoded off the main thread (<c>ImageFileRead</c>) and its picture
/// shows when it is done, so a slow, huge or odd file never holds the window.
/// </remarks>
public class PhotoAlbumListView : GameView, IBackButtonListener
{
    public const int MaxPictures = 8;
    public static readonly Vector2 ThumbSize = new(176f, 108f);

    /// <summary>The size a thumbnail's picture is held at: twice its size on the layout, so it stays sharp on a larger
    /// window. A picture comes as its middle part at this size, cut on the worker that reads it.</summary>
    public static readonly Vector2 ThumbPixels = ThumbSize * 2f;

    /// <summary>The colour of a thumbnail whose picture is still being read.</summary>
    public static readonly Color LoadingColor = new(0.86f, 0.84f, 0.88f, 1f);

    [Inject]
    public IPhotoGallery gallery = null!;

    [Inject]
    public BackButtonService backButtonService = null!;

    /// <summary>Settings: the panel shown while a pick waits, the holder of the thumbnails and the line shown when
    /// the folder has no pictures.</summary>
    public SceneObject? panel;

    public SceneObject? thumbnails;
    public SceneObject? emptyNote;

    private readonly List<ImageFileRead> mReads = new();
    private AlbumPick? mShown;

    /// <summary>The pick the panel shows, none while it is hidden.</summary>
    public AlbumPick? Shown => mShown;

    /// <summary>The thumbnails whose pictures are still being read.</summary>
    public int Loading => mReads.Count;

    protected override void OnRegister()
    {
        base.OnRegister();
        panel?.SetActive(false);
    }

    protected override void OnUnRegister()
    {
        StopReads();
        UnSubscribeFromBackButtonEvent();
        base.OnUnRegister();
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        var pending = (gallery as DesktopPhotoGallery)?.PendingPick;
        if (!ReferenceEquals(pending, mShown))
        {
            Show(pending);
        }

        if (pending is not null && Input.DroppedFiles.Count > 0)
        {
            pending.Choose(Input.DroppedFiles[0]);
        }
    }

    /// <summary>The cancel button: the pick answers with nothing.</summary>
    public void Cancel() => mShown?.Cancel();

    /// <summary>A thumbnail was chosen.</summary>
    public void Choose(string path) => mShown?.Choose(path);

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    /// <summary>The back key while the album is up: the pick answers with nothing, and the press goes no further.</summary>
    public bool HandleBackButtonPress()
    {
        if (mShown is null)
        {
            return false;
        }

        Cancel();
        return true;
    }

    private void Show(AlbumPick? pick)
    {
        // Listening from the moment the panel shows, so the album is the newest listener and is asked before the
        // scene's map button.
        UnSubscribeFromBackButtonEvent();
        mShown = pick;
        ClearThumbnails();
        panel?.SetActive(pick is not null);
        if (pick is null)
        {
            return;
        }

        SubscribeToBackButtonEvent();

        var pictures = pick.Pictures.Take(MaxPictures).ToList();
        emptyNote?.SetActive(pictures.Count == 0);
        for (var i = 0; i < pictures.Count && thumbnails is not null; i++)
        {
            Thumbnail(thumbnails, pictures[i], i);
        }
    }

    private void Thumbnail(SceneObject parent, string path, int index)
    {
        var node = new SceneObject("Picture_" + index);
        node.SetParent(parent, keepWorld: false);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = ThumbSize;
        var column = index % 4;
        var row = index / 4;
        rect.AnchoredPosition = new Vector2((column - 1.5f) * (ThumbSize.X + 16f), (0.5f - row) * (ThumbSize.Y + 16f));
        var image = node.AddComponent<Image>();
        image.RaycastTarget = true;
        image.Color = LoadingColor;
        node.AddComponent<AlbumPictureButton>().Clicked = () => Choose(path);
        var read = ImageFileRead.Start(path, (int)ThumbPixels.X, (int)ThumbPixels.Y);
        mReads.Add(read);
        read.Completed += _ => ShowThumbnail(read, image);
    }

    // A read that was stopped (the panel closed) finds its thumbnail gone and shows nothing.
    private void ShowThumbnail(ImageFileRead read, Image image)
    {
        mReads.Remove(read);
        if (read.Texture is not { } texture)
        {
            if (read.Error != ImageFileRead.CancelledError)
            {
                EngineLog.Warning("PhotoAlbumListView: cannot read " + read.FilePath + ": " + read.Error);
            }

            return;
        }

        if (Alive(image))
        {
            image.Color = Color.White;
            image.Sprite = PhotoPictures.Cropped(texture, ThumbSize.X, ThumbSize.Y, drawnOnly: true);
        }

        EngineObject.Destroy(texture);
    }

    private void StopReads()
    {
        foreach (var read in mReads.ToList())
        {
            read.Dispose();
        }

        mReads.Clear();
    }

    private void ClearThumbnails()
    {
        StopReads();
        if (thumbnails is null)
        {
            return;
        }

        foreach (var child in thumbnails.Children.ToList())
        {
            EngineObject.Destroy(child);
        }
    }
}

/// <summary>A picture of the album list: a click chooses it.</summary>
public sealed class AlbumPictureButton : Component, IPointerClickHandler
{
    public Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
}
