using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Services;

/// <summary>
/// The back-key service component. The back key of a phone reaches the engine as Escape; every frame in which it
/// was released, the publishing SDK may handle it first, and otherwise the listeners are asked from the newest to
/// the oldest until one consumes the press. A listener whose object has been destroyed is dropped on the way. The
/// service takes no action of its own for a press nobody consumed.
/// </summary>
public class BackButtonService : MainView, IBackButtonService
{
    [Inject]
    public IBackKeyFirst wexaCoreServices = null!;

    private readonly List<IBackButtonListener?> _listeners = new();

    /// <summary>The listeners from the oldest to the newest.</summary>
    public IReadOnlyList<IBackButtonListener?> Listeners => _listeners;

    public virtual void AddListener(IBackButtonListener listener) => _listeners.Add(listener);

    public virtual void RemoveListener(IBackButtonListener listener) => _listeners.Remove(listener);

    /// <summary>Quits the application.</summary>
    public virtual void DefaultBackButtonAction() => AppPlatform.Quit();

    public virtual ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);

    protected override void HandleUpdate()
    {
        if (!Input.GetKeyUp(Input.BackKey))
        {
            return;
        }

        // A service that has not been given the SDK (one on the application object) treats it as absent.
        if (wexaCoreServices?.OnBackPressed() == true)
        {
            return;
        }

        NotifyListeners();
    }

    /// <summary>Offers one press to the listeners, newest first; answers whether one consumed it.</summary>
    public bool NotifyListeners()
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count)
            {
                // A listener that handled the press removed more than itself: walk on below the list's end.
                continue;
            }

            var listener = _listeners[i];
            if (listener is null || listener is EngineObject { IsAlive: false })
            {
                _listeners.RemoveAt(i);
                continue;
            }

            if (listener.HandleBackButtonPress())
            {
                return true;
            }
        }

        return false;
    }
}
