using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mirlix.GameServer;

/// <summary>
/// The live-event end points: registration (the answer is the player's "event_state" row, which the download also
/// carries from then on), the top of a bucket's leaderboard and a player's rank with the players around it. Scores
/// come from the players' stored rows, so a score raised by an upload shows on the next leaderboard.
/// </summary>
public static class EventRoutes
{
    public const string EventTable = "event_state";

    /// <summary>The bucket every registration is placed in.</summary>
    public const int Bucket = 1;

    /// <summary>The most rows of a top leaderboard.</summary>
    public const int TopSize = 10;

    /// <summary>The rows above and below the player in a neighbours answer.</summary>
    public const int NeighbourSpan = 2;

    private static readonly ConditionalWeakTable<GameServer, ConcurrentDictionary<string, ConcurrentDictionary<long, byte>>> s_entrants = new();

    public static void Map(IEndpointRouteBuilder routes, GameServer server)
    {
        var store = server.Store;
        routes.MapPost("/events/{eventId}/players/{pid}", (string eventId, string pid, HttpRequest request) =>
            WithPlayer(store, pid, request, id => Register(server, eventId, id, request.Query["playerName"].ToString())));
        routes.MapGet("/events/{eventId}/bucket/{bucket}/leaderboard/top", (string eventId, int bucket) =>
            Json(new JsonObject { ["topLeaderboard"] = Rows(Ranked(server, eventId, bucket).Take(TopSize)) }));
        routes.MapGet("/events/{eventId}/bucket/{bucket}/leaderboard/neighbors", (string eventId, int bucket, int score) =>
            Neighbours(server, eventId, bucket, score));
    }

    /// <summary>Enters a player with a score and name as if they had registered and played (for tests).</summary>
    public static void AddEntrant(GameServer server, string eventId, long playerId, string playerName, int score)
    {
        Entrants(server, eventId)[playerId] = 0;
        server.Store.SaveShared(playerId, EventTable, eventId, Row(eventId, score, playerName, Bucket).ToJsonString());
    }

    private static ConcurrentDictionary<long, byte> Entrants(GameServer server, string eventId) =>
        s_entrants.GetValue(server, _ => new()).GetOrAdd(eventId, _ => new());

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");

    private static IResult WithPlayer(GameStore store, string pid, HttpRequest request, Func<long, IResult> answer)
    {
        if (!long.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !store.PlayerExists(id))
        {
            return Results.Text(GameServer.ErrorBody(500, ServerFault.PlayerNotFound, "Player"), "application/json");
        }

        return store.TokenMatches(id, request.Headers["token"])
            ? answer(id)
            : Results.Text(GameServer.ErrorBody(401, "token expired", "Session"), "application/json", statusCode: 401);
    }

    private static JsonObject Row(string eventId, int score, string playerName, int bucket) => new()
    {
        ["id"] = eventId,
        ["score"] = score,
        ["progressionIndex"] = 0,
        ["playerName"] = playerName,
        ["bucket"] = bucket,
        ["isConcluded"] = false,
    };

    // A second registration keeps the score reached and takes the new name.
    private static IResult Register(GameServer server, string eventId, long player, string playerName)
    {
        var stored = Stored(server, eventId, player);
        var row = Row(eventId, stored?.Score ?? 0, playerName, Bucket);
        server.Store.SaveShared(player, EventTable, eventId, row.ToJsonString(), GameStore.Now());
        Entrants(server, eventId)[player] = 0;
        return Json(row);
    }

    private static (int Score, string Name, int Bucket)? Stored(GameServer server, string eventId, long player)
    {
        if (server.Store.SharedData(player, EventTable, eventId) is not { } data || JsonNode.Parse(data) is not JsonObject row)
        {
            return null;
        }

        return ((int?)row["score"] ?? 0, (string?)row["playerName"] ?? "", (int?)row["bucket"] ?? Bucket);
    }

    /// <summary>The bucket's entrants by score, best first (equal scores by player id), ranked from 1.</summary>
    private static List<(long Player, int Score, string Name, int Rank)> Ranked(GameServer server, string eventId, int bucket) =>
        Entrants(server, eventId).Keys
            .Select(p => (Player: p, Row: Stored(server, eventId, p)))
            .Where(e => e.Row is { } r && r.Bucket == bucket)
            .OrderByDescending(e => e.Row!.Value.Score).ThenBy(e => e.Player)
            .Select((e, i) => (e.Player, e.Row!.Value.Score, e.Row!.Value.Name, i + 1))
            .ToList();

    private static IResult Neighbours(GameServer server, string eventId, int bucket, int score)
    {
        var ranked = Ranked(server, eventId, bucket);
        var rank = ranked.Count(r => r.Score > score) + 1;
        var neighbours = ranked.Where(r => Math.Abs(r.Rank - rank) <= NeighbourSpan);
        return Json(new JsonObject { ["neighborsLeaderboard"] = Rows(neighbours), ["rank"] = rank });
    }

    private static JsonArray Rows(IEnumerable<(long Player, int Score, string Name, int Rank)> rows) =>
        new(rows.Select(r => (JsonNode)new JsonObject
        {
            ["playerId"] = r.Player,
            ["score"] = r.Score,
            ["rank"] = r.Rank,
            ["playerName"] = r.Name,
        }).ToArray());
}
