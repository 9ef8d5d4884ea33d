using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Data.Progression;

/// <summary>
/// The player's advance ("progressState"): highest level, experience and the rank it earns, top score and free
/// counters. A report that does not improve a value answers false and saves nothing; every other change saves the
/// whole record. While no record is loaded, reads answer 0 or nothing and changes answer false with an error line.
/// </summary>
public class ProgressStateModel : StateModel<ProgressStateData>
{
    [Inject]
    public RankConfigModel rankConfigModel = null!;

    [Inject]
    public RankUpSignal rankUpSignal = null!;

    [Inject]
    public TopScoreSignal topScoreSignal = null!;

    [Inject]
    public FirstWinInLevelSignal firstWinInLevelSignal = null!;

    [Inject]
    public SocialProgressUpdatedSignal socialProgressUpdatedSignal = null!;

    private List<GameElementData> Counters => _data?.progress ?? new List<GameElementData>();

    public int GetMaxLevel() => _data?.maxLevel ?? 0;

    public int GetRank() => _data?.rankIndex ?? 0;

    public int GetXp() => _data?.xp ?? 0;

    public int GetTopScore() => _data?.topScore ?? 0;

    /// <summary>A level above the highest: it becomes the highest, <see cref="FirstWinInLevelSignal"/> is sent, then
    /// the record is saved.</summary>
    public bool ReportLevel(int level)
    {
        if (_data is null)
        {
            return NoRecord(nameof(ReportLevel));
        }

        if (level <= _data.maxLevel)
        {
            return false;
        }

        _data.maxLevel = level;
        firstWinInLevelSignal.Dispatch(_data.maxLevel);
        return Save();
    }

    public bool ResetMaxLevel() => SaveChange(nameof(ResetMaxLevel), d => d.maxLevel = 0);

    public bool ResetXp() => SaveChange(nameof(ResetXp), d => d.xp = 0);

    public bool ResetTopScore() => SaveChange(nameof(ResetTopScore), d => d.topScore = 0);

    /// <summary>The rank index becomes that of the rank for no experience, when there is one; saved in both cases.</summary>
    public bool ResetRank() => SaveChange(nameof(ResetRank), d =>
    {
        var rank = rankConfigModel.GetRankForXp(0);
        if (rank is not null)
        {
            d.rankIndex = rank.index;
        }
    });

    /// <summary>Adds to the experience (no sign test), raises the rank when the new experience earns a higher one
    /// (which saves once more), then saves.</summary>
    public bool IncreaseXp(int delta)
    {
        if (_data is null)
        {
            return NoRecord(nameof(IncreaseXp));
        }

        _data.xp += delta;
        UpdateRank();
        return Save();
    }

    /// <summary>A score above the top score becomes it and is saved, then <see cref="TopScoreSignal"/> is sent when
    /// asked; true whatever the save answered.</summary>
    public bool ReportScore(int score, bool notify)
    {
        if (_data is null)
        {
            return NoRecord(nameof(ReportScore));
        }

        if (score <= _data.topScore)
        {
            return false;
        }

        _data.topScore = score;
        Save();
        if (notify)
        {
            topScoreSignal.Dispatch(score);
        }

        return true;
    }

    /// <summary>A copy of the first counter with the key (type not compared), or null.</summary>
    public GameElementData? GetProgress(string key) => Counter(key)?.Clone();

    public int GetProgressValue(string key) => Counter(key)?.value ?? 0;

    public bool IncreaseProgress(string key, int value) => IncreaseProgress(GameElementData.CreateState(key, value));

    /// <summary>The counter of the amount's key and type grows by its value; without one a copy of the amount is
    /// appended. Saves.</summary>
    public bool IncreaseProgress(GameElementData amount) => SaveChange(nameof(IncreaseProgress), d => d.progress.Increase(amount));

    /// <summary>The counter with the key (type not compared) takes the value and keeps its type; without one a
    /// counter of the type is appended. Saves.</summary>
    public void SetProgress(string key, int value, GameElementType type) => SaveChange(nameof(SetProgress), d =>
    {
        var counter = Counter(key);
        if (counter is null)
        {
            d.progress.Add(new GameElementData(type, key, value));
        }
        else
        {
            counter.value = value;
        }
    });

    /// <summary>The counter with the amount's key takes its type and value; without one a copy of the amount is
    /// appended. Saves.</summary>
    public void SetProgress(GameElementData amount) => SaveChange(nameof(SetProgress), d =>
    {
        var counter = Counter(amount.key);
        if (counter is null)
        {
            d.progress.Add(amount.Clone());
        }
        else
        {
            counter.type = amount.type;
            counter.value = amount.value;
        }
    });

    /// <summary>Replaces the counter with the key by a State counter of the value and saves; false (nothing saved)
    /// when no counter has the key.</summary>
    public bool ResetProgress(string key, int value)
    {
        var index = Counters.GetIndex(key);
        if (index < 0)
        {
            return false;
        }

        return SaveChange(nameof(ResetProgress), d => d.progress[index] = GameElementData.CreateState(key, value));
    }

    /// <summary>A State restriction holds when the value of its key ("maxLevel", "rank", "xp", "topScore" or a
    /// counter's key, type not compared) is at least its value. Other types, and keys without a counter, fail.</summary>
    public bool VerifyRestriction(GameElementData restriction)
    {
        if (restriction.type != GameElementType.State || _data is null)
        {
            return false;
        }

        int? value = restriction.key switch
        {
            nameof(ProgressType.maxLevel) => _data.maxLevel,
            nameof(ProgressType.rank) => _data.rankIndex,
            nameof(ProgressType.xp) => _data.xp,
            nameof(ProgressType.topScore) => _data.topScore,
            _ => Counter(restriction.key)?.value,
        };
        return value >= restriction.value;
    }

    /// <summary>After a synchronisation reloaded the record, the social layer hears of it.</summary>
    public override void PerformAfterSync() => socialProgressUpdatedSignal.Dispatch();

    /// <summary>The rank never goes down here: only a rank above the current one is taken, sent and saved.</summary>
    private void UpdateRank()
    {
        var rank = rankConfigModel.GetRankForXp(_data!.xp);
        if (rank is null || rank.index <= _data.rankIndex)
        {
            return;
        }

        _data.rankIndex = rank.index;
        rankUpSignal.Dispatch(rank.index);
        Save();
    }

    private GameElementData? Counter(string? key) =>
        Counters.FirstOrDefault(c => string.Equals(c.key, key, StringComparison.Ordinal));
}
