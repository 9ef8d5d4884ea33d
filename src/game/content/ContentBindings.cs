using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Norvane.Injection;

namespace Mirlix.Game.Content;

/// <summary>
/// The game content's rows of the game context: its shared data, the level, role and data-change signals, the
/// asset requests and the category bar, colours, gestures and the characters. The context calls each in its fixed
/// place.
/// </summary>
public static class ContentBindings
{
    /// <summary>The shared game data and the level and role signals.</summary>
    public static void BindDataAndLevels(InjectionBinder binder)
    {
        binder.Bind<GameData>().ToSingleton();
        binder.Bind<GameLoadLevelSignal>().ToSingleton();
        binder.Bind<GameDelayLoadLevelSignal>().ToSingleton();
        binder.Bind<ShowOrHideMoreAppsSignal>().ToSingleton();
        binder.Bind<GameRoleSignal>().ToSingleton();
        binder.Bind<GameDesignCharacterFinishedSignal>().ToSingleton();
        binder.Bind<GameRoleUiSwitchButtonSignal>().ToSingleton();
    }

    /// <summary>Cloth bundles, materials and icons, shared with the framework context, and their commands.</summary>
    public static void BindAssetRequests(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<RequestClothAssetBundleSignal>().ToSingleton().CrossContext();
        binder.Bind<ResultClothAssetBundleSignal>().ToSingleton().CrossContext();
        binder.Bind<RequestAssetMaterialSignal>().ToSingleton().CrossContext();
        binder.Bind<ResultAssetMaterialSignal>().ToSingleton().CrossContext();
        binder.Bind<RequestAssetIconSignal>().ToSingleton().CrossContext();
        binder.Bind<ResultAssetIconSignal>().ToSingleton().CrossContext();
        binder.Bind<RequestAddClothGroupSignal>().ToSingleton().CrossContext();
        commands.Bind<RequestClothAssetBundleSignal>().To<RequestAssetBundleCommand>();
        commands.Bind<RequestAssetMaterialSignal>().To<RequestAssetMaterialCommand>();
        commands.Bind<RequestAssetIconSignal>().To<RequestAssetIconCommand>();
    }

    /// <summary>The category bar and the item grid.</summary>
    public static void BindCategoryBar(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<MirlAssetData>().ToSelf().CrossContext();
        binder.Bind<MirlUICategoryData>().ToSelf().CrossContext();
        binder.Bind<InitUICategoryButtonSignal>().ToSingleton();
        binder.Bind<InitUICategoryItemButtonSignal>().ToSingleton();
        binder.Bind<CreateUICategorySignal>().ToSingleton();
        commands.Bind<CreateUICategorySignal>().To<CreateUICategoryCommand>();
        binder.Bind<UICategoryButtonSelectSignal>().ToSingleton();
        binder.Bind<CreateUICategoryItemsSignal>().ToSingleton();
        commands.Bind<CreateUICategoryItemsSignal>().To<CreateUICategoryItemsCommand>();
        binder.Bind<UICategoryItemButtonSelectSignal>().ToSingleton();
        binder.Bind<UIItemInitFinishedSignal>().ToSingleton();
    }

    /// <summary>Colours, gestures (shared with the framework context), the game data's change signals, the show's
    /// score signals and the characters' signals (shared with the framework context).</summary>
    public static void BindModelAndChanges(InjectionBinder binder)
    {
        binder.Bind<DressCodesChangeSignal>().ToSingleton();
        binder.Bind<ChangeColorSignal>().ToSingleton();
        binder.Bind<ChangeColorButtonSignal>().ToSingleton();

        binder.Bind<TapGestureSignal>().ToSingleton().CrossContext();
        binder.Bind<DragGestureSignal>().ToSingleton().CrossContext();
        binder.Bind<PinchGestureSignal>().ToSingleton().CrossContext();
        binder.Bind<SwipeGestureSignal>().ToSingleton().CrossContext();
        binder.Bind<TwoFingerDragGestureSignal>().ToSingleton().CrossContext();
        binder.Bind<EnableFingerGestureSignal>().ToSingleton().CrossContext();

        binder.Bind<SelectCoverChangeSignal>().ToSingleton();
        binder.Bind<SelectPhotoChangeSignal>().ToSingleton();
        binder.Bind<PhotoSpriteChangeSingnal>().ToSingleton();
        binder.Bind<TShowScoreChangeSignal>().ToSingleton();
        binder.Bind<TShowSendScoreSignal>().ToSingleton();
        binder.Bind<ScoreValueResetSignal>().ToSingleton();
        binder.Bind<ScoreBarFullSignal>().ToSingleton();
        binder.Bind<TShowCameraEffectSignal>().ToSingleton();

        binder.Bind<RequestPlayAnimSignal>().ToSingleton().CrossContext();
        binder.Bind<InitCharacterSignal>().ToSingleton().CrossContext();
    }
}
