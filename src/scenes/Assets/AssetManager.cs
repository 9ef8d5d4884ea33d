using System.Collections;
using System.Globalization;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Documents;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Net;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes.Assets;

/// <summary>
/// The asset service: typed engine objects by path, bundle first. At start-up it fetches the catalogue of
/// downloadable bundles from the asset server (once, within <see cref="catalogTimeout"/>); a path the catalogue
/// places in a bundle is loaded from that bundle, and every path without a bundle, with a bundle that cannot be had
/// or lacking the asset, comes from the packaged resource of the same path. Without an asset server configured the
/// catalogue is empty and every asset is packaged.
/// </summary>
public class AssetManager : BundleManager, IAssetManager
{
    private int _loggerModule;

    /// <summary>The catalogue server; the local machine at port 8000 unless set. An empty host means no server.</summary>
    public ServerAddress assetServerAddress = new("localhost", 8000);

    /// <summary>Longest wait, in seconds of real time, for the catalogue; then the catalogue is empty.</summary>
    public float catalogTimeout = 10f;

    private AssetCatalog? _catalog;

    public int LoggerModule => _loggerModule;

    public bool CatalogReady => _catalog is not null;

    /// <summary>Whether an asset server is configured at all.</summary>
    public bool HasAssetServer => !string.IsNullOrWhiteSpace(assetServerAddress?.ip);

    public AssetCatalog? Catalog => _catalog;

    /// <summary>The catalogue: the received document's element 0 and the index from asset path to
    /// {"name": asset name in the bundle, "bundle": bundle name}.</summary>
    public sealed class AssetCatalog
    {
        public AssetCatalog(DataElement? data)
        {
            _data = data ?? DataElement.Null;
            _index = new DataObject();
            foreach (var bundle in Elements(_data["assetbundle_set"]))
            {
                var bundleName = (string)bundle["path"];
                foreach (var asset in Elements(bundle["asset_set"]))
                {
                    _index[(string)asset["path"]] = new DataObject { { "name", asset["name"] }, { "bundle", bundleName } };
                }
            }
        }

        public readonly DataElement _data;
        public readonly DataObject _index;

        /// <summary>The index entry of an asset path; the null element for a path the index lacks.</summary>
        public DataElement this[string path] => _index[path] ?? DataElement.Null;

        private static IEnumerable<DataElement> Elements(DataElement? array) =>
            array is null ? [] : ((IEnumerable)array).OfType<DataElement>();
    }

    protected override void HandleFirstFrame() => _loggerModule = LoggerModules.AssetManager;

    public ITask GetInitializer(IServiceResolver resolver) => resolver.TaskFactory.FromEnumerableAction(Init);

    public string GetBundleName(string path) => _catalog is null ? "" : (string)_catalog[path]["bundle"];

    public string GetAssetName(string path) => _catalog is null ? "" : (string)_catalog[path]["name"];

    public virtual ITask<T> LoadResource<T>(string name) where T : class
    {
        Log(CoreLogger.LogDebug, "resource {0} requested - adding a loader task from bundle", name);
        return new LoadFromBundleTask<T>(this, name);
    }

    public virtual void LoadResources(IEnumerable<string> resourceNames, Action<DefaultingDictionary<string, object?>> handler) =>
        AssetLoading.LoadAll(this, resourceNames, handler);

    public virtual Func<IEnumerator> GetBundleCacher(IEnumerable<string> bundleNames)
    {
        var factories = (bundleNames ?? [])
            .Where(name => !string.IsNullOrEmpty(name))
            .Select(name => (Func<IEnumerator>)(() => DownloadAndCache(name, static _ => { }, 0)))
            .ToList();
        return EnumerableAction.Serialize(factories);
    }

    public virtual Func<IEnumerator> GetResourceCacher(IEnumerable<string> resourceNames)
    {
        var bundles = new List<string>();
        foreach (var name in resourceNames ?? [])
        {
            var bundle = GetBundleName(name);
            if (bundle.Length > 0 && !bundles.Contains(bundle))
            {
                bundles.Add(bundle);
            }
        }

        return GetBundleCacher(bundles);
    }

    public virtual T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

    public virtual T? GetResource<T>(string name, bool isCascading) where T : class
    {
        var start = Time.RealTimeSinceStartup;
        var bundleName = GetBundleName(name);
        var bundle = bundleName.Length > 0 ? GetBundle(bundleName, 0) : null;
        if (bundle is null)
        {
            Log(CoreLogger.LogDebug, "unable to obtain bundle {0} from cache; loading {1} locally in {2} seconds", bundleName, name, Time.RealTimeSinceStartup - start);
            try
            {
                return Resources.Load(name) as T;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                return null;
            }
        }

        var asset = bundle.LoadAsset(GetAssetName(name), typeof(T)) as T;
        Log(CoreLogger.LogDebug, "resource {0} requested immediately, loaded from bundle {1} in {2} seconds", name, bundleName, Time.RealTimeSinceStartup - start);
        return asset;
    }

