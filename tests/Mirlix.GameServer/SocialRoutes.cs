using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mirlix.GameServer;

/// <summary>
/// The social end points: linking a social account to a player (an account already linked to another player answers
/// that player, whose social state comes along), refreshing the friends (the friends set up for the player are
/// written into its "relationship_state" rows, which the next download carries), the friends' scores of a level,
/// and the country of the connection.
/// </summary>
public static class SocialRoutes
{
    public const string SocialState = "socialState";
    public const string FriendTable = "relationship_state";

    private static readonly ConditionalWeakTable<GameServer, SocialWorld> s_worlds = new();

    public static void Map(IEndpointRouteBuilder routes, GameServer server)
    {
        var store = server.Store;
        routes.MapGet("/players/{pid}/socialstate", (string pid, HttpRequest request) => Connect(server, pid, request));
        routes.MapPost("/players/{pid}/socialstate", (string pid, HttpRequest request) => Connect(server, pid, request));
        routes.MapPost("/players/{pid}/refreshRelationships", (string pid, HttpRequest request) =>
            PlayerRoutes.WithPlayer(store, pid, request, id => RefreshFriends(server, id)));
        routes.MapGet("/players/{pid}/realtionshipsScore/{level}", (string pid, string level, HttpRequest request) =>
            PlayerRoutes.WithPlayer(store, pid, request, _ => Json(World(server).Scores.TryGetValue(level, out var rows) ? rows.DeepClone() : new JsonArray())));
        routes.MapGet("/country", () => Json(new JsonObject { ["country"] = World(server).Country }));
    }

    /// <summary>The country code every connection is answered with ("US" unless set).</summary>
    public static void SetCountry(GameServer server, string code) => World(server).Country = code;

    /// <summary>The score rows answered for a level (each {"id", "scores"}).</summary>
    public static void SetScores(GameServer server, string level, JsonArray rows) => World(server).Scores[level] = rows;

    /// <summary>A friend row that the player's next friends refresh writes.</summary>
    public static void AddFriend(GameServer server, long playerId, JsonObject friend) =>
        World(server).Friends.GetOrAdd(playerId, _ => new ConcurrentBag<JsonObject>()).Add(friend);

    /// <summary>Links an account to a player, as an earlier connect from another device would have.</summary>
    public static void Link(GameServer server, string network, string userId, long playerId) =>
        World(server).Links[(network, userId)] = playerId;

    /// <summary>The player an account is linked to, if any.</summary>
    public static long? LinkedPlayer(GameServer server, string network, string userId) =>
        World(server).Links.TryGetValue((network, userId), out var id) ? id : null;

    private static SocialWorld World(GameServer server) => s_worlds.GetValue(server, _ => new SocialWorld());

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");

    // A device that has no server player yet gets "0": the account is linked once it has one.
    private static IResult Connect(GameServer server, string pid, HttpRequest request)
    {
        if (!long.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var asked) || asked <= 0)
        {
            return Json(new JsonObject { ["playerId"] = "0", ["socialState"] = new JsonObject() });
        }

        return PlayerRoutes.WithPlayer(server.Store, pid, request, id =>
        {
            var network = request.Query["type"].ToString();
            var userId = request.Query["id"].ToString();
            var world = World(server);
            var owner = world.Links.GetOrAdd((network, userId), id);
            var state = JsonNode.Parse(server.Store.StateData(owner, SocialState) ?? "{}") as JsonObject ?? new JsonObject();
            if (owner == id)
            {
                state["playerId"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                state[network switch
                {
                    "Facebook" => "facebookId",
                    "GameCenter" => "gameCenterId",
                    _ => "googlePlayId",
                }] = userId;
                server.Store.SaveState(id, SocialState, state.ToJsonString());
            }

            return Json(new JsonObject { ["playerId"] = owner.ToString(System.Globalization.CultureInfo.InvariantCulture), ["socialState"] = state });
        });
    }

    private static IResult RefreshFriends(GameServer server, long id)
    {
        foreach (var friend in World(server).Friends.TryGetValue(id, out var friends) ? friends : [])
        {
            server.Store.SaveShared(id, FriendTable, friend["id"]?.ToString() ?? "", friend.ToJsonString());
        }

        return Json(new JsonObject());
    }

    private sealed class SocialWorld
    {
        public string Country { get; set; } = "US";

        public ConcurrentDictionary<string, JsonArray> Scores { get; } = new();

        public ConcurrentDictionary<long, ConcurrentBag<JsonObject>> Friends { get; } = new();

        public ConcurrentDictionary<(string Network, string UserId), long> Links { get; } = new();
    }
}
