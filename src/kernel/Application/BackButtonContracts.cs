using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Application;

/// <summary>Something that may consume a press of the back key.</summary>
public interface IBackButtonListener
{
    void SubscribeToBackButtonEvent();

    void UnSubscribeFromBackButtonEvent();

    /// <summary>True when the press was consumed and goes no further.</summary>
    bool HandleBackButtonPress();
}

/// <summary>The back-key service: a press is offered to the listeners newest first until one consumes it.</summary>
public interface IBackButtonService : IService
{
    /// <summary>Appends the listener; a listener added twice is there twice.</summary>
    void AddListener(IBackButtonListener listener);

    /// <summary>Removes the first occurrence of the listener; nothing when absent.</summary>
    void RemoveListener(IBackButtonListener listener);

    /// <summary>What a caller does with a press meant for the application itself: quit.</summary>
    void DefaultBackButtonAction();
}

/// <summary>The back-key service as the application object carries it.</summary>
public static class ApplicationBackButton
{
    extension(IGameApplication application)
    {
        public IBackButtonService BackButtonService => application.Service<IBackButtonService>() ??
            throw new InvalidOperationException("the application object carries no IBackButtonService: the service list does not name it");
    }
}
