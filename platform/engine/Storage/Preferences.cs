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
/// folder. Changes live in memory until <see cref="Save"/> (also run on quit). The file is written atomically
/// (<see cref="AtomicFile"/>): a temporary file made new under a name of its own first, then a rename over the old
/// one; a failed write leaves no temporary file. A corrupt file reads as empty, and entries that do not read (null,
/// an unknown kind) are dropped, each with a console error and a copy of the file kept aside. What is no regular file
/// (a named pipe, a device) is never waited on: it reads as empty with an error line.
/// </summary>
/// <remarks>
/// A damaged file (not JSON, or not valid UTF-8) is kept as "preferences.json.corrupt-&lt;time&gt;", one copy per
/// damage.
/// </remarks>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The longest file the store reads; a longer one is not its own.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var doc = s_values.ToDictionary(kv => kv.Key, kv => new[] { kv.Value.Kind.ToString(), kv.Value.Value });
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(doc, PreferencesJsonContext.Default.DictionaryStringStringArray));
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
        AtomicFile.RemoveLeftovers(path);
        var found = FileFacts.Of(path, followLinks: true).Kind;
        if (found == FileKind.Missing)
        {
            return result;
        }

        byte[] bytes;
        using (var handle = FileFacts.OpenRegular(path, MaxFileBytes, out var size, out var why))
        {
            if (handle is null)
            {
                // A named pipe would never end (nor give way to the game's start), a device neither: nothing to read
                // and nothing to keep; the next save puts a file in its place. A file too long is kept aside.
                EngineLog.Error($"preferences file {path} cannot be read ({why}), starting with empty preferences");
                if (found == FileKind.Regular)
                {
                    KeepAside(path);
                }

                return result;
            }

            try
            {
                bytes = new byte[size];
                using var file = new FileStream(handle, FileAccess.Read, bufferSize: 0);
                file.ReadExactly(bytes);
            }
            catch (IOException e)
            {
                EngineLog.Error($"preferences file {path} is unreadable, starting with empty preferences: {e.Message}");
                return result;
            }
        }

        try
        {
            // Strict decoding: a file that is not valid UTF-8 is damaged, not something to read leniently and rewrite.
            var text = StrictUtf8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0));
            var doc = JsonSerializer.Deserialize(text, PreferencesJsonContext.Default.DictionaryStringStringArray);
            if (doc is null)
            {
                EngineLog.Error($"preferences file {path} holds null, starting with empty preferences");
                KeepAside(path);
                return result;
            }

            var dropped = new List<string>();
            foreach (var (key, pair) in doc)
            {
                // An entry is a kind the store writes and its value; anything else (null, a kind of another
                // program or version) is damage.
                if (pair is { Length: 2 } && pair[1] is { } value && KindOf(pair[0]) is { } kind)
                {
                    result[key] = new Entry(kind, value);
                }
                else
                {
                    dropped.Add(key);
                }
            }

            if (dropped.Count > 0)
            {
                EngineLog.Error($"preferences file {path} holds entries that cannot be read, dropped: {string.Join(", ", dropped)}");
                KeepAside(path);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException
                                       or DecoderFallbackException)
        {
            EngineLog.Error($"preferences file {path} is unreadable, starting with empty preferences: {e.Message}");
            result.Clear();
            KeepAside(path);
        }

        return result;
    }

    private static Kind? KindOf(string? name) =>
        name switch
        {
            nameof(Kind.Int) => Kind.Int,
            nameof(Kind.Float) => Kind.Float,
            nameof(Kind.Text) => Kind.Text,
            _ => null,
        };

    // Keeps a damaged file aside so the next save does not destroy what is left of it; each damaged file gets a name
    // of its own, so a later one never replaces an earlier one.
    private static void KeepAside(string path)
    {
        try
        {
            File.Copy(path, CorruptCopyPath(path), overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"preferences file {path} could not be kept aside: {e.Message}");
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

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
