namespace Mirlix.Game.Shell.Services;

/// <summary>The languages the game has texts for.</summary>
public enum GameLanguage
{
    English = 0,
    ChineseSimplified = 1,
    Japanese = 2,
    Korean = 3,
    ChineseTraditional = 4,
    Russia = 5,
}

/// <summary>How the game chooses its language and names the localisation column of each.</summary>
public static class GameLanguages
{
    /// <summary>The language of a device language text of the studio's Android plugin, such as "zh_CN" or "ja".</summary>
    public static GameLanguage FromDeviceLanguage(string? deviceLanguage)
    {
        var text = deviceLanguage ?? "";
        if (text.StartsWith("zh_CN", StringComparison.Ordinal))
        {
            return GameLanguage.ChineseSimplified;
        }

        if (text.StartsWith("ja", StringComparison.Ordinal))
        {
            return GameLanguage.Japanese;
        }

        if (text.StartsWith("ko", StringComparison.Ordinal))
        {
            return GameLanguage.Korean;
        }

        if (text.StartsWith("zh_TW", StringComparison.Ordinal) || text.StartsWith("zh_HK", StringComparison.Ordinal))
        {
            return GameLanguage.ChineseTraditional;
        }

        return text.StartsWith("ru", StringComparison.Ordinal) ? GameLanguage.Russia : GameLanguage.English;
    }

    /// <summary>The language of the engine's system language name (off Android).</summary>
    public static GameLanguage FromSystemLanguage(string? systemLanguage) => systemLanguage switch
    {
        "Chinese" => GameLanguage.ChineseSimplified,
        "Japanese" => GameLanguage.Japanese,
        "Korean" => GameLanguage.Korean,
        "Russian" => GameLanguage.Russia,
        _ => GameLanguage.English,
    };

    /// <summary>The column of the localisation table that holds a language's texts.</summary>
    public static string ColumnName(GameLanguage language) => language switch
    {
        GameLanguage.ChineseSimplified => "language_zh_hans",
        GameLanguage.Japanese => "language_ja",
        GameLanguage.Korean => "language_ko",
        GameLanguage.ChineseTraditional => "language_zh_hant",
        GameLanguage.Russia => "language_ru",
        _ => "language_en",
    };
}
