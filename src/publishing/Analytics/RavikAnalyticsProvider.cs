/*
 * Turns game results into JSON bodies and starts a routine for each that posts it through a
 * connection handler. The level, revive and cinema reports extend a common set of fields, while
 * the custom report passes its text through untouched to an end point of the caller's choice. Init
 * builds the connection handler from injected objects, normally after injection, and Send runs it
 * if that has not happened.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

/// <summary>The framework's reports to the game server's analytics end points.</summary>
public interface IRavikAnalyticsProvider
{
    void ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy, int reviveCounter,
        int popupType);

    void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score);

    void CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus);

    /// <summary>
    /// The data is the finished request body, not a set of fields to be wrapped.
    /// </summary>
    void CustomReport(string endPoint, string data);
}

/// <summary>
/// Sends the level, revive, cinema and custom reports as JSON bodies to the game server, each once and without
/// reading the answer (a failure is logged by the connection handler). Every report but the custom one starts with
/// the player's id, the sync info's creation date and configuration version, and the platform. A level or revive
/// report whose level id is not a whole number is not sent.
/// </summary>
public class RavikAnalyticsProvider : IRavikAnalyticsProvider
{
    public const string Platform = "Android";

    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    private IRoutineFactory? _routineFactory;
    /// <summary>
    /// Null until Init has run; Send uses that as the sign that setup is still needed.
    /// </summary>
    private ConnectionHandler? _connectionHandler;

    [PostConstruct]
    public void Init()
    {
        // Prefers the running application's routine factory and falls back to the shared one when
        // there is no application instance. The handler needs gameDB, so injection must come
        // first.
        _routineFactory = GameApplication.Instance is { } application ? application.RoutineFactory : RoutineFactory.Instance;
        _connectionHandler = new ConnectionHandler();
        _connectionHandler.Init(gameDB, _routineFactory);
    }

    public void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score)
    {
        // Parsed before the body is built: "12" is sent as the number 12, while "bonus_3" or null
        // ends the report here without a log line.
        if (!TryLevel(levelConfigId, out var level))
        {
            return;
        }

        var body = Common();
        body["level"] = level;
        body["win"] = won;
        body["firstTime"] = firstTime;
        body["firstWin"] = firstWin;
        body["score"] = score;
        Send(RavikAnalyticsEventType.LevelReport, body.ToJsonString(), null);
    }

    public void ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy, int reviveCounter,
        int popupType)
    {
        if (!TryLevel(levelConfigId, out var level))
        {
            return;
        }

        var body = Common();
        body["level"] = level;
        body["videoAvailable"] = rvAvailable;
        body["lifeAvailable"] = lifeAvailable;
        body["videoUsed"] = videoUsed;
        // A purchase takes precedence over a life. With lifeUsed and iapBuy both true, the body
        // says lifeUsed false, iapBuy true and nothingUsed false.
        body["lifeUsed"] = lifeUsed && !iapBuy;
        // True only when life, purchase and video are all false; it reads the raw lifeUsed
        // argument, not the adjusted value above.
        body["nothingUsed"] = !(lifeUsed || iapBuy || videoUsed);
        body["iapBuy"] = iapBuy;
        // This key starts with a capital, unlike its neighbours; JSON names are case-sensitive, so
        // keep the spelling the receiver expects.
        body["ReviveCounter"] = reviveCounter;
        body["popupType"] = popupType;
        Send(RavikAnalyticsEventType.ReviveReport, body.ToJsonString(), null);
    }

    public void CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus)
    {
        var body = Common();
        body["seriesId"] = seriesId;
        body["episodeId"] = episodeId;
        body["actionType"] = actionType;
        body["duration"] = duration;
        body["completedStatus"] = completedStatus;
        Send(RavikAnalyticsEventType.CinemaReport, body.ToJsonString(), null);
    }

    /// <summary>
    /// Adds no player or platform fields; a caller that wants them must put them into the data.
    /// </summary>
    public void CustomReport(string endPoint, string data) => Send(RavikAnalyticsEventType.CustomReport, data, endPoint);

    /// <summary>
    /// Accepts surrounding spaces and a leading sign, so " -4 " gives -4; a null, a fraction or a
    /// number beyond the int range gives false.
    /// </summary>
    private static bool TryLevel(string? levelConfigId, out int level) =>
        int.TryParse(levelConfigId, NumberStyles.Integer, CultureInfo.InvariantCulture, out level);

    /// <summary>
    /// Makes a new object for each report, since the callers add their own fields to it. The player
    /// id is read at that moment and is "0" when none is stored.
    /// </summary>
    private JsonObject Common() => new()
    {
        ["playerId"] = NVPreferences.GetValue("playerId", "0"),
        ["createdDate"] = gameDB.LoadSyncInfo("createdDate"),
        ["configVersion"] = gameDB.LoadSyncInfo("configVersion"),
        ["platform"] = Platform,
    };

    /// <summary>
    /// Returns as soon as the routine is started, so callers get no result. A null end point, used
    /// by all but the custom report, is passed as empty text.
    /// </summary>
    private void Send(RavikAnalyticsEventType type, string data, string? customEndPoint)
    {
        // Covers an object whose Init was not called by the injector; gameDB and routineRunner
        // must still be set by then.
        if (_connectionHandler is null)
        {
            Init();
        }

        routineRunner.StartRoutine(_connectionHandler!.SendAnalyticsReport(type, data, customEndPoint ?? ""));
    }
}
