using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The texts of the native side's object messages, read: a missing or malformed part gives the neutral
/// value the receiver's handlers go on with.</summary>
public static class WexaMessages
{
    /// <summary>Logs a line only while the SDK runs in debug mode.</summary>
    public static void DebugLine(string line)
    {
        if (WEXAMgr.Instance.DebugMode)
        {
            EngineLog.Log(line);
        }
    }

    /// <summary>The JSON object of a message, or none (logged).</summary>
    public static Dictionary<string, object?>? JsonObject(string? text)
    {
        var parsed = WexaJson.TryParseObject(text);
        if (parsed is null)
        {
            EngineLog.Error("Didn't manage to convert from json string " + text);
        }

        return parsed;
    }

    /// <summary>The location and attributes of a location message: ("ErrorLocation", 0) when missing.</summary>
    public static (string? Location, long Attributes) Location(string handler, string message)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::" + handler + " " + message);
        string? location = "ErrorLocation";
        var attributes = 0L;
        if (JsonObject(message) is { } json)
        {
            if (json.TryGetValue("location", out var name))
            {
                location = name as string;
            }

            if (json.TryGetValue("attributes", out var bits) && bits is long value)
            {
                attributes = value;
            }
        }

        return (location, attributes);
    }

    /// <summary>The location and the error of a failed location: empty texts when missing.</summary>
    public static (string? Location, string? Error) LocationFailure(string message)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::OnLocationFailed " + message);
        string? location = "";
        string? error = "";
        if (JsonObject(message) is { } json)
        {
            location = json.TryGetValue("location", out var name) ? name as string : location;
            error = json.TryGetValue("wexaError", out var text) ? text as string : error;
        }

        return (location, error);
    }

    /// <summary>The consent form a remote consent message asks for: NONE for a text that is no JSON object, none at
    /// all for an object without a "consentFormType" text.</summary>
    public static ConsentFormType? ConsentForm(string message)
    {
        if (JsonObject(message) is not { } json)
        {
            return ConsentFormType.NONE;
        }

        if (!json.TryGetValue("consentFormType", out var value) || value is not string text)
        {
            return null;
        }

        return text.ToUpperInvariant() switch
        {
            "ANY" => ConsentFormType.ANY,
            "NO_PURCHASE" => ConsentFormType.NO_PURCHASE,
            _ => ConsentFormType.NONE,
        };
    }

    /// <summary>Permission names and results, alternating and joined by ";"; a last unpaired name is dropped.</summary>
    public static (string[] Permissions, bool[] Granted) PermissionResults(string? message)
    {
        var parts = (message ?? "").Split(';');
        var count = parts.Length / 2;
        var permissions = new string[count];
        var granted = new bool[count];
        for (var k = 0; k < count; k++)
        {
            permissions[k] = parts[2 * k];
            granted[k] = bool.TryParse(parts[(2 * k) + 1], out var flag) && flag;
        }

        return (permissions, granted);
    }

    /// <summary>The decision point and parameters of an engagement answer; false when either has the wrong kind.</summary>
    public static bool TryEngagement(string message, out string? decisionPoint, out Dictionary<string, object?>? parameters)
    {
        (decisionPoint, parameters) = (null, null);
        if (JsonObject(message) is not { } json)
        {
            return false;
        }

        var point = json.GetValueOrDefault("decisionPoint");
        var values = json.GetValueOrDefault("parameters");
        if (point is not (null or string) || values is not (null or Dictionary<string, object?>))
        {
            return false;
        }

        (decisionPoint, parameters) = ((string?)point, (Dictionary<string, object?>?)values);
        return true;
    }

    /// <summary>The changed keys of a cross-device store message ("keysChanged", joined by ";"), or none.</summary>
    public static string[]? KeysChanged(Dictionary<string, object?> json) =>
        json.GetValueOrDefault("keysChanged") is string keys ? keys.Split(';') : null;
}
