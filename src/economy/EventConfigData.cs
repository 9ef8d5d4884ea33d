/*
 * Holds the records of the live events: the configured event with its prizes, the player's own row
 * for an event, and the rows of a leaderboard answer. Config rows and player rows are told apart
 * by table name and share the event id as their key, which is how the views and models go from one
 * to the other. Text and list fields start empty rather than null, so readers can count and join
 * them without a check.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Economy;

/// <summary>One prize of an event: by rank (value = the rank) or by progression (value = the threshold).</summary>
public class EventPrizeData
{
    public GameElementData prize = new(GameElementType.Item, "", 0);
    /// <summary>
    /// Decides the sort order in EventConfigModel: rank prizes go from the smallest value up,
    /// progression prizes from the largest down.
    /// </summary>
    public int value;

    /// <summary>
    /// Clones the prize element as well, so changing the copy's prize leaves the source alone.
    /// </summary>
    public EventPrizeData Clone() => new() { prize = prize.Clone(), value = value };

    public override string ToString() => "[EventPrizeData: ItemId=" + prize + ", Value=" + value.ToString(CultureInfo.InvariantCulture) + "]";
}

/// <summary>A live event of "event_config".</summary>
public class EventConfigData : IConfigData
{
    public const string TableName = "event_config";

    public string id = "";
    public string name = "";
    public string description = "";
    public string objectiveId = "";
    /// <summary>
    /// Kept as read; compare with local times through LocalStart and LocalEnd, which convert a UTC
    /// value and return other kinds unchanged.
    /// </summary>
    public DateTime startTime;
    public DateTime endTime;
    public List<string> levels = new();
    public List<string> affinityItems = new();
    public List<EventPrizeData> rankPrizes = new();
    public List<EventPrizeData> progressionPrizes = new();
    public List<AssetData> assets = new();
    public List<GenericPropertyData> properties = new();
    public List<GameElementData> restrictions = new();

    /// <summary>The opening time as a local time (a time read with a zone is converted).</summary>
    public DateTime LocalStart => EventConfigModel.Local(startTime);

    /// <summary>
    /// Computed on each read from endTime, so it follows a later change of that field.
    /// </summary>
    public DateTime LocalEnd => EventConfigModel.Local(endTime);

    public string GetTableName() => TableName;

    public string GetId() => id;

    /// <summary>
    /// Restrictions are not part of this text.
    /// </summary>
    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "EventConfigData: Id: {0}, Name: {1}, Description: {2}, ObjectiveId: {3}, StartTime: {4}, EndTime: {5}, \n\t\t\tLevels: {6}, AffinityItems: {7}, Rank Prizes: {8}, Progression Prizes: {9}, Assets: {10}, Properties:{11}",
        id, name, description, objectiveId, startTime, endTime, levels.ArrayString(), affinityItems.ArrayString(),
        rankPrizes.ArrayString(), progressionPrizes.ArrayString(), assets.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        // MemberwiseClone copies only the references of the lists, so every list field is replaced
        // below. A list field added later needs its own line here, or copy and source would share
        // it and sorting or clearing one would alter the other.
        var copy = (EventConfigData)MemberwiseClone();
        copy.levels = RecordLists.Copy(levels);
        copy.affinityItems = RecordLists.Copy(affinityItems);
        // Prizes are cloned one by one because they are mutable objects; a new list alone would
        // still share them.
        copy.rankPrizes = rankPrizes.Select(p => p.Clone()).ToList();
        copy.progressionPrizes = progressionPrizes.Select(p => p.Clone()).ToList();
        copy.assets = RecordLists.Copy(assets);
        copy.properties = RecordLists.Copy(properties);
        copy.restrictions = RecordLists.Copy(restrictions);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>The player's record of one registered event, a row of "event_state".</summary>
public class EventStateData : ISharedData
{
    public const string TableName = "event_state";

    public string id = "";
    public int score;
    public int progressionIndex;
    public string playerName = "";
    public int bucket;
    /// <summary>
    /// Rows with this flag set are left out of EventStateModel's list of unconcluded events.
    /// </summary>
    public bool isConcluded;

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[EventSharedData: Id={0}, Score={1}, ProgressionIndex={2}, PlayerName={3}, Bucket={4}, IsConcluded={5}",
        id, score, progressionIndex, playerName, bucket, isConcluded);

    /// <summary>
    /// A shallow copy is enough while the fields are numbers, flags and strings; a list field would
    /// need copying of its own.
    /// </summary>
    public ISharedData Clone() => (EventStateData)MemberwiseClone();

    public override string ToString() => ToLogString();
}

/// <summary>One row of a leaderboard answer.</summary>
public class LeaderboardPlayerData
{
    public long playerId;
    public int score;
    public int rank;
    public string playerName = "";

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[LeaderboardPlayerData: PlayerId={0}, Score={1}, Rank={2}, PlayerName={3}]", playerId, score, rank, playerName);
}

/// <summary>A leaderboard answer: the player's rank (-1 when the answer holds none) and the rows.</summary>
public class EventLeaderboardData
{
    /// <summary>
    /// Starts at -1, so a missing rank is not mistaken for a real one.
    /// </summary>
    public int rank = -1;
    public List<LeaderboardPlayerData> leaderboardData = new();
}

/// <summary>What a view of the live events should show.</summary>
public enum EventDispatch
{
    /// <summary>
    /// The numbers are written out, so reordering the names does not change their values.
    /// </summary>
    noInternet = 0,
    showCurrent = 1,
    showAvailable = 2,
    noEvents = 3,
    requestFailed = 4,
}
