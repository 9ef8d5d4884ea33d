using System.Collections;
using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Net;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Scenes.Assets;

/// <summary>
/// Fetches asset bundles by name from a bundle server, through the engine's versioned disk cache, and keeps the
/// loaded ones in a small memory cache that evicts the bundle requested least often per second of its life. Two
/// requests for the same name and version while one is in flight share its download. A bundle name is a plain file
/// name: anything that could make a path or another URL of it (separators, "..", a colon, a query) is refused.
/// </summary>
public class BundleManager : Mirlix.Foundation.Tasks.TaskFactory
{
    /// <summary>Logger module of the download lines.</summary>
    public const string DownloadLoggerModule = "BundleManager";

    /// <summary>How many bundles the memory cache keeps before it evicts one.</summary>
    public int memoryCachedBundles = 3;

    protected readonly OrderedDictionary<string, LoadedBundle> _bundles = new(StringComparer.Ordinal);

    /// <summary>The bundle server; the local machine at port 8080 unless set.</summary>
    public ServerAddress bundleServerAddress = new("localhost", 8080);

    /// <summary>Keep the engine's disk cache of bundles between downloads.</summary>
    public bool maintainBundleCache = true;

    private readonly Dictionary<(string Name, int Version), List<Action<AssetBundle?>>> _inFlight = new();

    /// <summary>One bundle of the memory cache with its request figures (game-time seconds).</summary>
    public class LoadedBundle
    {
        public AssetBundle bundle;
        public int version;
        public float lastRequest;
        public float initialRequest;
        public int numRequests;

        public LoadedBundle(AssetBundle bundle, int version)
        {
            this.bundle = bundle;
            this.version = version;
            lastRequest = initialRequest = Time.GameTime;
            numRequests = 1;
        }

        public float Age => Time.GameTime - initialRequest;

        /// <summary>Requests per second of the entry's life; positive infinity for an entry made now.</summary>
        public float RequestFrequency => numRequests / (Time.GameTime - initialRequest);
    }

    /// <summary>The bundles of the memory cache by name, in the order they were stored.</summary>
    public IReadOnlyDictionary<string, LoadedBundle> CachedBundles => _bundles;

    public string GetBundleUrl(string bundleName) => string.Format(CultureInfo.InvariantCulture, "http://{0}/{1}{2}", bundleServerAddress, bundleName, BundleFormat.ArchiveExtension);

    /// <summary>Whether <paramref name="bundleName"/> may name a bundle: a non-empty plain name.</summary>
    public static bool IsSafeBundleName(string? bundleName) =>
        !string.IsNullOrWhiteSpace(bundleName)
        && bundleName.IndexOfAny(['/', '\\', ':', '?', '#', '%']) < 0
        && !bundleName.Contains("..", StringComparison.Ordinal)
        && !bundleName.Any(char.IsControl);

    /// <summary>Starts <see cref="DownloadAndCache"/> on this component; the answer can be waited on.</summary>
    public Routine GetBundle(string bundleName, Action<AssetBundle?> handler, int version) =>
        StartRoutine(() => DownloadAndCache(bundleName, handler, version));

    /// <summary>The bundle from the memory cache at once (a hit counts as a request), or none.</summary>
    public AssetBundle? GetBundle(string bundleName, int version)
    {
        if (!_bundles.TryGetValue(bundleName, out var entry) || entry.version != version)
        {
            return null;
        }

        Touch(entry);
        return entry.bundle;
    }

