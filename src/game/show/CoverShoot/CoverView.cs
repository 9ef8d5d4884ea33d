/*
 * Keeps one card's frame in step with the selected cover, which lives in the shared GameData and
 * not in the card. A tap passes the popup's lock and stores this card's index there; the frame is
 * repainted separately, by the change signal's listener and once on the first frame. Registering
 * and unregistering add and remove that listener in pairs.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>One cover card of the cover choice: marks itself when its cover is selected and selects it when
/// tapped while its popup takes taps.</summary>
public class CoverView : GameView
{
    [Inject]
    public GameData mData = null!;

    [Inject]
    public SelectCoverChangeSignal mSelectCoverChangeSingnal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    public UiSprite? mBGSpr_Normal;
    public UiSprite? mBGSpr_Select;
    public CoverIndex mCoverIndex = CoverIndex.Zorevivido_ID;
    public GameCoverShootCoverPopupView? mPopupView;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        // Reads the stored selection directly, so the frame is right before any change signal has
        // arrived.
        selectCoverChange(mData.CurSelectCoverIndex);
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        mSelectCoverChangeSingnal.AddListener(selectCoverChange);
    }

    protected override void OnUnRegister()
    {
        mSelectCoverChangeSingnal.RemoveListener(selectCoverChange);
        base.OnUnRegister();
    }

    public void selectCoverChange(CoverIndex selected)
    {
        if (GetComponent<Image>() is { } frame)
        {
            frame.Sprite = selected == mCoverIndex ? mBGSpr_Select : mBGSpr_Normal;
        }
    }

    /// <summary>
    /// Sets no frame itself: that is left to selectCoverChange. Without a popup, or while it flies
    /// in or confirms, the tap is dropped before anything is stored, played or logged.
    /// </summary>
    public void CoverClicked()
    {
        if (mPopupView is null || !mPopupView.IsCanClick)
        {
            return;
        }

        // Stored before the log call below, which asks GameData for the name of the current cover.
        mData.CurSelectCoverIndex = mCoverIndex;
        GetComponentInChildren<ParticleSystem>(true)?.Play();
        soundManager.PlaySound(CustomSoundMapping.Map.CoverShootSelectCover, SoundLayer.Main, false);
        pluginManager.LogEvent("Cover_Shoot_Selection", "Selected", mData.getCurSelectCoverFlurryName());
    }
}
