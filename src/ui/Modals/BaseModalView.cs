using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.UI.Modals;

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
