namespace Mirlix.Content.Wardrobe;

/// <summary>What a piece's mesh is made of: a generator of its surface and, for face parts, three morph targets.</summary>
public sealed record PieceModel(string Key, Func<MeshKit> Build, Func<MeshKit[]>? Morphs = null, bool TwoSided = false, bool Face = false);

/// <summary>
/// One row of the wardrobe catalogue: the item id, its category (an asset category name), its index within the
/// category, the scene whose grid lists it, its look and its model. Colour variants share one model, and so one
/// model bundle.
/// </summary>
public sealed record WardrobeItem(string Id, string Category, int Index, string Scene, Look Look, PieceModel Model, string BasicType = "Normal")
{
    public const string Extension = ".engine3d";

    public string ModelPath => Folder + "/" + Model.Key + Extension;

    public string MaterialPath => Folder + "/" + Id + "_mat" + Extension;

    public string IconPath => "icons/" + Category.ToLowerInvariant() + "/" + Id + "_icon" + Extension;

    public string Tag => string.Join("_", Look.Tags);

    private string Folder => Category.ToLowerInvariant();
}
