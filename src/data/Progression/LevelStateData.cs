/*
 * Holds the result of one level as a row that LevelStateModel looks up by id, creating an unstored
 * one when the level has no row. Callers can change the public fields freely on a clone, then pass
 * it to SetLevel to store it.
 */
using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Progression;

/// <summary>One row of "level_state": the best result played in a level.</summary>
public class LevelStateData : ISharedData
{
    public const string TableName = "level_state";

    /// <summary>The level's configuration id.</summary>
    public string? id;

    public int score;
    public int xpGained;
    /// <summary>
    /// Defaults to Lost, the zero value, so the new record GetLevel makes for a level never played
    /// reads as Lost, not Ready.
    /// </summary>
    public MatchStatus status;
    public List<ItemData> itemsInUse = new();
    public List<GameElementData> progress = new();
    public List<GameElementData> currenciesEarned = new();

    /// <summary>Further values, as typed amounts.</summary>
    public List<GameElementData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[LevelSharedData: LevelConfigId={0}, Score={1}, XpGained={2}, Status={3}, ItemsInUse={4}, Progress={5}, CurrenciesEarned={6}, Properties={7}]",
        id, score, xpGained, status, itemsInUse.ArrayString(), progress.ArrayString(), currenciesEarned.ArrayString(),
        properties.ArrayString());

    ISharedData ISharedData.Clone() => Clone();

    public LevelStateData Clone()
    {
        // MemberwiseClone copies only the list references, so a list field without its own copy
        // line below would stay shared between both records.
        var copy = (LevelStateData)MemberwiseClone();
        copy.itemsInUse = RecordLists.Copy(itemsInUse);
        copy.progress = RecordLists.Copy(progress);
        copy.currenciesEarned = RecordLists.Copy(currenciesEarned);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
