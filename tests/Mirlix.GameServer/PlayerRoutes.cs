/*
 * Turns query values and JSON bodies into GameStore calls, and the rows read back into JSON
 * answers. A client logs in first to get an id and a token; download and upload then pass through
 * WithPlayer, which checks both before it runs the handler. Their answers carry a time that can
 * come back as a marker in a later request, so that only newer rows are sent. The class keeps no
 * state of its own.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mirlix.GameServer;

/// <summary>
/// The end points of the player and synchronisation protocol: version, server time, login, download, upload and
/// the admin configuration upload. The player requests need the player's current token in the "token" header.
/// </summary>
public static class PlayerRoutes
{
    public static void Map(IEndpointRouteBuilder routes, GameServer server)
    {
        var store = server.Store;
        routes.MapGet("/version", () => Json(new JsonObject { ["version"] = "1.0" }));
        routes.MapGet("/serverTime", () => Json(new JsonObject { ["serverTime"] = GameStore.Now() }));
        // A literal segment wins over {pid} in route matching, so a login does not reach the
        // upload end point.
        routes.MapPost("/players/login", (HttpRequest request) => Login(store, request));
        routes.MapGet("/players/{pid}", (string pid, HttpRequest request) =>
            WithPlayer(store, pid, request, id => Download(server, id, request)));
        routes.MapPost("/players/{pid}", async (string pid, HttpRequest request) =>
        {
            // Read before the player check, because WithPlayer takes a synchronous callback that
            // could not await the body.
            var body = await ReadBody(request);
            return WithPlayer(store, pid, request, id => Upload(store, id, request, body));
        });
        routes.MapPost("/admin/gamedata/{table}", async (string table, HttpRequest request) =>
            UploadConfig(store, table, await ReadBody(request)));
    }

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");

    private static async Task<string> ReadBody(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        return await reader.ReadToEndAsync();
    }

    /// <summary>
    /// A known id gets a new token in place of the old one, so requests with the earlier token are
    /// then refused. Otherwise a new player is created; as only digits are accepted, -5 also leads
    /// there.
    /// </summary>
    private static IResult Login(GameStore store, HttpRequest request)
    {
        var asked = long.TryParse(request.Query["playerId"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        string token;
        if (asked <= 0 || !store.RenewToken(asked, out token))
        {
            (id, token) = store.CreatePlayer();
        }

        return Json(new JsonObject { ["playerId"] = id, ["token"] = token });
    }

    internal static IResult WithPlayer(GameStore store, string pid, HttpRequest request, Func<long, IResult> answer)
    {
        if (!long.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !store.PlayerExists(id))
        {
            // Sent with HTTP status 200: the 500 stands only in the error object, while the 401
            // below is the HTTP status as well.
            return Results.Text(GameServer.ErrorBody(500, ServerFault.PlayerNotFound, "Player"), "application/json");
        }

        if (!store.TokenMatches(id, request.Headers["token"]))
        {
            return Results.Text(GameServer.ErrorBody(401, "token expired", "Session"), "application/json", statusCode: 401);
        }

        return answer(id);
    }

    private static IResult Download(GameServer server, long id, HttpRequest request)
    {
        var store = server.Store;
        // Taken before the rows are read, so a row stamped in a later second while the answer is
        // built is still above this marker and comes with the next download.
        var now = GameStore.Now();
        // Must come before the answer is built, so that maxProgress includes the value reported by
        // this request.
        ReportProgress(store, id, request);
        // The RunFullSync switch decides when it is set; otherwise a full sync is asked for only
        // when the player has no state rows.
        var answer = new JsonObject
        {
            ["lastStateUpdate"] = now,
            ["lastConfigUpdate"] = now,
            ["lastSharedStateUpdate"] = now,
            ["createdDate"] = store.CreatedDate(id),
            ["maxProgress"] = store.MaxProgress(id),
            ["gameData"] = ByTable(store.ConfigsAfter(Marker(request, "lastConfigUpdate"))),
            ["sharedData"] = ByTable(store.SharedAfter(id, Marker(request, "lastSharedUpdate"))),
            ["playerData"] = States(store.StatesAfter(id, Marker(request, "lastStateUpdate"))),
            ["runFullSync"] = server.Switches.RunFullSync ?? store.StateCount(id) == 0,
        };
        return Json(answer);
    }

    private static IResult Upload(GameStore store, long id, HttpRequest request, string body)
    {
        JsonObject sent;
        try
        {
            // An array, a plain value or null raises the same exception as broken JSON, so each
            // gets the 400 before anything is stored.
            sent = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("the body is not an object");
        }
        catch (JsonException e)
        {
            return Results.Text(GameServer.ErrorBody(400, "malformed upload: " + e.Message, "Upload"), "application/json", statusCode: 400);
        }

        // One stamp serves all rows and the answer, so the uploaded rows are not above the marker
        // returned here.
        var now = GameStore.Now();
        ReportProgress(store, id, request);
        if (sent["playerData"] is JsonObject states)
        {
            foreach (var (stateId, state) in states)
            {
                store.SaveState(id, stateId, state?.ToJsonString() ?? "{}", now);
            }
        }

        var uploadedRows = new HashSet<(string, string)>();
        if (sent["listStateData"] is JsonObject tables)
        {
            foreach (var (table, rows) in tables)
            {
                foreach (var row in rows as JsonArray ?? [])
                {
                    // A number and a string give the same id: 7 and "7" are one row. A row without
                    // an id is stored under the empty one.
                    var rowId = row?["id"]?.ToString() ?? "";
                    store.SaveShared(id, table, rowId, row?.ToJsonString() ?? "{}", now);
                    uploadedRows.Add((table, rowId));
                }
            }
        }

        // Leaves out what the client has just sent. If rows a and b are above the marker and the
        // upload held a, only b is returned.
        var changed = store.SharedAfter(id, Marker(request, "lastSharedUpdate")).Where(r => !uploadedRows.Contains((r.Table, r.Id))).ToList();
        return Json(new JsonObject
        {
            ["lastStateUpdate"] = now,
            ["lastSharedStateUpdate"] = now,
            ["createdDate"] = store.CreatedDate(id),
            ["maxProgress"] = store.MaxProgress(id),
            ["serverTime"] = now,
            ["listStateData"] = ByTable(changed),
        });
    }

    private static IResult UploadConfig(GameStore store, string table, string body)
    {
        try
        {
            // Parsing ends before the first save, so malformed JSON stores nothing. Valid JSON
            // that is not an array stores nothing either, but gets the normal answer.
            foreach (var row in JsonNode.Parse(body) as JsonArray ?? [])
            {
                store.SaveUploadedConfig(table, row?["id"]?.ToString() ?? "", row?.ToJsonString() ?? "{}");
            }
        }
        catch (JsonException e)
        {
            return Results.Text(GameServer.ErrorBody(400, "malformed rows: " + e.Message, "Upload"), "application/json", statusCode: 400);
        }

        return Json(new JsonObject { ["table"] = table });
    }

    /// <summary>
    /// A missing, non-numeric or out-of-range value is ignored, and a lower one changes nothing
    /// because the store keeps the maximum.
    /// </summary>
    private static void ReportProgress(GameStore store, long id, HttpRequest request)
    {
        if (int.TryParse(request.Query["maxProgress"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var progress))
        {
            store.ReportMaxProgress(id, progress);
        }
    }

    /// <summary>
    /// A missing parameter gives an empty marker, which selects all rows.
    /// </summary>
    private static string Marker(HttpRequest request, string key) => request.Query[key].ToString();

    /// <summary>
    /// Builds one array per table, keeping the order of the rows: a1, a2, b1 become a with two
    /// entries and b with one. A table without rows does not appear, and the row id is not added to
    /// the row's own JSON.
    /// </summary>
    private static JsonObject ByTable(IEnumerable<(string Table, string Id, string Data)> rows)
    {
        var tables = new JsonObject();
        foreach (var (table, _, data) in rows)
        {
            if (tables[table] is not JsonArray list)
            {
                list = new JsonArray();
                tables[table] = list;
            }

            list.Add(JsonNode.Parse(data));
        }

        return tables;
    }

    /// <summary>
    /// Gives one property per state id, the same shape in which Upload reads playerData.
    /// </summary>
    private static JsonObject States(IEnumerable<(string Id, string Data)> rows)
    {
        var states = new JsonObject();
        foreach (var (id, data) in rows)
        {
            states[id] = JsonNode.Parse(data);
        }

        return states;
    }
}
