using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.UI;

/// <summary>A modal view has opened; carries the modal's id.</summary>
public class ModalOpenedSignal : Signal<string>
{
}

/// <summary>A modal view has closed; carries the modal's id.</summary>
public class ModalClosedSignal : Signal<string>
{
}

/// <summary>An inner panel of a popup opened (true) or closed (false).</summary>
public class InnerPopUpHideHudElementsSignal : Signal<bool>
{
}

/// <summary>
/// The base of modal views that take part in the game context. From the moment its modal has opened until it has
/// closed, the view listens to the back key (also while a newer modal hides it), and a press closes it. Its opening
/// and closing are announced through <see cref="ModalOpenedSignal"/> and <see cref="ModalClosedSignal"/>.
/// </summary>
public class BaseModalView : GameView, IBackButtonListener
{
    [Inject]
    public IBackButtonService backButtonService = null!;

    [Inject]
    public ModalClosedSignal modalClosedSignal = null!;

    [Inject]
    public ModalOpenedSignal modalOpenedSignal = null!;

    protected AppModalView? _appModalView;

    /// <summary>The modal view of the same object.</summary>
    public AppModalView? AppModal => _appModalView;

    protected override void HandleCreated()
    {
        _appModalView = SceneObject.GetComponent<AppModalView>();
        base.HandleCreated();
    }

    protected override void AddListeners()
    {
        base.AddListeners();
        if (_appModalView is null)
        {
            return;
        }

        // The back-key subscriptions are this class's own, whatever a subclass answers for the listener contract.
        _appModalView.OpenCompleteEvent += SubscribeToBackButton;
        _appModalView.OpenCompleteEvent += OnModalOpenComplete;
        _appModalView.CloseCompleteEvent += UnSubscribeFromBackButton;
        _appModalView.CloseCompleteEvent += OnModalCloseComplete;
    }

    protected override void RemoveListeners()
    {
        base.RemoveListeners();
        if (_appModalView is not null)
        {
            _appModalView.OpenCompleteEvent -= SubscribeToBackButton;
            _appModalView.OpenCompleteEvent -= OnModalOpenComplete;
            _appModalView.CloseCompleteEvent -= UnSubscribeFromBackButton;
            _appModalView.CloseCompleteEvent -= OnModalCloseComplete;
        }

        // A view destroyed while open does not stay behind among the back-key listeners.
        UnSubscribeFromBackButton();
    }

    public virtual void SubscribeToBackButtonEvent() => SubscribeToBackButton();

    public virtual void UnSubscribeFromBackButtonEvent() => UnSubscribeFromBackButton();

    /// <summary>Closes the modal; the press is consumed.</summary>
    public virtual bool HandleBackButtonPress()
    {
        CloseModalView();
        return true;
    }

    protected virtual void OnModalOpenComplete() => modalOpenedSignal?.Dispatch(GetId());

    protected virtual void OnModalCloseComplete() => modalClosedSignal?.Dispatch(GetId());

    /// <summary>The modal's id: the name of the view's object.</summary>
    public virtual string GetId() => SceneObject.Name;

    public void CloseModalView() => _appModalView?.Close();

    private void SubscribeToBackButton() => backButtonService?.AddListener(this);

    private void UnSubscribeFromBackButton() => backButtonService?.RemoveListener(this);
}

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

/// <summary>A panel inside a popup that opens and closes with the "openPanel" and "closePanel" animations, with an
/// optional mask behind it, and may ask the HUD to hide while it is open.</summary>
public class InnerPopUpOpenClose : View
{
    private ITriggerAnimator? _animator;

    /// <summary>A mask behind the panel, shown while it is open.</summary>
    public Norvane.Engine.SceneObject? maskSceneObject;

    public bool hideHudElements;

    [Inject]
    public InnerPopUpHideHudElementsSignal hideHudElementsSignal = null!;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        _animator = TriggerAnimators.Of(SceneObject);
    }

    public void OpenPanel()
    {
        _animator?.SetTrigger(GameModalView.OPEN_TRIGGER);
        maskSceneObject?.SetActive(true);
        if (hideHudElements)
        {
            hideHudElementsSignal?.Dispatch(true);
        }
    }

    public void ClosePanel()
    {
        _animator?.SetTrigger(GameModalView.CLOSE_TRIGGER);
        maskSceneObject?.SetActive(false);
        if (hideHudElements)
        {
            hideHudElementsSignal?.Dispatch(false);
        }
    }
}
