/*
 * Runs one match from start to end on a single live record, with Player as the entry that the
 * scoring methods change in place. The public start methods funnel into StartMatchInLevelWithSeed,
 * which rebuilds the record, seeds the random generator and sends out a copy. While the match
 * runs, score, XP and counters gather on the player's entry, but earned currency is credited at
 * once. EndMatch then passes the gathered results to the progress and level models, so it needs a
 * started match and works once per start.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Realtime;

/// <summary>
/// The state of one match (one play of a level): its players, its level and the seed of its random numbers. A match
/// is started, scored while it runs and ended with its status; the end moves the results into the player's progress
/// and the level's record, saves the match and can ask for an upload. Only the end saves the record.
/// </summary>
/// <remarks>
/// The end of a match sends the server's level report (<c>IRavikAnalyticsProvider</c>, publishing).
/// </remarks>
public class MatchStateModel : StateModel<MatchStateData>
{
    [Inject]
    public MatchStartSignal matchStartSignal = null!;

    [Inject]
    public MatchEndSignal matchEndSignal = null!;

    [Inject]
    public MatchScoreUpdatedSignal matchScoreUpdateSignal = null!;

    [Inject]
    public ProgressStateModel progressStateModel = null!;

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public LevelStateModel levelStateModel = null!;

    [Inject]
    public IAnalyticsService analyticsService = null!;

    [Inject]
    public ISyncService syncService = null!;

    private Random? _randGenerator;
    /// <summary>
    /// The counter that ranks level records ahead of score; while it is null, StoreLevelRecord
    /// compares scores alone.
    /// </summary>
    private Enum? _leadingProgressType;
    private bool _syncDataOnMatchEnd = true;

    private MatchStateData Data => _data ??= new MatchStateData();

    /// <summary>
    /// When false, EndMatch skips the upload request but still saves the record.
    /// </summary>
    public bool SyncDataOnMatchEnd
    {
        get => _syncDataOnMatchEnd;
        set => _syncDataOnMatchEnd = value;
    }

    /// <summary>The local player's live entry; an empty record gets one first (not saved).</summary>
    public PlayerMatchData Player
    {
        get
        {
            if (Data.playersMatchData.Count == 0)
            {
                Data.playersMatchData.Add(new PlayerMatchData());
            }

            // The live object is returned, not a copy, so callers change the record directly.
            // Without a local player, the first entry stands in.
            return Data.playersMatchData.FirstOrDefault(p => p.playerType == PlayerType.Local) ?? Data.playersMatchData[0];
        }
    }

    public MatchStatus MatchStatus => Player.matchStatus;

    public virtual void SetLeadingProgressType(Enum progressType) => _leadingProgressType = progressType;

    /// <summary>
    /// Here -1 asks for a drawn seed, so -1 itself cannot be used as a fixed seed.
    /// </summary>
    public virtual void StartMatch() => StartMatchWithSeed(-1);

    public virtual void StartMatchInLevel(int levelConfigId) => StartMatchInLevel(levelConfigId.ToString(CultureInfo.InvariantCulture));

    public virtual void StartMatchInLevel(string levelConfigId) => StartMatchInLevelWithSeed(-1, levelConfigId);

    /// <summary>
    /// The level id "-1" stands for no level and is stored as null, so StartMatchInLevel(-1) also
    /// starts a match without a level.
    /// </summary>
    public virtual void StartMatchWithSeed(int seed) => StartMatchInLevelWithSeed(seed, "-1");

    protected virtual void StartMatchInLevelWithSeed(int seed, string levelConfigId)
    {
        if (seed == -1)
        {
            seed = RandomSource.Shared.Next();
        }

        // A record that did not load is replaced by a fresh one, so the start always has a player list to fill.
        if (_data is null)
        {
            EngineLog.Error("Cannot Start Match - Match data is empty, this means serialisation failed. Check the data in the DB");
            _data = new MatchStateData();
        }

        // A match still marked as playing is only logged; the start goes on and discards its
        // unreported results.
        if (Player.matchStatus == MatchStatus.Playing)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
                "MatchStateModel: Starting a match when the current match status is {0}, StartMatch was called multiple times without calling EndMatch",
                MatchStatus.Playing));
        }

        // Clearing drops the remote players too. The new entry begins with score 0, no XP and
        // empty counters, and is local by default.
        _data.playersMatchData.Clear();
        _data.playersMatchData.Add(new PlayerMatchData
        {
            itemsInUse = inventoryStateModel.GetItemsInUse(),
            playerProfile = socialStateModel.GetState(),
            matchStatus = MatchStatus.Playing,
        });
        _data.levelMatchData = new LevelMatchData { levelConfigId = levelConfigId == "-1" ? null : levelConfigId };
        // Must follow the new level data, which would otherwise replace the stored seed with 0,
        // and precede the signal, whose copy carries the seed.
        SetMatchSeed(seed);
        matchStartSignal.Dispatch(_data.Clone());
    }

    public virtual void EndMatch(MatchStatus matchStatus)
    {
        var player = Player;
        // A fresh entry has the status Lost, so ending without a start is refused. After a match
        // has ended as Won or Lost, a second call stops here too and reports nothing twice.
        if (player.matchStatus is not (MatchStatus.Playing or MatchStatus.Pause))
        {
            EngineLog.Error("Tried to end a match when status isnt Playing or Paused, make sure a match has been started.");
            return;
        }

        // Set before the level record is stored, because StoreLevelRecord copies the status from
        // the player.
        player.matchStatus = matchStatus;
        var levelId = GetLevel();
        // A null or non-numeric id leaves level at 0 and isNumber false; such a match never
        // reaches ReportLevel.
        var isNumber = int.TryParse(levelId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level);
        var won = matchStatus == MatchStatus.Won;
        // Read before StoreLevelRecord can change the score. A level whose stored score is still 0
        // counts as a first time again.
        var firstTime = levelStateModel.GetLevel(levelId ?? "").score == 0;
        // Compared before ReportLevel receives this level. With a highest level of 4, winning
        // level 5 is a first win; with 5 already reached, it is not.
        var firstWin = won && progressStateModel.GetMaxLevel() < level;
        analyticsService.LevelReport(levelId ?? "", won, firstTime, firstWin, player.score);
        if (isNumber && matchStatus == MatchStatus.Won)
        {
            progressStateModel.ReportLevel(level);
        }

        // Score, XP and counters are reported for every outcome, not just a win. Currencies are
        // left out because IncreaseCurrencyEarned has already credited them.
        progressStateModel.ReportScore(player.score, true);
        progressStateModel.IncreaseXp(player.xpGained);
        foreach (var counter in player.progress)
        {
            progressStateModel.IncreaseProgress(counter);
        }

        if (!string.IsNullOrEmpty(levelId))
        {
            StoreLevelRecord(levelId, player);
        }

        // Listeners run before the upload request and the save, while the finished match is still
        // readable.
        matchEndSignal.Dispatch();
        if (_syncDataOnMatchEnd)
        {
            syncService.SyncData();
        }

        Save();
    }

    private void StoreLevelRecord(string levelId, PlayerMatchData player)
    {
        var record = levelStateModel.GetLevel(levelId);
        bool replace;
        if (_leadingProgressType is { } leading)
        {
            var mine = GetProgress(leading).value;
            var stored = levelStateModel.GetLevelProgress(levelId, leading).value;
            // The leading counter decides first and the score only breaks a tie. Against a stored
            // counter of 3 and score of 500, a result of 3 and 500 replaces the record, while 2
            // and 900 does not.
            replace = mine > stored || (mine == stored && player.score >= record.score);
        }
        else
        {
            replace = player.score >= record.score;
        }

        if (!replace)
        {
            return;
        }

        record.id = levelId;
        record.score = player.score;
        record.xpGained = player.xpGained;
        record.status = player.matchStatus;
        record.itemsInUse = player.itemsInUse;
        // Elements are cloned so that later changes to the player's counters, properties or
        // currencies do not reach the level record.
        record.progress = player.progress.Select(e => e.Clone()).ToList();
        record.properties = player.properties.Select(e => e.Clone()).ToList();
        record.currenciesEarned = player.currenciesEarned.Select(e => e.Clone()).ToList();
        levelStateModel.SetLevel(record);
    }

    /// <summary>
    /// Answers a copy, or a new zero element that is not added to the list; changing the answer
    /// does not change the match.
    /// </summary>
    public GameElementData GetProgress(Enum key) =>
        Player.progress.FirstOrDefault(e => e.key == key.ToString())?.Clone() ?? GameElementData.CreateState(key.ToString(), 0);

    /// <summary>
    /// Returns false only when setOnlyIfHigher blocks a lower value. With 5 stored, 4 is refused
    /// but an equal 5 is accepted; a missing counter is added whatever its value.
    /// </summary>
    public bool SetProgress(Enum key, int value, bool setOnlyIfHigher)
    {
        var name = key.ToString();
        var progress = Player.progress;
        var index = progress.FindIndex(e => e.key == name);
        if (index < 0)
        {
            progress.Add(GameElementData.CreateState(name, value));
            return true;
        }

        if (value < progress[index].value && setOnlyIfHigher)
        {
            return false;
        }

        progress[index] = GameElementData.CreateState(name, value);
        return true;
    }

    /// <summary>
    /// A missing counter starts from 0, and a negative value lowers the counter because the
    /// higher-only rule is off.
    /// </summary>
    public bool IncreaseProgress(Enum key, int value) => SetProgress(key, value + GetProgress(key).value, false);

    public string? GetLevel() => Data.levelMatchData?.levelConfigId;

    public LevelMatchData? GetLevelData() => Data.levelMatchData?.Clone();

    public PlayerMatchData? GetPlayer(string profileId) => Data.playersMatchData.FirstOrDefault(p => p.playerProfile?.playerId == profileId)?.Clone();

    public List<PlayerMatchData> GetPlayers() => Data.playersMatchData.Select(p => p.Clone()).ToList();

    /// <summary>Replaces the player whose profile is the same object as the given one's.</summary>
    public bool SetPlayer(PlayerMatchData player)
    {
        // Two missing profiles also count as the same object. The given player is stored itself,
        // not copied, so later changes to it reach the record.
        var index = Data.playersMatchData.FindIndex(p => ReferenceEquals(p.playerProfile, player.playerProfile));
        if (index < 0)
        {
            return false;
        }

        Data.playersMatchData[index] = player;
        return true;
    }

    public bool IncreaseScore(int score) => SetScore(Player.score + score);

    /// <summary>Stores the score; a change is told with the new score.</summary>
    public bool SetScore(int score)
    {
        var player = Player;
        if (score != player.score)
        {
            player.score = score;
            // Sent after the score is stored, so a listener reading Player sees the new value. An
            // unchanged score sends nothing, yet the method still returns true.
            matchScoreUpdateSignal.Dispatch(score);
        }

        return true;
    }

    /// <summary>
    /// An empty id means the local player; an unknown id answers 0.
    /// </summary>
    public int GetScore(string? profileId) => string.IsNullOrEmpty(profileId) ? Player.score : GetPlayer(profileId)?.score ?? 0;

    public bool IncreaseXp(int deltaXp)
    {
        Player.xpGained += deltaXp;
        return true;
    }

    public bool IncreaseCurrencyEarned(Enum key, int value)
    {
        var amount = GameElementData.CreateCurrency(key, value);
        // The currency model gets its own clone, so it and the match's list do not share one
        // element.
        currencyStateModel.IncreaseCurrency(amount.Clone());
        Player.currenciesEarned.Increase(amount);
        return true;
    }

    public int MatchSeed() => Data.levelMatchData?.seed ?? 0;

    public bool SetMatchSeed(int seed)
    {
        Data.levelMatchData ??= new LevelMatchData();
        Data.levelMatchData.seed = seed;
        // A new generator restarts the sequence, so the same seed and the same order of draws give
        // the same numbers.
        _randGenerator = new Random(seed);
        return true;
    }

    // Before any seed of this run the generator starts from the stored seed.
    private Random Generator => _randGenerator ??= new Random(MatchSeed());

    public float GetRandValue() => (float)Generator.NextDouble();

    /// <summary>A whole number from min up to, not including, max (min itself when the range is empty).</summary>
    public int GetRandValue(int min, int max)
    {
        // For 3 to 6, a draw of 0.5 gives 4.5 and so 4. Narrowing to float can round 5.99999999 up
        // to 6, which the cap below brings back to 5. An empty range still uses up one draw.
        var value = (int)Math.Floor((float)(min + ((double)max - min) * Generator.NextDouble()));
        return max > min ? Math.Min(value, max - 1) : min;
    }

    /// <summary>
    /// There is no cap here, so rounding to float can return max itself.
    /// </summary>
    public float GetRandValue(float min, float max) => (float)(min + ((double)max - min) * Generator.NextDouble());
}
