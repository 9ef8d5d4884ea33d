/*
 * Sets up the clothing scenes and the buttons that fill their category bar and item grid. Register
 * must run before the scene names or template paths are requested, since it only hands over
 * factories that build on demand. A scene's factory calls Template, which assembles camera, room,
 * canvas, panels and gestures under one root, and then instantiates that root. The bar and grid
 * leave Template empty. Their buttons come from CategoryButton and ItemButton through the
 * registered paths.
 */
using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Beauty.Dressup;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The three clothing scenes "Dressup", "Haute" and "Mall": the main model before a backdrop, the category
/// bar on the left, the item grid on the right, and a button back to the map. Also the bar's and grid's button
/// templates.</summary>
public static class DressupScenes
{
    /// <summary>
    /// Joined with a Template value from Categories to form the full path, such as
    /// "UITemplates/Dressup_Category_Tops", so code asking for a button must use the same spelling.
    /// </summary>
    public const string CategoryTemplatePrefix = "UITemplates/Dressup_Category_";
    public const string ItemTemplate = "UITemplates/Dressup_Item_button";
    public const string HauteItemTemplate = "UITemplates/Hautedressup_Item_button";

    /// <summary>
    /// Template goes into the resource path and the node name, while Caption is only the text on
    /// the button. The two may differ: "Accessories" reads "Bling", so a caption can change without
    /// touching any path.
    /// </summary>
    private static readonly (string Template, string Caption)[] Categories =
    [
        ("Dress", "Dress"), ("Tops", "Tops"), ("Bottoms", "Bottoms"), ("Hair", "Hair"), ("Shoes", "Shoes"),
        ("Accessories", "Bling"), ("Socks", "Socks"),
    ];

    /// <summary>
    /// Name serves both as the engine's scene name and as the key DressupRooms.Build receives for
    /// the room, so it must suit both. Title is only header text.
    /// </summary>
    private static readonly (string Name, GameSceneId Id, string Title, Color Back, Color Floor)[] Scenes =
    [
        ("Dressup", GameSceneId.Dress, "Boutique", Color.FromBytes(250, 214, 228), Color.FromBytes(214, 160, 190)),
        ("Haute", GameSceneId.Haute, "Haute Couture", Color.FromBytes(238, 222, 180), Color.FromBytes(176, 140, 90)),
        ("Mall", GameSceneId.Mall, "Mall", Color.FromBytes(204, 228, 246), Color.FromBytes(140, 176, 210)),
    ];

    public static void Register()
    {
        // Each pass has its own template and caption, so the stored lambda keeps the right pair
        // even when it runs after the loop.
        foreach (var (template, caption) in Categories)
        {
            Resources.Register(CategoryTemplatePrefix + template, () => CategoryButton(template, caption));
        }

        Resources.Register(ItemTemplate, () => ItemButton("Dressup_Item_button"));
        Resources.Register(HauteItemTemplate, () => ItemButton("Hautedressup_Item_button"));
        foreach (var (name, id, title, back, floor) in Scenes)
        {
            // The callback's argument is ignored. Each run builds a fresh template and
            // instantiates it, so no template is kept here between visits.
            EngineScenes.Register(name, _ => EngineObject.Instantiate(Template(name, id, title, back, floor)));
        }
    }

