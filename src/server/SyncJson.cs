using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>The JSON reading of the synchronisation's answers and the blob wrapping of its records.</summary>
internal static class SyncJson
{
    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Base64Decode(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    /// <summary>An object with fewer than 4 keys, one of them "data", wraps a blob.</summary>
    public static bool IsBlobData(JsonNode? node) => node is JsonObject o && o.Count < 4 && o.ContainsKey("data");

    /// <summary>A received node, with a blob wrapper replaced by the document decoded from its "data"; none when the
    /// wrapper does not decode (logged).</summary>
    public static JsonNode? PostReceive(JsonNode? node)
    {
        if (!IsBlobData(node))
        {
            return node?.DeepClone();
        }

        try
        {
            var decoded = JsonNode.Parse(Base64Decode(Text(node!["data"])));
            CheckWellFormed(decoded);
            return decoded;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error(ModelSyncService.Tag + " a blob row does not decode and is skipped: " + e.Message);
            return null;
        }
    }

    /// <summary>A record's document as sent: a blob record as {"data": Base64 of its JSON text}.</summary>
    public static JsonNode PreSend(IConfigData record, JsonNode document) =>
        record.IsBlob() ? new JsonObject { ["data"] = Base64Encode(document.ToJsonString()) } : document;

    /// <summary>An answer's JSON object; none when the text is no object or is malformed: not JSON, or JSON with a key
    /// given twice in one object or a text holding a lone surrogate (which the parser leaves to be found later, in the
    /// middle of storing the answer). A malformed text is logged.</summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var node = JsonNode.Parse(text);
            CheckWellFormed(node);
            return node as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Warning(ModelSyncService.Tag + " an answer is malformed JSON and is read as none: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads every key and every text of a parsed document, which the parser only checks when they are first
    /// used: a key given twice in one object raises <see cref="ArgumentException"/>, a lone surrogate
    /// <see cref="InvalidOperationException"/>.</summary>
    private static void CheckWellFormed(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                foreach (var (_, value) in members)
                {
                    CheckWellFormed(value);
                }

                break;
            case JsonArray items:
                foreach (var item in items)
                {
                    CheckWellFormed(item);
                }

                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }

    public static JsonNode? ParseOrText(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            EngineLog.Warning(ModelSyncService.Tag + " a stored row is not JSON and is sent as text");
            return JsonValue.Create(text);
        }
    }

    /// <summary>A node's text: a string's value, any other value's JSON text, empty for none.</summary>
    public static string Text(JsonNode? node) =>
        node is null ? "" : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();

    public static bool TryReadLong(JsonNode? node, out long value) =>
        long.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryReadBool(JsonNode? node) => node is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
