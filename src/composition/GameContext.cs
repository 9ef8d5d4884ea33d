using Mirlix.Game.Beauty;
using Mirlix.Game.Content;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Publishing;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.CrossPromo;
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

    /// <summary>Game data, level loading, role and design signals and commands (game content and navigation).</summary>
    protected virtual void BindCustomDatas()
    {
        // ---- Subsystem 6, game content: the shared game data and the level, role and design signals. ----
        Binder.Bind<IGameLocalization>().To<ShellLocalization>().ToSingleton();
        Binder.Bind<GameData>().ToSingleton();
        Binder.Bind<GameLoadLevelSignal>().ToSingleton();
        Binder.Bind<GameDelayLoadLevelSignal>().ToSingleton();
        Binder.Bind<GameLoadLevelFinishedSignal>().ToSingleton();
        Binder.Bind<GameForParentSignal>().ToSingleton();
        Binder.Bind<GameTermsOfUseSignal>().ToSingleton();
        Binder.Bind<ShowOrHideMoreAppsSignal>().ToSingleton();
        Binder.Bind<GameRoleSignal>().ToSingleton();
        Binder.Bind<GameDesignDressSignal>().ToSingleton();
        Binder.Bind<GameDesignFaceliftSignal>().ToSingleton();
        Binder.Bind<GameMeshMorphSignal>().ToSingleton();
        Binder.Bind<GameDesignSkinColorByColorSignal>().ToSingleton();
        Binder.Bind<GameDesignSkinColorByTextureSignal>().ToSingleton();
        Binder.Bind<GameDesignCharacterFinishedSignal>().ToSingleton();
        Binder.Bind<GameRoleUiSwitchButtonSignal>().ToSingleton();
        Binder.Bind<IGameSceneEvents>().To<PluginSceneEvents>();

        // The design commands. The dress signal carries no saved-outfit flag and has no sender, so it gets no
        // command; the colour command is bound though nothing sends its signal.
        Commands.Bind<GameRoleSignal>()
            .To<GameDesignDressCommand>().To<GameDesignFaceliftCommand>().To<GameDesignSkinColorByTextureCommand>()
            .InSequence();
        Commands.Bind<GameDesignFaceliftSignal>().To<GameDesignFaceliftCommand>();
        Commands.Bind<GameDesignSkinColorByTextureSignal>().To<GameDesignSkinColorByTextureCommand>();
        Commands.Bind<GameDesignSkinColorByColorSignal>().To<GameDesignSkinColorByColorCommand>();
        Commands.Bind<GameMeshMorphSignal>().To<GameMeshMorphCommand>();

        // ---- end of subsystem 6 ----
    }

    /// <summary>Cloth bundles, materials, icons, photo album signals and commands (game content and show).</summary>
    protected virtual void BindCustomConfigModels()
    {
        // ---- Subsystem 6, game content: asset requests, shared with the framework context. ----
        Binder.Bind<RequestClothAssetBundleSignal>().ToSingleton().CrossContext();
        Binder.Bind<ResultClothAssetBundleSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestAssetMaterialSignal>().ToSingleton().CrossContext();
        Binder.Bind<ResultAssetMaterialSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestAssetIconSignal>().ToSingleton().CrossContext();
        Binder.Bind<ResultAssetIconSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestPickImageByAlbumSignal>().ToSingleton().CrossContext();
        Binder.Bind<ResultPickImageByAlbumSignal>().ToSingleton().CrossContext();
        Binder.Bind<PhotoAlbumSaveImageSignal>().ToSingleton().CrossContext();
        Binder.Bind<RequestAddClothGroupSignal>().ToSingleton().CrossContext();
        Commands.Bind<RequestClothAssetBundleSignal>().To<RequestAssetBundleCommand>();
        Commands.Bind<RequestAssetMaterialSignal>().To<RequestAssetMaterialCommand>();
        Commands.Bind<RequestAssetIconSignal>().To<RequestAssetIconCommand>();

        // ---- end of subsystem 6 ----
    }

    /// <summary>Category bar, makeup and spa, game services, photo, gestures, cover shoot, characters (with their
    /// mediation row), fashion show, rating prompt and phone messages (the game subsystems).</summary>
    protected virtual void BindCustomClass()
    {
        // ---- Subsystem 4, scenes and assets: the UI splash overlay (the cover shoot's camera flash). ----
        Binder.Bind<Mirlix.Scenes.Transitions.ShowUISplashScreenSignal>().ToSingleton();
        Binder.Bind<Mirlix.Scenes.Transitions.HideUISplashScreenSignal>().ToSingleton();

        // ---- end of subsystem 4 ----

        // ---- Subsystem 6, game content: category bar and item grid. ----
        Binder.Bind<MirlAssetData>().ToSelf().CrossContext();
        Binder.Bind<MirlUICategoryData>().ToSelf().CrossContext();
        Binder.Bind<InitUICategoryButtonSignal>().ToSingleton();
        Binder.Bind<InitUICategoryItemButtonSignal>().ToSingleton();
        Binder.Bind<CreateUICategorySignal>().ToSingleton();
        Commands.Bind<CreateUICategorySignal>().To<CreateUICategoryCommand>();
        Binder.Bind<UICategoryButtonSelectSignal>().ToSingleton();
        Binder.Bind<UICategoryButtonSelectByNameSignal>().ToSingleton();
        Binder.Bind<CreateUICategoryItemsSignal>().ToSingleton();
        Commands.Bind<CreateUICategoryItemsSignal>().To<CreateUICategoryItemsCommand>();
        Binder.Bind<UICategoryItemButtonSelectSignal>().ToSingleton();
        Binder.Bind<UIItemInitFinishedSignal>().ToSingleton();

        // Makeup and spa signals; the paint set-ups and the cleaning run as the beauty activities' commands.
        Binder.Bind<GameMakeupSetupSignal>().ToSingleton().CrossContext();
        Commands.Bind<GameMakeupSetupSignal>().To<GameMakeupSetupCommand>();
        Binder.Bind<InitMakeupDragToolViewSignal>().ToSingleton();
        Binder.Bind<HideMakeupDragToolViewSignal>().ToSingleton();
        Binder.Bind<MoveModelByPosSignal>().ToSingleton();
        Binder.Bind<ShowOrHideSpaPlateSignal>().ToSingleton();
        Binder.Bind<GameSpaSetupSignal>().ToSingleton().CrossContext();
        Commands.Bind<GameSpaSetupSignal>().To<GameSpaSetupCommand>();
        Binder.Bind<SpaNozzleStatusSignal>().ToSingleton();
        Binder.Bind<SpaCleanMainPaintSignal>().ToSingleton().CrossContext();
        Commands.Bind<SpaCleanMainPaintSignal>().To<SpaCleanMainPaintCommand>();
        Binder.Bind<SpaCategoryOverSignal>().ToSingleton();
        Binder.Bind<ShowOrHideToolTipSignal>().ToSingleton();

        // Game services.
        Binder.Bind<RequestRefreshButtonRvSignal>().ToSingleton();
        Binder.Bind<RequestGeneralLocalNotificationSignal>().ToSingleton();
        Binder.Bind<RequestDressCodesSignal>().ToSingleton();
        Commands.Bind<RequestDressCodesSignal>().To<RequestDressCodesCommand>();
        Binder.Bind<DressCodesChangeSignal>().ToSingleton();

        // Colours.
        Binder.Bind<ChangeColorSignal>().ToSingleton();
        Binder.Bind<ChangeColorButtonSignal>().ToSingleton();

        // Gestures, shared with the framework context.
        Binder.Bind<TapGestureSignal>().ToSingleton().CrossContext();
        Binder.Bind<DragGestureSignal>().ToSingleton().CrossContext();
        Binder.Bind<PinchGestureSignal>().ToSingleton().CrossContext();
        Binder.Bind<SwipeGestureSignal>().ToSingleton().CrossContext();
        Binder.Bind<TwoFingerDragGestureSignal>().ToSingleton().CrossContext();
        Binder.Bind<EnableFingerGestureSignal>().ToSingleton().CrossContext();

        // Cover shoot and camera.
        Binder.Bind<SelectCoverChangeSignal>().ToSingleton();
        Binder.Bind<SelectPhotoChangeSignal>().ToSingleton();
        Binder.Bind<PhotoSpriteChangeSingnal>().ToSingleton();
        Binder.Bind<CameraResetSignal>().ToSingleton();
        Binder.Bind<CoverShootSelectCoverSignal>().ToSingleton();
        Binder.Bind<TShowScoreChangeSignal>().ToSingleton();
        Binder.Bind<TShowSendScoreSignal>().ToSingleton();
        Binder.Bind<ScoreValueResetSignal>().ToSingleton();
        Binder.Bind<ScoreBarFullSignal>().ToSingleton();
        Binder.Bind<TShowCameraEffectSignal>().ToSingleton();

        // Characters, shared with the framework context.
        Binder.Bind<RequestPlayAnimSignal>().ToSingleton().CrossContext();
        Binder.Bind<InitCharacterSignal>().ToSingleton().CrossContext();
        MediationBinder.Bind<GameCharacterController>().To<GameAnimtorController>().To<GamePlayerShadowController>();

        // ---- end of subsystem 6 ----

        BindShell();
        BindShow();
    }

    /// <summary>The show and photo activities' rows: the studio's background signals, the gallery and its save and
    /// album-pick commands.</summary>
    protected virtual void BindShow()
    {
        if (!Binder.HasBinding<Mirlix.Game.Show.Photos.IPhotoGallery>())
        {
            Binder.Bind<Mirlix.Game.Show.Photos.IPhotoGallery>().ToValue(new Mirlix.Game.Show.Photos.DesktopPhotoGallery()).CrossContext();
        }

        Binder.Bind<Mirlix.Game.Show.Studio.PhotoInitBgImageByTypeSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Show.Studio.PhotoStudioBgImageMoveSignal>().ToSingleton();
        CommandBinder.Bind<PhotoAlbumSaveImageSignal>().To<Mirlix.Game.Show.Photos.PhotoAlbumSaveImageCommand>();
        CommandBinder.Bind<RequestPickImageByAlbumSignal>().To<Mirlix.Game.Show.Studio.RequestPickImageByAlbumCommand>();
    }

    /// <summary>The game shell's rows (game navigation and game services): the level switch, the pages for parents,
    /// the notification request, buttons, touch blocking and touch animations, the rate prompt and the phone.</summary>
    protected virtual void BindShell()
    {
        var commands = CommandBinder;
        commands.Bind<GameLoadLevelSignal>().To<Mirlix.Game.Shell.Levels.GameLoadLevelButtonCommand>();
        commands.Bind<GameForParentSignal>().To<Mirlix.Game.Shell.Parents.GameForParentButtonCommand>();
        commands.Bind<GameTermsOfUseSignal>().To<Mirlix.Game.Shell.Parents.GameTermsOfUseButtonCommand>();
        commands.Bind<RequestGeneralLocalNotificationSignal>().To<Mirlix.Game.Shell.Views.RequestGeneralLocalNotificationCommand>();

        Binder.Bind<Mirlix.Game.Shell.Buttons.GameCommonIdButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Buttons.GameCommonNameButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Buttons.HandleCommonNameButtonSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Buttons.ChangeSwitchButtonStatusSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Buttons.ForbidButtonUITouchSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Buttons.GameUITouchDownAnimationSignal>().ToSingleton();
        commands.Bind<Mirlix.Game.Shell.Buttons.GameUITouchDownAnimationSignal>().To<Mirlix.Game.Shell.Buttons.GameUITouchDownAnimationCommand>();
        Binder.Bind<Mirlix.Game.Shell.Buttons.GameUITouchUpAnimationSignal>().ToSingleton();
        commands.Bind<Mirlix.Game.Shell.Buttons.GameUITouchUpAnimationSignal>().To<Mirlix.Game.Shell.Buttons.GameUITouchUpAnimationCommand>();
        Binder.Bind<Mirlix.Game.Shell.Rate.GameShowRateUsSignal>().ToSingleton();
        commands.Bind<Mirlix.Game.Shell.Rate.GameShowRateUsSignal>().To<Mirlix.Game.Shell.Rate.GameShowRateUsCommand>();
        Binder.Bind<RateUsCloseSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Views.CloseRankAndVideoSignal>().ToSingleton();
        Binder.Bind<GamePhoneMessageSignal>().ToSingleton();
        commands.Bind<GamePhoneMessageSignal>().To<Mirlix.Game.Shell.Phone.GamePhoneMessageCommand>();
        Binder.Bind<Mirlix.Game.Shell.Phone.GamePhoneMessageCloseSignal>().ToSingleton();
        Binder.Bind<Mirlix.Game.Shell.Phone.GamePhoneMessageDestorySignal>().ToSingleton();
        if (!Binder.HasBinding<RequestAppShelfSignal>())
        {
            Binder.Bind<RequestAppShelfSignal>().ToSingleton().CrossContext();
        }
    }
}
