/*
 * Drives the dressing rooms end to end on a test host, with a catalogue of two dresses and one
 * hair item written on the spot. Scene tests call Open, which starts the game and loads the room,
 * and then Ready, which steps frames until the model is dressed and the first grid stands; the
 * views and the camera can be relied on from there. Input then arrives as direct clicks on views,
 * dispatched signals or scripted fingers. The zoom, tapped-category and icon-tint tests need no
 * scene and call static methods with plain values.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Game.Beauty.Dressup;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Beauty;

public class DressupSceneTests : GameFixture
{
    protected override bool WithTitle => false;

    /// <summary>
    /// Values of the level-hold signal in order of arrival. xUnit makes a new instance for each
    /// test, so the list starts empty.
    /// </summary>
    private readonly List<bool> _holds = new();
    private readonly LogCapture _log = new();

    /// <summary>A garment of one clothing scene, with its bundle written now.</summary>
    private static ItemConfigData Garment(string id, string category, int index, string scene)
    {
        // The bundle path has to match the Model entry of the row below, or the garment would have
        // nothing to load.
        WriteClothBundle("cloth/" + id, id);
        return CatalogueRows.Item(id, category, index, "{\"colorType\":\"None\",\"tag\":\"Floral_Lace\",\"scene\":\"" + scene + "\"}",
            ("Model", "cloth/" + id), ("Material", "cloth/" + id + "_mat"));
    }

    /// <summary>
    /// The two arguments go together: garments must be marked for the room that is opened, so Mall
    /// needs "Mall", while the default "Dress" belongs to the Dressup scene.
    /// </summary>
    private void Open(string scene, string sceneId = "Dress")
    {
        Start(Garment("dressup_dress_item_001", "Dressup_Dress", 1, sceneId), Garment("dressup_dress_item_002", "Dressup_Dress", 2, sceneId),
            Garment("dressup_hair_item_003", "Dressup_Hair", 1, sceneId));
        // Listening needs the running game that Start provides and must come before the load, or
        // the first hold would be missed.
        Get<GameDelayLoadLevelSignal>().AddListener(_holds.Add);
        EngineScenes.LoadNow(scene);
        Host.Step();
    }

    /// <summary>
    /// Call it after Open, since the manager is looked up in the loaded scene. A wait that runs out
    /// fails here with its own message, so a later assertion is not blamed for a room that never
    /// got ready.
    /// </summary>
    private GameDressupSceneManager Ready()
    {
        var manager = SceneObject.FindFirst<GameDressupSceneManager>()!;
        Assert.True(StepUntil(() => manager.ModelReady), "the model was not dressed: " + string.Join(" | ", _log.Entries.Select(e => e.Text)));
        // The flag alone could also be clear before any grid exists, so at least one item view is
        // required as well.
        Assert.True(StepUntil(() => !Get<GameData>().processNewCategoryItem && SceneObject.FindAll<GameDressupItemView>().Count > 0),
            "the first grid was not built");
        Host.Step(2);
        return manager;
    }

    /// <summary>
    /// Calls the handler directly without a hit test, so the button's place on the screen, or
    /// something lying over it, plays no part. A component that is no click handler fails the cast.
    /// </summary>
    private static void Click(Component target) => ((IPointerClickHandler)target).OnPointerClick(new PointerEventData(null));

    [Fact]
    public void The_scene_holds_the_level_switch_until_the_model_is_dressed_and_opens_its_first_category()
    {
        Open("Dressup");
        var manager = Ready();

        // The whole sequence is compared, so a second hold or a missing release fails as well.
        Assert.Equal([true, false], _holds);
        Assert.Equal(new Vector3(10), Dress.mCharacterTrans!.LocalScale);
        var buttons = SceneObject.FindAll<GameDressupCategoryView>();
        Assert.Equal(7, buttons.Count);
        Assert.Equal(["Dressup_Dress"], buttons.Where(b => b.isSelect).Select(b => b.selfCategoryData!.categoryName));
        // Sorted because the order of FindAll is not relied on. The hair item must be absent, as
        // the grid shows the open category alone.
        Assert.Equal(["dressup_dress_item_001", "dressup_dress_item_002"],
            SceneObject.FindAll<GameDressupItemView>().Select(i => i.clothAssetData!.targetAssetId).Order());
        // The first category opens before the scene listens, so the camera stays far away.
        Assert.Equal(GameDressupSceneManager.CameraFarPos, manager.mMainCamera!.SceneObject.LocalPosition);
    }

    [Fact]
    public void Pressing_a_clothing_button_dresses_the_model_and_the_selection_follows_what_she_wears()
    {
        Open("Dressup");
        Ready();
        // Sorting by id fixes the meaning of the indexes below: 0 is dress 001 and 1 is dress 002.
        var items = SceneObject.FindAll<GameDressupItemView>().OrderBy(i => i.clothAssetData!.targetAssetId).ToList();

        Click(items[1]);
        // Selection is awaited over frames instead of being read straight after the click, because
        // it follows the garment once it is worn.
        Assert.True(StepUntil(() => items[1].mIsSelect));
        Assert.False(items[0].mIsSelect);
        Assert.Equal("dressup_dress_item_002", Dress.mCurCharacterController!.GetDressupStatusRef(AssetCategoryType.Dressup_Dress)!.targetAssetId);

        Click(items[0]);
        Assert.True(StepUntil(() => items[0].mIsSelect));
        Assert.False(items[1].mIsSelect);
        Assert.Equal("dressup_dress_item_001", Dress.mCurCharacterController.GetDressupStatusRef(AssetCategoryType.Dressup_Dress)!.targetAssetId);
    }

    [Fact]
    public void Opening_a_category_moves_the_camera_and_leaving_restores_the_model_and_saves_the_score()
    {
        Open("Mall", "Mall");
        var manager = Ready();
        // Read while the room is still open, to be compared with the model's scale after the room
        // has been left.
        var scale = manager.mRecordScale;
        // The room has category names of its own: the button says Mall_Hair although the catalogue
        // row says Dressup_Hair.
        var hair = SceneObject.FindAll<GameDressupCategoryView>().Single(b => b.selfCategoryData!.categoryName == "Mall_Hair");

        Click(hair);
        Host.Step(90);
        Assert.True(Vector3.Distance(hair.selfCategoryData!.cameraPos, manager.mMainCamera!.SceneObject.LocalPosition) < 1e-4f);
        Assert.True(hair.isSelect);

        // Loading another scene is what triggers the restoring and saving checked below.
        EngineScenes.LoadNow(HomeScene.Name);
        Host.Step();
        Assert.Equal(scale, Dress.mCharacterTrans!.LocalScale);
        Assert.Equal(Vector3.Zero, Dress.mCharacterRootTrans!.LocalPosition);
        Assert.Null(Get<GameData>().lastSceneUICategoryData);
        Assert.Equal(Dress.mCharacterController!.GetDressScore(), Get<GameData>().DressUpScore);
        Assert.False(Get<GameRecordStateModel>().firstEnterScene(GameSceneId.Mall));
        // Two scenes have been loaded by now, but the count is 1: the home scene is not counted.
        Assert.Equal(1, GameDressupSceneManager.DistinctEnteredCount(Get<GameRecordStateModel>()));
    }

    /// <summary>A turn in degrees between -180 and 180.</summary>
    private static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Theory]
    [InlineData("Dressup", "Dress")]
    [InlineData("Haute", "Haute")]
    [InlineData("Mall", "Mall")]
    public void In_each_dressing_room_a_sideways_drag_turns_her_and_a_pinch_zooms_between_the_near_and_far_positions(string scene, string sceneId)
    {
        Open(scene, sceneId);
        var manager = Ready();
        var her = manager.mCharacterTrans!;
        // The starting angle is read only once she has stopped facing the camera by herself, so
        // that the drag alone accounts for the change.
        Assert.True(StepUntil(() => !manager.characterController!.IsFacingCamera));
        var camera = manager.mMainCamera!.SceneObject;
        var moved = 0f;
        // Sums what the gesture reports while it is updating; other phases add nothing. The
        // expected turn is built from this sum and not from the 200 pixels in the script.
        Get<DragGestureSignal>().AddListener(g => moved += g.Phase == ContinuousGesturePhase.Updated ? g.DeltaMove.X : 0f);

        // Pressed right of her, moved further right in four steps (released in the frame after the last), then a
        // drag that begins on the category bar, which turns nothing.
        var before = her.LocalEulerAngles.Y;
        InputScript.Play("+1 path 4 700 400 900 400");
        Host.Step(8);
        Assert.True(moved > 100f, "the drag moved " + moved + " pixels");
        // Turn takes the short way round, so 350 to 10 gives -340 + 540 = 200, less 180, which is
        // 20. A drag that turned her by 180 degrees or more would wrap and no longer match the
        // product on the left.
        Assert.Equal(GameDressupSceneManager.TurnPerPixel * moved, Turn(before, her.LocalEulerAngles.Y), 1);
        var turned = her.LocalEulerAngles.Y;
        InputScript.Play("+1 path 10 75 400 275 400");
        Host.Step(14);
        Assert.Equal(turned, her.LocalEulerAngles.Y, 3);

        // Ctrl + drag spreads two fingers: a little brings the camera nearer, much stops it at the near position;
        // closing them takes it back to the far one.
        var far = camera.LocalPosition;
        // The spread has to stay small to stop part-way: 24 must leave the camera between the
        // ends, while the closing pinch of 60 further down covers the whole range.
        InputScript.Play("+1 pinch 640 400 24 6");
        Host.Step(10);
        var nearer = camera.LocalPosition;
        Assert.True(nearer.Z < far.Z - 0.05f && nearer.Z > GameDressupSceneManager.CameraNearPos.Z, "the camera stands at " + nearer);
        // The far X is the smaller of the two, so it is the lower bound.
        Assert.InRange(nearer.X, GameDressupSceneManager.CameraFarPos.X, GameDressupSceneManager.CameraNearPos.X);
        InputScript.Play("+1 pinch 640 400 300 10");
        Host.Step(14);
        Assert.True(Vector3.Distance(GameDressupSceneManager.CameraNearPos, camera.LocalPosition) < 1e-4f, "the camera stands at " + camera.LocalPosition);
        InputScript.Play("+1 pinch 640 400 -60 10");
        Host.Step(14);
        Assert.True(Vector3.Distance(GameDressupSceneManager.CameraFarPos, camera.LocalPosition) < 1e-4f, "the camera stands at " + camera.LocalPosition);

        // The wheel over her is a pinch too, by steps: one tick brings the camera a part of the way, more ticks the
        // rest of it.
        var range = GameDressupSceneManager.CameraFarPos.Z - GameDressupSceneManager.CameraNearPos.Z;
        InputScript.Play("+1 move 640 400\n+2 wheel 1");
        Host.Step(16);
        var ticked = GameDressupSceneManager.CameraFarPos.Z - camera.LocalPosition.Z;
        // Bounds are shares of the range, so they follow the two positions if those change. With Z
        // at 1.25 far and 0.4 near the range is 0.85, and one tick must move between 0.0425 and
        // 0.425.
        Assert.True(ticked > 0.05f * range && ticked < 0.5f * range, "one tick moved the camera " + ticked + " of " + range);
        InputScript.Play("+1 wheel 2\n+4 wheel 3\n+8 wheel 4");
        Host.Step(24);
        Assert.True(Vector3.Distance(GameDressupSceneManager.CameraNearPos, camera.LocalPosition) < 1e-4f, "the camera stands at " + camera.LocalPosition);
    }

    /// <summary>
    /// A delta of 1000 or -1000 overshoots by far, so the result must be exactly an end position; a
    /// delta of 0 at the far end must stay put. Height is expected back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.56f, 1.0f, 1000f, -0.05f, 0.4f)]
    [InlineData(-0.1f, 0.56f, 1.0f, -1000f, -0.18f, 1.25f)]
    [InlineData(-0.18f, 0.56f, 1.25f, 0f, -0.18f, 1.25f)]
    public void A_pinch_zooms_along_the_camera_axis_and_stops_at_the_near_and_far_positions(float x, float y, float z,
        float delta, float wantX, float wantZ)
    {
        var moved = GameDressupSceneManager.ZoomCamera(new Vector3(x, y, z),
            GameDressupSceneManager.CameraFarPos - GameDressupSceneManager.CameraNearPos, delta, 1f / 60f);
        Assert.Equal(wantX, moved.X, 4);
        Assert.Equal(y, moved.Y, 4);
        Assert.Equal(wantZ, moved.Z, 4);
    }

    /// <summary>
    /// The first row shows that letter case, a leading "model_" and a trailing "(Clone)" do not
    /// prevent a match. Haute_Hair is a category name too, but of another room, so it finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("model_dressup_hair_item_003(Clone)", "Dressup_Hair")]
    [InlineData("dressup_dress_item_001", "Dressup_Dress")]
    [InlineData("Haute_Hair", null)]
    [InlineData("body", null)]
    public void A_tapped_garment_names_a_category_of_the_current_scene_only(string objectName, string? category)
    {
        var data = new GameData();
        var found = GameDressupSceneManager.FindTappedCategory(data.GetSceneCategories(GameSceneId.Dress), objectName);
        Assert.Equal(category, found?.categoryName);
    }

    /// <summary>
    /// Colour needs both a real colour type and a tinting button: red without tinting stays white,
    /// and so do None and Default with it.
    /// </summary>
    [Theory]
    [InlineData(AssetColorType.None, true, 1f, 1f, 1f)]
    [InlineData(AssetColorType.Color_Red, false, 1f, 1f, 1f)]
    [InlineData(AssetColorType.Default, true, 1f, 1f, 1f)]
    [InlineData(AssetColorType.Color_Red, true, 252 / 255f, 18 / 255f, 43 / 255f)]
    public void Clothing_icons_are_tinted_only_for_coloured_items_of_a_tinting_button(AssetColorType type, bool tints,
        float r, float g, float b)
    {
        var tint = GameDressupItemView.IconTint(type, tints);
        Assert.Equal(new Color(r, g, b, 1f), tint);
    }

    [Fact]
    public void A_colour_button_selects_itself_alone_sends_its_colour_and_the_bar_returns_to_white_by_default()
    {
        Open("Dressup");
        Ready();
        var bar = new SceneObject("ColourBar");
        // ToList at the end matters: Select is lazy, and each later pass over it would otherwise
        // create three more nodes and views.
        var colours = new[] { ChangeColorType.White, ChangeColorType.Red, ChangeColorType.Blue }.Select(type =>
        {
            var node = new SceneObject(type.ToString());
            node.SetParent(bar, keepWorld: false);
            var view = node.AddComponent<GameDressupChangeColorView>();
            view.targetColorType = type;
            view.targetChangeColor = type == ChangeColorType.Red ? new Color(1, 0, 0, 1) : Color.White;
            return view;
        }).ToList();
        // Types and colours are set before this first frame, after which the bar must be shrunk to
        // nothing.
        Host.Step();
        var sent = new List<Color>();
        Get<ChangeColorSignal>().AddListener(sent.Add);
        Assert.Equal(Vector3.Zero, bar.LocalScale);

        colours[1].Press();
        // The second press shows that the button is no toggle: it sends its colour again and stays
        // selected.
        colours[1].Press();
        Assert.Equal([new Color(1, 0, 0, 1), new Color(1, 0, 0, 1)], sent);
        Assert.Equal([false, true, false], colours.Select(c => c.isSelect));

        Get<ChangeColorButtonSignal>().Dispatch(ChangeColorType.BeDefault);
        Assert.Equal([true, false, false], colours.Select(c => c.isSelect));
        Get<ChangeColorButtonSignal>().Dispatch(ChangeColorType.Appear);
        // The bar grows over several frames, so its full size is checked only after 30.
        Host.Step(30);
        Assert.Equal(Vector3.One, bar.LocalScale);
    }

    [Fact]
    public void A_tap_bakes_temporary_colliders_and_leaves_no_collider_behind_nor_destroys_a_garment_mesh()
    {
        Open("Dressup");
        var manager = Ready();
        var item = SceneObject.FindAll<GameDressupItemView>()[0];
        Click(item);
        Assert.True(StepUntil(() => item.mIsSelect));
        // Renderers and their meshes are noted before the taps, so that the same objects can be
        // checked afterwards.
        var renderers = Dress.mCurCharacterController!.GetDressupSkinedMeshRendersDic.Values.SelectMany(r => r).OfType<SkinnedMeshRenderer>().ToList();
        var meshes = renderers.Select(r => r.SharedMesh).ToList();
        // Assert.All passes on an empty list, so without this line the checks below could succeed
        // with nothing to look at.
        Assert.NotEmpty(renderers);

        manager.ProcessTapGesture(new TapGesture());
        // A second tap in the same frame meets whatever the first has left until the next step.
        manager.ProcessTapGesture(new TapGesture());
        Host.Step();

        Assert.All(renderers, r => Assert.Null(r.GetComponent<MeshCollider>()));
        Assert.All(meshes, m => Assert.True(m is { IsAlive: true }));
        Assert.Equal(meshes, renderers.Select(r => r.SharedMesh));
    }
}
