using System.Security.Cryptography;
using System.Text;

namespace Norvane.Engine;

/// <summary>
/// The engine's versioned disk cache of bundle archives. A bundle asked for by URL and version is read from the
/// cache when a copy of exactly that URL and version is there, else downloaded (any <see cref="WebRequest"/> URL:
/// http, https or file), checked, stored and loaded. Cache files are named by a hash of the URL and the version, so
/// nothing a server or a catalogue says can place a file outside <see cref="Folder"/>. A cached copy that no longer
/// reads as a bundle is deleted and downloaded again.
/// </summary>
public static class BundleCache
{
    public const string FileExtension = ".bundle";

    private static string? s_folder;

    static BundleCache() => EngineStatics.Register(() => s_folder = null);

    /// <summary>Where cached archives live; "bundles" in the temporary cache folder unless set.</summary>
    public static string Folder
    {
        get => s_folder ?? Path.Combine(AppPlatform.TemporaryCachePath, "bundles");
        set => s_folder = value;
    }

    /// <summary>Whether the cache can be used (its folder exists or can be made).</summary>
    public static bool Ready
    {
        get
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>The cache file for a URL and version.</summary>
    public static string PathFor(string url, int version)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url + "\n" + version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return Path.Combine(Folder, Convert.ToHexStringLower(hash) + FileExtension);
    }

    public static bool IsCached(string url, int version) => File.Exists(PathFor(url, version));

    /// <summary>Deletes every cached archive; false when some could not be deleted.</summary>
    public static bool ClearCache()
    {
        var all = true;
        if (!Directory.Exists(Folder))
        {
            return true;
        }

        foreach (var file in Directory.EnumerateFiles(Folder, "*" + FileExtension))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                all = false;
            }
        }

        return all;
    }

    /// <summary>Starts getting the bundle of <paramref name="url"/> at <paramref name="version"/>; the operation is
    /// done (with <see cref="BundleDownload.Bundle"/> or <see cref="BundleDownload.Error"/>) at a later frame start.</summary>
    public static BundleDownload LoadFromCacheOrDownload(string url, int version)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var download = new BundleDownload(url, version);
        download.Begin();
        return download;
    }
}

/// <summary>One request of the bundle cache: done once the bundle was read from the cache or downloaded, or
/// failed. Disposing it before it is done stops the download.</summary>
public sealed class BundleDownload : AsyncOperation, IDisposable
{
    private WebRequest? _request;

    internal BundleDownload(string url, int version)
    {
        Url = url;
        Version = version;
    }

    public string Url { get; }

    public int Version { get; }

    /// <summary>The loaded bundle; null until done, and when the request failed.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the bundle came from the disk cache.</summary>
    public bool FromCache { get; private set; }

    public void Dispose()
    {
        if (!IsDone && _request is not null)
        {
            _request.Abort();
        }
    }

    internal void Begin()
    {
        var path = BundleCache.PathFor(Url, Version);
        if (File.Exists(path))
        {
            try
            {
                // A cached copy is read through the same request path, so it too completes at a frame start.
                _request = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
                _request.Completed += _ => FromDisk(path);
                return;
            }
            catch (UriFormatException)
            {
            }
        }

        Download(path);
    }

    private void FromDisk(string path)
    {
        var request = _request!;
        if (request.Error is null && TryLoad(request.Bytes, out var bundle, out _))
        {
            FromCache = true;
            Finish(bundle, null);
            return;
        }

        EngineLog.Warning($"cached bundle {Url} (version {Version}) is unreadable; downloading it again");
        TryDelete(path);
        Download(path);
    }

    private void Download(string path)
    {
        _request = WebRequest.Get(Url).Send();
        _request.Completed += _ =>
        {
            var request = _request!;
            if (request.Error is not null)
            {
                Finish(null, request.Error);
                return;
            }

            if (!TryLoad(request.Bytes, out var bundle, out var reason))
            {
                Finish(null, "not a bundle: " + reason);
                return;
            }

            Store(path, request.Bytes);
            Finish(bundle, null);
        };
    }

    private bool TryLoad(byte[] bytes, out AssetBundle? bundle, out string reason)
    {
        try
        {
            bundle = AssetBundle.LoadFromMemory(bytes, Path.GetFileNameWithoutExtension(new Uri(Url, UriKind.RelativeOrAbsolute).IsAbsoluteUri ? new Uri(Url).AbsolutePath : Url));
            reason = "";
            return true;
        }
        catch (Exception e) when (e is BundleFormatException || BundleFormat.IsReadingFailure(e))
        {
            bundle = null;
            reason = e.Message;
            return false;
        }
    }

    private void Store(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".part";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"bundle {Url} could not be stored in the cache: {e.Message}");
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
        }
    }

    private void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        Complete();
    }
}
