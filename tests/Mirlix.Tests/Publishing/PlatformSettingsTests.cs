/*
 * Checks the device-dependent settings: language, asset suffix, store link and system version,
 * along with the lower bound of a reference count.
 */
using Mirlix.Publishing.Platform;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class PlatformSettingsTests : PublishingFixture
{
    /// <summary>
    /// Chinese is told apart by region: CN is simplified, TW and HK are traditional, while SG falls
    /// back to English just as the French locale does.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", MirlLanguage.ChineseSimplified)]
    [InlineData("zh_SG", MirlLanguage.English)]
    [InlineData("zh_TW", MirlLanguage.ChineseTraditional)]
    [InlineData("zh_HK", MirlLanguage.ChineseTraditional)]
    [InlineData("ja_JP", MirlLanguage.Japanese)]
    [InlineData("ko_KR", MirlLanguage.Korean)]
    [InlineData("fr_FR", MirlLanguage.English)]
    public void The_android_language_comes_from_the_studio_plugin_locale(string locale, MirlLanguage language)
    {
        var plugin = new FakeJavaObject("MirlCommonPlugin", Sdk.Log);
        plugin.Answer("getCurrentLanguage", locale);
        // The settings reach the plugin object through the static "instance" call of its class, so
        // both answers must be in place before Language is read.
        Sdk.Class(MirlCommonAndroid.PluginClass).Answer("instance", plugin);

        Assert.Equal(language, MirlPlatformSpecialSettings.Language);
    }

    /// <summary>
    /// The limit lies just above 1024: that height still has no suffix, 1025 has one. Only the
    /// plain name is registered, so the second case proves the fallback.
    /// </summary>
    [Theory]
    [InlineData(1024, "")]
    [InlineData(1025, "_4x")]
    public void High_screens_use_the_large_asset_suffix_and_fall_back_to_the_plain_resource(int height, string suffix)
    {
        Norvane.Engine.Screen.Height = height;
        Norvane.Engine.Resources.RegisterText("Icons/star", "plain");
        Assert.Equal(suffix, MirlPlatformSpecialSettings.DeviceAssetSuffix);
        Assert.Equal("plain", MirlPlatformSpecialSettings.LoadResourceMatchDevice<Norvane.Engine.TextAsset>("Icons/star")!.Text);
    }

    [Fact]
    public void Store_links_escape_the_package_and_a_count_never_goes_below_zero()
    {
        Assert.Equal("", MirlPlatformSpecialSettings.AppStoreUrl(null, null));
        // The ampersand becomes %26; left as it is, it would start a second query parameter and
        // cut the package name short.
        Assert.Equal(MirlPlatformSpecialSettings.StoreDetailsUrl + "?id=com.a%26b", MirlPlatformSpecialSettings.AppStoreUrl("com.a&b", null));
        var counted = new MirlRCObject<string>("x");
        counted.Unreference();
        Assert.Equal((0, false), (counted.ReferenceCount, counted.hasReferences));
    }

    /// <summary>
    /// The whole major number counts, so 15.2 does not match although it contains a 5, and an empty
    /// text matches nothing.
    /// </summary>
    [Theory]
    [InlineData("iPhone OS 5.1.1", true)]
    [InlineData("5.0", true)]
    [InlineData("iPhone OS 15.2", false)]
    [InlineData("Linux 6.1.0", false)]
    [InlineData("", false)]
    public void Only_an_operating_system_text_of_major_version_5_is_ios_5(string text, bool ios5) =>
        Assert.Equal(ios5, MirlPlatformSpecialSettings.IsMajorVersion(text, 5));
}
