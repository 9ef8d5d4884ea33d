/*
 * Keeps one slot in step with GameData, which holds both the selected index and the pictures. The
 * first frame reads both directly; after that two signals drive the slot, one for the selection
 * and one for a new picture. A tap only stores the index, and the look changes in
 * selectPhotoChange. The fly-in is a routine that moves the picture alone, not the whole card.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>One shot slot of the cover shoot's shot choice: shows its slot's picture, marks itself when its slot
/// is selected, selects its slot when tapped and flies the picture in when a new shot arrives.</summary>
public class PhotoView : GameView
{
    [Inject]
    public GameData mData = null!;

    [Inject]
    public SelectPhotoChangeSignal mSelectPhotoChangeSingnal = null!;

    [Inject]
    public PhotoSpriteChangeSingnal mPhotoSpriteChangeSingnal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public UiSprite? mBGSpr_Normal;
    public UiSprite? mBGSpr_Select;
    public PhotoIndex mPhotoIndex = PhotoIndex.Photo0_ID;
    public Image? mPhotoContent;
    /// <summary>
    /// When false, a selection changes the frame only; the card keeps its size and its parent.
    /// </summary>
    public bool IsCanSacle;
    public SceneObject? mNormalPhotoPanel;
    public SceneObject? mSelectPhotoPanel;
    public GameCoverShootPhotoPopupView? mPopupView;
    public Camera? UICamera;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        selectPhotoChange(mData.CurSelectPhotoIndex);
        ShowPicture(mData.getPhotoSprite(mPhotoIndex));
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        mSelectPhotoChangeSingnal.AddListener(selectPhotoChange);
        mPhotoSpriteChangeSingnal.AddListener(photoSpriteChange);
    }

    protected override void OnUnRegister()
    {
        mSelectPhotoChangeSingnal.RemoveListener(selectPhotoChange);
        mPhotoSpriteChangeSingnal.RemoveListener(photoSpriteChange);
        base.OnUnRegister();
    }

    public void selectPhotoChange(PhotoIndex selected)
    {
        var isSelected = selected == mPhotoIndex;
        if (GetComponent<Image>() is { } frame)
        {
            frame.Sprite = isSelected ? mBGSpr_Select : mBGSpr_Normal;
        }

        if (!IsCanSacle)
        {
            return;
        }

        // The targets are fixed sizes, not steps from the current one, so repeated selections do
        // not add up.
        var factor = isSelected ? 1.1f : 0.9f;
        Tween.Scale(SceneObject, Vector3.One * factor, 0.2f);
        var panel = isSelected ? mSelectPhotoPanel : mNormalPhotoPanel;
        if (panel is not null)
        {
            // Keeping the world placement lets the card change panels without jumping on the
            // screen.
            SceneObject.SetParent(panel, keepWorld: true);
        }
    }

    /// <summary>
    /// Obeys the popup's lock: no tap counts during the fly-in or after the choice has ended.
    /// </summary>
    public void PhotoClicked()
    {
        if (mPopupView is null || !mPopupView.IsCanClick)
        {
            return;
        }

        mData.CurSelectPhotoIndex = mPhotoIndex;
    }

    public void photoSpriteChange(PhotoIndex index, Sprite? sprite)
    {
        // Each slot hears the news of every slot and acts only on its own index.
        if (index != mPhotoIndex)
        {
            return;
        }

        logger.LogWarning(Tag, "photoSpriteChange: " + SceneObject.Name);
        // Set before the effect starts, since the fly-in animates this same image object.
        ShowPicture(sprite);
        StartRoutine(showEffect());
    }

    /// <summary>True while the fly-in runs.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>
    /// Takes about 1.1 s: grow from 3 to 4 times the size and back in 0.3 s each, then fly home in
    /// 0.5 s while shrinking to normal size. Particles and sound mark the landing.
    /// </summary>
    public IEnumerator showEffect()
    {
        var picture = mPhotoContent?.SceneObject;
        if (picture is null)
        {
            yield break;
        }

        IsFlying = true;
        // Saved before the picture jumps to the middle of the screen, as it is the target of the
        // flight back.
        var home = picture.Position;
        var camera = UICamera ?? Camera.Main;
        if (camera is not null)
        {
            picture.Position = camera.ScreenToWorldPoint(new Vector3(Screen.Width / 2, Screen.Height / 2, 0));
        }

        picture.LocalScale = Vector3.One * 3f;
        Tween.Scale(picture, Vector3.One * 4f, 0.3f);
        yield return new WaitSeconds(0.3f);
        Tween.Scale(picture, Vector3.One * 3f, 0.3f);
        yield return new WaitSeconds(0.3f);
        Tween.Move(picture, home, 0.5f);
        Tween.Scale(picture, Vector3.One, 0.5f);
        // The full turn is made in two halves of 0.25 s, together as long as the flight. An angle
        // of 360 is the same orientation as 0, so the stop at 180 gives the turn a halfway point.
        Tween.RotateLocal(picture, new Vector3(0, 0, 180), 0.25f);
        yield return new WaitSeconds(0.25f);
        Tween.RotateLocal(picture, new Vector3(0, 0, 360), 0.25f);
        yield return new WaitSeconds(0.25f);
        GetComponentInChildren<ParticleSystem>(true)?.Play();
        soundManager.PlaySound(CustomSoundMapping.Map.CoverShootSelectCover, SoundLayer.Main, false);
        IsFlying = false;
    }

    /// <summary>
    /// A missing sprite, or one whose texture is no longer alive, converts to null; the image is
    /// then emptied and hidden, so the slot shows no stale picture.
    /// </summary>
    private void ShowPicture(Sprite? sprite)
    {
        if (mPhotoContent is null)
        {
            return;
        }

        var picture = CoverShotCapture.ToUiSprite(sprite);
        mPhotoContent.Sprite = picture;
        mPhotoContent.SceneObject.SetActive(picture is not null);
    }
}
