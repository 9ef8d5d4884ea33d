/*
 * Starts the kernel with saving already broken, brings the map to its playing state, opens the
 * phone from it and compares both displays with the values in GameData. The two displays are read
 * separately, so each must agree with the data by itself.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Map;
using Mirlix.Game.Shell.Phone;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

/// <summary>The map of a game whose preferences cannot be written from its very start, as on a full disk.</summary>
public class FullDiskMapTests : KernelFixture
{
    public FullDiskMapTests()
    {
        // A folder where the preferences file goes: every save of them fails, as it does with no room left.
        Directory.CreateDirectory(Preferences.FilePath);
        // Comes after the folder is in place, so that saves made during the start fail too.
        ShippedContent();
        StartKernel(withTitle: false);
    }

    [Fact]
    public void The_dress_code_board_and_the_phone_show_the_dress_code_of_the_day_kept_in_memory()
    {
        var data = Game.GetInstance<GameData>();
        Game.GetInstance<GameRecordStateModel>().firstMsgShowed = true;
        (data.lastSceneId, data.currentSceneId) = (GameSceneId.Dress, GameSceneId.Map);
        EngineScenes.LoadNow("Map");
        Host.Step(2);
        // LoadNow puts the scene up directly, so the test sends the finished signal itself before
        // waiting for the map to reach Play.
        Game.GetInstance<Mirlix.Game.Shell.Levels.GameLoadLevelFinishedSignal>().Dispatch();
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GameMapSceneManager>()!.mPlayStatus == MapSceneStatus.Play, 200));
        var board = SceneObject.FindFirst<MapDressCodeView>()!.GetComponent<Text>()!.Value;
        ((IPointerClickHandler)SceneObject.FindFirst<UIMessageButtonView>()!).OnPointerClick(new PointerEventData(null));
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhonePropertyTextView>() is not null, 60));
        Host.Step(2);
        // False sorts before true, so negating isMaster puts the master property first.
        var header = SceneObject.FindAll<GamePhonePropertyTextView>().OrderBy(v => !v.isMaster).Select(v => v.GetComponent<Text>()!.Value).ToList();

        Assert.NotEqual("", data.CurMasterProperty);
        Assert.NotEqual("", data.CurDeputyProperty);
        Assert.Equal(data.CurMasterProperty + " & " + data.CurDeputyProperty, board);
        Assert.Equal([data.CurMasterProperty, data.CurDeputyProperty], header);
        // Shows that a save really failed; without it the test would also pass with working
        // preferences.
        Assert.Contains(Host.Log.Messages(LogLevel.Error), m => m.Contains("could not save preferences", StringComparison.Ordinal));
    }
}
