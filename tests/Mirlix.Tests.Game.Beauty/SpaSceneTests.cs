/*
 * Checks the scoring of spa steps, the plate that holds the tools and the buttons that choose a
 * step. Scoring is called directly on GameData, while the plate and the buttons meet through
 * signals: selecting a button dispatches the show signal, and the plate answers it by loading
 * tools and sliding in. Views are created first and the host is stepped once, so that they have
 * started before a signal is sent. Slides are given a full second of stepped time before positions
 * are read.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

public sealed class SpaSceneTests : GameFixture
{
    public SpaSceneTests() => Start();

    private GameData Data => Get<GameData>();

    /// <summary>
    /// A step is worth 300, and the two pimple steps share one 300 in either order. The long case
    /// finishes nine steps but scores eight times, 8 * 300 = 2400, and the repeated perfume adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { AssetCategoryType.Spa_Cleanser, AssetCategoryType.Spa_Cleanser }, 300, 1)]
    [InlineData(new[] { AssetCategoryType.Spa_Pimple, AssetCategoryType.Spa_PimpleSwab }, 300, 2)]
    [InlineData(new[] { AssetCategoryType.Spa_PimpleSwab, AssetCategoryType.Spa_Pimple }, 300, 2)]
    [InlineData(new[]
    {
        AssetCategoryType.Spa_Cleanser, AssetCategoryType.Spa_Mask, AssetCategoryType.Spa_Pimple, AssetCategoryType.Spa_Nosestrip,
        AssetCategoryType.Spa_Steam, AssetCategoryType.Spa_Pouch, AssetCategoryType.Spa_Concealer, AssetCategoryType.Spa_Perfume,
        AssetCategoryType.Spa_PimpleSwab, AssetCategoryType.Spa_Perfume,
    }, 2400, 9)]
    public void A_finished_step_scores_once_and_the_pimple_steps_finish_together(AssetCategoryType[] reports, int score, int finished)
    {
        Data.InitSpaToolsData();
        // The score is zeroed so that the expected totals are absolute.
        Data.SPAScore = 0;

        foreach (var category in reports)
        {
            GameSpaSceneManager.ScoreStep(Data, category);
        }

        Assert.Equal(score, Data.SPAScore);
        Assert.Equal(finished, Data.listSpaOverCategory.Count);
    }

    /// <summary>
    /// The last step, perfume, has no successor and gives None. The swab shares a step with the
    /// pimples and is no plate step of its own, so asking for its successor gives Spa_Cleanser.
    /// </summary>
    [Theory]
    [InlineData(AssetCategoryType.Spa_Cleanser, AssetCategoryType.Spa_Mask)]
    [InlineData(AssetCategoryType.Spa_Concealer, AssetCategoryType.Spa_Perfume)]
    [InlineData(AssetCategoryType.Spa_Perfume, AssetCategoryType.None)]
    [InlineData(AssetCategoryType.Spa_PimpleSwab, AssetCategoryType.Spa_Cleanser)]
    public void The_plate_finds_the_next_step_in_plate_order(AssetCategoryType category, AssetCategoryType next)
    {
        var plate = Plate();

        Assert.Equal(next, plate.GetNextCategoryType(category));
    }

    [Fact]
    public void The_plate_swaps_its_tools_and_stays_empty_after_the_last_step()
    {
        Resources.Register("UIPrefabs/Spa_Tool_Mask", () => SceneObject.CreateTemplate("mask tools"));
        var plate = Plate();
        // Before any signal the plate is parked 200 units below its place.
        Assert.Equal(new Vector3(0f, -200f, 0f), plate.SceneObject.LocalPosition);

        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Mask);
        Host.Step(20, 0.05f);

        Assert.Equal(["mask tools"], plate.SceneObject.Children.Select(c => c.Name));
        Assert.Equal(Vector3.Zero, plate.SceneObject.LocalPosition);

        // With false the category does not matter for loading: the old tools go, none replace
        // them, and the plate slides back down.
        Get<ShowOrHideSpaPlateSignal>().Dispatch(false, AssetCategoryType.Spa_Perfume);
        Host.Step(20, 0.05f);

        Assert.Empty(plate.SceneObject.Children);
        Assert.Equal(new Vector3(0f, -200f, 0f), plate.SceneObject.LocalPosition);
    }

    [Fact]
    public void The_spa_plate_s_card_leaves_the_screen_with_the_perfume_and_does_not_come_back()
    {
        // The scene's part in it: a finished step is scored, so that the bottle, let go, empties the plate.
        Data.InitSpaToolsData();
        Get<SpaCategoryOverSignal>().AddListener(c => GameSpaSceneManager.ScoreStep(Data, c));
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();
        // Uses the game's own builder for the plate, so the card is checked as it is laid out
        // there and not as a bare object.
        SpaScene.ToolsPlate(canvas);
        var room = EngineObject.Instantiate(canvas);
        var plate = room.GetComponentInChildren<GameSpaToolsPlateView>()!;
        Host.Step();
        // Nothing may be visible before the first step is chosen; the same check closes the test.
        Assert.Empty(DrawnOnScreen(room));

        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Perfume);
        Host.Step(20, 0.05f);
        Assert.Contains(plate.SceneObject.Name, DrawnOnScreen(room));

        // The last tool: the bottle held until its bar is full, then let go.
        var sprayer = plate.SceneObject.GetComponentInChildren<GameSpaDragItemView>()!;
        sprayer.OnPointerDown(new PointerEventData(null) { Position = new Vector2(640f, 360f) });
        // Three seconds of holding fill the bar. Letting go then finishes the step, and the second
        // of stepping after it gives the plate time to slide out.
        Host.Step(30, 0.1f);
        sprayer.OnPointerUp(new PointerEventData(null) { Position = new Vector2(640f, 360f) });
        Host.Step(20, 0.05f);

        Assert.Contains(AssetCategoryType.Spa_Perfume, Data.listSpaOverCategory);
        Assert.Empty(plate.SceneObject.Children);
        Assert.Empty(DrawnOnScreen(room));
    }

    [Fact]
    public void Selecting_a_step_asks_the_plate_once_and_deselects_the_others()
    {
        var shown = new List<(bool, AssetCategoryType)>();
        Get<ShowOrHideSpaPlateSignal>().AddListener((show, category) => shown.Add((show, category)));
        var selected = UiSprite.FromTexture(new UiTexture(2, 2));
        var buttons = new[] { AssetCategoryType.Spa_Cleanser, AssetCategoryType.Spa_Mask }.Select(category =>
        {
            var node = new SceneObject(category.ToString());
            node.AddComponent<RectTransform>();
            node.AddComponent<Image>();
            var view = node.AddComponent<GameSpaCategoryView>();
            view.selectSprite = selected;
            // The view must have started before the data is dispatched, or it would miss the
            // signal.
            Host.Step();

            // Each button takes the first data sent after its creation.
            var data = new MirlUICategoryData { categoryName = category.ToString(), assetCategoryTypes = [category] };
            Get<InitUICategoryButtonSignal>().Dispatch(data);
            // ToArray runs the projection once, in order: the first button already holds its data
            // when the second is created. A lazy sequence would build new buttons at every use.
            return (view, data);
        }).ToArray();

        Assert.Equal("Spa_Cleanser", buttons[0].view.selfCategoryData!.categoryName);
        Assert.Equal("Spa_Mask", buttons[1].view.selfCategoryData!.categoryName);

        // The second click hits a button that is already selected and must not ask the plate
        // again.
        buttons[1].view.OnClick();
        buttons[1].view.OnClick();
        // Selecting by name acts like a click on the other button: it shows its step and takes the
        // selection and the sprite away from the first.
        Get<UICategoryButtonSelectByNameSignal>().Dispatch("Spa_Cleanser");

        Assert.Equal([(true, AssetCategoryType.Spa_Mask), (true, AssetCategoryType.Spa_Cleanser)], shown);
        Assert.Equal((true, false), (buttons[0].view.isSelect, buttons[1].view.isSelect));
        Assert.Same(selected, buttons[0].view.targetImage!.Sprite);
        Assert.Null(buttons[1].view.targetImage!.Sprite);
    }

    /// <summary>The names of what the canvases draw of this object and its children inside the window.</summary>
    private static List<string> DrawnOnScreen(SceneObject root)
    {
        var window = new Rect(0f, 0f, Screen.Width, Screen.Height);
        // Keeps graphics of the root or its descendants, turns their rectangles into screen bounds
        // and cuts these with the window. The overlap needs a positive width and height, so
        // something that only touches the edge counts as off screen.
        return UiLayout.CollectAll()
            .Where(item => item.Graphic.SceneObject == root || item.Graphic.SceneObject.IsChildOf(root))
            .Where(item =>
            {
                var bounds = UiLayout.ScreenBounds(item.Graphic.RectTransform.Rect, item.ToScreen);
                return UiLayout.Intersect(bounds, window) is { Width: > 0f, Height: > 0f };
            })
            .Select(item => item.Graphic.SceneObject.Name)
            .ToList();
    }

    /// <summary>
    /// The step after creation lets the plate start, so it is listening and in its parked position
    /// when the test goes on.
    /// </summary>
    private GameSpaToolsPlateView Plate()
    {
        var plate = new SceneObject("plate").AddComponent<GameSpaToolsPlateView>();
        Host.Step();
        return plate;
    }
}
