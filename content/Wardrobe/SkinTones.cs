namespace Mirlix.Content.Wardrobe;

/// <summary>The models' four skin tones (0xRRGGBB), in the order of their skin textures ("Skin/body_000" ..
/// "Skin/body_003", "Skin/head_000" .. "Skin/head_003"): the art generator paints the textures with them and the
/// portraits draw a model's skin with the tone of her texture.</summary>
public static class SkinTones
{
    public static readonly uint[] All = [0xF8DCCB, 0xEBC2A0, 0xC98D67, 0x8D5A3F];

    /// <summary>The tone a skin texture is painted with, from the number its path ends in ("Skin/head_003" is the
    /// fourth); null for a path that names no tone.</summary>
    public static uint? Of(string texturePath)
    {
        var digits = texturePath[(texturePath.LastIndexOf('_') + 1)..];
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var tone)
            && tone < All.Length ? All[tone] : null;
    }
}
