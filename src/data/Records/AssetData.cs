using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Store;

namespace Mirlix.Data.Records;

/// <summary>Kind of a referenced asset; stored as its number.</summary>
public enum AssetType
{
    Image = 0,
    Template = 1,
    String = 2,
    ServerImage = 3,
}

/// <summary>A named asset reference carried by configuration rows, items, collectibles, teams and profiles.</summary>
public class AssetData
{
    /// <summary>The reference's name within its list.</summary>
    public string? id;

    public AssetType assetType;

    /// <summary>The reference itself: an address for Image, a path on the storage server for ServerImage.</summary>
    public string? value;

    public AssetData()
    {
    }

    public AssetData(string? id, AssetType assetType, string? value)
    {
        this.id = id;
        this.assetType = assetType;
        this.value = value;
    }

    public AssetData Clone() => new(id, assetType, value);

    public override string ToString() => "[AssetData: Id=" + id + ", Type=" + assetType + ", Value=" + value + "]";
}

/// <summary>A game's title.</summary>
public class GameIdentity
{
    public string? title;
}

/// <summary>A game's leaderboard id.</summary>
public class GameProperties
{
    public string? leaderboardId;
}
