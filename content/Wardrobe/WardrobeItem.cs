using Mirlix.Content.Shell;

namespace Mirlix.Content.Wardrobe;

/// <summary>What a piece's mesh is made of: a generator of its surface and, for face parts, three morph targets; a
/// hair piece names its style (the portraits draw it).</summary>
public sealed record PieceModel(string Key, Func<MeshKit> Build, Func<MeshKit[]>? Morphs = null, bool TwoSided = false, bool Face = false, HairStyle? Style = null);

/// <summary>What an item's pictures show: a worn piece (its mesh), a makeup colour with its tool, a face painting,
/// a spa tool or a photo backdrop.</summary>
public enum ItemArt
{
    Piece,
    MakeupColour,
    FacePainting,
    SpaTool,
    Backdrop,
}

/// <summary>
/// One row of the wardrobe catalogue: the item id, its category (an asset category name), its index within the
/// category, the scene whose grid lists it, its look and its model (none for makeup colours, paintings, spa tools
/// and backdrops). Colour variants share one model, and so one model bundle.
/// </summary>
public sealed record WardrobeItem(string Id, string Category, int Index, string Scene, Look Look, PieceModel? Model, string BasicType = "Normal", ItemArt Art = ItemArt.Piece)
{
    public const string Extension = ".engine3d";

    /// <summary>Models are kept by their own key, so colour variants in several categories share one bundle.</summary>
    public string? ModelPath => Model is null ? null : "pieces/" + Model.Key + Extension;

    public string MaterialPath => Folder + "/" + Id + "_mat" + Extension;

    public string IconPath => "icons/" + Folder + "/" + Id + "_icon" + Extension;

    public string Tag => string.Join("_", Look.Tags);

    private string Folder => Category.ToLowerInvariant();
}