    public static SceneObject Template(string name, GameSceneId id, string title, Color back, Color floor)
    {
        var root = SceneObject.CreateTemplate(name);
        StageKit.CameraObject(root, GameDressupSceneManager.CameraFarPos, Vector3.Zero, back, 40f);
        root.AddComponent<GameDressupSceneManager>().mSceneId = id;

        // The name comes from the scene manager's constant, which keeps the two in step if it is
        // renamed.
        var background = SceneObject.CreateTemplate(GameDressupSceneManager.BackgroundObjectName);
        background.SetParent(root, keepWorld: false);
        DressupRooms.Build(background, name);

        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();
        var header = UiKit.Panel(canvas, "Header", new Vector2(0, 310), new Vector2(360, 70), UiKit.Paper, 30);
        UiKit.Label(header, "Title", title, 34, Vector2.Zero, new Vector2(340, 60), UiKit.Ink, style: FontStyle.Bold);

        var barPanel = UiKit.Panel(canvas, "CategoryPanel", new Vector2(-560, -50), new Vector2(130, 600), new Color(1f, 1f, 1f, 0.7f), 26);
        var bar = UiKit.Node(barPanel, CreateUICategoryCommand.BarGridName, Vector2.Zero, new Vector2(110, 580));
        var barRect = bar.GetComponent<RectTransform>()!;
        // Anchors and pivot all sit at the top centre, so the position counts down from the
        // panel's upper edge and -12 leaves a gap of 12 there.
        barRect.AnchorMin = new Vector2(0.5f, 1f);
        barRect.AnchorMax = new Vector2(0.5f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.AnchoredPosition = new Vector2(0, -12);
        var barGrid = bar.AddComponent<GridLayoutGroup>();
        // Seven categories take 7 × 74 + 6 × 6 = 554 units, which fits the bar's 580. An eighth
        // would need 634 and run past the panel's 600.
        barGrid.CellSize = new Vector2(100, 74);
        barGrid.Spacing = new Vector2(0, 6);
        barGrid.Constraint = GridConstraint.FixedColumnCount;
        barGrid.ConstraintCount = 1;

        var itemPanel = UiKit.Panel(canvas, "ItemPanel", new Vector2(470, -20), new Vector2(310, 640), new Color(1f, 1f, 1f, 0.7f), 26);
        var viewport = UiKit.Fill(itemPanel, "Viewport");
        var viewRect = viewport.GetComponent<RectTransform>()!;
        // An inset of 10 on each side turns the 310 by 640 panel into a 290 by 620 window, the
        // same size the item node starts with.
        viewRect.OffsetMin = new Vector2(10f, 10f);
        viewRect.OffsetMax = new Vector2(-10f, -10f);
        viewport.AddComponent<RectMask2D>();
        // An invisible surface that still takes pointer hits, so a scroll can also begin in the
        // gaps between items.
        UiKit.Picture(viewport, null, Color.Clear, raycast: true);
        var items = UiKit.Node(viewport, CreateUICategoryItemsCommand.ItemGridName, Vector2.Zero, new Vector2(290, 620));
        var itemsRect = items.GetComponent<RectTransform>()!;
        // Pinned to the top centre like the bar, so the list starts at its first row and extra
        // rows extend downwards.
        itemsRect.AnchorMin = new Vector2(0.5f, 1f);
        itemsRect.AnchorMax = new Vector2(0.5f, 1f);
        itemsRect.Pivot = new Vector2(0.5f, 1f);
        itemsRect.AnchoredPosition = Vector2.Zero;
        var scroll = itemPanel.AddComponent<ScrollRect>();
        scroll.Content = itemsRect;
        scroll.Viewport = viewRect;
        scroll.Horizontal = false;
        var itemGrid = items.AddComponent<GridLayoutGroup>();
        // Two columns and their gap take 212 of the 290 units. Four rows need 4 × 150 + 3 × 12 =
        // 636, more than the window's 620, so from the fourth row on the list has to scroll.
        itemGrid.CellSize = new Vector2(100, 150);
        itemGrid.Spacing = new Vector2(12, 12);
        itemGrid.Constraint = GridConstraint.FixedColumnCount;
        itemGrid.ConstraintCount = 2;
        itemGrid.ChildAlignment = TextAnchor.UpperCenter; // the two columns in the middle of the panel

        var backButton = UiKit.Button(canvas, "BackButton", "Map", new Vector2(-540, 310), new Vector2(150, 64), UiKit.Accent, 30);
        SceneButtons.LoadLevel(backButton, GameSceneId.Map, backKey: true);
        // A sideways drag turns the model, an upright one pans her, a pinch zooms, a tap on a garment opens its
        // category.
        GestureHub.AddTo(root);
        return root;
    }

    private static SceneObject CategoryButton(string template, string caption)
    {
        var node = UiKit.Node(null, "Dressup_Category_" + template, Vector2.Zero, new Vector2(100, 80));
        // The normal card goes straight onto the picture and the selected one only to the view, so
        // the button starts out unselected.
        var normal = GameSprites.Card(Color.White, Color.FromBytes(246, 236, 244), UiKit.Lilac, 20, 3f);
        var selected = GameSprites.Card(UiKit.Blush, UiKit.Accent, UiKit.AccentDeep, 20, 5f);
        UiKit.Picture(node, normal, Color.White, raycast: true);
        node.AddComponent<GameDressupCategoryView>().selectSprite = selected;
        UiKit.Label(node, "Name", caption, 22, Vector2.Zero, new Vector2(96, 70), UiKit.Ink, style: FontStyle.Bold);
        return node;
    }

    /// <summary>
    /// Both item paths share this layout and differ only in the node's name, so a change here
    /// reaches the ordinary and the Haute grid alike.
    /// </summary>
    private static SceneObject ItemButton(string name)
    {
        var node = UiKit.Node(null, name, Vector2.Zero, new Vector2(100, 150));
        // Transparent but hit by pointers, so the whole 100 by 150 cell responds to a tap,
        // whatever the icon's shape.
        UiKit.Picture(node, null, Color.Clear, raycast: true);
        // The icons are drawn at their own size (about 120 px): shown at 80 % they fit the grid's 100 px cells.
        var icon = UiKit.Node(node, "Icon", Vector2.Zero, new Vector2(90, 140));
        icon.LocalScale = new Vector3(0.8f);
        var view = node.AddComponent<GameDressupItemView>();
        // The picture starts without a sprite. The view holds the reference through which the
        // garment's icon can be set.
        view.mTargetImage = UiKit.Picture(icon, null, Color.White);
        // Centred at (36, 38) with a side of 26, the marker reaches 49 to the right and 51 up,
        // just inside the cell's half size of 50 by 75.
        var marker = UiKit.Node(node, "Selected", new Vector2(36, 38), new Vector2(26, 26));
        UiKit.Picture(marker, GameSprites.Card(UiKit.Mint, UiKit.Mint, Color.White, 13, 3f), Color.White);
        // Hidden at first, so a new button doesn't look chosen. The view keeps the reference
        // needed to show it.
        marker.SetActive(false);
        view.mSelectObj = marker;
        // Created on each call, so buttons from separate factory calls don't share one material's
        // settings.
        view.targetMaterial = new Material(Shader.Unlit);
        return node;
    }
}
