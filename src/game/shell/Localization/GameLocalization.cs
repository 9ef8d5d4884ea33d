using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Localization;

/// <summary>
/// The game's texts by key, in the selected language: a combined comma-separated table (the text resource
/// "GameLocalization": a header row whose cells after the first name the languages, then one row per key) or a
/// key-value table of one language (a text resource named after the language). A key is looked up with the suffix
/// " Mobile" first, so a table may carry a phone variant of any text; a missing key answers itself. The selected
/// language is kept in the preferences under "Language".
/// </summary>
public static class GameLocalization
{
    /// <summary>Turns a resource name into its bytes, in place of the packaged text resources.</summary>
    public delegate byte[]? LoadFunction(string path);

    public const string ResourceName = "GameLocalization";
    public const string LanguagePreference = "Language";
    public const string DefaultLanguage = "English";
    public const string HeaderKey = "KEY";
    public const string MobileSuffix = " Mobile";

    /// <summary>When set, used instead of loading a packaged text resource.</summary>
    public static LoadFunction? loadFunction;

    /// <summary>The table counts as set: while false, every lookup first selects the language of the preferences.</summary>
    public static bool localizationHasBeenSet;

    private static string[]? mLanguages;
    private static Dictionary<string, string> mOldDictionary = new(StringComparer.Ordinal);
    private static Dictionary<string, List<string>> mDictionary = new(StringComparer.Ordinal);
    private static int mLanguageIndex = -1;
    private static string? mLanguage;

    static GameLocalization() => EngineStatics.Register(Reset);

    /// <summary>The combined table: key to one text per language column, the row "KEY" naming the columns.</summary>
    public static Dictionary<string, List<string>> dictionary
    {
        get
        {
            SelectSavedLanguageWhenUnset();
            return mDictionary;
        }
        set
        {
            localizationHasBeenSet = value is not null;
            mDictionary = value ?? new Dictionary<string, List<string>>(StringComparer.Ordinal);
        }
    }

    /// <summary>The language names the loaded table knows.</summary>
    public static string[] knownLanguages
    {
        get
        {
            if (!localizationHasBeenSet)
            {
                LoadDictionary(Preferences.GetString(LanguagePreference, DefaultLanguage));
            }

            return mLanguages ?? [];
        }
    }

    /// <summary>The selected language; writing a different name loads and selects it.</summary>
    public static string language
    {
        get
        {
            if (string.IsNullOrEmpty(mLanguage))
            {
                var known = mLanguages is { Length: > 0 } names ? names[0] : DefaultLanguage;
                mLanguage = Preferences.GetString(LanguagePreference, known);
                LoadAndSelect(mLanguage);
            }

            return mLanguage!;
        }
        set
        {
            if (mLanguage != value)
            {
                mLanguage = value;
                LoadAndSelect(value);
            }
        }
    }

    public static bool isActive => true;

    /// <summary>The selected column of the combined table; -1 for none.</summary>
    public static int LanguageIndex => mLanguageIndex;

    /// <summary>The localised text of <paramref name="key"/>, its phone variant first; the key itself when no table has it.</summary>
    public static string Get(string key)
    {
        SelectSavedLanguageWhenUnset();

        var mobile = key + MobileSuffix;
        if (mLanguageIndex != -1 && mDictionary.TryGetValue(mobile, out var mobileRow))
        {
            if (mLanguageIndex < mobileRow.Count)
            {
                return mobileRow[mLanguageIndex];
            }
        }
        else if (mOldDictionary.TryGetValue(mobile, out var mobileText))
        {
            return mobileText;
        }

        if (mLanguageIndex != -1 && mDictionary.TryGetValue(key, out var row))
        {
            return mLanguageIndex < row.Count ? row[mLanguageIndex] : key;
        }

        return mOldDictionary.TryGetValue(key, out var text) ? text : key;
    }

    public static string Localize(string key) => Get(key);

