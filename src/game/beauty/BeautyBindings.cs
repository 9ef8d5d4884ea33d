using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Model;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>The beauty activities' rows of the game context: the design signals and commands, and the makeup's and
/// the spa's signals with their paint set-ups and cleaning.</summary>
public static class BeautyBindings
{
    /// <summary>The design signals and their commands. The dress signal carries no saved-outfit flag and has no
    /// sender, so it gets no command; the colour command is bound though nothing sends its signal.</summary>
    public static void BindDesign(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<GameDesignDressSignal>().ToSingleton();
        binder.Bind<GameDesignFaceliftSignal>().ToSingleton();
        binder.Bind<GameMeshMorphSignal>().ToSingleton();
        binder.Bind<GameDesignSkinColorByColorSignal>().ToSingleton();
        binder.Bind<GameDesignSkinColorByTextureSignal>().ToSingleton();
        commands.Bind<GameRoleSignal>()
            .To<GameDesignDressCommand>().To<GameDesignFaceliftCommand>().To<GameDesignSkinColorByTextureCommand>()
            .InSequence();
        commands.Bind<GameDesignFaceliftSignal>().To<GameDesignFaceliftCommand>();
        commands.Bind<GameDesignSkinColorByTextureSignal>().To<GameDesignSkinColorByTextureCommand>();
        commands.Bind<GameDesignSkinColorByColorSignal>().To<GameDesignSkinColorByColorCommand>();
        commands.Bind<GameMeshMorphSignal>().To<GameMeshMorphCommand>();
    }

    /// <summary>The makeup's and the spa's signals; the paint set-ups and the cleaning run as commands.</summary>
    public static void BindMakeupAndSpa(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<GameMakeupSetupSignal>().ToSingleton().CrossContext();
        commands.Bind<GameMakeupSetupSignal>().To<GameMakeupSetupCommand>();
        binder.Bind<InitMakeupDragToolViewSignal>().ToSingleton();
        binder.Bind<HideMakeupDragToolViewSignal>().ToSingleton();
        binder.Bind<RequestRefreshButtonRvSignal>().ToSingleton();
        binder.Bind<MoveModelByPosSignal>().ToSingleton();
        binder.Bind<ShowOrHideSpaPlateSignal>().ToSingleton();
        binder.Bind<UICategoryButtonSelectByNameSignal>().ToSingleton();
        binder.Bind<GameSpaSetupSignal>().ToSingleton().CrossContext();
        commands.Bind<GameSpaSetupSignal>().To<GameSpaSetupCommand>();
        binder.Bind<SpaNozzleStatusSignal>().ToSingleton();
        binder.Bind<SpaCleanMainPaintSignal>().ToSingleton().CrossContext();
        commands.Bind<SpaCleanMainPaintSignal>().To<SpaCleanMainPaintCommand>();
        binder.Bind<SpaCategoryOverSignal>().ToSingleton();
    }
}
