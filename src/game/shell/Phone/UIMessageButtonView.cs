using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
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

namespace Mirlix.Game.Shell.Phone;

/// <summary>
/// The phone button of the map: it rings (rocks, plays the ring tone, shows its tip and its ringing picture) while
/// a message is pending and the map lets it, and opens the phone popup when tapped.
/// </summary>
public class UIMessageButtonView : UIButtonView, IPointerClickHandler
{
    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GamePhoneMessageSignal msgSignal = null!;

    [Inject]
    public GamePluginManager pluginMgr = null!;

    [Inject]
    public SoundManager soundMgr = null!;

    public SceneObject? tipTrans;
    public bool canUpdateMsg;
    public UiSprite? ShowMgsSprite;
    public UiSprite? HideMgsSprite;

    public bool _AnimStatus;

    private Tween? _ring;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        tipTrans?.SetActive(false);
    }

    protected override void HandleUpdate() => PlayAnim(gameData.hasMsg && canUpdateMsg);

    /// <summary>Starts or stops ringing; each start logs "Phone_Ring" and plays the ring tone once.</summary>
    public void PlayAnim(bool ringing)
    {
        if (ringing && !_AnimStatus)
        {
            SceneObject.LocalEulerAngles = SceneObject.LocalEulerAngles with { Z = -5f };
            _ring = Tween.RotateLocal(SceneObject, new Vector3(0f, 0f, 5f), 1f).SetEase(TweenType.EaseOutElastic).SetLoopPingPong();
            _AnimStatus = true;
            pluginMgr.LogEvent("Phone_Ring", "Phone_Ring", "Phone_Ring");
            ShellSounds.Play(soundMgr, ShellSounds.PhoneRing);
            tipTrans?.SetActive(true);
            SetPicture(ShowMgsSprite);
        }
        else if (!ringing && _AnimStatus)
        {
            _ring?.Cancel();
            Tween.Cancel(SceneObject);
            Tween.RotateLocal(SceneObject, Vector3.Zero, 0.1f);
            _AnimStatus = false;
            tipTrans?.SetActive(false);
            SetPicture(HideMgsSprite);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (allowTouch)
        {
            msgSignal.Dispatch();
        }
    }

    private void SetPicture(UiSprite? sprite)
    {
        if (sprite is not null && GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>A badge shown exactly while a phone message is pending.</summary>
public class UIMessageTipView : GameView
{
    [Inject]
    public GameData gameData = null!;

    public Image? tipImage;

    protected override void HandleUpdate()
    {
        if (tipImage is not null)
        {
            tipImage.Enabled = gameData.hasMsg;
        }
    }
}
