/*
 * Checks static lookups of the service front: device and system languages to game languages, scene
 * ids to analytics names, and a screenshot name to its path. Each theory row is one input with its
 * expected result, and no state passes between rows. Rows with unlisted values pin the fallbacks,
 * which are English for languages and Empty_Scene for scenes.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Services;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

/// <summary>The service front's rules that need no started kernel: languages, scene names for analytics, the
/// screenshot file. <see cref="ServiceFrontTests"/> holds the front at work in the kernel.</summary>
public class ServiceFrontRuleTests
{
    /// <summary>
    /// Chinese needs its region: zh_CN is simplified, zh_HK and zh_TW are traditional, and a bare
    /// zh or zh_SG falls back to English. Japanese, Korean and Russian are matched by language, so
    /// ko works without a region. An empty string must not fail.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", GameLanguage.ChineseSimplified)]
    [InlineData("zh_HK", GameLanguage.ChineseTraditional)]
    [InlineData("zh_TW", GameLanguage.ChineseTraditional)]
    [InlineData("zh", GameLanguage.English)]
    [InlineData("zh_SG", GameLanguage.English)]
    [InlineData("ja_JP", GameLanguage.Japanese)]
    [InlineData("ko", GameLanguage.Korean)]
    [InlineData("ru_RU", GameLanguage.Russia)]
    [InlineData("", GameLanguage.English)]
    public void The_device_language_picks_the_game_language_by_its_prefix(string device, GameLanguage expected)
    {
        Assert.Equal(expected, GameLanguages.FromDeviceLanguage(device));
    }

    /// <summary>
    /// Goes through both steps, system name to language and language to column. Here
    /// ChineseTraditional ends at the English column, and so does the unlisted French.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "language_zh_hans")]
    [InlineData("ChineseTraditional", "language_en")]
    [InlineData("Japanese", "language_ja")]
    [InlineData("Korean", "language_ko")]
    [InlineData("Russian", "language_ru")]
    [InlineData("French", "language_en")]
    public void Off_android_the_system_language_picks_the_column(string system, string column)
    {
        Assert.Equal(column, GameLanguages.ColumnName(GameLanguages.FromSystemLanguage(system)));
    }

    [Theory]
    [InlineData(GameSceneId.Map, "MAP")]
    [InlineData(GameSceneId.Dress, "Boutique")]
    [InlineData(GameSceneId.PhotoStudio, "Photo_Booth")]
    [InlineData(GameSceneId.TShow, "Fashion_Show")]
    [InlineData(GameSceneId.Home, "Character_Selection")]
    [InlineData(GameSceneId.Haute, "Haute_Couture")]
    [InlineData(GameSceneId.CoverPage, "Cover_Page")]
    [InlineData(GameSceneId.Store, "Empty_Scene")]
    [InlineData(GameSceneId.None, "Empty_Scene")]
    public void Scenes_have_their_analytics_names(GameSceneId scene, string name)
    {
        Assert.Equal(name, GamePluginManager.GetFlurryStringBySceneId(scene));
    }

    /// <summary>
    /// The second name already ends in .png and must not get the ending twice.
    /// </summary>
    [Theory]
    [InlineData("Mirlix_Vestra_CoverShoot_1", "Mirlix_Vestra_CoverShoot_1.png")]
    [InlineData("Mirlix_Vestra_PhotoStudio_Mirlix.png", "Mirlix_Vestra_PhotoStudio_Mirlix.png")]
    public void A_screenshot_goes_into_the_cache_folder_with_one_png_ending(string name, string file)
    {
        // The test host stays up while both paths are built and is disposed when the test ends.
        using var host = new TestHost();
        Assert.Equal(Path.Combine(AppPlatform.TemporaryCachePath, file), GamePluginManager.ScreenshotPath(name));
    }
}
