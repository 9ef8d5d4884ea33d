using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Mirlix.GameServer;

/// <summary>One analytics report as the server kept it: the path after "analytics/" and the JSON body.</summary>
public sealed record AnalyticsReport(string Kind, JsonObject Body);

/// <summary>
/// The analytics end points: the level, revive and cinema reports and any custom report under "analytics/". A body
/// that is a JSON object is kept in order of arrival and answered with an empty object; anything else is refused.
/// </summary>
public static class AnalyticsRoutes
{
    private static readonly ConditionalWeakTable<GameServer, ConcurrentQueue<AnalyticsReport>> s_reports = new();

    public static void Map(IEndpointRouteBuilder routes, GameServer server) =>
        routes.MapPost("/analytics/{**kind}", async (string kind, HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            var text = await reader.ReadToEndAsync();
            JsonNode? body;
            try
            {
                body = JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                body = null;
            }

            if (body is not JsonObject report)
            {
                return Results.Text(GameServer.ErrorBody(400, "an analytics report is a JSON object"), "application/json", statusCode: 400);
            }

            Reports(server).Enqueue(new AnalyticsReport(kind, report));
            return Results.Text("{}", "application/json");
        });

    /// <summary>The reports received so far, in order of arrival.</summary>
    public static IReadOnlyList<AnalyticsReport> Received(GameServer server) => Reports(server).ToArray();

    private static ConcurrentQueue<AnalyticsReport> Reports(GameServer server) => s_reports.GetValue(server, _ => new());
}
