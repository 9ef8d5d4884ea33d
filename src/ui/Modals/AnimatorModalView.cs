using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// A modal view whose opening and closing are animator transitions: opening sets the open trigger, closing the
/// close trigger, and the ends of those transitions complete the open and the close.
/// </summary>
public class AnimatorModalView : AppModalView, IAnimationEventReceiver
{
    private ITriggerAnimator? _animator;

    [Serialized]
    private string _openTrigger = "open";

    [Serialized]
    private string _closeTrigger = "close";

    public string OpenTrigger
    {
        get => _openTrigger;
        set => _openTrigger = value;
    }

    public string CloseTrigger
    {
        get => _closeTrigger;
        set => _closeTrigger = value;
    }

    protected override void HandleCreated() => _animator = TriggerAnimators.Of(SceneObject);

    // A view sent to the background before its opening ended starts that opening again when it is restored.
    protected override void HandleEnabled()
    {
        if (State == States.Opening)
        {
            OnOpen();
        }
    }

    public void Open(string trigger)
    {
        _openTrigger = trigger;
        Open();
    }

    public void Close(string trigger)
    {
        _closeTrigger = trigger;
        Close();
    }

    // Without an animator there is no transition to wait for: the open and the close complete at once.
    public override void OnOpen()
    {
        if (_animator is null)
        {
            base.OnOpen();
            return;
        }

        _animator.SetTrigger(_openTrigger);
    }

    public override void OnClose()
    {
        if (_animator is null)
        {
            base.OnClose();
            return;
        }

        _animator.SetTrigger(_closeTrigger);
    }

    public void OnOpenAnimationComplete() => OnOpenComplete();

    public void OnCloseAnimationComplete() => OnCloseComplete();

    void IAnimationEventReceiver.OnAnimationEvent(string trigger)
    {
        if (trigger == _openTrigger)
        {
            OnOpenAnimationComplete();
        }
        else if (trigger == _closeTrigger)
        {
            OnCloseAnimationComplete();
        }
    }
}