    /// <summary>The composite format of the key's text with <paramref name="parameters"/>; a text whose
    /// placeholders do not fit the arguments is answered unformatted.</summary>
    public static string Format(string key, params object?[] parameters)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, parameters);
        }
        catch (FormatException)
        {
            EngineLog.Warning("Localization text of '" + key + "' does not fit its " + parameters.Length + " arguments");
            return text;
        }
    }

    public static bool Exists(string key)
    {
        SelectSavedLanguageWhenUnset();
        var mobile = key + MobileSuffix;
        return mDictionary.ContainsKey(mobile) || mOldDictionary.ContainsKey(mobile)
            || mDictionary.ContainsKey(key) || mOldDictionary.ContainsKey(key);
    }

    /// <summary>Installs the key-value table of a text resource under the resource's name.</summary>
    public static void Load(TextAsset asset) => Set(asset.Name, new GameByteReader(asset).ReadDictionary());

    /// <summary>Installs a key-value table read from <paramref name="bytes"/> for <paramref name="languageName"/>.</summary>
    public static void Set(string languageName, byte[]? bytes) => Set(languageName, new GameByteReader(bytes).ReadDictionary());

    /// <summary>Installs a key-value table for <paramref name="languageName"/> and selects it.</summary>
    public static void Set(string languageName, Dictionary<string, string> table)
    {
        mLanguage = languageName;
        RememberLanguage(languageName);
        mOldDictionary = table;
        localizationHasBeenSet = false;
        mLanguageIndex = -1;
        mLanguages = [languageName];
    }

    public static bool LoadCSV(TextAsset asset) => LoadCSV(asset.Bytes);

    /// <summary>Reads a combined table; false when there are no bytes or the header names no language.</summary>
    public static bool LoadCSV(byte[]? bytes)
    {
        if (bytes is null)
        {
            return false;
        }

        var reader = new GameByteReader(bytes);
        var header = reader.ReadCSV();
        if (header is null || header.size < 2)
        {
            return false;
        }

        mDictionary.Clear();
        header[0] = HeaderKey;
        var languages = new string[header.size - 1];
        for (var i = 0; i < languages.Length; i++)
        {
            languages[i] = header[i + 1];
        }

        mLanguages = languages;
        for (var record = header; record is not null; record = reader.ReadCSV())
        {
            AddCSV(record);
        }

        return true;
    }

    private static void AddCSV(GameBetterList<string> record)
    {
        if (record.size < 2 || string.IsNullOrEmpty(record[0]))
        {
            return;
        }

        var key = record[0];
        var values = new List<string>(record.size - 1);
        for (var i = 1; i < record.size; i++)
        {
            values.Add(record[i]);
        }

        if (mDictionary.ContainsKey(key))
        {
            EngineLog.Warning("Localization key '" + key + "' is already present");
        }

        mDictionary[key] = values;
    }

    /// <summary>Selects the column of <paramref name="languageName"/> in the combined table.</summary>
    private static bool SelectLanguage(string languageName)
    {
        mLanguageIndex = -1;
        if (mDictionary.Count == 0 || !mDictionary.TryGetValue(HeaderKey, out var names))
        {
            return false;
        }

        var index = names.IndexOf(languageName);
        if (index < 0)
        {
            return false;
        }

        mOldDictionary.Clear();
        mLanguageIndex = index;
        mLanguage = languageName;
        RememberLanguage(languageName);
        return true;
    }

    /// <summary>Keeps the selected language in the preferences. A preferences file that cannot be written (a full
    /// disk, a read-only folder) is logged and the language stays selected for this run: the texts do not depend
    /// on it being saved.</summary>
    private static void RememberLanguage(string languageName)
    {
        Preferences.SetString(LanguagePreference, languageName);
        Preferences.SaveQuietly();
    }

    /// <summary>Reads the combined table and, when that gives nothing, the key-value table named after the language.
    /// The combined table is read whatever the set flag says, so a packaged table never leaves texts as keys.</summary>
    private static bool LoadDictionary(string? languageName)
    {
        var bytes = LoadBytes(ResourceName);
        localizationHasBeenSet = true;
        if (LoadCSV(bytes))
        {
            return true;
        }

        if (string.IsNullOrEmpty(languageName))
        {
            return false;
        }

        bytes = LoadBytes(languageName);
        if (bytes is null)
        {
            return false;
        }

        Set(languageName, bytes);
        return true;
    }

    private static bool LoadAndSelect(string? languageName)
    {
        if (!string.IsNullOrEmpty(languageName))
        {
            if (mDictionary.Count == 0 && !LoadDictionary(languageName))
            {
                return false;
            }

            if (SelectLanguage(languageName))
            {
                return true;
            }
        }

        if (mOldDictionary.Count > 0)
        {
            return true;
        }

        mOldDictionary.Clear();
        mDictionary.Clear();
        if (string.IsNullOrEmpty(languageName))
        {
            Preferences.DeleteKey(LanguagePreference);
        }

        return false;
    }

    private static void SelectSavedLanguageWhenUnset()
    {
        if (!localizationHasBeenSet)
        {
            language = Preferences.GetString(LanguagePreference, DefaultLanguage);
        }
    }

    private static byte[]? LoadBytes(string name)
    {
        if (loadFunction is not null)
        {
            return loadFunction(name);
        }

        return Resources.Load<TextAsset>(name)?.Bytes;
    }

    private static void Reset()
    {
        loadFunction = null;
        localizationHasBeenSet = false;
        mLanguages = null;
        mOldDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        mDictionary = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        mLanguageIndex = -1;
        mLanguage = null;
    }
}
