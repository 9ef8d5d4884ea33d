/*
 * Registers factories under UITemplates paths for the buttons that fill the makeup scene's two
 * grids. Register pairs each path with a builder; both builders assemble nodes with UiKit, attach
 * a view component and hand it the parts it works on. MakeUpScene.Register calls Register before
 * it registers its scene.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.UI;
using Mirlix.Game.Beauty.Makeup;
using Norvane.Engine;

namespace Mirlix.Content.Makeup;

/// <summary>The makeup scene's object templates: one category button per category of its bar and the three item
/// buttons (painted, worn and face-painting items).</summary>
public static class MakeupTemplates
{
    public const string CategoryPrefix = "UITemplates/Makeup_Category_";
    public const string DragItemPath = "UITemplates/Makeup_Drag_Item_Template";
    public const string ClickItemPath = "UITemplates/Makeup_Click_Item_Template";
    public const string PaintingItemPath = "UITemplates/Makeup_Painting_Item_Template";

    /// <summary>
    /// Template completes the resource path exactly as spelled, so "EyeBrow" is registered as
    /// UITemplates/Makeup_Category_EyeBrow; Caption is just the text on the button.
    /// </summary>
    private static readonly (string Template, string Caption)[] Categories =
    [
        ("EyeBrow", "Brows"), ("EyeShadow", "Shadow"), ("Lipstick", "Lipstick"), ("Lipgloss", "Gloss"), ("EyeLash", "Lashes"),
        ("EyeLine", "Liner"), ("EyeColor", "Eyes"), ("Cheek", "Blush"), ("Paintting", "Paint"),
    ];

    public static void Register()
    {
        foreach (var (template, caption) in Categories)
        {
            // The loop variables are new on each pass, so every factory keeps its own template and
            // caption.
            Resources.Register(CategoryPrefix + template, () => CategoryButton(template, caption));
        }

        Resources.Register(DragItemPath, () => ItemButton<GameMakeupPaintItemView>(DragItemPath));
        Resources.Register(ClickItemPath, () => ItemButton<GameMakeupWearItemView>(ClickItemPath));
        Resources.Register(PaintingItemPath, () => ItemButton<GameMakeupPaintingItemView>(PaintingItemPath));
    }

    private static SceneObject CategoryButton(string template, string caption)
    {
        var root = UiKit.Node(null, CategoryPrefix + template, Vector2.Zero, new Vector2(104, 60));
        UiKit.Picture(root, GameSprites.Card(Color.White, Color.FromBytes(250, 238, 245), UiKit.Lilac, 20, 3f), Color.White, raycast: true);
        root.AddComponent<Button>();
        var view = root.AddComponent<GameMakeupCategoryView>();
        // The view gets the accent card as a separate sprite; the button is built showing the
        // white one.
        view.selectSprite = GameSprites.Card(UiKit.Accent, UiKit.AccentDeep, Color.White, 20, 4f);
        UiKit.Label(root, "Caption", caption, 20, Vector2.Zero, new Vector2(100, 56), UiKit.Ink, style: FontStyle.Bold);
        return root;
    }

    /// <summary>
    /// T decides only which view is attached. The look is shared, and 164 by 150 matches the item
    /// grid's cell in MakeUpScene.
    /// </summary>
    private static SceneObject ItemButton<T>(string name) where T : GameMakeupItemView, new()
    {
        var root = UiKit.Node(null, name, Vector2.Zero, new Vector2(164, 150));
        UiKit.Picture(root, GameSprites.Card(Color.White, Color.FromBytes(252, 240, 246), Color.FromBytes(236, 200, 220), 22, 3f), Color.White,
            raycast: true);
        root.AddComponent<Button>();
        var icon = UiKit.Node(root, "Icon", Vector2.Zero, new Vector2(120, 120));
        var image = UiKit.Picture(icon, null, Color.White);
        var marker = UiKit.Node(root, "Selected", Vector2.Zero, new Vector2(164, 150));
        // Both fill colours are fully transparent, so the accent outline does not hide the icon.
        UiKit.Picture(marker, GameSprites.Card(Color.White.WithAlpha(0f), Color.White.WithAlpha(0f), UiKit.Accent, 22, 6f), Color.White);
        var view = root.AddComponent<T>();
        view.mTargetImage = image;
        view.mSelectObj = marker;
        return root;
    }
}
