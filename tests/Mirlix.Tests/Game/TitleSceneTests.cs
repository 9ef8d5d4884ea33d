/*
 * Starts the game through the fixture and checks that the cover page consumes the back key without
 * a quit request, and that leaving the scene sends exactly one false through the more-apps signal.
 */
using Mirlix.Content;
using Mirlix.Game.Content;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game;

public class TitleSceneTests : GameFixture
{
    public TitleSceneTests() => Start();

    [Fact]
    public void The_title_swallows_the_back_key_off_Android_and_hides_more_apps_when_left()
    {
        var title = SceneObject.FindFirst<GameCoverPageManager>()!;
        var moreApps = new List<bool>();
        Get<ShowOrHideMoreAppsSignal>().AddListener(moreApps.Add);

        Assert.Equal(CoverPageScene.Name, EngineScenes.ActiveSceneName);
        Assert.True(title.HandleBackButtonPress());
        InputScript.Play("frame 1 key Escape");
        Host.Step(3);
        Assert.False(GameLoop.QuitRequested);

        // An empty scene is enough, since only the departure from the cover page has to trigger
        // the signal.
        EngineScenes.Register("Elsewhere", _ => { });
        EngineScenes.LoadNow("Elsewhere");
        Host.Step(2);
        Assert.Equal([false], moreApps);
    }
}
