using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Kernel.Views;

/// <summary>
/// The base of the system's views. A game view registers with the game context, a <see cref="MainView"/> with the
/// framework context, both reached through the context root of the application. A view made before the kernel has
/// composed its contexts (a dialog of the start) goes without them; a game view that finds the framework context
/// but no game context logs that. <see cref="OnRegister"/> runs once, at creation when the view could register
/// then, else at its first frame when it has been registered by then; it attaches the listeners and sets the tag.
/// On destruction a registered view leaves its context and detaches its listeners.
/// </summary>
/// <remarks>
/// A game view carries an injected logger and its tag; it names no subsystem.
/// </remarks>
public class GameView : View
{
    public enum ViewType
    {
        GameView = 0,
        MainView = 1,
    }

    [Inject]
    protected StartSignal startSignal = null!;

    [Inject]
    protected StartSceneSignal sceneStartSignal = null!;

    [Inject]
    protected ILogger logger = null!;

    private bool _isRegisterFired;
    private string _tag = "";

    /// <summary>The view's log tag: its class name once registered, empty before.</summary>
    public new string Tag
    {
        get => _tag;
        set => _tag = value;
    }

    public ILogger Logger
    {
        get => logger;
        set => logger = value;
    }

    protected override void HandleCreated()
    {
        RegisterView();
        base.HandleCreated();
        FireRegisterOnce();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        FireRegisterOnce();
    }

    protected override void HandleDestroyed()
    {
        if (RegisteredWithContext)
        {
            OnUnRegister();
        }

        base.HandleDestroyed();
    }

    protected virtual void RegisterView() => RegisterWithContextType(ViewType.GameView);

    /// <summary>A hook for the start of the game; nothing calls it.</summary>
    public virtual void OnStartGame()
    {
    }

    /// <summary>A hook for the start of a scene; nothing calls it.</summary>
    public virtual void OnStartScene(string sceneName)
    {
    }

    protected virtual void OnRegister()
    {
        AddListeners();
        SetTag();
    }

    protected virtual void SetTag() => Tag = GetType().Name;

    protected virtual void OnUnRegister()
    {
        LeaveContext();
        RemoveListeners();
    }

    /// <summary>Where subclasses subscribe to their signals.</summary>
    protected virtual void AddListeners()
    {
    }

    /// <summary>Where subclasses unsubscribe from their signals.</summary>
    protected virtual void RemoveListeners()
    {
    }

    /// <summary>Registers the view with the framework context (a main view) or the game context, through the
    /// context root of the application; nothing happens before the application or the contexts exist.</summary>
    protected virtual void RegisterWithContextType(ViewType viewType)
    {
        if (RegisteredWithContext || GameApplication.Instance is not { } application)
        {
            return;
        }

        // Before the kernel has composed its contexts there is nothing to register with, and nothing wrong: a dialog
        // of the start (a server that cannot be reached) shows and works without them.
        var root = application.ModuleContainer.Get<IContextRoot>();
        if (root?.FrameworkContext is null)
        {
            return;
        }

        if (viewType == ViewType.MainView)
        {
            RegisterWith(root.FrameworkContext);
            return;
        }

        if (root.GameContext is not { } game)
        {
            EngineLog.Error("Error loading game context, Game Root (the bootstrap) is null");
            return;
        }

        RegisterWith(game);
    }

    private void FireRegisterOnce()
    {
        if (RegisteredWithContext && !_isRegisterFired)
        {
            _isRegisterFired = true;
            OnRegister();
        }
    }
}

/// <summary>The base of the views that live with the framework context: they register with it.</summary>
public class MainView : GameView
{
    protected override void RegisterView() => RegisterWithContextType(ViewType.MainView);
}

/// <summary>The base of the framework's commands that log: an injected logger and the class name as tag.</summary>
public abstract class GameCommand : Command
{
    [Inject]
    public ILogger logger = null!;

    public string Tag = "";

    protected GameCommand() => SetTag();

    public void SetTag() => Tag = GetType().Name;
}
