using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;

namespace Mirlix.UI;

/// <summary>Something that may consume a press of the back key.</summary>
public interface IBackButtonListener
{
    /// <summary>True when the press was consumed.</summary>
    bool HandleBackButtonPress();
}

/// <summary>The back-key service: the newest listener hears a press first.</summary>
public interface IBackButtonService : IService
{
    void AddListener(IBackButtonListener listener);

    void RemoveListener(IBackButtonListener listener);

    /// <summary>What a press no listener consumed does.</summary>
    void DefaultBackButtonAction();
}

/// <summary>The fallback back-key service: does nothing.</summary>
public class NullBackButtonService : NullService, IBackButtonService
{
    public void AddListener(IBackButtonListener listener)
    {
    }

    public void RemoveListener(IBackButtonListener listener)
    {
    }

    public void DefaultBackButtonAction()
    {
    }
}

/// <summary>
/// The back-key service component that the start-up adds to the game root and binds for every context. It keeps
/// its listeners in the order they were added; the key reaches it with the input layer.
/// </summary>
public class BackButtonService : MainView, IBackButtonService
{
    private readonly List<IBackButtonListener> _listeners = new();

    public ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(Mirlix.Foundation.Tasks.EnumerableAction.NullAction);

    public void AddListener(IBackButtonListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(IBackButtonListener listener) => _listeners.Remove(listener);

    /// <summary>Quits the application.</summary>
    public virtual void DefaultBackButtonAction() => Norvane.Engine.AppPlatform.Quit();
}
