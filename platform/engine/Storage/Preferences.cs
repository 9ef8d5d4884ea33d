using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Norvane.Engine;

/// <summary>A failure of the preference store (a file that cannot be written).</summary>
public sealed class PreferencesStoreException : Exception
{
    public PreferencesStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Typed key-value preferences (int, float, text), persisted as "preferences.json" in the persistent data
/// folder. Changes live in memory until <see cref="Save"/> (also run on quit). The file is written atomically:
/// a temporary file first, then a rename over the old one. A corrupt file reads as empty, with a console error.
/// </summary>
/// <remarks>
/// A damaged file (not JSON, or not valid UTF-8) is kept as "preferences.json.corrupt-&lt;time&gt;", one copy per
/// damage.
/// </remarks>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static Dictionary<string, Entry>? s_values;
    private static bool s_dirty;

    static Preferences() => EngineStatics.Register(() =>
    {
        s_values = null;
        s_dirty = false;
    });

    private enum Kind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(Kind Kind, string Value);

    public static string FilePath => Path.Combine(AppPlatform.PersistentDataPath, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Int &&
        int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Float &&
        float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public static void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? ""));

    public static void DeleteKey(string key) => s_dirty |= Values.Remove(key);

    public static void DeleteAll()
    {
        Values.Clear();
        s_dirty = true;
    }

    public static IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>Writes the preferences to disk. Throws <see cref="PreferencesStoreException"/> when it cannot.</summary>
    public static void Save()
    {
        if (s_values is null)
        {
            return;
        }

        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var doc = s_values.ToDictionary(kv => kv.Key, kv => new[] { kv.Value.Kind.ToString(), kv.Value.Value });
            File.WriteAllText(temp, JsonSerializer.Serialize(doc, PreferencesJsonContext.Default.DictionaryStringStringArray));
            File.Move(temp, path, overwrite: true);
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesStoreException("could not save preferences to " + path, e);
        }
    }

    /// <summary>Saves when something changed, logging instead of throwing.</summary>
    public static void SaveQuietly()
    {
        if (!s_dirty)
        {
            return;
        }

        try
        {
            Save();
        }
        catch (PreferencesStoreException e)
        {
            EngineLog.Error(e.Message + ": " + e.InnerException?.Message);
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = entry;
        s_dirty = true;
    }

    private static Dictionary<string, Entry> Values => s_values ??= ReadFile();

    private static Dictionary<string, Entry> ReadFile()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path))
        {
            return result;
        }

        try
        {
            // Strict decoding: a file that is not valid UTF-8 is damaged, not something to read leniently and rewrite.
            var doc = JsonSerializer.Deserialize(File.ReadAllText(path, StrictUtf8), PreferencesJsonContext.Default.DictionaryStringStringArray);
            foreach (var (key, pair) in doc ?? new())
            {
                if (pair is { Length: 2 } && Enum.TryParse<Kind>(pair[0], out var kind))
                {
                    result[key] = new Entry(kind, pair[1] ?? "");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException
                                       or DecoderFallbackException)
        {
            EngineLog.Error($"preferences file {path} is unreadable, starting with empty preferences: {e.Message}");
            result.Clear();
            try
            {
                // Keep the unreadable file aside so the next save does not destroy what is left of it; each damaged
                // file gets a name of its own, so a later one never replaces an earlier one.
                File.Copy(path, CorruptCopyPath(path), overwrite: false);
            }
            catch (IOException)
            {
            }
        }

        return result;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>"preferences.json.corrupt-" and the time in UTC, with a number added when that name is taken.</summary>
    private static string CorruptCopyPath(string path)
    {
        var stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = stamp;
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }
}
