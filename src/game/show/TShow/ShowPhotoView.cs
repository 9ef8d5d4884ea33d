/*
 * Draws the selected photo on its own object's image, once on the first frame and again on each
 * selection signal while the view is registered.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>Shows the selected cover shot wherever the content places it; nothing while its slot is empty.</summary>
public class ShowPhotoView : GameView
{
    [Inject]
    public GameData mData = null!;

    [Inject]
    public SelectPhotoChangeSignal mSelectPhotoChangeSingnal = null!;

    public Image? mImage;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mImage = GetComponent<Image>();
        Refresh(mData.CurSelectPhotoIndex);
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        mSelectPhotoChangeSingnal.AddListener(Refresh);
    }

    protected override void OnUnRegister()
    {
        mSelectPhotoChangeSingnal.RemoveListener(Refresh);
        base.OnUnRegister();
    }

    /// <summary>
    /// The index is ignored: the sprite comes from mData, which must already hold the new selection
    /// when the signal goes out.
    /// </summary>
    private void Refresh(PhotoIndex _)
    {
        // The image is null until the first frame; a signal before then draws nothing, and the
        // first frame's own call catches up.
        if (mImage is not null)
        {
            mImage.Sprite = CoverShotCapture.ToUiSprite(mData.getCurPhotoSprite());
        }
    }
}