    /// <summary>A routine that gets the bundle (from memory, the disk cache or the server) and hands it, or none,
    /// to <paramref name="handler"/>.</summary>
    public IEnumerator DownloadAndCache(string bundleName, Action<AssetBundle?> handler, int version)
    {
        if (_bundles.TryGetValue(bundleName, out var cached) && cached.version == version)
        {
            Touch(cached);
            handler(cached.bundle);
            yield break;
        }

        if (!IsSafeBundleName(bundleName))
        {
            CoreLogger.LogWarning(SceneObject.Name, string.Format("refusing bundle name '{0}': a bundle name is a plain file name", bundleName));
            handler(null);
            yield break;
        }

        var key = (bundleName, version);
        if (_inFlight.TryGetValue(key, out var waiting))
        {
            // The same bundle is on its way already: this request is answered with it.
            var answered = false;
            waiting.Add(bundle =>
            {
                answered = true;
                handler(bundle);
            });
            while (!answered)
            {
                yield return null;
            }

            yield break;
        }

        var handlers = new List<Action<AssetBundle?>> { handler };
        _inFlight[key] = handlers;
        AssetBundle? result = null;
        try
        {
            while (!BundleCache.Ready)
            {
                yield return null;
            }

            if (!maintainBundleCache)
            {
                BundleCache.ClearCache();
            }

            var url = GetBundleUrl(bundleName);
            CoreLogger.LogInfo(DownloadLoggerModule, string.Format("for bundle {0}, full url is {1}", bundleName, url));
            using var request = BundleCache.LoadFromCacheOrDownload(url, version);
            while (!request.IsDone)
            {
                yield return null;
            }

            if (request.Error is not null || request.Bundle is null)
            {
                CoreLogger.LogWarning(SceneObject.Name, string.Format("unable to retrieve bundle {0}:{1}", url, request.Error));
            }
            else
            {
                CoreLogger.LogDebug(DownloadLoggerModule, string.Format("successfully retrieved bundle {0} from {1}", bundleName, url));
                result = request.Bundle;
                Store(bundleName, version, result, handlers.Count - 1);
            }
        }
        finally
        {
            _inFlight.Remove(key);
        }

        foreach (var waiter in handlers)
        {
            waiter(result);
        }
    }

    /// <summary>Evicts at most one bundle, the one with the lowest request frequency, when the cache holds more than
    /// <see cref="memoryCachedBundles"/>; among equal frequencies the first stored goes.</summary>
    public void CollectGarbage()
    {
        if (_bundles.Count <= memoryCachedBundles)
        {
            return;
        }

        string? victim = null;
        var lowest = float.MaxValue;
        foreach (var (name, entry) in _bundles)
        {
            var frequency = entry.RequestFrequency;
            if (frequency < lowest)
            {
                lowest = frequency;
                victim = name;
            }
        }

        if (victim is not null)
        {
            _bundles[victim].bundle.Unload(false);
            _bundles.Remove(victim);
        }
    }

    private static void Touch(LoadedBundle entry)
    {
        entry.lastRequest = Time.GameTime;
        entry.numRequests++;
    }

    private void Store(string bundleName, int version, AssetBundle bundle, int joined)
    {
        if (_bundles.TryGetValue(bundleName, out var entry))
        {
            CoreLogger.LogDebug(DownloadLoggerModule, string.Format("New version ({0}) of bundle {1} retrieved - unloading old version ({2}) and caching new one", version, bundleName, entry.version));
            if (!ReferenceEquals(entry.bundle, bundle))
            {
                entry.bundle.Unload(false);
            }

            entry.bundle = bundle;
            entry.version = version;
        }
        else
        {
            CollectGarbage();
            CoreLogger.LogDebug(DownloadLoggerModule, string.Format("caching version {0} of bundle {1}", version, bundleName));
            entry = new LoadedBundle(bundle, version);
            _bundles[bundleName] = entry;
        }

        entry.numRequests += joined;
    }
}

/// <summary>A bundle download started; nothing binds or dispatches it.</summary>
public class DownloadStartedSignal : Signal<string>
{
}

/// <summary>A bundle download finished; nothing binds or dispatches it.</summary>
public class DownloadFinishedSignal : Signal<string>
{
}

/// <summary>A bundle download was given up; nothing binds or dispatches it.</summary>
public class DownloadAbortedSignal : Signal<string>
{
}
