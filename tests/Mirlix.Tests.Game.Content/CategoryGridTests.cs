/*
 * Drives the category bar and item grid of the dressing screens through their signals, with bare
 * templates in place of the real buttons. CreateUICategorySignal fills the bar and leads to the
 * first category being opened; CreateUICategoryItemsSignal fills the grid for one category. While
 * a build runs, GameData.processNewCategoryItem is true and the grid's scroll view has no content.
 * The build ends once its items have reported through UIItemInitFinishedSignal, which nothing here
 * sends by itself, so the tests send the reports and step the host to let the build notice them.
 */
using System.Numerics;
using Mirlix.Foundation.Objects;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using static Mirlix.Testing.CatalogueRows;

namespace Mirlix.Tests.Game.Content;

public class CategoryGridTests : GameFixture
{
    private readonly SceneObject _bar;
    private readonly SceneObject _items;
    /// <summary>
    /// Asset records in the order their buttons were initialised, filled by the listener set in the
    /// constructor.
    /// </summary>
    private readonly List<MirlAssetData> _inits = new();

    public CategoryGridTests()
    {
        var items = new List<Mirlix.Data.Items.ItemConfigData>();
        for (var i = 0; i < 7; i++)
        {
            // Indices run against the names, dress_0 getting 7 and dress_6 getting 1, so a grid in
            // row order cannot pass for one in index order.
            items.Add(Item("dress_" + i, "Dressup_Dress", 7 - i, "{\"scene\":\"Dress\"}"));
        }

        // Index 0 would put this dress first if the scene filter let it through.
        items.Add(Item("mall_dress", "Dressup_Dress", 0, "{\"scene\":\"Mall\"}"));
        items.Add(Item("top_0", "Dressup_Tops", 0, "{\"scene\":\"Dress\"}"));
        // The scene matches no room, which shows later that the makeup grid ignores it.
        items.Add(Item("shadow", "Makeup_EyeShadow", 0, "{\"scene\":\"Nowhere\"}"));
        Start(items.ToArray());
        foreach (var path in new[] { "UITemplates/Dressup_Category_Dress", "UITemplates/Dressup_Category_Tops",
                     "UITemplates/Dressup_Category_Bottoms", "UITemplates/Dressup_Category_Hair", "UITemplates/Dressup_Category_Shoes",
                     "UITemplates/Dressup_Category_Accessories", "UITemplates/Dressup_Category_Socks",
                     "UITemplates/Makeup_Category_EyeShadow" })
        {
            Resources.Register(path, () => ButtonTemplate());
        }

        Resources.Register("UITemplates/Dressup_Item_button", () => ItemTemplate());
        Resources.Register("UITemplates/Makeup_Drag_Item_Template", () => ItemTemplate());
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _bar = Grid(canvas, "Gride_BigCategory", 1);
        _items = Grid(canvas, "Gride_CategoryItems", 3);
        // Listening starts before any test dispatches, so no initialisation is missed.
        Get<InitUICategoryItemButtonSignal>().AddListener(_inits.Add);
    }

