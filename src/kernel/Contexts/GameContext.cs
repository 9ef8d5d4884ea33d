using Mirlix.Publishing;
using Norvane.Injection;

namespace Mirlix.Kernel;

/// <summary>
/// The game-layer context, created right after the framework context and owned by <see cref="GameRoot"/>. Most
/// game signals are local to it; rows that the framework side must share are cross-context. Each game subsystem
/// adds its rows to the method named for it.
/// </summary>
public class GameContext : BaseContext
{
    private readonly IGameApplication _container;

    public GameContext(GameRoot view)
        : base(view)
    {
        _container = GameApplication.Instance ?? throw new InvalidOperationException("the game context needs the application object");
        StartContext();
    }

    /// <summary>The application object the context was made for.</summary>
    public IGameApplication Container => _container;

    private InjectionBinder Binder => InjectionBinder;

    /// <summary>Runs the binding methods in their fixed order.</summary>
    protected void StartContext()
    {
        BindLifecycle();
        BindServices();
        BindStateModels();
        BindCustomDatas();
        BindCustomConfigModels();
        BindCustomClass();
    }

    /// <summary>This context's own start and destroy signals, separate from the framework context's.</summary>
    protected virtual void BindLifecycle()
    {
        Binder.Bind<StartSignal>().ToSingleton();
        Binder.Bind<OnDestroySignal>().ToSingleton();
    }

    protected virtual void BindServices()
    {
        // Game code gets an analytics front of its own for each injection.
        Binder.Bind<IAnalyticsService>().To<AnalyticsService>();
        BindRateUs();
    }

    /// <summary>The rating prompt service, shared with the framework side (publishing subsystem).</summary>
    protected virtual void BindRateUs()
    {
    }

    /// <summary>The game record model (game content subsystem).</summary>
    protected virtual void BindStateModels()
    {
    }

    /// <summary>Game data, level loading, role and design signals and commands (game content and navigation).</summary>
    protected virtual void BindCustomDatas()
    {
    }

    /// <summary>Cloth bundles, materials, icons, photo album signals and commands (game content and show).</summary>
    protected virtual void BindCustomConfigModels()
    {
    }

    /// <summary>Category bar, makeup and spa, game services, photo, gestures, cover shoot, characters (with their
    /// mediation row), fashion show, rating prompt and phone messages (the game subsystems).</summary>
    protected virtual void BindCustomClass()
    {
        // ---- Subsystem 4, scenes and assets: the UI splash overlay (the cover shoot's camera flash). ----
        Binder.Bind<Mirlix.Scenes.ShowUISplashScreenSignal>().ToSingleton();
        Binder.Bind<Mirlix.Scenes.HideUISplashScreenSignal>().ToSingleton();

        // ---- end of subsystem 4 ----

        BindShell();
    }

    /// <summary>The game shell's rows (game navigation and game services): buttons, touch blocking and the touch
    /// animations.</summary>
    protected virtual void BindShell()
    {
        var commands = CommandBinder;
        Binder.Bind<Mirlix.Game.Shell.GameCommonIdButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.GameCommonNameButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.HandleCommonNameButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.ChangeSwitchButtonStatusSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.ForbidButtonUITouchSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.GameUITouchDownAnimationSignal>().ToSingleton();
        commands.Bind<Mirlix.Game.Shell.GameUITouchDownAnimationSignal>().To<Mirlix.Game.Shell.GameUITouchDownAnimationCommand>();
        Binder.Bind<Mirlix.Game.Shell.GameUITouchUpAnimationSignal>().ToSingleton();
        commands.Bind<Mirlix.Game.Shell.GameUITouchUpAnimationSignal>().To<Mirlix.Game.Shell.GameUITouchUpAnimationCommand>();
    }
}
