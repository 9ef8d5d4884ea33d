namespace Mirlix.Content.Wardrobe;

/// <summary>The surface patterns the texture painter knows.</summary>
public enum Pattern
{
    Plain,
    PolkaDots,
    Leopard,
    Denim,
    Lace,
    Metallic,
    Floral,
    Stripes,
    Leather,
    Satin,
    Plaid,
    Sporty,
    Tropical,
    Knit,
    Pinstripe,
    Paisley,
    Hearts,
    Sequins,
    Strands,
}
