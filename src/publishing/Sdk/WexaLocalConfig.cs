/*
 * Holds the configuration parsed once at construction and answers typed lookups, which fall back
 * to the caller's default, or null for arrays.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The parsed SDK configuration, with lookups by a path of member names from the top object.</summary>
public sealed class WexaLocalConfig
{
    /// <summary>
    /// Null after a failed parse; lookups then find nothing and give their fallbacks.
    /// </summary>
    private readonly Dictionary<string, object?>? _wexaConfig;

    public WexaLocalConfig(string? configJson)
    {
        _wexaConfig = WexaJson.TryParseObject(configJson);
        if (_wexaConfig is null)
        {
            EngineLog.Error("failed to parse local config json.");
        }
    }

    /// <summary>
    /// No conversion takes place: 5 matches, while 5.5 or "5" gives the default.
    /// </summary>
    public long GetLong(IReadOnlyList<string> keyPath, long defaultValue) => Get(keyPath) is long value ? value : defaultValue;

    public bool GetBool(IReadOnlyList<string> keyPath, bool defaultValue) => Get(keyPath) is bool value ? value : defaultValue;

    public List<object?>? GetArray(IReadOnlyList<string> keyPath) => Get(keyPath) as List<object?>;

    private object? Get(IReadOnlyList<string> keyPath)
    {
        object? node = _wexaConfig;
        for (var i = 0; i < keyPath.Count; i++)
        {
            // Each step needs an object holding the next name, so a path through a list or a
            // simple value finds nothing.
            if (node is not Dictionary<string, object?> map || !map.TryGetValue(keyPath[i], out var member))
            {
                return null;
            }

            node = member;
        }

        // An empty path gives null, not the whole configuration.
        return keyPath.Count == 0 ? null : node;
    }
}
