/*
 * Registers the shell's signals and the commands they run with the game's injection container. The
 * injection binder gives each signal it binds here one shared instance, so that the sender and the
 * listeners meet on the same object. The command binder then names the command that a dispatch
 * runs. Signals without a command row here are heard by listeners that views add themselves, as
 * the tool tips do.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Parents;
using Mirlix.Game.Shell.Phone;
using Mirlix.Game.Shell.Rate;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Shell.Views;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.RateUs;
using Norvane.Injection;

namespace Mirlix.Game.Shell;

/// <summary>The game shell's rows of the game context: the level switch, the pages for parents, the services'
/// requests, buttons, touch blocking and touch animations, the tool tips, the rate prompt and the phone.</summary>
public static class ShellBindings
{
    public static void Bind(InjectionBinder binder, CommandBinder commands)
    {
        binder.Bind<GameLoadLevelFinishedSignal>().ToSingleton();
        binder.Bind<GameForParentSignal>().ToSingleton();
        binder.Bind<GameTermsOfUseSignal>().ToSingleton();
        binder.Bind<ShowOrHideToolTipSignal>().ToSingleton();
        binder.Bind<RequestGeneralLocalNotificationSignal>().ToSingleton();
        binder.Bind<RequestDressCodesSignal>().ToSingleton();
        // GamePluginManager dispatches this signal and RequestGeneralLocalNotificationSignal while
        // it registers, so both command rows must be in place before that view comes up.
        commands.Bind<RequestDressCodesSignal>().To<RequestDressCodesCommand>();
        // Only the command is bound in this method; the signal itself gets no row here, unlike its
        // neighbours.
        commands.Bind<GameLoadLevelSignal>().To<GameLoadLevelButtonCommand>();
        commands.Bind<GameForParentSignal>().To<GameForParentButtonCommand>();
        commands.Bind<GameTermsOfUseSignal>().To<GameTermsOfUseButtonCommand>();
        commands.Bind<RequestGeneralLocalNotificationSignal>().To<RequestGeneralLocalNotificationCommand>();

        binder.Bind<GameCommonIdButtonSignal>().ToSingleton();
        // ShowAlert in GamePluginManager waits on this signal for the name of the pressed button.
        // With separate instances per injection the press would not reach it and the alert routine
        // would keep waiting.
        binder.Bind<GameCommonNameButtonSignal>().ToSingleton();
        binder.Bind<HandleCommonNameButtonSignal>().ToSingleton();
        binder.Bind<ChangeSwitchButtonStatusSignal>().ToSingleton();
        binder.Bind<ForbidButtonUITouchSignal>().ToSingleton();
        binder.Bind<GameUITouchDownAnimationSignal>().ToSingleton();
        commands.Bind<GameUITouchDownAnimationSignal>().To<GameUITouchDownAnimationCommand>();
        binder.Bind<GameUITouchUpAnimationSignal>().ToSingleton();
        commands.Bind<GameUITouchUpAnimationSignal>().To<GameUITouchUpAnimationCommand>();
        binder.Bind<GameShowRateUsSignal>().ToSingleton();
        commands.Bind<GameShowRateUsSignal>().To<GameShowRateUsCommand>();
        binder.Bind<RateUsCloseSignal>().ToSingleton();
        binder.Bind<CloseRankAndVideoSignal>().ToSingleton();
        binder.Bind<GamePhoneMessageSignal>().ToSingleton();
        commands.Bind<GamePhoneMessageSignal>().To<GamePhoneMessageCommand>();
        binder.Bind<GamePhoneMessageCloseSignal>().ToSingleton();
        binder.Bind<GamePhoneMessageDestorySignal>().ToSingleton();
        // The signal is shared across contexts and may already have a binding, so it is bound only
        // when none is found.
        if (!binder.HasBinding<RequestAppShelfSignal>())
        {
            binder.Bind<RequestAppShelfSignal>().ToSingleton().CrossContext();
        }
    }
}
