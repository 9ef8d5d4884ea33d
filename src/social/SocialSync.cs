/*
 * Carries an account link from the connect request to its outcome, and fetches friends and their
 * scores through the same connection handler. ConnectToNetwork starts a routine that waits for the
 * model synchronisation to be connected, sends the account and hands the answer to
 * HandleConnectToNetworkResponse, which stores the account id, switches the player or leaves both
 * alone. The requested id travels from the routine to the answer in _userIds. Init has to run
 * first, because it prepares the connection handler and reads the replacement ids. Score rows go
 * into the shared state before signals announce them.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The link of the server player to social accounts, the friends refresh and the friends' scores.</summary>
public interface ISocialSync
{
    /// <summary>
    /// Returns before any scores arrive, and may decide not to ask at all; new scores are announced
    /// through RelationshipsScoresUpdateSignal.
    /// </summary>
    void RefreshRelationsScores(string levelConfigId);

    void RefreshRelationships();
}

/// <summary>
/// Links the game-server player to accounts on social networks and platform game services: a connect sends the
/// account to the server, and when the server answers that the account belongs to another player, the device
/// switches to that player. It also asks the server to refresh the friends and fetches the friends' scores of a
/// level at most once per interval.
/// </summary>
/// <remarks>
/// Replacement user ids in the "connection" configuration ("fakeGameCenterId" and its siblings) are a testing aid
/// honoured in development builds only. Friends ("relationship_state") and their scores per level
/// ("relationship_score_state") are shared-state tables the server fills; a level's scores are fetched at most once per
/// "RelationsScoreRequestInterval" hours (the time of the last fetch is the preference "rslt_" + level id).
/// </remarks>
public class SocialSync : ISocialSync
{
    public const string Tag = "SocialSync";
    /// <summary>
    /// Names the device's player id both in the preferences, where a connect answer is compared
    /// with it, and in the sync info that SwitchUser writes.
    /// </summary>
    public const string PlayerIdKey = "playerId";
    public const string SocialStateKey = "socialState";
    public const string LastStateUpdateKey = "lastStateUpdate";
    /// <summary>
    /// The level id is appended, so level 12 uses "rslt_12"; the value is a UTC file time written
    /// as decimal text.
    /// </summary>
    public const string ScoreTimePrefix = "rslt_";
    public const string ScoreIntervalParameter = "RelationsScoreRequestInterval";
    /// <summary>
    /// Stands for "no replacement" both in the configuration and in _fakeIds, so a configured "0"
    /// has the same effect as a missing key.
    /// </summary>
    public const string NoFakeId = "0";

    /// <summary>
    /// ReadFakeIds walks this table; a network without a row here gets no entry, and FakeId then
    /// answers "0" for it.
    /// </summary>
    private static readonly (SocialNetwork Network, string Key)[] s_fakeIdKeys =
    [
        (SocialNetwork.Facebook, "fakeSFacebookId"),
        (SocialNetwork.GameCenter, "fakeGameCenterId"),
        (SocialNetwork.PlayServices, "fakePlayServicesId"),
    ];

    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public ModelSyncService modelSyncService = null!;

    [Inject]
    public SocialNetworkServerVerificationCompleteSignal handleSocialServerVerificationSignal = null!;

    [Inject]
    public SocialSyncCompletedSignal socialSyncCompletedSignal = null!;

    [Inject]
    public RelationshipScoreStateModel relationshipScoreStateModel = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public RelationshipsScoresUpdateSignal relationshipsScoresUpdateSignal = null!;

    [Inject]
    public SyncSharedStateSignal syncSharedStateSignal = null!;

    [Inject]
    public SyncStatesSignal syncStatesSignal = null!;

    [Inject]
    public SocialSyncStartedSignal socialSyncStartedSignal = null!;

    private readonly Dictionary<SocialNetwork, string> _fakeIds = new();
    /// <summary>
    /// The user id last requested per network. Init seeds it from the saved record, each connect
    /// overwrites its entry, and the answer handler, which receives only the network, reads the id
    /// to store from here.
    /// </summary>
    private readonly Dictionary<SocialNetwork, string> _userIds = new();
    private IRoutineFactory _routineFactory = RoutineFactory.Instance;
    private ConnectionHandler _connectionHandler = new();

    /// <summary>The handler of the last scores request.</summary>
    public ScoresResponseHandler? ScoresHandler { get; private set; }

    /// <summary>The replacement user id of a network; "0" when none applies.</summary>
    public string FakeId(SocialNetwork network) => _fakeIds.TryGetValue(network, out var id) ? id : NoFakeId;

    /// <summary>
    /// Runs once the injected fields are set; without a running application the shared routine
    /// factory is used.
    /// </summary>
    [PostConstruct]
    public void Init() => Init(GameApplication.Instance is { } application ? application.RoutineFactory : RoutineFactory.Instance);

    public void Init(IRoutineFactory routineFactory)
    {
        EngineLog.Log("SocialSync.Init");
        _routineFactory = routineFactory;
        _connectionHandler = new ConnectionHandler();
        // The handler needs the database and the factory before any request is sent, so this comes
        // ahead of everything that could start one.
        _connectionHandler.Init(gameDB, routineFactory);
        CoreLogger.RegisterModule(Tag);
        // Read once, here: later changes of the record reach _userIds only through a new connect.
        _userIds[SocialNetwork.Facebook] = socialStateModel.GetFacebookId();
        _userIds[SocialNetwork.GameCenter] = socialStateModel.GetGameCenterId();
        _userIds[SocialNetwork.PlayServices] = socialStateModel.GetGooglePlayId();
        ReadFakeIds();
    }

    // Replacement ids are a testing aid: a release build ignores them, so a shipped configuration can never link
    // every player to one account.
    private void ReadFakeIds()
    {
        var config = GameApplication.GetConfiguration("connection");
        foreach (var (network, key) in s_fakeIdKeys)
        {
            // A missing configuration, a missing key and a null value all end as "0".
            var value = !config.IsNull && config.ContainsKey(key) ? config[key]?.ToString() ?? NoFakeId : NoFakeId;
            // With "abc" configured, a development build keeps "abc", while any other build logs
            // the warning and falls back to "0".
            if (value != NoFakeId && !AppPlatform.IsDevelopmentBuild)
            {
                EngineLog.Warning(Tag + ": the replacement id under \"" + key + "\" is ignored outside development builds");
                value = NoFakeId;
            }

            _fakeIds[network] = value;
        }
    }

    /// <summary>Starts linking the account to the server player; returns at once.</summary>
    public void ConnectToNetwork(SocialConnectData data)
    {
        var fake = FakeId(data.network);
        var overridden = fake != NoFakeId;
        EngineLog.Log(Tag + ": SocialSync.ConnectToNetwork: network=" + data.network + " userId=" + data.userId +
                      (overridden ? " (after config override=" + fake + ")" : " (not overriden by config)"));
        if (overridden)
        {
            // Written into the caller's own object, so the comparison with the saved id, _userIds
            // and the request all use the replacement.
            data.userId = fake;
        }

        _routineFactory.StartRoutine(() => ConnectToNetworkRoutine(data));
    }

    private IEnumerator ConnectToNetworkRoutine(SocialConnectData data)
    {
        // Noted before the request goes out, because the answer handler looks the id up here.
        _userIds[data.network] = data.userId;
        // The account is already linked, so no request is needed: with "g1" saved, a connect for
        // "g1" ends here. Completion is still signalled, though no start was, and the verification
        // signal goes out only when the player asked for the link.
        if (socialStateModel.GetNetworkUserId(data.network) == data.userId)
        {
            EngineLog.Log(Tag + ": ConnectToNetwork - connected to " + data.network);
            if (data.initiatedByUser)
            {
                handleSocialServerVerificationSignal.Dispatch(data.network);
            }

            socialSyncCompletedSignal.Dispatch();
            yield break;
        }

        EngineLog.Log(Tag + ": ConnectToNetworkCoro - attempting to set user id of " + data.network + " to " + data.userId);
        EngineLog.Log(Tag + ": ConnectToNetworkCoro - waiting for ModelSync to connect");
        // Suspends the routine until the synchronisation loop is connected; the request and the
        // start signal both wait for it.
        yield return modelSyncService.WaitForState(ModelSyncService.SyncLoopState.Connected);
        EngineLog.Log(Tag + ": ConnectToNetworkCoro - sending request");
        // Read after the wait, since the record can change while the routine is suspended.
        var previous = socialStateModel.GetNetworkUserId(data.network);
        // Has to be set before SendRequest takes the data. An empty previous id gives true;
        // replacing "g1" with "g2" gives false.
        data.firstTimeConnect = string.IsNullOrEmpty(previous);
        EngineLog.Log(Tag + ": firstTimeConnect= " + (data.firstTimeConnect ? "True" : "False") + " previousUserId=[" + previous + "]");
        socialSyncStartedSignal.Dispatch();
        // A local copy ties the answer to the network it was requested for, even if the data
        // object is changed in the meantime.
        var network = data.network;
        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.ConnectToSocialNetwork,
            (result, response) => HandleConnectToNetworkResponse(network, result, response), socialConnectData: data);
    }

    /// <summary>The connect answer: the server's player id for the account and, optionally, its social state.</summary>
    public void HandleConnectToNetworkResponse(SocialNetwork network, ConnectionHandler.RequestResult result, string response)
    {
        EngineLog.Log(Tag + ": HandleConnectToNetworkResponse (result=" + result + ")\nresponse=" + response);
        // Errors are left to the synchronisation service; nothing is stored and no player is
        // switched here.
        if (result != ConnectionHandler.RequestResult.Ok)
        {
            modelSyncService.HandleErrorResponse(result, response);
            return;
        }

        string receivedId;
        JsonNode? socialState;
        try
        {
            var answer = JsonNode.Parse(response) as JsonObject;
            // Only a JSON text is accepted. A number such as 12, a missing field or an answer that
            // is no object raises the same exception type as malformed JSON, so one catch covers
            // them all and the link is dropped before anything is stored.
            receivedId = answer?["playerId"] is JsonValue id && id.TryGetValue<string>(out var text)
                ? text
                : throw new JsonException("no \"playerId\" text in the answer");
            socialState = answer["socialState"];
        }
        catch (JsonException e)
        {
            EngineLog.Error(Tag + ": HandleConnectToNetworkResponse - the answer cannot be read, nothing is linked: " + e.Message);
            return;
        }

        if (socialState is not null)
        {
            EngineLog.Log(Tag + ": Got social update");
            var json = socialState.ToJsonString();
            // An empty object carries no state; passing it on would hand the database a blank
            // record.
            if (json != "{}")
            {
                // The database gets the record before the signal names it, so a listener that
                // reads it back finds the new content. This happens ahead of the player
                // comparison, whichever way that turns out.
                gameDB.SyncState(SocialStateKey, json);
                syncStatesSignal.Dispatch([SocialStateKey]);
            }
        }

        // A device without a stored player id counts as "0". For device "5", an answer "0" changes
        // nothing, "7" switches to player 7, and "5" saves the account id.
        var devicePlayerId = NVPreferences.GetValue(PlayerIdKey, "0");
        // Must be tested before the comparison: device "5" would otherwise differ from "0" and be
        // switched to it, which SwitchUser treats as a new game.
        if (receivedId == "0")
        {
            EngineLog.Log(Tag + ": HandleConnectToNetworkResponse - got \"0\", no action required");
        }
        else if (devicePlayerId != receivedId)
        {
            EngineLog.Log(Tag + ": HandleConnectToNetworkResponse - got new user id from server: " + receivedId + ", switching to it from " + devicePlayerId);
            SwitchUser(receivedId);
            // Leaves without the completion signal, which is meant for links that keep the current
            // player.
            return;
        }
        else
        {
            EngineLog.Log(Tag + ": HandleConnectToNetworkResponse - got same user id, first time connected to this network => saving new network user id in state.");
            // The answer confirms the player but is not read for the account id, so the id noted
            // by the routine is saved. A network without an id field in the record stores nothing.
            socialStateModel.SetNetworkUserId(network, _userIds.TryGetValue(network, out var userId) ? userId : "");
        }

        socialSyncCompletedSignal.Dispatch();
    }

    /// <summary>Switches the device to another server player; "0" starts a new game.</summary>
    public virtual void SwitchUser(string playerId)
    {
        EngineLog.Log(Tag + ": " + (playerId == "0" ? "SwitchUser - staring new game" : "SwitchUser - switching to playerId " + playerId));
        // Both entries are written before the restart, so the new flow starts with the new player
        // id and without the former player's last-update value.
        gameDB.SaveSyncInfo(PlayerIdKey, playerId);
        gameDB.SaveSyncInfo(LastStateUpdateKey, "");
        modelSyncService.SwitchUserAndRestartFlow(playerId);
    }

    /// <summary>Asks the server to refresh the friends; they arrive with the next synchronisation.</summary>
    public void RefreshRelationships() =>
        _routineFactory.StartRoutine(() => _connectionHandler.SendRequest(ConnectionHandler.RequestType.RefreshRelationships, (_, _) => { }));

    /// <summary>Fetches the friends' scores of a level when none are stored or the interval has passed.</summary>
    public void RefreshRelationsScores(string levelConfigId)
    {
        // The parsed number is discarded; the check only keeps null and non-numeric text out of
        // the preference key and the request.
        if (!int.TryParse(levelConfigId, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            EngineLog.Error("SocialSync.RefreshRelationsScores - cannot get score for a non-numeric level config id. levelConfigId=" + levelConfigId);
            return;
        }

        var lastFetch = LastScoresFetch(levelConfigId);
        var needed = false;
        // A level without stored scores is fetched even inside the interval.
        if (relationshipScoreStateModel.GetScores(levelConfigId) is null)
        {
            EngineLog.Log("SocialSync.RefreshRelationsScores - No scores found for level");
            needed = true;
        }

        var interval = generalParameterConfigModel.GetFloat(ScoreIntervalParameter, 1f);
        // The interval is in hours, fractions allowed. With 1 and a last fetch at 10:00, a call at
        // 10:30 finds the interval still running and one at 11:01 finds it passed; exactly 11:00
        // does not count yet.
        if (DateTime.UtcNow > lastFetch.AddHours(interval))
        {
            EngineLog.Log("SocialSync.RefreshRelationsScores - Relations score request interval time passed");
            needed = true;
        }

        // With the cooldown off the request always goes out, whatever the two checks above found.
        if (!RavikSettingsData.Instance.SocialScoreRefreshCoolDownEnabled)
        {
            EngineLog.Log("SocialSync.RefreshRelationsScores - Cooldown is disabled");
        }
        else if (!needed)
        {
            EngineLog.Log("SocialSync.RefreshRelationsScores - Skipping scores refresh...");
            return;
        }

        EngineLog.Log("SocialSync.RefreshRelationsScores - Attempting to refresh friends scores");
        // Each request gets its own handler holding its level id, so overlapping requests record
        // their times under the right level. ScoresHandler keeps just the newest one.
        var handler = new ScoresResponseHandler(this, levelConfigId);
        ScoresHandler = handler;
        _routineFactory.StartRoutine(() =>
            _connectionHandler.SendRequest(ConnectionHandler.RequestType.GetRelationshipsScores, handler.Handle, levelConfigId));
    }

    // A preference that is missing or holds no file time counts as no fetch yet.
    private static DateTime LastScoresFetch(string levelConfigId)
    {
        var stored = NVPreferences.GetValue(ScoreTimePrefix + levelConfigId, "0");
        // Negative numbers are turned away because FromFileTimeUtc throws on them. File time 0
        // lies centuries back, so the interval check in RefreshRelationsScores sees it as long
        // passed.
        return long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fileTime) && fileTime >= 0
            ? DateTime.FromFileTimeUtc(fileTime)
            : DateTime.FromFileTimeUtc(0);
    }

    /// <summary>The answer of one scores request, for the level it was sent for.</summary>
    public sealed class ScoresResponseHandler(SocialSync owner, string levelConfigId)
    {
        public string LevelConfigId => levelConfigId;

        public void Handle(ConnectionHandler.RequestResult result, string response)
        {
            // Written before the result is examined, so a failed or unreadable answer also
            // restarts the interval. The time is that of the answer, not of the sending.
            NVPreferences.SetValue(ScoreTimePrefix + levelConfigId, DateTime.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture));
            NVPreferences.Save();
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                EngineLog.Log("error getting relationships scores");
                return;
            }

            EngineLog.Log(Tag + ": HandleGetRelationshipsScoresResponse (result=" + result + ")\nresponse=" + response.SSubstring(200));
            JsonArray rows;
            try
            {
                // Valid JSON that is not an array is treated like malformed text: a warning, with
                // nothing stored and no signal.
                if (JsonNode.Parse(response) is not JsonArray array)
                {
                    EngineLog.Warning("relationships scores response bad format A");
                    return;
                }

                rows = array;
            }
            catch (JsonException)
            {
                EngineLog.Warning("relationships scores response bad format A");
                return;
            }

            // No rows means no change to the shared state, so listeners are not woken.
            if (rows.Count == 0)
            {
                return;
            }

            var stored = new HashSet<string>();
            foreach (var row in rows)
            {
                // ToString accepts an id given as text or as a number: "12" and 12 both give "12".
                var id = row?["id"]?.ToString() ?? "";
                var json = row?.ToJsonString() ?? "{}";
                EngineLog.Log("Saving sharedItem: table=" + RelationshipScoreStateData.TABLE_NAME + " id=" + id + " data=" + json.SSubstring(200));
                owner.gameDB.SaveSharedState(RelationshipScoreStateData.TABLE_NAME, id, json);
                // A set, so an id that occurs in several rows is announced once, although each row
                // is saved.
                stored.Add(id);
            }

            // Both signals wait until the loop has saved the rows; the first names the whole
            // table, the second the ids that came in.
            owner.syncSharedStateSignal.Dispatch([RelationshipScoreStateData.TABLE_NAME]);
            owner.relationshipsScoresUpdateSignal.Dispatch(stored);
        }
    }
}
