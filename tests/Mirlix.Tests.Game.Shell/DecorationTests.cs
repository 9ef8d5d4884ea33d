/*
 * Checks the moving and changing decorations of the map and the button for more apps by stepping
 * the host and reading texture offsets, text or position. Scene objects are built by hand, and
 * dependencies come from the fixture's container. Waits count thirty steps to a second.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Map;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Game.Shell.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class DecorationTests : ShellFixture
{
    /// <summary>
    /// Each slot gets a material of its own, so an offset set on one does not show on another.
    /// </summary>
    private static MeshRenderer Renderer(string name, int materials = 1)
    {
        var node = new SceneObject(name);
        node.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = Enumerable.Range(0, materials).Select(_ => new Material(Shader.Unlit)).ToArray();
        return renderer;
    }

    /// <summary>
    /// The 99 steps are 3.3 seconds, and the expected offsets fit one pass in three seconds: 1.1
    /// passes leave 0.1 after the wrap, and -1.1 folds to 0.9. Comparing to one decimal absorbs the
    /// error of summed frames.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.1f, false)]
    [InlineData(-3f, 0.9f, true)]
    public void The_twin_banners_take_turns_and_swap_at_every_wrap_whichever_way_they_scroll(float speed, float afterWrap, bool firstPlays)
    {
        var first = Renderer("first");
        var second = Renderer("second");
        var scroller = new SceneObject("haute").AddComponent<MapHauteUVAnimation>();
        (scroller.MeshFirst, scroller.MeshSecond, scroller.speed) = (first, second, speed);

        Host.Step(30 * 3 + 9);

        Assert.Equal(firstPlays, scroller.isPlayMeshFirst);
        Assert.Equal(afterWrap, scroller.offsetY, 1);
        Assert.Equal(afterWrap, (firstPlays ? first : second).Material!.GetTextureOffset("_MainTex").Y, 1);
    }

    [Fact]
    public void The_marquee_moves_by_the_same_step_each_frame_whatever_the_frame_time()
    {
        var renderer = Renderer("marquee", 2);
        renderer.SceneObject.AddComponent<MapTextPicMove>();

        // Twenty frames of 0.0055 give 0.11, although the second ten last six times as long as the
        // first.
        Host.Step(10, delta: 1f / 60f);
        Host.Step(10, delta: 1f / 10f);

        Assert.Equal(20 * 0.0055f, renderer.Materials[1].GetTextureOffset("_MainTex").X, 4);
    }

    [Fact]
    public void The_dress_code_board_shows_master_and_deputy_and_follows_a_new_draw()
    {
        var data = Get<GameData>();
        var board = new SceneObject("board");
        board.SetActive(false);
        var text = board.AddComponent<Text>();
        board.AddComponent<MapDressCodeView>();
        board.SetActive(true);
        Host.Step();

        Get<RequestDressCodesSignal>().Dispatch();

        Assert.Equal(data.CurMasterProperty + " & " + data.CurDeputyProperty, text.Value);
        // Two empty properties would pass the comparison above, so this proves that a draw took
        // place.
        Assert.NotEqual(" & ", text.Value);
    }

    [Fact]
    public void The_more_apps_button_slides_in_at_the_first_check_after_content_is_ready_and_then_stops_asking()
    {
        var locations = new ScriptedLocations { Ready = false };
        // Bound before the view is made, so that the view is given the scripted answer.
        Game.Bind<Mirlix.Publishing.Ads.ILocationManager>().ToValue(locations);
        var button = Make<GameMoreAppsControllerView>(b => b.SceneObject.AddComponent<RectTransform>());

        Host.Step(30 * 3 + 15);
        var hidden = button.GetComponent<RectTransform>()!.AnchoredPosition;
        locations.Ready = true;
        Host.Step(30 * 2);

        Assert.Equal(new Vector2(-61f, -110f), hidden);
        Assert.False(button.hideIfNotReady);
        Assert.Equal(new Vector2(-61f, 50f), button.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
