using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Social;

/// <summary>One row of "achievement_config": the game's name of an achievement and the platform's id per store.</summary>
public class AchievementsConfigData : IConfigData
{
    public string? id;
    public string? name;
    public string? achievementId;
    public int progress;

    /// <summary>"google", "ios" or "all".</summary>
    public string? store;

    public string GetTableName() => "achievement_config";

    public string GetId() => id ?? "";

    public bool IsBlob() => false;

    public string ToLogString() => "{ Achievement: id:" + id + " name:" + name + " achievementId:" + achievementId + "progress:" +
                                   progress.ToString(CultureInfo.InvariantCulture) + " store:" + store + "}";

    public IConfigData Clone() => (AchievementsConfigData)MemberwiseClone();
}

/// <summary>One row of "leaderboard_config": the game's name of a leaderboard and the platform's id per store.</summary>
public class LeaderboardConfigData : IConfigData
{
    public string? id;
    public string? name;
    public string? leaderboardId;
    public string? store;

    public string GetTableName() => "leaderboard_config";

    public string GetId() => id ?? "";

    public bool IsBlob() => false;

    public string ToLogString() => "{ LeaderboardConfigData: id:" + id + " name:" + name + " leaderboardId:" + leaderboardId + " store:" + store + "}";

    public IConfigData Clone() => (LeaderboardConfigData)MemberwiseClone();
}

/// <summary>The store rows are looked up for: "google" on Android, "ios" elsewhere.</summary>
public static class SocialStores
{
    public static string Current => AppPlatform.PlatformName == "Android" ? "google" : "ios";

    /// <summary>A row of the running store or of "all".</summary>
    public static bool Matches(string? store) => store == Current || store == "all";
}

/// <summary>The achievement ids by the game's names; a name without a row answers the empty text.</summary>
public class AchievementsConfigModel : ConfigModel<AchievementsConfigData>
{
    public string GetStoreType() => SocialStores.Current;

    public string GetAchievementId(string name) =>
        Configs.FirstOrDefault(c => c.name == name && SocialStores.Matches(c.store))?.achievementId ?? "";
}

/// <summary>The leaderboard ids by the game's names; a name without a row answers the empty text.</summary>
public class LeaderboardConfigModel : ConfigModel<LeaderboardConfigData>
{
    public string GetStoreType() => SocialStores.Current;

    public string GetLeaderboardId(string name) =>
        Configs.FirstOrDefault(c => c.name == name && SocialStores.Matches(c.store))?.leaderboardId ?? "";
}

/// <summary>One entry of a leaderboard as the server sends it.</summary>
public class LeaderboardPlayerData
{
    public long playerId;
    public int score;
    public int rank;
    public string? playerName;

    public LeaderboardPlayerData Clone() => (LeaderboardPlayerData)MemberwiseClone();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[LeaderboardPlayerData: playerId={0}, score={1}, rank={2}, playerName={3}]", playerId, score, rank, playerName);
}
