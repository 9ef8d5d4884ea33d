using Microsoft.Data.Sqlite;
using Mirlix.Data.Store;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Map;
using Mirlix.Testing;
using Mirlix.UI.Dialogs;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

/// <summary>Switches between the game's own scenes, played as the player meets them.</summary>
public class SceneSwitchTests : ShellFixture
{
    protected override bool WithTitle => false;

    private static GameMainController Main => Framework.GetInstance<GameMainController>();

    private static GameMapSceneManager? Map => SceneObject.FindFirst<GameMapSceneManager>();

    /// <summary>Steps until the switch to <paramref name="scene"/> has ended; models and bundles are read on other
    /// threads, so real time passes between the frames.</summary>
    private bool Enter(GameSceneId target, string scene)
    {
        Get<GameLoadLevelSignal>().Dispatch(target);
        return StepUntil(() => EngineScenes.ActiveSceneName == scene && !Main.IsLevelSwitchRunning);
    }

    private bool StepUntil(Func<bool> condition, int seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                return false;
            }

            Host.Step();
            System.Threading.Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>The boutique saves the outfit as it unloads; when that is the save that fails, the notice comes up
    /// while the switch is under way, and the switch that closes the boutique's popups leaves it: it is the game's
    /// news, not the boutique's.</summary>
    [Fact]
    public void A_save_that_fails_while_the_boutique_unloads_leaves_the_notice_up_on_the_map()
    {
        Get<GameRecordStateModel>().firstMsgShowed = true;
        Assert.True(Enter(GameSceneId.Dress, "Dressup"), "the boutique did not open");
        ((GameDB)Framework.GetInstance<IGameDB>()).WriteFault = () => new SqliteException("database or disk is full", 13);

        Assert.True(Enter(GameSceneId.Map, "Map"), "the map did not open");
        Assert.True(StepUntil(() => Map is { mPlayStatus: MapSceneStatus.Play }), "the map's intro did not end");

        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.StartsWith("SaveFailureNotice: the player is told", StringComparison.Ordinal));
        var notice = Assert.Single(SceneObject.FindAll<CanvasGeneralDialog>());
        Assert.Equal(SaveFailureNotice.Title, notice.Data!.title);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
    }

    /// <summary>For a frame or two after the transition screen has gone, the switch that brought the model choice is
    /// still ending. Go! takes one press, so a press handled then must still lead to the map.</summary>
    [Fact]
    public void Go_pressed_in_the_first_frame_after_the_transition_screen_has_gone_reaches_the_map()
    {
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Home);
        Assert.True(StepUntil(() => EngineScenes.ActiveSceneName == "Home"
            && SceneObject.Find(GameLoadLevelButtonCommand.TransitionTemplatePath + "(Clone)") is null
            && SceneObject.Find(GameLoadLevelButtonCommand.TransitionTemplatePath) is null));
        var ending = Main.IsLevelSwitchRunning;

        ((IPointerClickHandler)SceneObject.FindFirst<GameRoleDressAndLoadLevelButtonView>()!).OnPointerClick(new PointerEventData(null));

        Assert.True(ending, "the switch had ended with the screen");
        Assert.True(StepUntil(() => EngineScenes.ActiveSceneName == "Map" && !Main.IsLevelSwitchRunning),
            "the player stays on " + EngineScenes.ActiveSceneName);
    }
}