    /// <summary>
    /// Builds the nesting the code under test looks for: a ScrollRect above a named grid that is
    /// its content. The tests read the scroll view back through the grid's parents.
    /// </summary>
    private static SceneObject Grid(SceneObject canvas, string name, int columns)
    {
        var scroll = new SceneObject(name + "Scroll");
        scroll.SetParent(canvas, keepWorld: false);
        scroll.AddComponent<RectTransform>();
        var view = scroll.AddComponent<ScrollRect>();
        var grid = new SceneObject(name);
        grid.SetParent(scroll, keepWorld: false);
        view.Content = grid.AddComponent<RectTransform>();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 150);
        layout.Spacing = new Vector2(0, 20);
        layout.ConstraintCount = columns;
        return grid;
    }

    /// <summary>
    /// All category buttons share the object name "category", so the names the bar shows must come
    /// from the category rows.
    /// </summary>
    private static SceneObject ButtonTemplate()
    {
        var root = SceneObject.CreateTemplate("category");
        root.AddComponent<RectTransform>();
        root.AddComponent<Button>();
        return root;
    }

    private static SceneObject ItemTemplate()
    {
        var root = SceneObject.CreateTemplate("item");
        root.AddComponent<RectTransform>();
        return root;
    }

    /// <summary>
    /// Stands in for the item views, which would each report once when ready.
    /// </summary>
    private void Report(AssetCategoryType category, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Get<UIItemInitFinishedSignal>().Dispatch(category);
        }
    }

    private float Height(SceneObject grid) => grid.GetComponent<RectTransform>()!.GetHeight();

    [Fact]
    public void The_bar_lists_the_scene_rows_and_opens_the_first_one_in_index_order_once_every_item_reported()
    {
        // The bar is complete as soon as the dispatch returns; the items need a frame more.
        Get<CreateUICategorySignal>().Dispatch(GameSceneId.Dress);

        Assert.Equal(["Dressup_Dress", "Dressup_Tops", "Dressup_Bottoms", "Dressup_Hair", "Dressup_Shoes", "Dressup_Earring", "Dressup_Socks"],
            _bar.Children.Select(c => c.Name));
        // Seven rows and six gaps make 1050 + 120 = 1170, above the 700 minimum, so the bar keeps
        // its own height.
        Assert.Equal(7 * 150 + 6 * 20, Height(_bar));
        Host.Step();
        Assert.Equal(["dress_6", "dress_5", "dress_4", "dress_3", "dress_2", "dress_1", "dress_0"], _items.Children.Select(c => c.Name));
        Assert.Equal(_items.Children.Select(c => c.Name), _inits.Select(a => a.targetAssetId));
        Assert.True(Get<GameData>().processNewCategoryItem);
        Assert.Null(_items.GetComponentInParent<ScrollRect>()!.Content);

        // Reports for another category do not count, and six of seven dresses are not enough; only
        // the seventh ends the build.
        Report(AssetCategoryType.Dressup_Hair, 7);
        Report(AssetCategoryType.Dressup_Dress, 6);
        Host.Step();
        Assert.True(Get<GameData>().processNewCategoryItem);
        Report(AssetCategoryType.Dressup_Dress, 1);
        Host.Step();

        Assert.False(Get<GameData>().processNewCategoryItem);
        // Seven items in three columns make three rows, 450 + 40 = 490, so the minimum of 700
        // applies.
        Assert.Equal(3 * 150 + 2 * 20 > 700 ? 3 * 150 + 2 * 20 : 700, Height(_items));
        Assert.NotNull(_items.GetComponentInParent<ScrollRect>()!.Content);
    }

    /// <summary>
    /// Rows are rounded up and there is one gap fewer than rows: 13 items in 3 columns make 5 rows,
    /// 750 + 80 = 830. No items leave zero rows and minus one gap, hence -20.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 150, 20, 490)]
    [InlineData(4, 1, 150, 20, 660)]
    [InlineData(0, 3, 150, 20, -20)]
    [InlineData(13, 3, 150, 20, 830)]
    public void Grid_heights_count_rows_of_the_column_count(int items, int columns, float cell, float spacing, float height) =>
        Assert.Equal(height, CreateUICategoryItemsCommand.GridHeight(items, columns, new Vector2(100, cell), new Vector2(0, spacing)));

    [Fact]
    public void A_short_bar_stops_scrolling_and_a_tall_grid_keeps_its_height()
    {
        var data = Get<GameData>();
        // Only one category is left for the room, so the bar needs just 150 and is raised to 700,
        // with scrolling switched off.
        data.SceneUIBigCategoryGroup.RemoveAll(c => c.targetSceneId == GameSceneId.Dress && c.categoryName != "Dressup_Dress");
        Get<CreateUICategorySignal>().Dispatch(GameSceneId.Dress);

        Assert.Equal(700, Height(_bar));
        Assert.Null(_bar.GetComponentInParent<ScrollRect>()!.Content);
    }

    [Fact]
    public void Requests_during_a_build_or_for_the_open_category_are_dropped_and_old_items_slide_away()
    {
        var data = Get<GameData>();
        var dress = data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Dressup_Dress");
        var tops = data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Dressup_Tops");
        Get<CreateUICategoryItemsSignal>().Dispatch(dress);
        Host.Step();
        // The dresses have not reported yet, so this request is dropped, not queued: the grid
        // keeps its seven items.
        Get<CreateUICategoryItemsSignal>().Dispatch(tops);
        Host.Step();
        Assert.Equal(7, _items.ChildCount);
        Report(AssetCategoryType.Dressup_Dress, 7);
        Host.Step();

        // Dresses are already open, so no new build starts and the flag stays false.
        Get<CreateUICategoryItemsSignal>().Dispatch(dress);
        Host.Step();
        Assert.False(data.processNewCategoryItem);

        Get<CreateUICategoryItemsSignal>().Dispatch(tops);
        Host.Step();
        // The seven old items move together under a holder outside the grid, which leaves the grid
        // with the new top alone. The holder is destroyed once they have slid away.
        var holder = SceneObject.Find("OldItems_7")!;
        Assert.Equal(7, holder.ChildCount);
        Assert.Equal(["top_0"], _items.Children.Select(c => c.Name));
        Host.StepSeconds(0.3f);
        Assert.False(holder.IsAlive);
    }

    [Fact]
    public void A_build_whose_items_or_grid_go_away_before_reporting_frees_the_grid()
    {
        var data = Get<GameData>();
        var dress = data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Dressup_Dress");
        Get<CreateUICategoryItemsSignal>().Dispatch(dress);
        Host.Step();
        // Five of the seven items go. The list is copied first, so destroying them cannot disturb
        // the loop.
        foreach (var item in _items.Children.Skip(2).ToList())
        {
            EngineObject.Destroy(item);
        }

        // Two reports are enough now, since the build waits for the items still there and not for
        // the seven it made. Otherwise the flag would stay true and block later requests.
        Report(AssetCategoryType.Dressup_Dress, 2);
        Host.Step(2);
        Assert.False(data.processNewCategoryItem);

        var tops = data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Dressup_Tops");
        Get<CreateUICategoryItemsSignal>().Dispatch(tops);
        Host.Step();
        Assert.True(data.processNewCategoryItem);
        // Destroying the scroll view takes the grid with it; the build must end although no top
        // has reported.
        EngineObject.Destroy(_items.Parent);
        Host.Step(2);
        Assert.False(data.processNewCategoryItem);
    }

    [Fact]
    public void The_makeup_grid_lists_a_category_whatever_its_scene_and_a_spa_entry_only_selects()
    {
        var data = Get<GameData>();
        var selected = new List<string>();
        Get<UICategoryButtonSelectSignal>().AddListener(c => selected.Add(c.categoryName));

        Get<CreateUICategoryItemsSignal>().Dispatch(data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Makeup_EyeShadow"));
        Host.Step();
        Assert.Equal(["shadow"], _items.Children.Select(c => c.Name));
        Report(AssetCategoryType.Makeup_EyeShadow, 1);
        Host.Step();

        // A spa category announces its selection and becomes the current category, but starts no
        // build, so no reports are needed for the flag to be false.
        Get<CreateUICategoryItemsSignal>().Dispatch(data.SceneUIBigCategoryGroup.First(c => c.categoryName == "Spa_Mask"));
        Host.Step();
        Assert.Equal(["Makeup_EyeShadow", "Spa_Mask"], selected);
        Assert.False(data.processNewCategoryItem);
        Assert.Equal(AssetCategoryType.Spa_Mask, Dress.mCurDressupCategoryType);
    }
}
