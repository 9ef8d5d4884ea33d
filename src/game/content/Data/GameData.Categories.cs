/*
 * Builds one flat list of bar entries for the dress, mall, haute, makeup and spa scenes and
 * answers queries over it. BuildCategoryBars fills the list through BuildClothingBar and
 * AddCategory, and GetSceneCategories then filters it by scene, so the order of the tables is the
 * order within each bar. An entry carries its templates, the asset categories it covers, the cell
 * size and the camera and character positions. Makeup items also have a camera position looked up
 * by category rather than read from the entry.
 */
using System.Numerics;

namespace Mirlix.Game.Content.Data;

/// <summary>The category bars of the activity scenes and the item grid's bookkeeping.</summary>
public partial class GameData
{
    /// <summary>
    /// Clothing bars use CameraA or CameraB, makeup bars use CameraM, and CameraMakeupOther is
    /// reached just through GetCategoryTypeCamPos.
    /// </summary>
    private static readonly Vector3 CameraA = new(-0.18f, 0.56f, 1.25f);
    private static readonly Vector3 CameraB = new(-0.05f, 0.56f, 0.4f);
    private static readonly Vector3 CameraM = new(-0.0026f, 0.06f, 0.019f);
    private static readonly Vector3 CameraMakeupOther = new(-0.0022f, 0.059f, 0.015f);
    private static readonly Vector3 RootB = new(0f, -0.06f, 0f);

    /// <summary>
    /// One bar entry covers these four categories together, so its grid cannot be tied to a single
    /// category.
    /// </summary>
    private static readonly AssetCategoryType[] Accessories =
    [
        AssetCategoryType.Dressup_Earring, AssetCategoryType.Dressup_Glasses, AssetCategoryType.Dressup_Necklace,
        AssetCategoryType.Dressup_Gloves,
    ];

    private readonly List<MirlUICategoryData> mSceneUIBigCategoryGroup = new();

    /// <summary>True while the item grid builder fills a grid.</summary>
    public bool processNewCategoryItem;

    /// <summary>The bar entry whose grid was opened last; none at start and after an activity ends.</summary>
    public MirlUICategoryData? lastSceneUICategoryData;

    /// <summary>Every bar entry of every scene, in table order (handed out itself).</summary>
    public List<MirlUICategoryData> SceneUIBigCategoryGroup => mSceneUIBigCategoryGroup;

    /// <summary>The bar entries of one scene, in table order.</summary>
    public List<MirlUICategoryData> GetSceneCategories(GameSceneId scene) =>
        mSceneUIBigCategoryGroup.Where(c => c.targetSceneId == scene).ToList();

    /// <summary>The camera's local position for a makeup item of a category.</summary>
    public Vector3 GetCategoryTypeCamPos(AssetCategoryType type) => type switch
    {
        AssetCategoryType.Makeup_Eyebrow or AssetCategoryType.Makeup_Eyecolor or AssetCategoryType.Makeup_Eyelash
            or AssetCategoryType.Makeup_Painting => CameraM,
        _ => CameraMakeupOther,
    };

