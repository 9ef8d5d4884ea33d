/*
 * Drives the asset manager over real HTTP on the local machine. Start serves a catalogue and
 * freshly built bundles, Initialise runs the manager's initialiser to its end, and Load runs one
 * resource task to its end. Frames pass only when the host is stepped, so each wait for the server
 * steps frames until a condition holds. The server records every requested path, which lets the
 * tests tell a download from an answer out of memory. Start comes first, as it creates server and
 * application; bundles may be added or removed later because they are looked up per request.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Net;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Scenes;

/// <summary>The asset service and its bundle manager against a loopback asset and bundle server.</summary>
public sealed class AssetManagerTests : SceneFixture, IDisposable
{
    /// <summary>
    /// The server's handler adds to this while the test reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = new();
    /// <summary>
    /// Once set it stays set, so later catalogue requests pass without waiting.
    /// </summary>
    private readonly System.Threading.ManualResetEventSlim _release = new();
    /// <summary>
    /// Archive bytes by bundle name. A name without an entry is answered with 404, which is how the
    /// tests make a bundle go missing.
    /// </summary>
    private readonly Dictionary<string, byte[]> _bundles = new();
    private string _catalog = "[]";
    private bool _holdCatalog;
    private LoopbackServer _server = null!;

    /// <summary>
    /// Holds the special cases on purpose: Icons/both is listed in two bundles, the bundle gone has
    /// no archive on the server, and a second array element is there to be ignored.
    /// </summary>
    private const string CatalogTwoBundles = """
        [{"assetbundle_set": [
            {"path": "shirts", "asset_set": [{"path": "Icons/shirt", "name": "shirt_icon"}, {"path": "Icons/both", "name": "first"}]},
            {"path": "skirts", "asset_set": [{"path": "Icons/skirt", "name": "skirt_icon"}, {"path": "Icons/both", "name": "second"}]},
            {"path": "gone", "asset_set": [{"path": "Icons/lost", "name": "lost_icon"}]}
        ]}, {"ignored": true}]
        """;

    /// <summary>
    /// Fills the server's data before the server starts and sets the manager's addresses before a
    /// frame runs. The caller still has to run Initialise if it needs the catalogue.
    /// </summary>
    private AssetManager Start(string catalog = CatalogTwoBundles, bool holdCatalog = false)
    {
        _catalog = catalog;
        _holdCatalog = holdCatalog;
        _bundles["shirts"] = Bundle("shirts", "shirt_icon", "first");
        _bundles["skirts"] = Bundle("skirts", "skirt_icon", "second");
        _server = new LoopbackServer(Serve);
        StartApplication();
        var manager = new SceneObject("Assets").AddComponent<AssetManager>();
        // One server plays both parts, since Serve tells catalogue and bundle requests apart by
        // their path.
        manager.assetServerAddress = new ServerAddress("127.0.0.1", _server.Port);
        manager.bundleServerAddress = new ServerAddress("127.0.0.1", _server.Port);
        Host.Step();
        // Dropping the lines of the start-up lets the tests compare the whole list of warnings.
        Lines.All.Clear();
        return manager;
    }

    /// <summary>
    /// Builds an archive with a one-pixel white texture per name. The tests tell textures apart by
    /// name, not by content.
    /// </summary>
    private static byte[] Bundle(string name, params string[] textures)
    {
        var builder = new AssetBundleBuilder(name);
        foreach (var texture in textures)
        {
            var t = new Texture2D(1, 1);
            t.SetPixel(0, 0, Color.White);
            builder.AddTexture(texture, t);
        }

        return builder.ToArchive();
    }

    private async System.Threading.Tasks.Task Serve(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        // The path is recorded before any answer, so requests that end in 404 or are still held
        // count too.
        _requests.Enqueue(path);
        if (path == "/api/assetcatalogs")
        {
            if (_holdCatalog)
            {
                // Keeps the catalogue back until a test or Dispose sets the event. The limit of 20
                // seconds stops a forgotten release from blocking the handler for good.
                _release.Wait(TimeSpan.FromSeconds(20));
            }

            await LoopbackServer.Reply(context, 200, _catalog, "application/json");
            return;
        }

        // The key is the last part of the path without its extension, so the archive request for
        // shirts finds the entry shirts. Other extensions and unknown names fall through to the
        // 404 below.
        var name = Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(BundleFormat.ArchiveExtension, StringComparison.Ordinal) && _bundles.TryGetValue(name, out var bytes))
        {
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
            return;
        }

        await LoopbackServer.Reply(context, 404, "not here");
    }

    /// <summary>
    /// Steps the host until the initialiser reports its end. It also serves the tests with broken
    /// catalogues and unreachable servers, because the initialiser ends as Done and marks the
    /// catalogue ready there as well.
    /// </summary>
    private void Initialise(AssetManager manager)
    {
        var ending = (TaskEnding?)null;
        manager.GetInitializer(Application.ServiceResolver).Start(e => ending = e, -1f);
        Assert.True(LoopbackServer.StepUntil(Host, () => ending is not null));
        Assert.Equal(TaskEnding.Done, ending);
        Assert.True(manager.CatalogReady);
    }

    /// <summary>
    /// Runs one load task to its end and returns its result, null if the resource was found
    /// nowhere. The handlers are attached before the start so that a result set in the same frame
    /// is not missed.
    /// </summary>
    private T? Load<T>(AssetManager manager, string path) where T : class
    {
        var task = manager.LoadResource<T>(path);
        var set = 0;
        task.ResultSet += _ => set++;
        var ended = false;
        task.Start(_ => ended = true, -1f);
        Assert.True(LoopbackServer.StepUntil(Host, () => ended));
        // ResultSet has to be raised once for a found resource and not at all for a null result.
        Assert.Equal(task.Result is null ? 0 : 1, set);
        return task.Result;
    }

    /// <summary>
    /// Compares the whole path, so the count covers this bundle's archive alone and includes failed
    /// requests.
    /// </summary>
    private int BundleRequests(string name) => _requests.Count(r => r == "/" + name + BundleFormat.ArchiveExtension);

    /// <summary>
    /// Gives the messages of one severity without their prefix. The 14 is the length of
    /// "|AssetManager|", so for Info the first 4 + 14 = 18 characters are cut off.
    /// </summary>
    private IEnumerable<string> AssetLines(string severity) =>
        Lines.All.Where(l => l.StartsWith(severity + "|AssetManager|", StringComparison.Ordinal)).Select(l => l[(severity.Length + 14)..]);

    /// <summary>
    /// The event is set first, so that a handler still holding the catalogue can finish before the
    /// server is disposed. The server is null if a test never called Start. The last call goes to
    /// the fixture's own Dispose.
    /// </summary>
    void IDisposable.Dispose()
    {
        _release.Set();
        _server?.Dispose();
        Dispose();
    }

    [Fact]
    public void The_catalogue_indexes_every_asset_of_element_zero_and_a_later_record_wins()
    {
        var manager = Start();
        Initialise(manager);
        Assert.Equal("shirts", manager.GetBundleName("Icons/shirt"));
        Assert.Equal("shirt_icon", manager.GetAssetName("Icons/shirt"));
        // Listed as first under shirts and again as second under skirts. The later record replaces
        // the earlier one as a whole, so bundle and asset name both come from skirts.
        Assert.Equal("skirts", manager.GetBundleName("Icons/both"));
        Assert.Equal("second", manager.GetAssetName("Icons/both"));
        // An unknown path answers empty text, not null.
        Assert.Equal("", manager.GetBundleName("Icons/unknown"));
        Assert.Contains(AssetLines("Info"), l => l.StartsWith("received catalog: [", StringComparison.Ordinal));
        Assert.Contains($"url http://127.0.0.1:{_server.Port}/api/assetcatalogs requested", AssetLines("Info"));
    }

    /// <summary>
    /// Only a body that is not a JSON array is worth a warning. An empty array, or a first element
    /// without a bundle set, is accepted silently, and all four bodies lead to the same empty
    /// catalogue.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("this is not json", true)]
    [InlineData("[]", false)]
    [InlineData("[{\"other\": 1}]", false)]
    public void A_catalogue_that_is_not_an_array_or_has_no_bundles_gives_the_empty_catalogue(string body, bool warns)
    {
        var manager = Start(body);
        Initialise(manager);
        Assert.Equal("", manager.GetBundleName("Icons/shirt"));
        Assert.Equal(warns, AssetLines("Warning").Contains("response is not a json array - no catalog will be available"));
    }

    [Fact]
    public void A_catalogue_server_that_never_answers_is_given_up_after_the_time_out()
    {
        var manager = Start(holdCatalog: true);
        manager.catalogTimeout = 3f;
        var ending = (TaskEnding?)null;
        manager.GetInitializer(Application.ServiceResolver).Start(e => ending = e, -1f);
        // The time-out is measured in stepped time: 2.9 seconds are below the limit of 3, and the
        // further 0.2 pass it.
        Host.StepSeconds(2.9f);
        Assert.Null(ending);
        Host.StepSeconds(0.2f);

        Assert.Equal(TaskEnding.Done, ending);
        Assert.True(manager.CatalogReady);
        // A time-out is handled like an unusable body, so its own warning is followed by the one
        // about the missing array.
        Assert.Equal(["failed to retrieve url - Request timeout", "response is not a json array - no catalog will be available"], AssetLines("Warning"));
    }

    [Fact]
    public void Without_a_reachable_or_configured_server_everything_loads_locally()
    {
        var manager = Start();
        // Nothing listens on a port that was just found free, so the connection fails.
        manager.assetServerAddress = new ServerAddress("127.0.0.1", LoopbackServer.FreePort());
        Resources.RegisterText("Texts/hello", "hello");
        Initialise(manager);
        // Only the start is compared, as the rest of the text depends on the kind of network
        // failure.
        Assert.StartsWith("failed to retrieve url - ", AssetLines("Warning").First());
        Assert.Equal("hello", Load<TextAsset>(manager, "Texts/hello")!.Text);

        var quiet = new SceneObject("Quiet").AddComponent<AssetManager>();
        // An empty host means that no server is configured. Initialising and loading must then
        // work without any warning, unlike the failed connection above.
        quiet.assetServerAddress = new ServerAddress("", 0);
        Lines.All.Clear();
        Initialise(quiet);
        Assert.Equal("hello", Load<TextAsset>(quiet, "Texts/hello")!.Text);
        Assert.Empty(AssetLines("Warning"));
        Assert.DoesNotContain(_requests, r => r.StartsWith("/api", StringComparison.Ordinal) && _requests.Count > 1);
    }

    [Fact]
    public void A_catalogued_asset_comes_from_its_bundle_and_then_from_the_memory_cache()
    {
        var manager = Start();
        // The same path also exists as a packaged resource under another name, so the name of the
        // result shows that the bundle takes precedence.
        Resources.Register("Icons/shirt", new Texture2D(4, 4) { Name = "packaged shirt" });
        Initialise(manager);

        var shirt = Load<Texture2D>(manager, "Icons/shirt")!;
        Assert.Equal("shirt_icon", shirt.Name);
        Assert.Contains("finished loading asset Icons/shirt", AssetLines("Info"));
        Assert.Equal(1, BundleRequests("shirts"));

        Assert.Same(shirt, manager.GetResource<Texture2D>("Icons/shirt"));
        // The load counted as the first request and GetResource as the second; both feed the
        // figure used for eviction.
        Assert.Equal(2, manager.CachedBundles["shirts"].numRequests);
        // Asking for the wrong type answers null, although the asset itself is in the cached
        // bundle.
        Assert.Null(manager.GetResource<Material>("Icons/shirt"));
        Assert.Same(shirt, Load<Texture2D>(manager, "Icons/shirt"));
        Assert.Equal(1, BundleRequests("shirts"));
    }

    [Fact]
    public void A_missing_bundle_or_asset_falls_back_to_the_packaged_resource()
    {
        // Sets up two different failures: the bundle gone cannot be downloaded, while shirts
        // arrives but holds no asset called no_such_asset. Both paths have a packaged texture to
        // fall back on.
        var manager = Start("[{\"assetbundle_set\": [{\"path\": \"gone\", \"asset_set\": [{\"path\": \"Icons/lost\", \"name\": \"lost\"}]},"
            + "{\"path\": \"shirts\", \"asset_set\": [{\"path\": \"Icons/odd\", \"name\": \"no_such_asset\"}]}]}]");
        Resources.Register("Icons/lost", new Texture2D(2, 2) { Name = "packaged lost" });
        Resources.Register("Icons/odd", new Texture2D(2, 2) { Name = "packaged odd" });
        Initialise(manager);

        Assert.Equal("packaged lost", Load<Texture2D>(manager, "Icons/lost")!.Name);
        Assert.Contains(Lines.All, l => l.StartsWith("Warning|Assets|unable to retrieve bundle http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains("unable to load bundle gone for asset Icons/lost - will try to load locally", AssetLines("Warning"));

        Assert.Equal("packaged odd", Load<Texture2D>(manager, "Icons/odd")!.Name);
        Assert.Contains("failed to retrieve asset Icons/odd from bundle shirts - will try to load locally", AssetLines("Warning"));

        // This path is in neither the catalogue nor the packaged resources, so nothing is left but
        // null and a warning.
        Assert.Null(Load<Texture2D>(manager, "Icons/nowhere"));
        Assert.Contains("unable to find asset bundle for asset Icons/nowhere", AssetLines("Warning"));
    }

    [Fact]
    public void A_load_started_before_the_catalogue_waits_for_it()
    {
        var manager = Start(holdCatalog: true);
        var ending = (TaskEnding?)null;
        manager.GetInitializer(Application.ServiceResolver).Start(e => ending = e, -1f);
        var task = manager.LoadResource<Texture2D>("Icons/skirt");
        var loaded = false;
        task.Start(_ => loaded = true, -1f);
        // Icons/skirt has no packaged copy, so a load that did not wait for the catalogue would
        // end here with null.
        Host.Step(10);
        Assert.False(loaded);

        _release.Set();
        Assert.True(LoopbackServer.StepUntil(Host, () => loaded));
        Assert.Equal("skirt_icon", task.Result.Name);
    }

    [Fact]
    public void Resources_of_a_batch_arrive_together_with_one_call_of_the_handler()
    {
        var manager = Start();
        Resources.RegisterText("Texts/a", "a");
        Initialise(manager);
        var calls = new List<DefaultingDictionary<string, object?>>();
        // Texts/a is asked for twice and one path does not exist, yet the handler gets a single
        // dictionary in which the missing path reads as null.
        manager.LoadResources(["Icons/shirt", "Texts/a", "Texts/missing", "Texts/a"], calls.Add);
        Assert.True(LoopbackServer.StepUntil(Host, () => calls.Count > 0));
        // The extra frames give a wrong second call of the handler time to show up.
        Host.Step(3);

        var result = Assert.Single(calls);
        Assert.IsType<Texture2D>(result["Icons/shirt"]);
        Assert.Equal("a", ((TextAsset)result["Texts/a"]!).Text);
        Assert.Null(result["Texts/missing"]);

        var none = new List<int>();
        // With nothing to load the handler is called before LoadResources returns, with an empty
        // dictionary; no frame is stepped before the check.
        manager.LoadResources([], r => none.Add(r.Count));
        Assert.Equal([0], none);
    }

    [Fact]
    public void The_cachers_download_the_distinct_bundles_only_when_their_routine_runs()
    {
        var manager = Start();
        Initialise(manager);
        // Five paths lead to two bundles: Icons/shirt appears twice, Texts/unknown has no bundle,
        // and Icons/both belongs to skirts because the later record won.
        var cacher = manager.GetResourceCacher(["Icons/shirt", "Texts/unknown", "Icons/both", "Icons/skirt", "Icons/shirt"]);
        // Creating the cacher must not ask the server for anything; the downloads belong to the
        // running routine.
        Assert.Equal(0, BundleRequests("shirts"));

        var routine = manager.StartRoutine(cacher);
        Assert.True(LoopbackServer.StepUntil(Host, () => !routine.IsRunning));
        Assert.Equal(1, BundleRequests("shirts"));
        Assert.Equal(1, BundleRequests("skirts"));
        Assert.Equal(["shirts", "skirts"], manager.CachedBundles.Keys);

        // The empty name is skipped and shirts is already in memory, so nothing is waited for and
        // the routine ends within a frame.
        var empty = manager.StartRoutine(manager.GetBundleCacher(["", "shirts"]));
        Host.Step();
        Assert.False(empty.IsRunning);
    }

    [Fact]
    public void Requests_for_one_bundle_in_flight_share_one_download()
    {
        var manager = Start();
        var received = new List<AssetBundle?>();
        // Bundles are requested by name here, so the catalogue need not be loaded. All three calls
        // fall before the first step, while no download can have been delivered.
        manager.GetBundle("shirts", received.Add, 0);
        manager.GetBundle("shirts", received.Add, 0);
        manager.GetBundle("shirts", received.Add, 0);
        Assert.True(LoopbackServer.StepUntil(Host, () => received.Count == 3));

        Assert.Equal(1, BundleRequests("shirts"));
        Assert.NotNull(received[0]);
        Assert.All(received, b => Assert.Same(received[0], b));
        // Sharing the download does not merge the figures: each of the three calls counts as a
        // request.
        Assert.Equal(3, manager.CachedBundles["shirts"].numRequests);
    }

    /// <summary>
    /// A bundle name becomes part of a request path and of a cache file, so separators, a parent
    /// folder, a drive colon, a query and an empty name are all refused.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("c:evil")]
    [InlineData("x?y=1")]
    [InlineData("")]
    public void A_bundle_name_that_could_leave_the_cache_or_the_server_is_refused_without_a_request(string name)
    {
        var manager = Start();
        var received = new List<AssetBundle?>();
        manager.GetBundle(name, received.Add, 0);
        Host.Step(3);
        // The handler is still called, once and with null, so that a caller waiting for its bundle
        // is not left hanging.
        Assert.Equal([null], received);
        Assert.Empty(_requests);
        Assert.False(Directory.Exists(BundleCache.Folder) && Directory.EnumerateFiles(BundleCache.Folder).Any());
    }

    [Fact]
    public void The_memory_cache_evicts_the_bundle_requested_least_often_per_second()
    {
        var manager = Start();
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            _bundles[name] = Bundle(name, "t");
        }

        void Fetch(string name)
        {
            var done = false;
            manager.GetBundle(name, _ => done = true, 0);
            Assert.True(LoopbackServer.StepUntil(Host, () => done));
        }

        var start = Time.GameTime;
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            // Steps up to a fixed time counted from the start, so the frames used by earlier
            // downloads do not add up. For c the offset is 2 * 10 = 20 seconds.
            Host.StepSeconds(start + (name[0] - 'a') * 10f - Time.GameTime);
            Fetch(name);
        }

        var a = manager.CachedBundles["a"].bundle;
        Host.StepSeconds(start + 40f - Time.GameTime);
        // The fifth bundle exceeds the four kept in memory. At 40 seconds each old entry has one
        // request, over about 40, 30, 20 and 10 seconds, so a has the lowest rate with 1/40 and
        // goes.
        Fetch("e");
        Assert.Equal(["b", "c", "d", "e"], manager.CachedBundles.Keys);
        // Eviction also unloads the bundle, so a reference kept from before must not be used any
        // more.
        Assert.True(a.IsUnloaded);
    }

    [Fact]
    public void A_bundle_requested_often_survives_eviction_and_a_new_entry_is_never_the_victim()
    {
        var manager = Start();
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            _bundles[name] = Bundle(name, "t");
        }

        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            var done = false;
            manager.GetBundle(name, _ => done = true, 0);
            Assert.True(LoopbackServer.StepUntil(Host, () => done));
            Host.StepSeconds(10f);
        }

        // With two more requests a reaches 3 in about 40 seconds, or 0.075 per second. The others
        // stand at about 1/30 for b, 1/20 for c and 1/10 for d, so now b is evicted although a is
        // older.
        manager.GetBundle("a", 0);
        manager.GetBundle("a", 0);
        var stored = false;
        manager.GetBundle("e", _ => stored = true, 0);
        Assert.True(LoopbackServer.StepUntil(Host, () => stored));
        Assert.Equal(["a", "c", "d", "e"], manager.CachedBundles.Keys);

        // An entry made in the frame of the eviction has infinite frequency: with only such entries nothing goes.
        Assert.True(float.IsPositiveInfinity(new BundleManager.LoadedBundle(manager.CachedBundles["a"].bundle, 0).RequestFrequency));
    }

    [Fact]
    public void A_cached_bundle_is_served_in_the_same_frame_and_a_new_version_replaces_it_keeping_its_figures()
    {
        var manager = Start();
        AssetBundle? first = null;
        manager.GetBundle("shirts", b => first = b, 0);
        Assert.True(LoopbackServer.StepUntil(Host, () => first is not null));

        AssetBundle? again = null;
        manager.GetBundle("shirts", b => again = b, 0);
        // No frame is stepped after the second request, so a cached bundle has to reach the
        // handler during the call itself.
        Assert.Same(first, again);
        Assert.Equal(1, BundleRequests("shirts"));

        AssetBundle? newer = null;
        manager.GetBundle("shirts", b => newer = b, 1);
        Assert.True(LoopbackServer.StepUntil(Host, () => newer is not null));
        var entry = manager.CachedBundles["shirts"];
        Assert.Equal(1, entry.version);
        // The two requests for version 0 made this figure 2, and it is carried over when version 1
        // takes the entry's place, so an update does not weaken a bundle's standing at eviction.
        Assert.Equal(2, entry.numRequests);
        // The replaced bundle is unloaded, as an evicted one is, so holders of the old reference
        // have to ask again.
        Assert.True(first!.IsUnloaded);
        // The version has to match: asking for version 0 answers null although version 1 is in
        // memory.
        Assert.Null(manager.GetBundle("shirts", 0));

        // Without its archive the server answers 404 for version 2. The failed update gives null
        // to its caller but must leave the cached version 1 and its number untouched.
        _bundles.Remove("shirts");
        var failed = false;
        manager.GetBundle("shirts", b => failed = b is null, 2);
        Assert.True(LoopbackServer.StepUntil(Host, () => failed));
        Assert.Same(newer, manager.CachedBundles["shirts"].bundle);
        Assert.Equal(1, manager.CachedBundles["shirts"].version);
    }
}
