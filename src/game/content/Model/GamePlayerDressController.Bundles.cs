using System.Collections;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// The clothing bundles: loaded from the packaged bundle folder through the engine's version-keyed bundle cache,
/// shared between requests of the same bundle, kept until their user took what it needs, then unloaded. The asset
/// ids whose bundles are loading tell the models when a change can be applied. A failed load is not cached, so a
/// later request tries again. Bundle paths come from catalogue rows: only relative paths that stay inside the bundle
/// folder are loaded.
/// </summary>
public partial class GamePlayerDressController
{
    /// <summary>One cached bundle.</summary>
    public class AssetBundleRef
    {
        public AssetBundle? assetBundle;

        public int version;

        public string url;

        public AssetBundleRef(string url, int version)
        {
            this.url = url;
            this.version = version;
        }
    }

    /// <summary>The bundle cache by load key, one for the whole program.</summary>
    private static Dictionary<string, AssetBundleRef> dicAssetBundleRefs = new();

    private List<string> listDownloadTask = new();
    private List<string> listDownloadId = new();

    static GamePlayerDressController() => EngineStatics.Register(() => dicAssetBundleRefs = new Dictionary<string, AssetBundleRef>());

    /// <summary>The folder of the clothing bundles as an address.</summary>
    public static string assetBundlePath => (AppPlatform.PlatformName == "Android" ? "" : "file://") + BundleFolder + "/";

    /// <summary>The folder of the clothing bundles on disk.</summary>
    public static string BundleFolder => AppPlatform.StreamingAssetsPath + "/assetbundles_android/models";

    /// <summary>The address of a bundle path of a catalogue row; none (logged) for a rooted path, a path with a ".."
    /// segment or one that leaves the bundle folder.</summary>
    public static string? BundleAddress(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains(':') ||
            path.Split('/', '\\').Any(segment => segment == ".."))
        {
            EngineLog.Error("refused bundle path \"" + path + "\": bundle paths are relative to the bundle folder");
            return null;
        }

        var folder = Path.GetFullPath(BundleFolder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(BundleFolder, path));
        if (!full.StartsWith(folder, StringComparison.Ordinal))
        {
            EngineLog.Error("refused bundle path \"" + path + "\": it leaves the bundle folder");
            return null;
        }

        return assetBundlePath + path;
    }

    public static string LoadKey(string url, int version) => url + version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The asset ids whose bundles are loading (the list itself; repeats allowed).</summary>
    public List<string> GetListDownloadIds() => listDownloadId;

    public bool AllDownloadTaskFinished() => listDownloadTask.Count == 0;

    public AssetBundle? GetAssetBundle(string url, int version) =>
        dicAssetBundleRefs.TryGetValue(LoadKey(url, version), out var entry) ? entry.assetBundle : null;

    /// <summary>Makes sure the bundle is in the cache (or failed). While it loads, the asset id counts as pending,
    /// also for a request that waits for another request's load of the same bundle.</summary>
    public IEnumerator DownloadAssetBundle(string assetId, string url, int version)
    {
        var key = LoadKey(url, version);
        if (listDownloadTask.Contains(key))
        {
            listDownloadId.Add(assetId);
            try
            {
                while (listDownloadTask.Contains(key))
                {
                    yield return WaitEndOfFrame.Instance;
                }
            }
            finally
            {
                listDownloadId.Remove(assetId);
            }

            if (dicAssetBundleRefs.ContainsKey(key))
            {
                yield break;
            }
        }

        if (dicAssetBundleRefs.ContainsKey(key))
        {
            yield break;
        }

        listDownloadTask.Add(key);
        listDownloadId.Add(assetId);
        var download = BundleCache.LoadFromCacheOrDownload(url, version);
        try
        {
            while (!download.IsDone)
            {
                yield return null;
            }

            if (download.Error is not null || download.Bundle is null)
            {
                EngineLog.Error("WWW download : " + (download.Error ?? "no bundle"));
            }
            else
            {
                dicAssetBundleRefs[key] = new AssetBundleRef(url, version) { assetBundle = download.Bundle };
            }

            listDownloadTask.Remove(key);
            yield return WaitEndOfFrame.Instance;
        }
        finally
        {
            listDownloadTask.Remove(key);
            listDownloadId.Remove(assetId);
            download.Dispose();
        }
    }

    /// <summary>Unloads a cached bundle at once; nothing for a key that is not cached.</summary>
    public void Unload(string url, int version, bool allObjects)
    {
        var key = LoadKey(url, version);
        if (!dicAssetBundleRefs.TryGetValue(key, out var entry))
        {
            return;
        }

        entry.assetBundle?.Unload(allObjects);
        entry.assetBundle = null;
        dicAssetBundleRefs.Remove(key);
    }

    /// <summary>Unloads a cached bundle at the end of the current frame.</summary>
    public IEnumerator UnloadByCoro(string url, int version, bool allObjects)
    {
        yield return WaitEndOfFrame.Instance;
        Unload(url, version, allObjects);
    }

    private void ResetBundleCache()
    {
        dicAssetBundleRefs = new Dictionary<string, AssetBundleRef>();
        listDownloadTask = new List<string>();
        listDownloadId = new List<string>();
    }
}
