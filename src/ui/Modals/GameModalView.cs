using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;

namespace Mirlix.UI.Modals;

/// <summary>
/// The framework-context view of the game's animated popups: once the modal is open the panel's entry animation
/// plays ("openPanel"); the close control plays the exit animation ("closePanel"), and the modal closes when that
/// animation has ended.
/// </summary>
public class GameModalView : MainView, IAnimationEventReceiver
{
    public const string CLOSE_TRIGGER = "closePanel";

    public const string OPEN_TRIGGER = "openPanel";

    private AppModalView? _appModalView;
    private ITriggerAnimator? _animator;

    protected override void HandleCreated()
    {
        _appModalView = SceneObject.GetComponent<AppModalView>();
        _animator = TriggerAnimators.Of(SceneObject);
        base.HandleCreated();
    }

    protected override void OnRegister() => base.OnRegister();

    protected override void OnUnRegister()
    {
        RemoveListeners();
        base.OnUnRegister();
    }

    protected override void AddListeners()
    {
        if (_appModalView is null)
        {
            return;
        }

        _appModalView.CloseCompleteEvent += OnCloseComplete;
        _appModalView.OpenCompleteEvent += OnOpenComplete;
    }

    protected override void RemoveListeners()
    {
        if (_appModalView is null)
        {
            return;
        }

        _appModalView.CloseCompleteEvent -= OnCloseComplete;
        _appModalView.OpenCompleteEvent -= OnOpenComplete;
    }

    /// <summary>Starts the exit animation; the modal stays open until the animation's end closes it.</summary>
    public void Close()
    {
        if (_animator is null)
        {
            OnCloseAnimationComplete();
            return;
        }

        _animator.SetTrigger(CLOSE_TRIGGER);
    }

    public void OnCloseAnimationComplete() => _appModalView?.Close();

    public void OnOpenComplete() => _animator?.SetTrigger(OPEN_TRIGGER);

    /// <summary>Does nothing on purpose: the close animation's own end closes the view.</summary>
    public void OnCloseComplete()
    {
    }

    void IAnimationEventReceiver.OnAnimationEvent(string trigger)
    {
        if (trigger == CLOSE_TRIGGER)
        {
            OnCloseAnimationComplete();
        }
    }
}
