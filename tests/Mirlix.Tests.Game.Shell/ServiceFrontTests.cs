/*
 * Checks GamePluginManager inside the started kernel: what it does on registering, the analytics
 * events it builds, the minutes it counts and the mirroring of camera pictures. The constructor
 * takes the front that the fixture started and gives it a recorder, so the tests compare plain
 * event strings. Tests about registering or timing create a second front with Make, which shares
 * the same GameRecordStateModel with the first.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class ServiceFrontTests : ShellFixture
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly GamePluginManager _front;

    public ServiceFrontTests()
    {
        _front = Framework.GetInstance<GamePluginManager>();
        _front.flurryAnalystics = _analytics;
    }

    [Fact]
    public void Registering_counts_a_session_selects_the_language_and_reports_the_dress_code_drawn()
    {
        var record = Get<GameRecordStateModel>();
        var sessions = record.totalSessionNum;
        // Set before the new front is made, because the language is chosen while it registers.
        AppPlatform.SystemLanguage = "Japanese";

        var front = Make<GamePluginManager>(f => f.flurryAnalystics = _analytics);
        Get<DressCodesChangeSignal>().Dispatch();

        Assert.Equal(sessions + 1, record.totalSessionNum);
        Assert.Equal(GameLanguage.Japanese, front.Language);
        // Shows that the text table follows the language too, not only the front's own property.
        Assert.Equal("お知らせ", GameLocalization.Get("txt_prompt_title_info"));
        // Only the start of the event is compared, so the test does not depend on which code was
        // drawn.
        Assert.Contains(_analytics.Events, e => e.StartsWith("DressUp_Code_Required Code=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stay_in_a_scene_is_a_timed_event_and_button_pairs_become_one_event_each()
    {
        // The button events below take their MAP prefix from this current scene, while the
        // duration events use the scene passed in.
        Get<GameData>().currentSceneId = GameSceneId.Map;

        _front.StartCurSceneDurationFlurry(GameSceneId.MakeUp);
        _front.EndCurSceneDurationFlurry(GameSceneId.MakeUp);
        _front.StartCurSceneDurationFlurry(GameSceneId.None);
        // Names and values are paired by position, giving one event for a=1 and another for b=2.
        _front.CommonButtonClickRecord("Next", ["a", "b"], ["1", "2"], true);
        _front.SceneBackToMapFlurry(GameSceneId.Spa);

        Assert.Equal(new[]
        {
            "Makeup_duration_unlocked (timed)", "end Makeup_duration_unlocked", "Empty_Scene_duration_unlocked (timed)",
            "MAP_Next a=1", "MAP_Next b=2", "Back_to_Map From_Scene=SPA",
        }, _analytics.Events);
    }

    [Fact]
    public void A_play_minute_is_added_once_a_minute_of_game_time_has_passed()
    {
        var record = Get<GameRecordStateModel>();
        // With both fronts running, each would add its minutes to the same record, so the
        // fixture's own is switched off.
        _front.Enabled = false;
        Make<GamePluginManager>(f => f.flurryAnalystics = _analytics);
        var start = record.totalTime;

        // At 30 frames a second a minute is 1800 frames. 1797 stay just short of it, five more
        // make 1802 and pass it, and another 1800 pass the second minute.
        Host.Step(1797);
        var justBefore = record.totalTime;
        Host.Step(5);
        var after = record.totalTime;
        Host.Step(1800);

        Assert.Equal((start, start + 1, start + 2), (justBefore, after, record.totalTime));
    }

    /// <summary>
    /// The four signs are front X, front Y, back X and back Y. The Pixel row mirrors front X and
    /// back Y; KFTRWI reverses all four signs, and Nexus 5X changes only the back pair. On the
    /// desktop KFJWI turns the front picture on both axes, while lower-case kfjw changes nothing.
    /// </summary>
    [Theory]
    [InlineData("LinuxDesktop", "Desktop X64", 1f, 1f, 1f, 1f)]
    [InlineData("LinuxDesktop", "KFJWI", -1f, -1f, 1f, 1f)]
    [InlineData("LinuxDesktop", "kfjw", 1f, 1f, 1f, 1f)]
    [InlineData("Android", "Pixel 7", -1f, 1f, 1f, -1f)]
    [InlineData("Android", "Amazon KFTRWI", 1f, -1f, -1f, 1f)]
    [InlineData("Android", "Nexus 5X", -1f, 1f, -1f, 1f)]
    public void Camera_pictures_are_mirrored_by_platform_and_device_model(string platform, string model, float fx, float fy, float bx, float by)
    {
        // The front already exists at this point, so its properties must work the signs out when
        // they are read.
        AppPlatform.PlatformName = platform;
        AppPlatform.DeviceModel = model;

        Assert.Equal((fx, fy, bx, by), (_front.FrontCamScaleXReverse, _front.FrontCamScaleYReverse, _front.BackCamScaleXReverse, _front.BackCamScaleYReverse));
    }
}
