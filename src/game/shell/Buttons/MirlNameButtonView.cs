/*
 * Brings a pointer click, the back key, a timed self-click and a by-name signal together in
 * OnButtonClicked, which checks enableButton for all four. handleClick holds back only the pointer
 * and the timer. OnRegister closes enableButton, adds the listeners the flags ask for and starts
 * the timers; OnUnRegister takes those listeners off again. Both read the same flags, so
 * handleNameSignal and handleBackButton must keep their values in between.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>
/// A general button that announces its name on <see cref="GameCommonNameButtonSignal"/>. It reacts only once
/// <see cref="disableButtonTime"/> seconds of game time have passed since it registered, can click itself once
/// after <see cref="autoWorkTime"/>, can take the back key, can be clicked by name through
/// <see cref="HandleCommonNameButtonSignal"/> and can toggle its picture.
/// </summary>
public class MirlNameButtonView : GameView, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBackButtonListener
{
    /// <summary>
    /// CancelScheduled stops the routines by these names, so they must match the ones OnRegister
    /// starts them under.
    /// </summary>
    private const string ResumeRoutine = "ResumeButtonClick";
    private const string AutoClickRoutine = "AutoButtonClick";

    [Inject]
    public BackButtonService backButtonService = null!;

    [Inject]
    public GameCommonNameButtonSignal nameButtonSignal = null!;

    [Inject]
    public HandleCommonNameButtonSignal handleNameButtonSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public bool enableButton = true;
    public bool handleBackButton;
    public bool handleClick = true;
    public bool handleScale = true;
    public Vector3 toScale = new(1.1f, 1.1f, 1.1f);
    public Vector3 fromScale = Vector3.One;
    public bool handleEvents;
    public UIEvent targetEvent = new();
    public bool handleNameSignal;
    public string selfButtonName = "NoName";
    public bool handleImage;
    public UiSprite? toSprite;
    public UiSprite? recordSprite;
    public Image? selfImage;
    public bool isOn;
    public float disableButtonTime;
    public bool autoWorkClick;
    public float autoWorkTime = 5f;

    protected override void OnRegister()
    {
        base.OnRegister();
        // The object's present scale replaces the field's value, so a button laid out at 0.8
        // returns to 0.8 on release. toScale is absolute, not a factor: by default that button
        // still goes to 1.1.
        fromScale = SceneObject.LocalScale;
        selfImage = GetComponent<Image>();
        // Must be read before SetSpriteStatus, which can overwrite the image's sprite; otherwise
        // the off picture would be lost.
        recordSprite = selfImage?.Sprite;
        SetSpriteStatus(isOn);
        if (handleNameSignal)
        {
            handleNameButtonSignal.AddListener(HandleNameButtonEvent);
        }

        if (handleBackButton)
        {
            SubscribeToBackButtonEvent();
        }

        enableButton = false;
        StartRoutine(After(disableButtonTime, () => enableButton = true), ResumeRoutine);
        if (autoWorkClick)
        {
            // This timer runs alongside the one above, not after it. With disableButtonTime 6 and
            // autoWorkTime 5, the self-click comes at 5 seconds, finds enableButton false and does
            // nothing, and it is not tried again.
            StartRoutine(After(autoWorkTime, AutoButtonClick), AutoClickRoutine);
        }
    }

    protected override void OnUnRegister()
    {
        if (autoWorkClick)
        {
            CancelScheduled();
        }

        if (handleNameSignal)
        {
            handleNameButtonSignal.RemoveListener(HandleNameButtonEvent);
        }

        if (handleBackButton)
        {
            UnSubscribeFromBackButtonEvent();
        }

        base.OnUnRegister();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (enableButton && handleClick && handleScale)
        {
            SceneObject.LocalScale = toScale;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (enableButton && handleClick && handleScale)
        {
            SceneObject.LocalScale = fromScale;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!enableButton)
        {
            return;
        }

        ShellSounds.PlayClick(soundManager);
        if (handleClick)
        {
            // A click by hand replaces the self-click still waiting, so the button does not fire
            // again by itself later.
            CancelScheduled();
            OnButtonClicked();
        }
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    /// <summary>The back key clicks the button; the press is used up even when the button does not react.</summary>
    public bool HandleBackButtonPress()
    {
        // Goes straight to the shared step: no click sound is played and handleClick is not
        // consulted.
        OnButtonClicked();
        return true;
    }

    public void OnButtonClicked()
    {
        if (!enableButton)
        {
            return;
        }

        if (handleImage)
        {
            // Flipped before the event and the signal go out, so their listeners already see the
            // new isOn.
            isOn = !isOn;
            SetSpriteStatus(isOn);
        }

        if (handleEvents)
        {
            targetEvent.Invoke();
        }

        nameButtonSignal.Dispatch(selfButtonName);
    }

    private void AutoButtonClick()
    {
        if (handleClick)
        {
            OnButtonClicked();
        }
    }

    private void HandleNameButtonEvent(string buttonName)
    {
        // The signal carries only a name, so the button compares it with its own; an empty name is
        // ignored even if selfButtonName is empty.
        if (!string.IsNullOrEmpty(buttonName) && buttonName == selfButtonName)
        {
            OnButtonClicked();
        }
    }

    private void SetSpriteStatus(bool status)
    {
        if (selfImage is not null)
        {
            selfImage.Sprite = status ? toSprite : recordSprite;
        }
    }

    /// <summary>Cancels every call still scheduled on the button.</summary>
    private void CancelScheduled()
    {
        StopRoutine(ResumeRoutine);
        StopRoutine(AutoClickRoutine);
    }

    private static IEnumerator After(float seconds, Action call)
    {
        yield return new WaitSeconds(seconds);
        call();
    }
}
