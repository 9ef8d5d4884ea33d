using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Social.Teams;

/// <summary>The description of a country team.</summary>
public class TeamInfo
{
    public string? id;
    public string? name;
    public int fansCount;

    /// <summary>The team's country, an ISO 3166-1 alpha-2 code.</summary>
    public string? countryId;
    public List<AssetData> assets = new();

    public TeamInfo()
    {
    }

    public TeamInfo(string? id, string? name, int fansCount, string? countryId, List<AssetData>? assets)
    {
        this.id = id;
        this.name = name;
        this.fansCount = fansCount;
        this.countryId = countryId;
        this.assets = assets ?? new List<AssetData>();
    }

    public TeamInfo Clone() => new(id, name, fansCount, countryId, RecordLists.Copy(assets));

    public override string ToString() => RecordJson.ToJson(this);
}

/// <summary>The medals a team can hold; the names are the ids of the team's properties.</summary>
public enum TeamMedalType
{
    gold = 0,
    silver = 1,
    bronze = 2,
}

/// <summary>A team as the server returns it.</summary>
public class TeamData
{
    public string? id;
    public TeamInfo teamInfo = new();
    public int fansCount;
    public int score;
    public int rankChange;
    public List<GenericPropertyData> properties = new();

    public GenericPropertyData GetProperty(string propertyId) => properties.FirstOrDefault(p => p.id == propertyId) ?? new GenericPropertyData();

    /// <summary>The medal count of the type; 0 when the property is missing or not a number.</summary>
    public int GetMedals(TeamMedalType medalType) =>
        int.TryParse(GetProperty(medalType.ToString()).value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) ? count : 0;

    /// <summary>A deep copy: the description and the properties are copied too.</summary>
    public TeamData Clone()
    {
        var copy = (TeamData)MemberwiseClone();
        copy.teamInfo = teamInfo?.Clone() ?? new TeamInfo();
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => RecordJson.ToJson(this);
}

/// <summary>The state "teamState": the team the player belongs to and the player's standing in it; the same record
/// describes one player of a team's leaderboard.</summary>
public class TeamStateData : IStateData
{
    public const string StateName = "teamState";

    public TeamInfo teamInfo = new();
    public long id;
    public int score;
    public int fansCount;
    public string? playerName;
    public string? playerImage;

    public string GetStateName() => StateName;

    public string ToLogString() => RecordJson.ToJson(this);

    IStateData IStateData.Clone() => Clone();

    /// <summary>A deep copy: the team description is copied too.</summary>
    public TeamStateData Clone()
    {
        var copy = (TeamStateData)MemberwiseClone();
        copy.teamInfo = teamInfo?.Clone() ?? new TeamInfo();
        return copy;
    }
}

/// <summary>The ids of the top players and the top teams.</summary>
public class TopData
{
    public List<string> topPlayers = new();
    public List<string> topTeams = new();
}

/// <summary>The ranks of the player and the team before and after a change.</summary>
public class RankChange
{
    public int teamRank;
    public int previousTeamRank;
    public int playerRank;
    public int previousPlayerRank;

    public RankChange()
    {
    }

    public RankChange(int playerRank, int previousPlayerRank, int teamRank, int previousTeamRank)
    {
        this.playerRank = playerRank;
        this.previousPlayerRank = previousPlayerRank;
        this.teamRank = teamRank;
        this.previousTeamRank = previousTeamRank;
    }

    public bool IsPlayerRankChanged => playerRank != previousPlayerRank;

    public bool IsTeamRankChanged => teamRank != previousTeamRank;

    public override string ToString() => RecordJson.ToJson(this);
}

/// <summary>The team's score after a change: the score.</summary>
public class TeamScoreUpdatedSignal : Signal<int>
{
}

/// <summary>The player's team record changed.</summary>
public class TeamStateUpdatedSignal : Signal
{
}

/// <summary>A rank changed; nothing sends it in this build.</summary>
public class RankChangedSignal : Signal<RankChange>
{
}
