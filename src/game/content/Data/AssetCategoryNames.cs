namespace Mirlix.Game.Content.Data;

/// <summary>Category names as catalogue rows write them. The shared value 417 is named "Spa_Perfume"; both of its
/// names read back as 417.</summary>
public static class AssetCategoryNames
{
    public static string Name(AssetCategoryType type) =>
        type == AssetCategoryType.Spa_Perfume ? "Spa_Perfume" : type.ToString();

    /// <summary>The category a catalogue text names (exact case); false for a text that names none.</summary>
    public static bool TryParse(string? text, out AssetCategoryType type)
    {
        type = AssetCategoryType.None;
        if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-')
        {
            return false;
        }

        return Enum.TryParse(text, false, out type) && Enum.IsDefined(type);
    }

    /// <summary>Whether a catalogue row's category text names the category (either name of 417 for 417).</summary>
    public static bool Names(string? text, AssetCategoryType type) =>
        TryParse(text, out var parsed) && parsed == type;
}