    /// <summary>
    /// Appends 21 clothing, 9 makeup and 8 spa entries. Nothing is cleared first, so a second call
    /// on the same instance would double every bar.
    /// </summary>
    private void BuildCategoryBars()
    {
        BuildClothingBar(GameSceneId.Dress, "Dressup_", "UITemplates/Dressup_Item_button");
        BuildClothingBar(GameSceneId.Mall, "Mall_", "UITemplates/Dressup_Item_button");
        BuildClothingBar(GameSceneId.Haute, "Haute_", "UITemplates/Hautedressup_Item_button");

        const string click = "UITemplates/Makeup_Click_Item_Template";
        const string drag = "UITemplates/Makeup_Drag_Item_Template";
        var cell = new Vector2(164, 150);
        (string Name, string Template, string Item, AssetCategoryType Type)[] makeup =
        [
            ("Makeup_Eyebrow", "EyeBrow", click, AssetCategoryType.Makeup_Eyebrow),
            ("Makeup_EyeShadow", "EyeShadow", drag, AssetCategoryType.Makeup_EyeShadow),
            ("Makeup_Lipstick", "Lipstick", drag, AssetCategoryType.Makeup_Lipstick),
            ("Makeup_Lipgloss", "Lipgloss", drag, AssetCategoryType.Makeup_Lipgloss),
            ("Makeup_Eyelash", "EyeLash", click, AssetCategoryType.Makeup_Eyelash),
            ("Makeup_Eyeline", "EyeLine", drag, AssetCategoryType.Makeup_Eyeline),
            ("Makeup_Eyecolor", "EyeColor", click, AssetCategoryType.Makeup_Eyecolor),
            ("Makeup_Cheek", "Cheek", drag, AssetCategoryType.Makeup_Cheek),
            ("Makeup_Painting", "Paintting", "UITemplates/Makeup_Painting_Item_Template", AssetCategoryType.Makeup_Painting),
        ];
        // Each makeup entry gets CameraM, even for a category such as Makeup_Cheek, for which
        // GetCategoryTypeCamPos answers CameraMakeupOther.
        foreach (var (name, template, item, type) in makeup)
        {
            AddCategory(GameSceneId.MakeUp, name, "UITemplates/Makeup_Category_" + template, item, [type], cell, CameraM,
                Vector3.Zero);
        }

        AssetCategoryType[] spa =
        [
            AssetCategoryType.Spa_Cleanser, AssetCategoryType.Spa_Mask, AssetCategoryType.Spa_Pimple,
            AssetCategoryType.Spa_Nosestrip, AssetCategoryType.Spa_Steam, AssetCategoryType.Spa_Pouch,
            AssetCategoryType.Spa_Concealer, AssetCategoryType.Spa_Perfume,
        ];
        foreach (var type in spa)
        {
            // Name is used instead of ToString because the value of Spa_Perfume has two enum
            // names, and the text must start with "Spa_" for the cut below: "Spa_Cleanser" gives
            // "UITemplates/Spa_Category_Cleanser".
            var name = AssetCategoryNames.Name(type);
            // Spa entries have no item template and zero cell, camera and character vectors, so
            // code reading them must accept a null itemTemplateName.
            AddCategory(GameSceneId.Spa, name, "UITemplates/Spa_Category_" + name["Spa_".Length..], null, [type],
                Vector2.Zero, Vector3.Zero, Vector3.Zero);
        }
    }

    /// <summary>
    /// Makes the same seven entries for each clothing scene; the name prefix and item template are
    /// what differ. With "Mall_", the accessories row becomes "Mall_Earring" but keeps the template
    /// "UITemplates/Dressup_Category_Accessories".
    /// </summary>
    private void BuildClothingBar(GameSceneId scene, string prefix, string itemTemplate)
    {
        var cell = new Vector2(100, 150);
        (string Suffix, string Template, AssetCategoryType[] Types, bool Close)[] rows =
        [
            ("Dress", "Dress", [AssetCategoryType.Dressup_Dress], false),
            ("Tops", "Tops", [AssetCategoryType.Dressup_Tops], false),
            ("Bottoms", "Bottoms", [AssetCategoryType.Dressup_Bottoms], false),
            ("Hair", "Hair", [AssetCategoryType.Dressup_Hair], true),
            ("Shoes", "Shoes", [AssetCategoryType.Dressup_Shoes], false),
            ("Earring", "Accessories", Accessories, true),
            ("Socks", "Socks", [AssetCategoryType.Dressup_Socks], false),
        ];
        // The close flag moves camera and character together: CameraB has z 0.4 instead of 1.25,
        // and RootB lowers the character by 0.06.
        foreach (var (suffix, template, types, close) in rows)
        {
            AddCategory(scene, prefix + suffix, "UITemplates/Dressup_Category_" + template, itemTemplate, types, cell,
                close ? CameraB : CameraA, close ? RootB : Vector3.Zero);
        }
    }

    /// <summary>
    /// Clones types so that each entry owns its array; the clothing bars would otherwise share the
    /// static Accessories array, and a change to one entry would reach the others.
    /// </summary>
    private void AddCategory(GameSceneId scene, string name, string template, string? itemTemplate,
        AssetCategoryType[] types, Vector2 cell, Vector3 camera, Vector3 root) =>
        mSceneUIBigCategoryGroup.Add(new MirlUICategoryData
        {
            targetSceneId = scene,
            categoryName = name,
            categoryTemplateName = template,
            itemTemplateName = itemTemplate,
            assetCategoryTypes = (AssetCategoryType[])types.Clone(),
            itemGrideCellVec = cell,
            cameraPos = camera,
            characterPos = root,
        });
}
