/*
 * Serves team search, leaderboards, joining and scoring from JSON objects held in memory. Map
 * registers the handlers. They reach the data through Teams and Players, which look up the tables
 * of the given server, so two servers in one process do not see each other's teams. Tests fill the
 * same tables through AddTeam and AddPlayer; the team has to be added first if the player's row is
 * to carry its teamInfo, since that is copied when the row is made.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mirlix.GameServer;

/// <summary>
/// The team end points: search by name prefix, the team leaderboard, a team's players, the top ids, one team, joining
/// (the answer is the player's new "teamState", also stored as the player's state) and adding score to the player's
/// team. Teams and their players (by name, joined or added) live in memory per server; tests add them through
/// <see cref="AddTeam"/> and <see cref="AddPlayer"/>.
/// </summary>
public static class TeamRoutes
{
    public const string TeamState = "teamState";

    /// <summary>
    /// Weak keys let a stopped server be collected together with its teams; a plain static
    /// dictionary would keep it alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameServer, ConcurrentDictionary<string, JsonObject>> s_teams = new();
    private static readonly ConditionalWeakTable<GameServer, ConcurrentDictionary<string, ConcurrentDictionary<string, JsonObject>>> s_players = new();

    public static void Map(IEndpointRouteBuilder routes, GameServer server)
    {
        var store = server.Store;
        // A missing query reads as empty text, which prefixes each name, so all teams are listed.
        // Ids sort as text: "10" comes before "2". Rows are cloned because a JsonNode can have
        // only one parent, and adding it to a second array would throw.
        routes.MapGet("/teams", (HttpRequest request) =>
            Json(new JsonArray(Teams(server).Values.Where(t => (t["teamInfo"]?["name"]?.ToString() ?? "")
                .StartsWith(request.Query["query"].ToString(), StringComparison.OrdinalIgnoreCase)).OrderBy(t => t["id"]?.ToString(), StringComparer.Ordinal)
                .Select(t => (JsonNode)t.DeepClone()).ToArray())));
        routes.MapGet("/teams/leaderboard", () =>
            Json(new JsonArray(Teams(server).Values.OrderByDescending(t => (int)t["score"]!).Select(t => (JsonNode)t.DeepClone()).ToArray())));
        // An unknown team id gives an empty array here, not a 404, because Players creates the
        // table on first use.
        routes.MapGet("/teams/{id}/leaderboard", (string id) =>
            Json(new JsonArray(Players(server, id).Values.OrderByDescending(p => (int)p["score"]!).Select(p => (JsonNode)p.DeepClone()).ToArray())));
        // The id does not affect the answer: topTeams ranks the ids of all teams by score.
        routes.MapGet("/teams/{id}/top", (string id) => Json(new JsonObject
        {
            ["topPlayers"] = new JsonArray(),
            ["topTeams"] = new JsonArray(Teams(server).Values.OrderByDescending(t => (int)t["score"]!).Select(t => (JsonNode)t["id"]!.ToString()).ToArray()),
        }));
        routes.MapGet("/teams/{id}", (string id) => Teams(server).TryGetValue(id, out var team) ? Json(team.DeepClone()) : Results.NotFound());
        routes.MapPost("/teams/{id}/players", (string id, HttpRequest request) => Join(server, id, request));
        routes.MapPost("/teams/{id}/score", (string id, HttpRequest request) =>
        {
            if (!Teams(server).TryGetValue(id, out var team))
            {
                return Results.NotFound();
            }

            // Missing, malformed or out-of-range text counts as 0, while a negative number is
            // accepted: a team at 100 given "-30" ends at 70.
            var added = int.TryParse(request.Query["score"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
            // Reading, adding and writing back must be one step, or two simultaneous posts could
            // lose one addition. The answer is read under the same lock, so it is the total this
            // request produced.
            lock (team)
            {
                team["score"] = (int)team["score"]! + added;
                return Json(new JsonObject { ["score"] = (int)team["score"]! });
            }
        });
    }

    /// <summary>A team with a name, a country and a score.</summary>
    public static void AddTeam(GameServer server, string id, string name, string country, int score) =>
        Teams(server)[id] = new JsonObject
        {
            ["id"] = id,
            ["teamInfo"] = new JsonObject { ["id"] = id, ["name"] = name, ["fansCount"] = 0, ["countryId"] = country, ["assets"] = new JsonArray() },
            ["fansCount"] = 0,
            ["score"] = score,
            ["rankChange"] = 0,
            ["properties"] = new JsonArray(),
        };

    /// <summary>A player of a team's leaderboard, by name.</summary>
    public static void AddPlayer(GameServer server, string teamId, string name, int score) =>
        Players(server, teamId)[name] = new JsonObject
        {
            ["teamInfo"] = Teams(server).TryGetValue(teamId, out var team) ? team["teamInfo"]!.DeepClone() : new JsonObject(),
            ["id"] = 0,
            ["score"] = score,
            ["fansCount"] = 0,
            ["playerName"] = name,
            ["playerImage"] = "",
        };

    private static ConcurrentDictionary<string, JsonObject> Teams(GameServer server) => s_teams.GetValue(server, _ => new());

    private static ConcurrentDictionary<string, JsonObject> Players(GameServer server, string teamId) =>
        s_players.GetValue(server, _ => new()).GetOrAdd(teamId, _ => new());

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");

    private static IResult Join(GameServer server, string id, HttpRequest request)
    {
        if (!Teams(server).TryGetValue(id, out var team))
        {
            return Results.NotFound();
        }

        var state = new JsonObject
        {
            ["teamInfo"] = team["teamInfo"]!.DeepClone(),
            ["id"] = 0,
            ["score"] = 0,
            ["fansCount"] = 0,
            ["playerName"] = request.Query["playerName"].ToString(),
            ["playerImage"] = request.Query["playerImage"].ToString(),
        };
        var name = request.Query["playerName"].ToString();
        // A name already on the leaderboard keeps its row: a player added with score 50 who then
        // joins stays at 50 there, though the answer says 0.
        if (!Players(server, id).ContainsKey(name))
        {
            Players(server, id)[name] = (JsonObject)state.DeepClone();
        }

        return Json(state);
    }
}
