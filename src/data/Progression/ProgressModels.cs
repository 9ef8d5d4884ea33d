using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Progression;

/// <summary>One record per level with the best result played in it ("level_state").</summary>
public class LevelStateModel : SharedStateModel<LevelStateData>
{
    /// <summary>A copy of the level's record; for a level never played, a new record with its id (not stored).</summary>
    public LevelStateData GetLevel(string levelId) => GetSharedStateItem(levelId) ?? new LevelStateData { id = levelId };

    /// <summary>Writes the record (marked Outdated) and reloads the table on success.</summary>
    public bool SetLevel(LevelStateData level) => Save(level);

    /// <summary>A copy of the level's first counter whose key is the value's name (type not compared); a State amount
    /// of that key with value 0 when the level or the counter is missing.</summary>
    public GameElementData GetLevelProgress(string levelId, Enum key)
    {
        var name = key.ToString();
        var level = _sharedStateItems.FirstOrDefault(l => string.Equals(l.id, levelId, StringComparison.Ordinal));
        var counter = level?.progress.FirstOrDefault(c => string.Equals(c.key, name, StringComparison.Ordinal));
        return counter?.Clone() ?? GameElementData.CreateState(name, 0);
    }
}

/// <summary>The rank table ("rank_config").</summary>
public class RankConfigModel : ConfigModel<RankConfigData>
{
    /// <summary>A deep copy of the first rank with the id, or null.</summary>
    public RankConfigData? GetRank(string rankId) => Find(rankId)?.Clone();

    public string? GetName(string rankId) => GetConfig(rankId).name;

    public int GetXp(string rankId) => GetConfig(rankId).xp;

    public string? GetRankUpTextId(string rankId) => GetConfig(rankId).rankUpTextId;

    public int GetIndex(string rankId) => GetConfig(rankId).index;

    public List<GameElementData> GetRestrictions(string rankId) => GetConfig(rankId).restrictions;

    /// <summary>Every rank ordered by index (equal index in stored order); the rows themselves.</summary>
    public List<RankConfigData> GetRanks() => OrderedBy(r => r.index);

    /// <summary>The rank with the highest threshold strictly below the amount (the later in stored order when two
    /// share it); the row itself, or null when no threshold lies below.</summary>
    public RankConfigData? GetRankForXp(int xp) => Configs.Where(r => r.xp < xp).OrderBy(r => r.xp).LastOrDefault();
}

/// <summary>Progress reports over engine operations.</summary>
public static class Progress
{
    /// <summary>A progress that reads the operation's own progress (0 to 1) at every request.</summary>
    public static IProgress FromAsyncOperation(IAsyncOperation operation) => new OperationProgress(operation);

    private sealed class OperationProgress(IAsyncOperation operation) : IProgress
    {
        float IProgress.Progress => operation.Progress;
    }
}
