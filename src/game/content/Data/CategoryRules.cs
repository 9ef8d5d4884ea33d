namespace Mirlix.Game.Content.Data;

/// <summary>The clothing rules between categories and the dress score weights.</summary>
public static class CategoryRules
{
    public const int MaxDressScore = 1340;

    /// <summary>The categories that must be worn with a category (a new list each call).</summary>
    public static List<AssetCategoryType> GetCategoryNecessaryLists(AssetCategoryType type) => type switch
    {
        AssetCategoryType.Dressup_Tops => [AssetCategoryType.Dressup_Bottoms],
        AssetCategoryType.Dressup_Bottoms => [AssetCategoryType.Dressup_Tops],
        _ => [],
    };

    /// <summary>The categories that cannot be worn with a category (a new list each call).</summary>
    public static List<AssetCategoryType> GetCategoryConflictsList(AssetCategoryType type) => type switch
    {
        AssetCategoryType.Dressup_Tops or AssetCategoryType.Dressup_Bottoms => [AssetCategoryType.Dressup_Dress],
        AssetCategoryType.Dressup_Dress => [AssetCategoryType.Dressup_Tops, AssetCategoryType.Dressup_Bottoms],
        _ => [],
    };

    /// <summary>What a worn category adds to the dress score.</summary>
    public static int DressScoreWeight(AssetCategoryType type) => type switch
    {
        AssetCategoryType.Dressup_Dress => 360,
        AssetCategoryType.Dressup_Hair => 260,
        AssetCategoryType.Dressup_Shoes => 240,
        AssetCategoryType.Dressup_Socks => 200,
        AssetCategoryType.Dressup_Tops or AssetCategoryType.Dressup_Bottoms => 180,
        AssetCategoryType.Dressup_Earring or AssetCategoryType.Dressup_Glasses or AssetCategoryType.Dressup_Necklace
            or AssetCategoryType.Dressup_Gloves => 70,
        _ => 0,
    };
}
