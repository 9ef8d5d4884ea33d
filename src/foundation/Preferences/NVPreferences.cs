using Norvane.Engine;

namespace Mirlix.Foundation.Preferences;

/// <summary>
/// Typed front of the engine's key-value preferences. Reads take the caller's default; a boolean is stored as the
/// integer 1 (true) or 0 (false) and reads true only for exactly 1. The typed reads and writes and
/// <see cref="Save"/> turn the store's own failure into a console line: a read then answers the default, a write or
/// save returns normally. <see cref="HasKey"/>, <see cref="DeleteKey"/> and <see cref="DeleteAll"/> let it through.
/// </summary>
public static class NVPreferences
{
    static NVPreferences() => EngineStatics.Register(() => Store = EngineStore.Instance);

    /// <summary>The store behind the wrapper: the engine's preferences (replaced only by tests).</summary>
    internal static IPreferenceStore Store { get; set; } = EngineStore.Instance;

    public static int GetValue(string key, int defaultValue) => Read(() => Store.GetInt(key, defaultValue), defaultValue);

    public static bool GetValue(string key, bool defaultValue) =>
        Read(() => Store.GetInt(key, defaultValue ? 1 : 0) == 1, defaultValue);

    public static float GetValue(string key, float defaultValue) => Read(() => Store.GetFloat(key, defaultValue), defaultValue);

    public static string GetValue(string key, string defaultValue) => Read(() => Store.GetString(key, defaultValue), defaultValue);

    public static void SetValue(string key, int value) => Write(() => Store.SetInt(key, value));

    public static void SetValue(string key, bool value) => Write(() => Store.SetInt(key, value ? 1 : 0));

    public static void SetValue(string key, float value) => Write(() => Store.SetFloat(key, value));

    public static void SetValue(string key, string value) => Write(() => Store.SetString(key, value));

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store out to the device now.</summary>
    public static void Save() => Write(Store.Save);

    private static T Read<T>(Func<T> read, T defaultValue)
    {
        try
        {
            return read();
        }
        catch (PreferencesStoreException e)
        {
            EngineLog.Log(e.Message);
            return defaultValue;
        }
    }

    private static void Write(Action write)
    {
        try
        {
            write();
        }
        catch (PreferencesStoreException e)
        {
            EngineLog.Log(e.Message);
        }
    }

    /// <summary>The operations of the preference store the wrapper uses.</summary>
    internal interface IPreferenceStore
    {
        int GetInt(string key, int defaultValue);

        float GetFloat(string key, float defaultValue);

        string GetString(string key, string defaultValue);

        void SetInt(string key, int value);

        void SetFloat(string key, float value);

        void SetString(string key, string value);

        bool HasKey(string key);

        void DeleteKey(string key);

        void DeleteAll();

        void Save();
    }

    private sealed class EngineStore : IPreferenceStore
    {
        public static readonly EngineStore Instance = new();

        public int GetInt(string key, int defaultValue) => Norvane.Engine.Preferences.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue) => Norvane.Engine.Preferences.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue) => Norvane.Engine.Preferences.GetString(key, defaultValue);

        public void SetInt(string key, int value) => Norvane.Engine.Preferences.SetInt(key, value);

        public void SetFloat(string key, float value) => Norvane.Engine.Preferences.SetFloat(key, value);

        public void SetString(string key, string value) => Norvane.Engine.Preferences.SetString(key, value);

        public bool HasKey(string key) => Norvane.Engine.Preferences.HasKey(key);

        public void DeleteKey(string key) => Norvane.Engine.Preferences.DeleteKey(key);

        public void DeleteAll() => Norvane.Engine.Preferences.DeleteAll();

        public void Save() => Norvane.Engine.Preferences.Save();
    }
}
