/*
 * Plays the back key and button presses against the level buttons of real scenes, and checks which
 * level they ask for. The back key tests load a scene, step it a few frames and then hang a list
 * on GameLoadLevelSignal, so the list holds only the requests that follow. A scripted Escape acts
 * as the host steps, so each Play is followed by steps before anything is asserted.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

/// <summary>The scenes' buttons that lead to another scene, and the back key in the activity scenes.</summary>
public class SceneButtonTests : GameFixture
{
    public SceneButtonTests() => Start();

    /// <summary>
    /// The list keeps filling after it is returned. Call this once the scene is up and before the
    /// key is played, or the request under test is missed.
    /// </summary>
    private List<GameSceneId> Switches()
    {
        var switches = new List<GameSceneId>();
        Get<GameLoadLevelSignal>().AddListener(switches.Add);
        return switches;
    }

    /// <summary>
    /// Single throws unless exactly one level button in the scene has handleBackButton set, so the
    /// lookup also checks that the back key has one owner among them.
    /// </summary>
    private static GameLoadLevelButtonView BackToMap() =>
        SceneObject.FindAll<GameLoadLevelButtonView>().Single(b => b.handleBackButton);

    [Theory]
    [InlineData("Spa")]
    [InlineData("MakeUp")]
    [InlineData("Dressup")]
    [InlineData("Haute")]
    [InlineData("Mall")]
    [InlineData("PhotoStudio")]
    [InlineData("CoverShoot")]
    public void The_back_key_in_an_activity_leads_where_its_map_button_leads(string scene)
    {
        EngineScenes.LoadNow(scene);
        Host.Step(3);
        var switches = Switches();

        InputScript.Play("frame 1 key Escape");
        Host.Step(3);

        var back = BackToMap();
        Assert.Equal((GameSceneId.Map, ButtonLayerType.UI), (back.targetSceneId, back.type));
        // One entry, not just a last entry of Map: a key press that asked for the level twice
        // would fail here.
        Assert.Equal([GameSceneId.Map], switches);
        Assert.False(GameLoop.QuitRequested);
    }

    [Theory]
    [InlineData("Map")]
    [InlineData("CoverPage")]
    public void The_back_key_on_the_map_and_the_title_neither_quits_nor_leaves_on_the_desktop(string scene)
    {
        EngineScenes.LoadNow(scene);
        Host.Step(3);
        var switches = Switches();

        InputScript.Play("frame 1 key Escape");
        Host.Step(3);

        Assert.Equal((scene, false), (EngineScenes.ActiveSceneName, GameLoop.QuitRequested));
        Assert.Empty(switches);
    }

    /// <summary>The studio's album takes the back key while it is up: Escape closes it (the pick answers with
    /// nothing) and the studio stays; the next Escape leads to the map.</summary>
    [Fact]
    public void The_back_key_over_the_studios_album_closes_the_album_before_it_leaves_the_studio()
    {
        EngineScenes.LoadNow("PhotoStudio");
        Host.Step(3);
        var switches = Switches();
        var picks = new List<MirlAssetData>();
        // Listening starts before the album is asked for, so the answer sent on closing is caught.
        Get<ResultPickImageByAlbumSignal>().AddListener(picks.Add);
        var album = SceneObject.FindFirst<PhotoAlbumListView>()!;

        Get<RequestPickImageByAlbumSignal>().Dispatch();
        Assert.True(StepUntil(() => album.Shown is not null), "the album did not open");
        InputScript.Play("frame 1 key Escape");
        Host.Step(3);

        Assert.Null(album.Shown);
        Assert.False(album.panel!.ActiveSelf);
        // Closing without a choice still answers, exactly once, with an asset whose
        // targetIconPaths holds a single empty string.
        Assert.Equal([""], Assert.Single(picks).targetIconPaths);
        Assert.Empty(switches);

        InputScript.Play("frame 1 key Escape");
        Host.Step(3);
        Assert.Equal([GameSceneId.Map], switches);
    }

    [Fact]
    public void A_blocked_back_button_takes_the_back_key_and_does_nothing_until_touches_come_back()
    {
        EngineScenes.LoadNow("Spa");
        Host.Step(3);
        var switches = Switches();
        var forbid = Get<ForbidButtonUITouchSignal>();

        forbid.Dispatch(ButtonLayerType.UI);
        InputScript.Play("frame 1 key Escape");
        Host.Step(3);
        // The count is copied here because the same list goes on to collect the second Escape. The
        // single Map at the end also shows that the blocked press was dropped: had it been kept
        // for later, there would be two.
        var whileBlocked = switches.Count;
        forbid.Dispatch(ButtonLayerType.None);
        InputScript.Play("frame 1 key Escape");
        Host.Step(3);

        Assert.Equal(0, whileBlocked);
        Assert.Equal([GameSceneId.Map], switches);
    }

    [Fact]
    public void A_scene_button_grows_while_pressed_and_the_title_start_leaves_the_back_key_to_the_title()
    {
        var start = SceneObject.FindAll<GameLoadLevelButtonView>().Single();
        var node = start.SceneObject;

        start.OnPointerDown(new PointerEventData(null));
        // The scale moves over frames, so both the growth and the return get twenty steps before
        // they are read.
        Host.Step(20);
        var pressed = node.LocalScale.X;
        start.OnPointerUp(new PointerEventData(null));
        Host.Step(20);

        Assert.Equal((GameSceneId.Home, false), (start.targetSceneId, start.handleBackButton));
        Assert.True(pressed > 1.05f, "pressed scale " + pressed);
        // Compared to two decimals, which leaves room for a small remainder of the shrink.
        Assert.Equal(1f, node.LocalScale.X, 2);
    }
}
