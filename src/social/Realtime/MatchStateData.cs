using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;
using Mirlix.Social.Teams;
using Norvane.Injection;

namespace Mirlix.Social.Realtime;

/// <summary>Whether a match player plays on this device.</summary>
public enum PlayerType
{
    Local = 0,
    Remote = 1,
}

/// <summary>One player of a match: profile, score, experience, currencies, progress counters and items in use.</summary>
public class PlayerMatchData
{
    public SocialStateData? playerProfile;
    public PlayerType playerType = PlayerType.Local;
    public List<GameElementData> currenciesEarned = new();
    public int xpGained;
    public int score;
    public List<GameElementData> progress = new();
    public List<ItemData> itemsInUse = new();
    public MatchStatus matchStatus = MatchStatus.Lost;
    public List<GameElementData> properties = new();
    public int index;
    public List<object> actions = new();

    public PlayerMatchData Clone()
    {
        var copy = (PlayerMatchData)MemberwiseClone();
        copy.playerProfile = playerProfile?.Clone();
        copy.currenciesEarned = RecordLists.Copy(currenciesEarned);
        copy.progress = RecordLists.Copy(progress);
        copy.itemsInUse = RecordLists.Copy(itemsInUse);
        copy.properties = RecordLists.Copy(properties);
        copy.actions = new List<object>();
        return copy;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[PlayerMatchData: type={0}, score={1}, xpGained={2}, status={3}]", playerType, score, xpGained, matchStatus);
}

/// <summary>The level of a match and the seed of its random numbers.</summary>
public class LevelMatchData
{
    public string? levelConfigId;
    public int seed;

    public LevelMatchData Clone() => new() { levelConfigId = levelConfigId, seed = seed };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[LevelMatchData: LevelConfigId={0}, Seed={1}]", levelConfigId, seed);
}

/// <summary>The state "matchState": the players of the match and its level.</summary>
public class MatchStateData : IStateData
{
    public const string StateName = "matchState";

    public List<PlayerMatchData> playersMatchData = new();
    public LevelMatchData? levelMatchData;

    public string GetStateName() => StateName;

    public string ToLogString() => "MatchStateData: LevelData:" + levelMatchData + ", Players:" + playersMatchData.ArrayString();

    IStateData IStateData.Clone() => Clone();

    public MatchStateData Clone() => new()
    {
        playersMatchData = RecordLists.Copy(playersMatchData, p => p.Clone()),
        levelMatchData = levelMatchData?.Clone(),
    };
}

/// <summary>A match started: a copy of the match record.</summary>
public class MatchStartSignal : Signal<MatchStateData>
{
}

/// <summary>A match ended.</summary>
public class MatchEndSignal : Signal
{
}

/// <summary>The local player's match score changed: the new score.</summary>
public class MatchScoreUpdatedSignal : Signal<int>
{
}

/// <summary>A stored match is to be restored; nothing sends it in this build.</summary>
public class MatchRestoreSignal : Signal<MatchStateData>
{
}
