namespace Norvane.Engine;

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
        if (!BundleCache.HasFolder)
        {
            Download(keep: false);
            return;
        }

        var path = BundleCache.PathFor(Url, Version);
        if (File.Exists(path) && !LocalFileNewerThan(path))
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

        Download(keep: true);
    }

    /// <summary>Whether the URL names a local file written after the cached copy: a rebuilt bundle at the same path
    /// and version is read again instead of its old copy.</summary>
    private bool LocalFileNewerThan(string cached)
    {
        try
        {
            var uri = new Uri(Url, UriKind.Absolute);
            return uri.IsFile && File.Exists(uri.LocalPath) && File.GetLastWriteTimeUtc(uri.LocalPath) > File.GetLastWriteTimeUtc(cached);
        }
        catch (Exception e) when (e is UriFormatException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
        TryDelete(BundleCache.PathFor(Url, Version));
        Download(keep: true);
    }

    /// <summary>Downloads the bundle, and when <paramref name="keep"/>, stores it in the cache; the cache's file is
    /// named at the time it is written, the cache folder judged again then.</summary>
    private void Download(bool keep)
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

            if (keep)
            {
                Store(BundleCache.PathFor(Url, Version), request.Bytes);
            }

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
            AtomicFile.Write(path, bytes);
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
