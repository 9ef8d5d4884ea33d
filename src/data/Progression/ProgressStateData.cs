using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;
using Mirlix.Social.Teams;

namespace Mirlix.Data.Progression;

/// <summary>The built-in progress values; a value's name is its restriction key.</summary>
public enum ProgressType
{
    maxLevel = 0,
    rank = 1,
    xp = 2,
    topScore = 3,
}

/// <summary>The state "progressState": highest level won, experience, the rank it earned, top score and free
/// progress counters.</summary>
public class ProgressStateData : IStateData
{
    public const string StateName = "progressState";

    public int maxLevel;
    public int xp;
    public int topScore;

    /// <summary>The index of the current rank in "rank_config".</summary>
    public int rankIndex;

    /// <summary>Free progress counters, normally of type State.</summary>
    public List<GameElementData> progress = new();

    public string GetStateName() => StateName;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "ProgressStateData: Progress:{0}, maxLevel:{1}, rank:{2}, xp:{3}, topScore:{4}",
        progress.ArrayString(), maxLevel, rankIndex, xp, topScore);

    IStateData IStateData.Clone() => Clone();

    public ProgressStateData Clone()
    {
        var copy = (ProgressStateData)MemberwiseClone();
        copy.progress = RecordLists.Copy(progress);
        return copy;
    }

    public override string ToString() => ToLogString();
}
