/*
 * Answers which live event is open, whether the player has joined it and how long it lasts, and
 * sends the registration and leaderboard requests. Init fills _nextEvents from the configuration;
 * the open-event queries go through GetAvailableEvents, which also signals and drops an ended
 * event, so a plain query can change state. A current event is the open one matched against the
 * player's rows in eventStateModel. Requests run as routines through Request, and their handlers
 * settle a promise; a registration is stored in the database before its row is read back from the
 * state model.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>
/// The live-event calendar and the event requests. The calendar holds the events that have not ended, by start;
/// only the earliest of them can be open, and its end is noticed when the open event is asked for. The calendar is
/// rebuilt when a synchronisation brings event rows. Registration and the rank request reject on failure and hand
/// the failure to the server error handling; the top leaderboard does the same, so
/// callers can report it.
/// </summary>
public class EventSystemService : IEventRequestSource
{
    public static readonly string Tag = "<color=blue>EventSystemService</color>";

    [Inject]
    public EventConfigModel eventConfigModel = null!;

    [Inject]
    public EventStateModel eventStateModel = null!;

    [Inject]
    public EventEndedSignal eventEndedSignal = null!;

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public RemoteImageService remoteImageService = null!;

    [Inject]
    public ConnectionHandler connectionHandler = null!;

    [Inject]
    public IServerErrorHandler serverErrorHandler = null!;

    [Inject]
    public IPlayerNameService playerNameService = null!;

    [Inject]
    public PlayerInfoService playerInfoService = null!;

    [Inject]
    public IRoutineFactory routineFactory = null!;

    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public SyncSharedStateSignal syncSharedStateSignal = null!;

    [Inject]
    public SyncConfigsSignal syncConfigsSignal = null!;

    /// <summary>
    /// Events whose end lay ahead at the last rebuild, sorted by start. The first may have ended
    /// since, so read it through GetAvailableEvents.
    /// </summary>
    private List<EventConfigData> _nextEvents = new();
    /// <summary>
    /// Refilled by GetCurrentEvents, which hands out this same list: a caller that keeps the result
    /// sees it change on the next call.
    /// </summary>
    private readonly List<EventStateData> _currentEvents = new();

    public Random Random { get; set; } = new();

    [PostConstruct]
    public void Init()
    {
        connectionHandler.EventRequestSource = this;
        // The calendar has to be filled before the banners are loaded, because the banner loading
        // asks it for the open event.
        PopulateNextEvents();
        LoadAvailableEventBannersToCache();
        syncConfigsSignal.AddListener(OnConfigSync);
    }

    public DateTime Now() => serverTime.GetLocalTime();

    /// <summary>
    /// Events already over at this moment are left out without an EventEndedSignal; GetEndedEvents
    /// can still find the joined ones, because it reads the player's rows.
    /// </summary>
    public void PopulateNextEvents()
    {
        var now = Now();
        _nextEvents = eventConfigModel.GetAllConfigs().Where(e => e.LocalEnd > now).OrderBy(e => e.LocalStart).ToList();
    }

    /// <summary>
    /// Answers at most one event: the earliest, once its start has passed. With A running from
    /// 10:00 to 12:00 and B from 11:00 to 14:00, a call at 11:30 answers only A; the first call
    /// after 12:00, say at 12:05, signals the end of A, rebuilds the calendar and answers B.
    /// </summary>
    public virtual List<EventConfigData> GetAvailableEvents()
    {
        if (_nextEvents.Count == 0)
        {
            return new List<EventConfigData>();
        }

        var now = Now();
        var first = _nextEvents[0];
        if (first.LocalEnd < now)
        {
            EngineLog.Log(Tag + " Event ended : " + first.id);
            eventEndedSignal.Dispatch(first.id);
            PopulateNextEvents();
        }

        // The count is tested again because the rebuild may have emptied the calendar.
        return _nextEvents.Count > 0 && _nextEvents[0].LocalStart < now ? [_nextEvents[0]] : new List<EventConfigData>();
    }

    public bool HaveAvailableEvents() => GetAvailableEvents().Count > 0;

    /// <summary>
    /// Empty when no event is open, when the player has not joined the open one, or when its row is
    /// already concluded.
    /// </summary>
    public List<EventStateData> GetCurrentEvents()
    {
        var open = GetAvailableEvents();
        _currentEvents.Clear();
        if (open.Count > 0 && eventStateModel.GetUnConcludedEvents().FirstOrDefault(e => e.id == open[0].id) is { } row)
        {
            _currentEvents.Add(row);
        }

        return _currentEvents;
    }

    public bool HaveCurrentEvents() => GetCurrentEvents().Count > 0;

    /// <summary>
    /// Works from the player's rows because the calendar drops ended events. EventExists comes
    /// first, so a row without a configuration is skipped before its end date is asked for.
    /// </summary>
    public virtual List<EventStateData> GetEndedEvents()
    {
        var now = Now();
        return eventStateModel.GetUnConcludedEvents()
            .Where(e => eventConfigModel.EventExists(e.id) && eventConfigModel.GetEventEndDate(e.id) < now).ToList();
    }

    /// <summary>
    /// The order of the checks is the priority. A current event is also an available one, so
    /// testing for available events first would hide showCurrent.
    /// </summary>
    public EventDispatch CheckEventState()
    {
        if (!networkCheck.HasInternetConnection())
        {
            return EventDispatch.noInternet;
        }

        if (HaveCurrentEvents())
        {
            return EventDispatch.showCurrent;
        }

        return HaveAvailableEvents() ? EventDispatch.showAvailable : EventDispatch.noEvents;
    }

    /// <summary>
    /// Covers only the event open at the time of the call; one that opens later needs another call.
    /// </summary>
    public void LoadAvailableEventBannersToCache()
    {
        EngineLog.Log(Tag + " Loading available event banners to cache...");
        foreach (var open in GetAvailableEvents())
        {
            foreach (var asset in open.assets.Where(a => a.assetType == AssetType.ServerImage))
            {
                remoteImageService.LoadRemoteImage(asset);
            }
        }
    }

    /// <summary>One of the event's levels, chosen uniformly; none for an event without levels.</summary>
    public string? GetRandomLevelForEvent(string eventId)
    {
        var levels = eventConfigModel.GetLevels(eventId);
        return levels.Count == 0 ? null : levels[Random.Next(levels.Count)];
    }

    public TimeSpan TimeUntilEventEnds(string eventId) => eventConfigModel.GetEventEndDate(eventId) - Now();

    /// <summary>The daily format from a whole day left on, the intra-day format below that; empty once ended.</summary>
    public string TimeUntilEventEndsFormatted(string eventId, string dailyTimeFormat, string intraDayTimeFormat)
    {
        var left = TimeUntilEventEnds(eventId);
        if (left < TimeSpan.Zero)
        {
            return "";
        }

        // With 36 hours left the daily format gets 1, as the cast drops the part day; with
        // 23:59:59 left the other format gets 23, 59 and 59. Hours suffices there because no whole
        // day remains.
        if (left.TotalHours >= 24)
        {
            return string.Format(CultureInfo.InvariantCulture, dailyTimeFormat, ((int)left.TotalDays).ToString(CultureInfo.InvariantCulture));
        }

        return string.Format(CultureInfo.InvariantCulture, intraDayTimeFormat, left.Hours, left.Minutes, left.Seconds);
    }

    public int GetPlayerBucket(string eventId) => eventStateModel.GetPlayerBucket(eventId);

    public int GetEventScore(string eventId) => eventStateModel.GetEventScore(eventId);

    public string GetPlayerName() => playerNameService.GetPlayerName();

    /// <summary>
    /// The answer settles the returned promise. A failed request goes to the server error handler
    /// and then rejects with the response body as its message; a successful one is left to
    /// StoreRegistration to resolve or reject.
    /// </summary>
    public IPromise<EventStateData> RegisterToEvent(string eventId)
    {
        var promise = new Promise<EventStateData>();
        Request(ConnectionHandler.RequestType.EventSystemRegistration, eventId, "HandleRegisterToEventResponse (result=", (result, body) =>
        {
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                serverErrorHandler.HandleErrorResponse(result, body);
                promise.Reject(new Exception(body));
                return;
            }

            StoreRegistration(promise, body);
        });
        return promise;
    }

    public IPromise<EventLeaderboardData> GetTopLeaderboard(string eventId)
    {
        var promise = new Promise<EventLeaderboardData>();
        Request(ConnectionHandler.RequestType.GetTopLeaderboardRequest, eventId, "HandleGetTopLeaderboardResponse (result=", (result, body) =>
        {
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                serverErrorHandler.HandleErrorResponse(result, body);
                promise.Reject(new Exception(body));
                return;
            }

            var answer = Leaderboard(body, "topLeaderboard", promise, _ => -1);
            if (answer is not null)
            {
                var me = playerInfoService.PlayerId;
                // The rank is looked up in the listed rows by comparing player ids as text; a
                // player who is not among them gets -1.
                answer.rank = answer.leaderboardData.FirstOrDefault(r => r.playerId.ToString(CultureInfo.InvariantCulture) == me)?.rank ?? -1;
                promise.Resolve(answer);
            }
        });
        return promise;
    }

    public IPromise<EventLeaderboardData> GetRankAndNeighbours(string eventId)
    {
        var promise = new Promise<EventLeaderboardData>();
        Request(ConnectionHandler.RequestType.GetRankAndNeighboursRequest, eventId, "HandleGetRankAndNeighboursResponse (result=", (result, body) =>
        {
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                serverErrorHandler.HandleErrorResponse(result, body);
                promise.Reject(new Exception(body));
                return;
            }

            // Here the rank comes from the answer's own field, with -1 when it is missing.
            var answer = Leaderboard(body, "neighborsLeaderboard", promise, node => node?["rank"]?.GetValue<int>() ?? -1);
            if (answer is not null)
            {
                promise.Resolve(answer);
            }
        });
        return promise;
    }

    /// <summary>Raises the stored score of a registered event; a lower score, or an event not registered, changes nothing.</summary>
    public void UpdateEventScore(string eventId, int score)
    {
        var row = eventStateModel.GetEvent(eventId);
        if (row is null)
        {
            EngineLog.Warning(Tag + " UpdateEventScore - not registered to event " + eventId + "; the score is not kept");
            return;
        }

        // An equal score stops here too, which spares a save that changes nothing: with 50 stored,
        // 40 and 50 are ignored and 60 is saved.
        if (score <= row.score)
        {
            return;
        }

        row.score = score;
        eventStateModel.SaveEvent(row);
        EngineLog.Log(Tag + " " + string.Format(CultureInfo.InvariantCulture, "Updated Event:{0} score:{1}", eventId, score));
    }

    /// <summary>
    /// Ignores synchronisations that do not name the event table. Without the rebuild the calendar
    /// would keep serving the old configuration rows.
    /// </summary>
    private void OnConfigSync(IReadOnlyList<string> tables)
    {
        if (SyncNames.Names(tables, EventConfigData.TableName))
        {
            // The model reloads on the same signal; read its rows after it did.
            eventConfigModel.OnConfigSync(tables);
            PopulateNextEvents();
        }
    }

    /// <summary>
    /// Common path of the registration and leaderboard requests. A null body becomes an empty
    /// string, so handlers can parse it or use it as an exception message without a null check.
    /// </summary>
    private void Request(ConnectionHandler.RequestType type, string eventId, string logPrefix, Action<ConnectionHandler.RequestResult, string> handle)
    {
        routineFactory.StartRoutine(() => connectionHandler.SendRequest(type, (result, body) =>
        {
            EngineLog.Log(Tag + " " + logPrefix + result + ")\nresponse=" + body);
            handle(result, body ?? "");
        }, eventId, null, ""));
    }

    /// <summary>
    /// Resolves with the row the state model holds, not with the parsed answer, so success means
    /// that later queries can find the event as well.
    /// </summary>
    private void StoreRegistration(Promise<EventStateData> promise, string body)
    {
        string id;
        string json;
        try
        {
            // Parse gives null for the JSON literal null, and the cast gives null for arrays and
            // plain values; the throw sends them to the same catch as unparsable text.
            var node = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("the answer is not an object");
            id = node["id"]?.ToString() ?? "";
            json = node.ToJsonString();
        }
        catch (JsonException e)
        {
            EngineLog.Error(Tag + " HandleRegisterToEventResponse : malformed answer - " + e.Message);
            promise.Reject(new Exception("Could not load event"));
            return;
        }

        EngineLog.Log(Tag + " Saving sharedItem: table=event_state id=" + id + " data=" + json.SSubstring(200));
        // The order matters: the row must be written before the signal tells listeners that the
        // table changed, and the lookup below comes after both.
        gameDB.SaveSharedState(EventStateData.TableName, id, json);
        syncSharedStateSignal.Dispatch([EventStateData.TableName]);
        if (eventStateModel.GetEvent(id) is { } row)
        {
            promise.Resolve(row);
            return;
        }

        EngineLog.Error(Tag + " HandleRegisterToEventResponse : Could not load new registered event");
        promise.Reject(new Exception("Could not load event"));
    }

    /// <summary>
    /// Null means the promise has already been rejected here, so callers resolve only a non-null
    /// result. A missing row list counts as empty, and a null row becomes a blank entry.
    /// </summary>
    private static EventLeaderboardData? Leaderboard<T>(string body, string key, Promise<T> promise, Func<JsonNode?, int> rank)
    {
        try
        {
            var node = JsonNode.Parse(body);
            var rows = node?[key] as JsonArray ?? new JsonArray();
            // The rank function and ToList both run inside the try, so a rank of the wrong type or
            // a malformed row is caught below; a lazy sequence would throw later, in the caller.
            return new EventLeaderboardData
            {
                rank = rank(node),
                leaderboardData = rows.Select(r => r.Deserialize<LeaderboardPlayerData>(RecordJson.Options) ?? new LeaderboardPlayerData()).ToList(),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineLog.Error(Tag + " malformed leaderboard answer - " + e.Message);
            promise.Reject(new Exception("malformed leaderboard answer"));
            return null;
        }
    }
}
