using Mirlix.Content.Shell;

namespace Mirlix.Content.Wardrobe;

/// <summary>How a piece looks: its pattern, two colours (0xRRGGBB) and the dress-code styles it carries.</summary>
public readonly record struct Look(Pattern Pattern, uint Main, uint Accent, string[] Tags)
{
    /// <summary>The style names the dress codes compare, exactly as they are written.</summary>
    public static readonly string[] StyleNames =
    [
        "BlackTie", "Cocktail", "RedCarpet", "AttheOffice", "Streetwear", "Punk", "Elegant", "Floral", "Romantic", "Vintage",
        "Lace", "Metallic", "PolkaDots", "Nautical", "Boho", "Sporty", "Beachy", "Leopard", "Denim", "Prints", "Neutral", "Leather",
    ];

    /// <summary>Clothing looks: each pattern goes with the styles it shows.</summary>
    public static readonly Look[] Clothing =
    [
        new(Pattern.PolkaDots, 0xF7A8C4, 0xFFFFFF, ["PolkaDots", "Vintage"]),
        new(Pattern.Leopard, 0xE2B36E, 0x5A3A22, ["Leopard", "Streetwear"]),
        new(Pattern.Denim, 0x5C84C4, 0xD8E4F4, ["Denim", "Streetwear"]),
        new(Pattern.Lace, 0xFBF3EA, 0xE9D6C8, ["Lace", "Romantic"]),
        new(Pattern.Metallic, 0xC9CFE0, 0xFFFFFF, ["Metallic", "Cocktail"]),
        new(Pattern.Floral, 0xBDE8D6, 0xF48FB1, ["Floral", "Romantic"]),
        new(Pattern.Stripes, 0x2E3F77, 0xFFFFFF, ["Nautical", "Vintage"]),
        new(Pattern.Leather, 0x2A2530, 0x6E6478, ["Leather", "Punk"]),
        new(Pattern.Satin, 0xC8283E, 0xFF8FA0, ["Elegant", "RedCarpet"]),
        new(Pattern.Satin, 0x1E1B2E, 0x6B5C9E, ["BlackTie", "Elegant"]),
        new(Pattern.Plaid, 0xB23A48, 0x26233A, ["Punk", "Vintage"]),
        new(Pattern.Sporty, 0xF5F7FA, 0x4FA3E0, ["Sporty", "Streetwear"]),
        new(Pattern.Tropical, 0xFFE59A, 0x3FAF7A, ["Beachy", "Boho"]),
        new(Pattern.Knit, 0xE3D3BC, 0xC9B59A, ["Neutral", "AttheOffice"]),
        new(Pattern.Pinstripe, 0x6D7385, 0xD9DCE6, ["AttheOffice", "Elegant"]),
        new(Pattern.Paisley, 0xE9A25C, 0x7A3E8E, ["Boho", "Prints"]),
        new(Pattern.Hearts, 0xD9C2F0, 0xFF6FA5, ["Romantic", "Prints"]),
        new(Pattern.Sequins, 0xE8C25A, 0xFFF4C8, ["Metallic", "RedCarpet"]),
        new(Pattern.Plain, 0x9ED9F0, 0xFFFFFF, ["Beachy", "Sporty"]),
        new(Pattern.Floral, 0x2B2D55, 0xF7C6D9, ["Floral", "Elegant"]),
    ];

    /// <summary>Hair colours, natural and fantasy.</summary>
    public static readonly uint[] HairColours =
    [
        0x3B2A20, 0xE8C77A, 0x8A4B2A, 0x1C1A22, 0xF29BC0, 0x8FC8F2, 0xB59BE8, 0xD9673F, 0xF4EDE4, 0x5E8F6F,
        0x6B3A2B, 0xF2D39B, 0x2F3A66, 0xE85D8A, 0xA7E3D0, 0x4A3328, 0xFFB36B, 0x9C6BD9, 0xC0C4CC, 0x7A2E3A,
    ];

    /// <summary>Eye colours of the iris.</summary>
    public static readonly uint[] EyeColours =
    [
        0x6B4A2E, 0x3D7EC8, 0x4C9A5E, 0x8E5FC8, 0x2F2A3A, 0xC8843D, 0x3FB7C2, 0xD24F7A, 0x8A9AA8, 0x5A3E9C,
        0x9B6A3C, 0x2E5E9E, 0x6FBF73, 0xE2A03F, 0x7E4A8E, 0x4AA0D8, 0xB5654A, 0x3E8E8A, 0xC2557E, 0x556B2F,
    ];
}
