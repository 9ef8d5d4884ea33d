using Mirlix.Game.Beauty;
using Mirlix.Game.Content;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell;
using Mirlix.Game.Show;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Injection;

namespace Mirlix.Composition;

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

    private CommandBinder Commands => CommandBinder;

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
        Binder.Bind<IRateUsService>().To<RateUsService>().ToSingleton().CrossContext();
    }

    /// <summary>The game record model (game content subsystem).</summary>
    protected virtual void BindStateModels()
    {
        Binder.Bind<GameRecordStateModel>().ToSingleton();
    }

    /// <summary>Game data, level loading, role and design signals and commands (game content and beauty).</summary>
    protected virtual void BindCustomDatas()
    {
        Binder.Bind<IGameLocalization>().To<ShellLocalization>().ToSingleton();
        ContentBindings.BindDataAndLevels(Binder);
        Binder.Bind<IGameSceneEvents>().To<PluginSceneEvents>();
        BeautyBindings.BindDesign(Binder, Commands);
    }

    /// <summary>Cloth bundles, materials and icons, shared with the framework context (game content).</summary>
    protected virtual void BindCustomConfigModels() => ContentBindings.BindAssetRequests(Binder, Commands);

    /// <summary>The UI splash overlay, the category bar, makeup and spa, colours, gestures, the game data's change
    /// signals, characters (with their mediation row), then the shell's and the show's rows.</summary>
    protected virtual void BindCustomClass()
    {
        // The UI splash overlay of the scenes subsystem (the cover shoot's camera flash).
        Binder.Bind<Mirlix.Scenes.Transitions.ShowUISplashScreenSignal>().ToSingleton();
        Binder.Bind<Mirlix.Scenes.Transitions.HideUISplashScreenSignal>().ToSingleton();

        ContentBindings.BindCategoryBar(Binder, Commands);
        BeautyBindings.BindMakeupAndSpa(Binder, Commands);
        ContentBindings.BindModelAndChanges(Binder);
        MediationBinder.Bind<GameCharacterController>().To<GameAnimtorController>().To<GamePlayerShadowController>();

        BindShell();
        BindShow();
    }

    /// <summary>The show and photo activities' rows (<see cref="ShowBindings"/>).</summary>
    protected virtual void BindShow() => ShowBindings.Bind(Binder, Commands);

    /// <summary>The game shell's rows (<see cref="ShellBindings"/>).</summary>
    protected virtual void BindShell() => ShellBindings.Bind(Binder, Commands);
}
