using System.Globalization;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Progression;

/// <summary>One rank of "rank_config", earned above an experience threshold.</summary>
public class RankConfigData : IConfigData
{
    public const string TableName = "rank_config";

    public string? id;

    /// <summary>The rank's position, stored in the progress record's rank index.</summary>
    public int index;

    public string? name;

    /// <summary>The experience threshold.</summary>
    public int xp;

    /// <summary>Key of a text for the rank-up.</summary>
    public string? rankUpTextId;

    public List<GameElementData> restrictions = new();
    public List<GenericPropertyData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "RankConfigData: Id:{0}, Name: {1}, Xp:{2}, RankUpTextId:{3}, Index:{4},Restrictions:{5},Properties:{6}",
        id, name, xp, rankUpTextId, index, restrictions.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    IConfigData IConfigData.Clone() => Clone();

    public RankConfigData Clone()
    {
        var copy = (RankConfigData)MemberwiseClone();
        copy.restrictions = RecordLists.Copy(restrictions);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
