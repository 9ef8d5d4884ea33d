using System.Collections;
using System.Text;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// Fetches images from web servers and keeps a copy of each in the persistent data folder, so the next request of
/// the same address reads the file. Each cache file is named by the hex SHA-256 of the whole URL, so two addresses
/// never share a file and the name is always a plain file name.
/// </summary>
public class RemoteImageService
{
    public const string Tag = "RemoteImageService";

    private const string _configBucketId = "storageBucketId";

    private string _bucketId = "";

    [Inject]
    public IRoutineRunner routineRunner = null!;

    [PostConstruct]
    public void Init()
    {
        var config = GameApplication.GetConfiguration("connection");
        _bucketId = !config.IsNull && config.ContainsKey(_configBucketId) ? config[_configBucketId]?.ToString() ?? "" : "";
    }

    /// <summary>The storage server base URL and the bucket id joined by "/"; the base alone without a bucket.</summary>
    public string StorageUrl
    {
        get
        {
            if (string.IsNullOrEmpty(_bucketId))
            {
                EngineLog.Error(Tag + ": Cannot fetch image from storage, bucket Id is not defined");
                return ServerSettings.StorageServer;
            }

            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", ServerSettings.StorageServer, _bucketId);
        }
    }

    /// <summary>The request of an image asset: an Image's value is its URL, a ServerImage's value a path in the
    /// storage bucket. Wait for the request and read its bytes.</summary>
    public WebRequest LoadRemoteImage(AssetData assetData)
    {
        string url;
        switch (assetData.assetType)
        {
            case AssetType.Image:
                url = assetData.value ?? "";
                break;
            case AssetType.ServerImage:
                url = StorageUrl + "/" + assetData.value;
                break;
            default:
                EngineLog.Error(Tag + ": Attempting to loading remote image which is not of ServerImage type");
                url = "";
                break;
        }

        return getCachedWWW(url);
    }

    /// <summary>The cache file of a URL: the persistent data folder and the URL's hex SHA-256.</summary>
    public static string CachePath(string url) =>
        AppPlatform.PersistentDataPath + "/" + Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(url ?? ""))).ToLowerInvariant();

    /// <summary>A request of the cache file when there is one, else of the URL; the download and the cache
    /// bookkeeping finish in a routine of their own.</summary>
    public WebRequest getCachedWWW(string url)
    {
        var path = CachePath(url);
        var fromWeb = !File.Exists(path);
        string address;
        if (fromWeb)
        {
            address = url;
        }
        else
        {
            address = "file://" + path;
            EngineLog.Log("RemoteImageService - TRYING FROM CACHE " + url + "  file " + address);
        }

        var request = WebRequest.Get(string.IsNullOrEmpty(address) ? "invalid:" : address);
        request.Timeout = ConnectionHandler.RequestTimeoutSeconds;
        request.Send();
        routineRunner.StartRoutine(Download(request, path, fromWeb));
        return request;
    }

    private static IEnumerator Download(WebRequest request, string path, bool fromWeb)
    {
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            if (!fromWeb)
            {
                TryDelete(path);
            }

            EngineLog.Log("RemoteImageService - WWW ERROR " + request.Error);
            yield break;
        }

        if (!fromWeb)
        {
            EngineLog.Log("RemoteImageService - SUCCESS CACHE LOAD OF " + request.Url);
            yield break;
        }

        EngineLog.Log("RemoteImageService - SAVING DOWNLOAD  " + request.Url + " to " + path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".part";
            File.WriteAllBytes(temporary, request.Bytes);
            File.Move(temporary, path, overwrite: true);
            EngineLog.Log("RemoteImageService - SAVING DONE  " + request.Url + " to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(Tag + ": the download could not be cached: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(Tag + ": the unreadable cache file could not be removed: " + e.Message);
        }
    }
}
