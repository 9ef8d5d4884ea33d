/*
 * Checks the life of a match in MatchStateModel, from start through score and progress to its end,
 * together with what an end passes on to the level record, the saved state, the upload and the
 * analytics report. The constructor binds a fresh database, two recording services and the needed
 * signals and models in one injection binder. Tests attach listeners to the signals, play a match
 * through the Match property, and compare the results in Levels, _db, _uploads and _reports.
 * Dispose releases the test host.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

public class MatchTests : IDisposable
{
    /// <summary>
    /// The member's name matters: the record test stores its progress under the id "stars", and the
    /// match's own progress is compared with that entry.
    /// </summary>
    private enum Counter
    {
        stars = 0,
    }

    /// <summary>Counts the uploads asked for.</summary>
    private sealed class Uploads : ISyncService
    {
        public int Count { get; private set; }

        public void SyncData() => Count++;

        public void GetServerTime()
        {
        }

        public int GetMaxProgress() => 0;

        public void ReportMaxProgress(int maxProgress)
        {
        }
    }

    /// <summary>Keeps the level reports.</summary>
    private sealed class Reports : IAnalyticsService
    {
        public List<string> Levels { get; } = new();

        public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
        {
        }

        public void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score) =>
            Levels.Add($"{levelConfigId} won={won} firstTime={firstTime} firstWin={firstWin} score={score}");
    }

    private readonly TestHost _host = new();
    private readonly Reports _reports = new();
    private readonly InjectionBinder _binder = new();
    private readonly Uploads _uploads = new();
    private readonly GameDB _db = DbFixtures.InstalledStore();

    public MatchTests()
    {
        _binder.Bind<IGameDB>().ToValue(_db);
        _binder.Bind<ISyncService>().ToValue(_uploads);
        _binder.Bind<IAnalyticsService>().ToValue(_reports);
        // Bound as singletons so that a listener added by a test sits on the same signal instance
        // the models dispatch, and Match and Levels return the same model on each read.
        foreach (var type in new[]
                 {
                     typeof(SyncConfigsSignal), typeof(SyncStatesSignal), typeof(SyncSharedStateSignal), typeof(UpdateItemsSignal),
                     typeof(UpdateCurrencySignal), typeof(InsufficientCurrencySignal), typeof(CurrencyIncreasingSignal),
                     typeof(CurrencyDecreasingSignal), typeof(RankUpSignal), typeof(TopScoreSignal), typeof(FirstWinInLevelSignal),
                     typeof(SocialProgressUpdatedSignal), typeof(GeneralParameterConfigModel), typeof(ItemConfigModel), typeof(RankConfigModel),
                     typeof(CurrencyStateModel), typeof(InventoryStateModel), typeof(ProgressStateModel), typeof(LevelStateModel),
                     typeof(SocialImageReadySignal), typeof(SocialStateModel), typeof(MatchStartSignal), typeof(MatchEndSignal),
                     typeof(MatchScoreUpdatedSignal), typeof(MatchStateModel),
                 })
        {
            _binder.Bind(type).ToSingleton();
        }
    }

    public void Dispose() => _host.Dispose();

    private MatchStateModel Match => _binder.GetInstance<MatchStateModel>();

    private LevelStateModel Levels => _binder.GetInstance<LevelStateModel>();

    [Fact]
    public void A_won_match_in_a_level_reports_the_level_stores_its_record_and_saves_and_uploads()
    {
        var starts = new List<MatchStateData>();
        _binder.GetInstance<MatchStartSignal>().AddListener(starts.Add);
        var ended = 0;
        _binder.GetInstance<MatchEndSignal>().AddListener(() => ended++);

        Match.StartMatchInLevel(7);
        Match.IncreaseScore(120);
        Match.IncreaseXp(30);
        Match.EndMatch(MatchStatus.Won);

        Assert.Equal("7", starts.Single().levelMatchData!.levelConfigId);
        // Read after the match was won, yet still Playing: the data given to the start listeners
        // must not be the object that EndMatch changes later.
        Assert.Equal(MatchStatus.Playing, starts.Single().playersMatchData.Single().matchStatus);
        Assert.Equal(7, _binder.GetInstance<ProgressStateModel>().GetMaxLevel());
        Assert.Equal((120, 30, MatchStatus.Won), (Levels.GetLevel("7").score, Levels.GetLevel("7").xpGained, Levels.GetLevel("7").status));
        // SyncDataOnMatchEnd is left untouched here, so by default one end leads to one upload.
        Assert.Equal((1, 1), (ended, _uploads.Count));
        Assert.Equal(MatchStatus.Won, _db.LoadState<MatchStateData>()!.playersMatchData.Single().matchStatus);
    }

    [Fact]
    public void Each_end_reports_the_level_with_whether_it_was_the_first_play_and_the_first_win()
    {
        var match = Match;
        match.SyncDataOnMatchEnd = false;
        // Level 7 still counts as firstTime after being lost with score 0. The flag turns false at
        // its third end, after the win, and level 9 begins anew with both flags true.
        foreach (var (level, status, score) in new[] { ("7", MatchStatus.Lost, 0), ("7", MatchStatus.Won, 120), ("7", MatchStatus.Won, 150), ("9", MatchStatus.Won, 5) })
        {
            match.StartMatchInLevel(level);
            match.SetScore(score);
            match.EndMatch(status);
        }

        // Without a level the report carries an empty id, and even a win does not count as a first
        // win.
        match.StartMatch();
        match.EndMatch(MatchStatus.Won);

        Assert.Equal(
            [
                "7 won=False firstTime=True firstWin=False score=0",
                "7 won=True firstTime=True firstWin=True score=120",
                "7 won=True firstTime=False firstWin=False score=150",
                "9 won=True firstTime=True firstWin=True score=5",
                " won=True firstTime=True firstWin=False score=0",
            ],
            _reports.Levels);
    }

    /// <summary>
    /// With stars leading, 3 against 2 replaces the record although the score is only 10 against
    /// 100. With equal stars, or with no leading progress, the score decides, so 99 does not
    /// replace 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 100, true)]
    [InlineData(false, 0, 0, 99, false)]
    [InlineData(true, 2, 2, 99, false)]
    [InlineData(true, 2, 3, 10, true)]
    [InlineData(true, 2, 2, 100, true)]
    public void The_level_record_is_replaced_by_a_better_result(bool leading, int storedStars, int stars, int score, bool replaced)
    {
        Levels.SetLevel(new LevelStateData { id = "3", score = 100, progress = [GameElementData.CreateState("stars", storedStars)] });
        var match = Match;
        if (leading)
        {
            match.SetLeadingProgressType(Counter.stars);
        }

        match.SyncDataOnMatchEnd = false;
        match.StartMatchInLevel("3");
        match.SetScore(score);
        match.SetProgress(Counter.stars, stars, true);
        // Ended as lost on purpose: a better result replaces the record whether or not the match
        // was won.
        match.EndMatch(MatchStatus.Lost);

        Assert.Equal(replaced ? score : 100, Levels.GetLevel("3").score);
        Assert.Equal(0, _uploads.Count);
    }

    [Fact]
    public void A_match_without_level_skips_the_record_and_an_end_without_start_is_refused()
    {
        var match = Match;
        // An end before any start is logged and does not throw, and the model can still start a
        // match afterwards.
        match.EndMatch(MatchStatus.Won);
        Assert.True(_host.Log.Contains("Tried to end a match when status isnt Playing or Paused"));

        match.StartMatch();
        Assert.Null(match.GetLevel());
        // Starting again while playing is logged as well, and the match can still be ended
        // normally.
        match.StartMatch();
        Assert.True(_host.Log.Contains("StartMatch was called multiple times without calling EndMatch"));
        match.EndMatch(MatchStatus.Lost);
        Assert.Equal(MatchStatus.Lost, match.MatchStatus);
    }

    [Fact]
    public void Score_changes_are_told_with_the_new_score_and_progress_keeps_the_higher_when_asked()
    {
        var told = new List<int>();
        _binder.GetInstance<MatchScoreUpdatedSignal>().AddListener(told.Add);
        var match = Match;
        match.StartMatch();

        match.SetScore(10);
        match.SetScore(15);
        // Setting the same score again must not raise the signal, so the listener hears 10 and 15
        // once each.
        match.SetScore(15);
        match.SetProgress(Counter.stars, 5, true);

        Assert.Equal([10, 15], told);
        // With the last argument true, a lower value is refused and 5 stays. An equal value is
        // accepted, and the increase by 2 then gives 7.
        Assert.False(match.SetProgress(Counter.stars, 3, true));
        Assert.True(match.SetProgress(Counter.stars, 5, true));
        Assert.True(match.IncreaseProgress(Counter.stars, 2));
        Assert.Equal(7, match.GetProgress(Counter.stars).value);
        Assert.Equal(15, match.GetScore(null));
    }

    [Fact]
    public void Random_values_follow_the_seed_and_never_reach_the_upper_bound()
    {
        var first = Match;
        first.SetMatchSeed(42);
        // ToList draws the 200 values now. Left lazy, they would be drawn after the seed is set
        // again, and the comparison would mix two runs.
        var sequence = Enumerable.Range(0, 200).Select(_ => first.GetRandValue(0, 10)).ToList();
        first.SetMatchSeed(42);

        Assert.Equal(sequence, Enumerable.Range(0, 200).Select(_ => first.GetRandValue(0, 10)));
        Assert.All(sequence, v => Assert.InRange(v, 0, 9));
        // An empty range gives back its lower bound instead of failing.
        Assert.Equal(5, first.GetRandValue(5, 5));
        Assert.Equal(42, first.MatchSeed());
    }

    [Fact]
    public void A_start_without_a_loaded_record_makes_a_fresh_one()
    {
        // A state neither the player's file nor the shipped one has a row of (a missing row of a shipped state would
        // start from the shipped row).
        foreach (var file in new[] { DbFixtures.LocalPath, DbFixtures.ShippedPath })
        {
            DbFixtures.Exec(file, "DELETE FROM state WHERE state_id = @id", ("@id", MatchStateData.StateName));
        }

        // Loads the database again after the rows are gone. Match is read only after this, so the
        // model is first built when no record exists.
        _db.InitDB();
        var match = Match;

        match.StartMatchInLevel("2");

        // The missing record is logged, but the start goes on with a new one, as the level and the
        // Playing status show.
        Assert.True(_host.Log.Contains("Cannot Start Match - Match data is empty"));
        Assert.Equal("2", match.GetLevel());
        Assert.Equal(MatchStatus.Playing, match.MatchStatus);
    }
}
