/*
 * Tests the promotion shelf from its JSON index to the icons it displays: parsing, cache file
 * names, the fallback to cached data, and the controller that rotates the icons. No real server is
 * needed, because the index address leads nowhere and the tests place index and icon files in the
 * cache folder themselves. StartShelf sets up such an offline start and returns a list that grows
 * as icons are shown, while Until steps frames until the expected state is reached. The controller
 * is shared static state, so a second start within a test first destroys the old one.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class CrossPromotionTests : PublishingFixture
{
    /// <summary>
    /// A loopback address on a port where normally nothing listens, so a download fails quickly
    /// without leaving the machine.
    /// </summary>
    private const string IndexUrl = "http://127.0.0.1:1/apps/index.json";

    public CrossPromotionTests()
        : base(WexaPlatformKind.Standalone)
    {
        // Makes "ja" the preferred key when an app's name is given in several languages.
        AppPlatform.SystemLanguage = "Japanese";
    }

    private static Dictionary<string, object?> Json(string text) => (Dictionary<string, object?>)WexaJson.Parse(text)!;

    /// <summary>
    /// The extra text is inserted right after loop_delay, so it must bring its own leading comma,
    /// as in ", \"main_app_id\": 2".
    /// </summary>
    private static string Index(string apps, string extra = "") =>
        "{\"version\": \"0.1\", \"time\": \"2026-01-01T00:00:00Z\", \"loop_delay\": 0.5" + extra + ", \"more_apps\": [" + apps + "]}";

    /// <summary>
    /// The version must be the text "0.1": the number 0.1 is refused like a wrong or absent
    /// version. Each refusal gives null and a log line, and an accepted index logs none.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": \"0.2\"}", false)]
    [InlineData("{\"version\": 0.1}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"version\": \"0.1\"}", true)]
    public void Only_an_index_of_version_0_1_is_accepted(string text, bool accepted)
    {
        Assert.Equal(accepted, MirlAdIndexData.PhaseData(Json(text)) is not null);
        Assert.Equal(!accepted, Lines.Any(l => l.StartsWith("MirlAdIndexData->PhaseData: data version [", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_app_prefers_its_platform_keys_and_the_device_language()
    {
        // The platform icon b.png wins over a.png. The platform bundle id is a number, not text,
        // and gives an empty id rather than falling back to "x". The bare 7 in the list is
        // skipped, leaving two apps, and 3.7 is cut to 3. The second app has no Japanese name, so
        // its English one is used.
        var index = MirlAdIndexData.PhaseData(Json(Index(
            """{"id": 3, "icon": "a.png", "icon_googleplay": "b.png", "bundle_id_googleplay": 5, "bundle_id": "x", "name": {"en": "Dress", "ja": "ドレス"}}, 7, {"name": {"en": "Only"}}""",
            ", \"main_app_id\": 3.7")))!;

        Assert.Equal(3, index.MainAppId);
        Assert.Equal(0.5, index.LoopDelay);
        Assert.Equal(2, index.AppDatas!.Count);
        var app = index.AppDatas[0];
        Assert.Equal(("b.png", "", 3L, "ドレス"), (app.Icon, app.BundleId, app.Id, app.Name));
        Assert.Equal("Only", index.AppDatas[1].Name);
    }

    /// <summary>
    /// The name comes from the last path segment after the query is cut off, with the icon version
    /// put before the extension, so star.png at version 3 becomes star_3.png. Escapes such as %2F
    /// stay undecoded and leading dots are dropped; the index gets an underscore without a version.
    /// </summary>
    [Theory]
    [InlineData("http://host/apps/index.json", "index_.json")]
    [InlineData("http://host/i/star.png", "star_3.png")]
    [InlineData("http://host/i/..%2F..%2Fevil.png?x=/../../etc", "%2F..%2Fevil_3.png")]
    [InlineData("http://host/i/../../boot.png", "boot_3.png")]
    [InlineData("http://host/dir/", "dir_3")]
    public void Cache_names_stay_plain_file_names_inside_the_cache_folder(string url, string expected)
    {
        var path = url.EndsWith("index.json", StringComparison.Ordinal) ? MirlAdDownloadManager.IndexCachePath(url) : MirlAdDownloadManager.ImageCachePath(url, 3);
        Assert.Equal(Path.Combine(WexaUtils.temporaryCachePath, expected), path);
        // Checks the resolved path as well, so a name that climbed out of the cache folder would
        // fail even if the joined text looked right.
        Assert.Equal(Path.GetFullPath(WexaUtils.temporaryCachePath), Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    [Fact]
    public void A_failed_download_falls_back_to_the_cached_index_and_without_a_cache_answers_none()
    {
        MirlAdIndexData? result = null;
        // Tells a callback that delivered null apart from one that has not come yet.
        var ended = false;
        RunRoutine(new MirlAdDownloadManager().DownloadIndexData(IndexUrl, i => (result, ended) = (i, true)));
        Assert.True(Until(() => ended));
        Assert.Null(result);
        Assert.Contains(Lines, l => l.StartsWith("MirlAdDownloadManager->DownloadIndexData: www error [", StringComparison.Ordinal));

        // The second round has a cached index and no network, and must deliver the cached app
        // instead of null.
        File.WriteAllText(MirlAdDownloadManager.IndexCachePath(IndexUrl), Index("""{"id": 1, "icon": "http://127.0.0.1:1/i/a.png"}"""));
        AppPlatform.InternetReachable = false;
        ended = false;
        RunRoutine(new MirlAdDownloadManager().DownloadIndexData(IndexUrl, i => (result, ended) = (i, true)));
        Assert.True(Until(() => ended));
        Assert.Equal("http://127.0.0.1:1/i/a.png", Assert.Single(result!.AppDatas!).Icon);
    }

    [Fact]
    public void The_shelf_rotates_the_icons_in_order_after_each_delay()
    {
        var shown = StartShelf(Index(Apps("a", "b", "c")));

        Assert.True(Until(() => shown.Count >= 4));

        // The fourth entry shows the wrap-around from c back to a. The _0 is the icon version,
        // which starts at 0 and is also stored in the preferences.
        Assert.Equal(["a_0.png", "b_0.png", "c_0.png", "a_0.png"], shown.Take(4));
        Assert.Equal(0, Preferences.GetInt(MirlAppShelfIconController.mRecordUpdateVersionKey, -1));
    }

    [Fact]
    public void With_a_main_app_only_its_icon_is_shown_once()
    {
        // Apps numbers its entries from 1, so main app 2 is b.
        var shown = StartShelf(Index(Apps("a", "b"), ", \"main_app_id\": 2"));

        Assert.True(Until(() => shown.Count > 0));
        // With a loop delay of 0.5 seconds, three seconds would leave time for several more icons
        // if the rotation were running.
        Host.StepSeconds(3f);

        Assert.Equal(["b_0.png"], shown);
    }

    /// <summary>
    /// The index built here carries the time 2026-01-01. A stored time that is equal or later keeps
    /// version 4; an earlier one raises it to 5, and so does a text that is not a date.
    /// </summary>
    [Theory]
    [InlineData("2026-06-01T00:00:00Z", 4)]
    [InlineData("2026-01-01T00:00:00Z", 4)]
    [InlineData("2025-01-01T00:00:00Z", 5)]
    [InlineData("last week", 5)]
    public void A_later_index_time_raises_the_icon_version(string storedTime, int version)
    {
        Preferences.SetString(MirlAppShelfIconController.mRecordUpdateTimeKey, storedTime);
        Preferences.SetInt(MirlAppShelfIconController.mRecordUpdateVersionKey, 4);

        StartShelf(Index(Apps("a")));
        // The version is read once the controller has left the download state, as the index time
        // is not known before that. The icons cached by Apps carry version 0, which does not
        // matter because no icon is awaited.
        Assert.True(Until(() => MirlAppShelfIconController.SharedController!.mStatus != MirlAppShelfIconController.ProcessStatus.DataDownload));

        Assert.Equal(version, MirlAppShelfIconController.SharedController!.mUpdateVersion);
    }

    [Fact]
    public void A_paused_shelf_requests_no_icon_and_an_index_without_apps_ends_the_process()
    {
        var shown = StartShelf(Index(Apps("a")));
        MirlAppShelfIconController.AdPaused = true;
        // The condition never holds, so this simply steps frames for 300 milliseconds, time in
        // which an unpaused shelf could show its cached icon.
        Until(() => false, 300);
        Assert.Empty(shown);

        // The first controller is destroyed and a frame stepped before the next InitAd, so that
        // the second start reads the index without apps.
        EngineObject.Destroy(MirlAppShelfIconController.SharedController!.SceneObject);
        Host.Step();
        File.WriteAllText(MirlAdDownloadManager.IndexCachePath(IndexUrl), Index(""));
        MirlAppShelfIconController.InitAd(IndexUrl);
        Assert.True(Until(() => MirlAppShelfIconController.SharedController!.mStatus != MirlAppShelfIconController.ProcessStatus.DataDownload));
        Assert.Equal(MirlAppShelfIconController.ProcessStatus.Non, MirlAppShelfIconController.SharedController!.mStatus);
        Assert.Contains("MirlAppShelfIconController->IndexDataDownloadFinished: can NOT get app datas.", Lines);
    }

    private string Apps(params string[] names) =>
        string.Join(", ", names.Select((n, i) =>
        {
            var url = "http://127.0.0.1:1/i/" + n + ".png";
            var texture = new Texture2D(2, 2);
            // Puts a real PNG in the cache under icon version 0, so an offline shelf at that
            // version can load it. The ids count from 1 in the order of the names.
            File.WriteAllBytes(MirlAdDownloadManager.ImageCachePath(url, 0), texture.EncodeToPNG());
            return "{\"id\": " + (i + 1) + ", \"icon\": \"" + url + "\"}";
        }));

    /// <summary>Starts the shelf offline on a cached index, with a display that records each icon at once.</summary>
    private List<string> StartShelf(string index)
    {
        AppPlatform.InternetReachable = false;
        // The cached index and the display function must be in place before InitAd, which starts
        // the process that uses them.
        File.WriteAllText(MirlAdDownloadManager.IndexCachePath(IndexUrl), index);
        var shown = new List<string>();
        MirlAppShelfIconController.DisplayAdRoutineFunc = texture => Record(shown, texture);
        MirlAppShelfIconController.InitAd(IndexUrl);
        return shown;
    }

    /// <summary>
    /// Ends at once after noting the texture's name, so displaying an icon adds no time of its own
    /// to the rotation.
    /// </summary>
    private static System.Collections.IEnumerator Record(List<string> shown, UiTexture texture)
    {
        shown.Add(texture.Name);
        yield break;
    }

    private void RunRoutine(System.Collections.IEnumerator routine)
    {
        new SceneObject("runner").AddComponent<Runner>().StartRoutine(routine);
    }

    /// <summary>Steps frames, letting requests finish in real time, until the condition holds (at most ~3 s).</summary>
    private bool Until(Func<bool> condition, int maxMilliseconds = 3000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(maxMilliseconds);
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Host.Step();
            // Gives requests running outside the frame loop some real time to progress between
            // steps.
            System.Threading.Thread.Sleep(2);
        }

        // Checks once more, as the last step may have fulfilled the condition just as the time ran
        // out.
        return condition();
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives RunRoutine a component on which to start a
    /// routine.
    /// </summary>
    private sealed class Runner : Component
    {
    }
}