    /// <summary>A routine that ends once the catalogue is set, looking once per frame.</summary>
    public IEnumerator CatalogWaiter()
    {
        while (_catalog is null)
        {
            yield return null;
        }
    }

    /// <summary>A routine that fetches a JSON document by GET (within <see cref="catalogTimeout"/>) and hands it, or
    /// none after a failure, to <paramref name="handler"/>.</summary>
    public IEnumerator LoadValue(string url, Action<DataElement?> handler)
    {
        Log(CoreLogger.LogInfo, "url {0} requested", url);
        using var request = WebRequest.Get(url);
        request.Timeout = catalogTimeout;
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Error is not null)
        {
            Log(CoreLogger.LogWarning, "failed to retrieve url - {0}", request.Error);
            handler(null);
            yield break;
        }

        DataElement? document;
        try
        {
            document = DataElement.Parse(request.Text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            document = null;
        }

        handler(document);
    }

    internal void Log(Action<int, string> write, string format, params object?[] args) =>
        write(_loggerModule, string.Format(CultureInfo.InvariantCulture, format, args));

    private IEnumerator Init()
    {
        if (!HasAssetServer)
        {
            Log(CoreLogger.LogInfo, "no asset server configured - every asset is loaded locally");
            _catalog = new AssetCatalog(null);
            yield break;
        }

        var url = string.Format(CultureInfo.InvariantCulture, "http://{0}/api/assetcatalogs", assetServerAddress);
        yield return LoadValue(url, OnCatalog);
    }

    private void OnCatalog(DataElement? document)
    {
        if (document is { DataType: DataType.Array })
        {
            Log(CoreLogger.LogInfo, "received catalog: {0}", document.ToString());
            _catalog = new AssetCatalog(document.Count > 0 ? document[0] : null);
            return;
        }

        Log(CoreLogger.LogWarning, "response is not a json array - no catalog will be available");
        _catalog = new AssetCatalog(null);
    }

    /// <summary>The task of one <see cref="LoadResource{T}"/>: bundle first, the packaged resource otherwise.</summary>
    public sealed class LoadFromBundleTask<T> : RoutineTask<T> where T : class
    {
        private readonly AssetManager _manager;
        private readonly string _path;
        private AssetBundleRequest? _bundleRequest;
        private ResourceRequest? _request;
        private AssetBundle? _bundle;

        public LoadFromBundleTask(AssetManager manager, string path)
        {
            _manager = manager;
            _path = path;
            Init(manager, EnumerableAction.Create<T>(LoadAsset, () => _result, EnumerableAction.UnknownEstimate, ""));
            ExceptionHandling = manager.exceptionHandling;
        }

        public override float Progress => _bundleRequest?.Progress ?? 0f;

        private IEnumerator LoadAsset()
        {
            if (!_manager.CatalogReady)
            {
                yield return _manager.StartRoutine(_manager.CatalogWaiter);
            }

            var bundleName = _manager.GetBundleName(_path);
            if (bundleName.Length > 0)
            {
                yield return _manager.GetBundle(bundleName, bundle => _bundle = bundle, 0);
            }
            else
            {
                // With no asset server every asset is packaged: that is no cause for a warning.
                _manager.Log(_manager.HasAssetServer ? CoreLogger.LogWarning : CoreLogger.LogDebug,
                    "unable to find asset bundle for asset {0}", _path);
            }

            if (_bundle is null)
            {
                if (bundleName.Length > 0)
                {
                    _manager.Log(CoreLogger.LogWarning, "unable to load bundle {0} for asset {1} - will try to load locally", bundleName, _path);
                }

                yield return LoadLocally();
            }
            else
            {
                var assetName = _manager.GetAssetName(_path);
                _bundleRequest = _bundle.LoadAssetAsync(assetName, typeof(T));
                _manager.Log(CoreLogger.LogInfo, "requesting load of asset {0} from bundle {1} - waiting...", assetName, bundleName);
                yield return _bundleRequest;
                _result = (_bundleRequest.Asset as T)!;
                if (_result is null)
                {
                    _manager.Log(CoreLogger.LogWarning, "failed to retrieve asset {0} from bundle {1} - will try to load locally", _path, bundleName);
                    yield return LoadLocally();
                }
                else
                {
                    _manager.Log(CoreLogger.LogInfo, "finished loading asset {0}", _path);
                }
            }

            if (_result is not null)
            {
                InvokeResultSet();
            }
        }

        private IEnumerator LoadLocally()
        {
            _request = Resources.LoadAsync(_path);
            yield return _request;
            _result = (_request.Asset as T)!;
        }
    }
}
