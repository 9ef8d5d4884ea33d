using System.Collections;
using System.Globalization;
using System.Text.Json;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>
/// Downloads the cross-promotion index and its icons, keeping copies in the temporary cache folder so the last
/// good index still works offline. Cache names are reduced to a plain file name of the URL's last path part (no
/// folders, "..", query or fragment), so a URL can never place a file outside the cache folder.
/// </summary>
public sealed class MirlAdDownloadManager
{
    private const string ClassName = nameof(MirlAdDownloadManager);

    /// <summary>The index's cache file: "index.json" is kept as "index_.json".</summary>
    public static string IndexCachePath(string url)
    {
        var (name, extension) = FileName(url);
        return Path.Combine(WexaUtils.temporaryCachePath, name + "_" + extension);
    }

    /// <summary>An icon's cache file for a version: version 3 of "star.png" is kept as "star_3.png".</summary>
    public static string ImageCachePath(string url, int version)
    {
        var (name, extension) = FileName(url);
        return Path.Combine(WexaUtils.temporaryCachePath, name + "_" + version.ToString(CultureInfo.InvariantCulture) + extension);
    }

    /// <summary>The last path part of a URL as a plain file name and its extension.</summary>
    public static (string Name, string Extension) FileName(string url)
    {
        var path = url;
        var cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0)
        {
            path = path[..cut];
        }

        var last = path.Split('/', '\\').LastOrDefault(p => p.Length > 0) ?? "";
        var invalid = Path.GetInvalidFileNameChars();
        var plain = new string(last.Where(c => !invalid.Contains(c) && c != ':').ToArray()).Trim('.');
        if (plain.Length == 0)
        {
            plain = "file";
        }

        var extension = Path.GetExtension(plain);
        return (Path.GetFileNameWithoutExtension(plain), extension);
    }

    public IEnumerator DownloadIndexData(string pUrl, Action<MirlAdIndexData?> pEndAction)
    {
        var cachePath = IndexCachePath(pUrl);
        var cachedUrl = File.Exists(cachePath) ? "file://" + cachePath : null;
        MirlAdIndexData? index = null;
        if (AppPlatform.InternetReachable)
        {
            using var request = WebRequest.Get(pUrl).Send();
            yield return request;
            if (request.Error is null && !request.IsHttpError)
            {
                index = Parse(request.Text);
                if (index is not null)
                {
                    WriteCache(cachePath, request.Bytes);
                }
            }
            else
            {
                EngineLog.Warning(ClassName + "->DownloadIndexData: www error [" + (request.Error ?? "HTTP " + request.ResponseCode) + "]");
            }
        }

        if (index is null && cachedUrl is not null)
        {
            using var cached = WebRequest.Get(cachedUrl).Send();
            yield return cached;
            if (cached.Error is null)
            {
                index = Parse(cached.Text);
            }
            else
            {
                EngineLog.Warning(ClassName + "->DownloadIndexData: www error [" + cached.Error + "]");
            }
        }

        pEndAction(index);
    }

    public IEnumerator DownloadImage(string pUrl, int pVersion, Action<UiTexture?> pEndAction)
    {
        var cachePath = ImageCachePath(pUrl, pVersion);
        var url = File.Exists(cachePath) ? "file://" + cachePath : pUrl;
        using var request = WebRequest.Get(url).Send();
        yield return request;
        UiTexture? texture = null;
        if (request.Error is null && !request.IsHttpError)
        {
            texture = ToTexture(request.Bytes, Path.GetFileName(cachePath));
            if (texture is null)
            {
                EngineLog.Warning(ClassName + "->DownloadImage: not an image: " + pUrl);
            }
            else
            {
                WriteCache(cachePath, request.Bytes);
            }
        }
        else
        {
            EngineLog.Warning(ClassName + "->DownloadImage: " + (request.Error ?? "HTTP " + request.ResponseCode));
        }

        pEndAction(texture);
    }

    /// <summary>A UI texture of PNG or JPEG bytes, or none when they are no image.</summary>
    public static UiTexture? ToTexture(byte[] bytes, string name)
    {
        if (ImageCodec.Decode(bytes, out var width, out var height) is not { } pixels)
        {
            return null;
        }

        var texture = new UiTexture(width, height, name);
        pixels.CopyTo(texture.Pixels, 0);
        return texture;
    }

    private static MirlAdIndexData? Parse(string text)
    {
        object? json;
        try
        {
            json = WexaJson.Parse(text);
        }
        catch (JsonException)
        {
            EngineLog.Warning(text);
            EngineLog.Warning(ClassName + "->DownloadIndexData: json parse failed.");
            return null;
        }

        var index = MirlAdIndexData.PhaseData(json as Dictionary<string, object?>);
        if (index is null)
        {
            EngineLog.Warning(ClassName + "->DownloadIndexData: index data parse failed.");
        }

        return index;
    }

    private static void WriteCache(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(ClassName + ": could not keep " + path + ": " + e.Message);
        }
    }
}
