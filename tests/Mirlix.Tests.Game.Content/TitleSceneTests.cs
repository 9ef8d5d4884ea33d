/*
 * Drives the title scene through a scripted host, with real key and click input, and checks the
 * signals, picture and sound state that result. The constructor starts the game for each test, as
 * xUnit builds a new instance per test. A script only queues its input; the host steps after it
 * carry it out.
 */
using Mirlix.Content.Game;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Content.Title;
using Mirlix.Game.Shell.Sound;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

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

        // Loading an empty scene takes the title down. The listener was added before that, so a
        // show or a second hide on the way would break the exact match.
        EngineScenes.Register("Elsewhere", _ => { });
        EngineScenes.LoadNow("Elsewhere");
        Host.Step(2);
        Assert.Equal([false], moreApps);
    }

    [Fact]
    public void The_sound_button_in_the_corner_mutes_with_its_off_picture_and_unmutes_with_its_on_picture()
    {
        var button = SceneObject.FindFirst<GameMusicSettingButtonView>()!;
        var image = button.GetComponent<Image>()!;
        var sound = Get<SoundManager>();
        var onPicture = image.Sprite;

        InputScript.Play("frame 1 click 1210 70");
        Host.Step(4);
        // Taken as values now, because the second click on the same spot turns all three back.
        var afterOff = (button.isOn, image.Sprite == button.switchSprite, SoundManager.Layers.All(sound.IsLayerMuted));
        InputScript.Play("frame 1 click 1210 70");
        Host.Step(4);

        Assert.NotNull(onPicture);
        Assert.NotSame(onPicture, button.switchSprite);
        Assert.Equal((false, true, true), afterOff);
        Assert.Equal((true, onPicture), (button.isOn, image.Sprite));
        Assert.DoesNotContain(SoundManager.Layers, sound.IsLayerMuted);
    }
}
