/*
 * Checks the helpers around the publishing layer: typed reads from the local configuration, text
 * conversions, Java maps, the package version, unpacking of archives and switching off sections
 * whose package is not installed. Each test prepares the fake Android SDK, some files or just a
 * text, calls the helper and compares its answer, the Java calls in Sdk.Log or the logged lines.
 * Where calls are compared as a list, their order counts as well.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class WexaUtilsTests : PublishingFixture
{
    /// <summary>
    /// Anything but a whole number at the end of the path gives the default passed as second
    /// argument, here 0. That covers the text "30", the fraction 1.5, a path that ends early at 5
    /// and a root that is an array.
    /// </summary>
    [Theory]
    [InlineData("""{"rateUs": {"coolDown": 30}}""", 30L)]
    [InlineData("""{"rateUs": {"coolDown": "30"}}""", 0L)]
    [InlineData("""{"rateUs": 5}""", 0L)]
    [InlineData("""{"rateUs": {"coolDown": 1.5}}""", 0L)]
    [InlineData("[1, 2]", 0L)]
    public void A_key_path_answers_an_integer_only_when_the_member_is_one(string config, long expected) =>
        Assert.Equal(expected, new WexaLocalConfig(config).GetLong(["rateUs", "coolDown"], 0));

    [Fact]
    public void A_configuration_that_is_no_object_logs_once_and_answers_defaults()
    {
        var config = new WexaLocalConfig("nonsense");
        // Two reads follow the failed parse and add no further error line. GetBool hands back the
        // caller's default, while GetArray has none and answers null.
        Assert.True(config.GetBool(["a"], true));
        Assert.Null(config.GetArray(["a"]));
        Assert.Equal(["failed to parse local config json."], Errors);
    }

    [Theory]
    [InlineData("NPA", ConsentType.NPA)]
    [InlineData("pa", ConsentType.PA)]
    [InlineData("Ue", ConsentType.UNKNOWN)]
    [InlineData(null, ConsentType.UNKNOWN)]
    public void Consent_codes_are_read_without_regard_to_case(string? text, ConsentType type) =>
        Assert.Equal(type, WexaUtils.StringToConsentType(text));

    [Fact]
    public void Text_dictionaries_build_their_log_form_and_java_maps()
    {
        Assert.Equal("{}", WexaUtils.BuildJsonStringFromDict(new Dictionary<string, string>()));
        // This form has blanks around the colon, so it differs from compact JSON and is compared
        // letter by letter.
        Assert.Equal("{\"a\" : \"1\"}", WexaUtils.BuildJsonStringFromDict(new Dictionary<string, string> { ["a"] = "1" }));

        // The key with the null value is still put, seen as "put(k, )", and is not left out of the
        // map.
        WexaUtils.CreateJavaHashMapFromDictionary(new Dictionary<string, string?> { ["k"] = null, ["x"] = "y" });
        Assert.Equal(["java.util.HashMap.<init>()", "java.util.HashMap.put(k, )", "java.util.HashMap.put(x, y)"], Sdk.Log.Lines);
    }

    [Fact]
    public void The_package_version_comes_from_the_android_package_manager_and_is_kept_once_found()
    {
        // The version is reached step by step: the activity gives the context, the context gives
        // the package name and manager, and the manager gives the info whose versionName field is
        // read.
        var context = new FakeJavaObject("Context", Sdk.Log);
        var packages = new FakeJavaObject("PackageManager", Sdk.Log);
        var info = new FakeJavaObject("PackageInfo", Sdk.Log);
        info.Fields["versionName"] = "1.0.7";
        Sdk.Activity.Answer("getApplicationContext", context);
        context.Answer("getPackageName", "com.mirlix.vestra").Answer("getPackageManager", packages);
        packages.Answer("getPackageInfo", info);

        Assert.Equal("1.0.7", WexaUtils.bundleVersion);
        // The second read must come from the kept value, which the single getPackageInfo call
        // below confirms.
        Assert.Equal("1.0.7", WexaUtils.bundleVersion);
        Assert.Equal(1, Sdk.Log.Count("PackageManager.getPackageInfo(com.mirlix.vestra, 0)"));
        Assert.Contains("Engine native bundle version: 1.0.7", Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_archive_is_copied_next_to_its_folder_unpacked_by_the_java_unpacker_and_the_copy_deleted(bool unpacked)
    {
        Directory.CreateDirectory(AppPlatform.StreamingAssetsPath);
        // These bytes are no real archive; the fake unpacker only records its calls and answers
        // the result chosen by the row.
        File.WriteAllText(Path.Combine(AppPlatform.StreamingAssetsPath, "pack.zip"), "zip bytes");
        var destination = Path.Combine(AppPlatform.TemporaryCachePath, "unpacked");
        var unzipper = new FakeJavaObject(WexaUtils.ZipDecompressClassName, Sdk.Log);
        unzipper.Answer("unzip", unpacked);
        Sdk.Constructible(WexaUtils.ZipDecompressClassName, _ => unzipper);

        WexaUtils.Unzip("pack.zip", destination);

        // The working copy lies inside the destination folder and carries the archive's name with
        // .tmp added.
        var copy = Path.Combine(destination, "pack.zip.tmp");
        Assert.Equal(
            [WexaUtils.ZipDecompressClassName + ".<init>(" + copy + ", " + destination + ")", WexaUtils.ZipDecompressClassName + ".setActivity(Activity)",
                WexaUtils.ZipDecompressClassName + ".unzip()"],
            Sdk.Log.Lines.Where(l => l.StartsWith(WexaUtils.ZipDecompressClassName, StringComparison.Ordinal)));
        // The copy has to go whether or not unpacking succeeded; only the error line depends on
        // the result.
        Assert.False(File.Exists(copy));
        Assert.Equal(!unpacked, Errors.Contains("WexaUtils::Unzip file " + copy + " was not unzipped to " + destination));
    }

    [Fact]
    public void A_missing_archive_is_not_unpacked_and_folders_are_made_through_the_java_file_utility()
    {
        Sdk.Class(WexaUtils.FileUtilsClassName);
        // A missing archive ends the call with one logged error and no exception.
        WexaUtils.Unzip("missing.zip", Path.Combine(AppPlatform.TemporaryCachePath, "none"));
        WexaUtils.MakeDir("/data/wexa");

        Assert.Equal(["Unzip:: Didn't read streaming assets zip file missing.zip"], Errors);
        Assert.Equal([WexaUtils.FileUtilsClassName + ".makeDir(/data/wexa)"], Sdk.Log.Lines.Where(l => l.Contains("makeDir")));
        Assert.Equal(Path.Combine("Norvane", "WEXA"), WexaUtils.WexaRootPath);
    }
}

public class PackageCheckTests : PublishingFixture
{
    [Fact]
    public void Enabled_sections_of_packages_the_build_lacks_are_switched_off()
    {
        var versions = Path.Combine(Norvane.Engine.AppPlatform.StreamingAssetsPath, "wexa", "versions");
        Directory.CreateDirectory(versions);
        // Only this one package counts as installed, because a package is recognised by its
        // version file in this folder.
        File.WriteAllText(Path.Combine(versions, "WEXAMonetization.enginepackage.version.txt"), "1.0");

        var text = WexaVersionsMgr.PreProcessConfigJsonAccordingToInstalledPkgs(
            """{"locationMgr": {"enabled": "yes"}, "banners": {"enabled": "yes"}, "splash": {"enabled": 1}, "other": {"enabled": "yes"}}""");

        // Here banners goes from yes to no because its package has no version file. The number 1
        // under splash is not text, so it is left as it is and logged as an error, and the section
        // named other passes unchanged.
        Assert.Equal("""{"locationMgr":{"enabled":"yes"},"banners":{"enabled":"no"},"splash":{"enabled":1},"other":{"enabled":"yes"}}""", text);
        Assert.Contains("Changed banners to no in json, cause its not installed !", Lines);
        Assert.Equal(["enabledValue null"], Errors);
        // A root that is not an object cannot hold sections and gives null.
        Assert.Null(WexaVersionsMgr.PreProcessConfigJsonAccordingToInstalledPkgs("[]"));
    }

    /// <summary>
    /// The match ignores case and works both ways: resume is part of ALCRS_RESUME, and
    /// ALCRS_NEW_SESSION_EXTRA contains a whole member name. Without a match the answer is
    /// ALCRS_NONE.
    /// </summary>
    [Theory]
    [InlineData("resume", AppLifeCycleResumeState.ALCRS_RESUME)]
    [InlineData("ALCRS_NEW_SESSION_EXTRA", AppLifeCycleResumeState.ALCRS_NEW_SESSION)]
    [InlineData("zzz", AppLifeCycleResumeState.ALCRS_NONE)]
    public void An_enumeration_value_is_found_by_a_part_of_its_name(string text, AppLifeCycleResumeState state) =>
        Assert.Equal(state, WexaUtils.GetEnumFromString<AppLifeCycleResumeState>(text));
}
