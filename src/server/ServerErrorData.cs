using System.Globalization;
using System.Text.Json.Nodes;

namespace Mirlix.Server;

/// <summary>The error object of a server answer, read from the object under "error".</summary>
public class ServerErrorData
{
    public string message = "";
    public string type = "";
    public int code;
    public string title = "";
    public string when = "";

    /// <summary>The error object of an answer text, or none when the text holds no readable one.</summary>
    public static ServerErrorData? FromResponse(string? response)
    {
        // A malformed answer (a key twice, a lone surrogate) holds none, as one that is not JSON.
        if (SyncJson.ParseObject(response) is not { } root || root["error"] is not JsonObject error)
        {
            return null;
        }

        return new ServerErrorData
        {
            message = Text(error["message"]),
            type = Text(error["type"]),
            code = int.TryParse(Text(error["code"]), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0,
            title = Text(error["title"]),
            when = Text(error["when"]),
        };
    }

    public override string ToString() =>
        "ServerErrorData: message=" + message + " type=" + type + " code=" + code.ToString(CultureInfo.InvariantCulture) +
        " title=" + title + " when=" + when;

    private static string Text(JsonNode? node) => node is null ? "" : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
}
