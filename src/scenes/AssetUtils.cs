using System.Diagnostics;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>Copies files out of the application's streaming assets.</summary>
public static class AssetUtils
{
    /// <summary>How long a packaged or remote read may take before the copy gives up.</summary>
    public const int ReadTimeoutSeconds = 8;

    /// <summary>Does nothing: the streaming assets of this build are plain files.</summary>
    public static void UnzipAndroidStreamingAsset()
    {
    }

    /// <summary>
    /// Copies the streaming asset at <paramref name="relativePath"/> to <paramref name="destinationPath"/>, replacing
    /// it. A packaged or remote location ("jar:file", "://") is read over a request, given up after
    /// <see cref="ReadTimeoutSeconds"/> seconds; a plain path is copied when the file exists. True when the file was
    /// written; every failure answers false.
    /// </summary>
    public static bool CopyStreamingAssetsFile(string relativePath, string destinationPath)
    {
        try
        {
            var source = Path.Combine(AppPlatform.StreamingAssetsPath, relativePath);
            if (source.Contains("jar:file", StringComparison.Ordinal) || source.Contains("://", StringComparison.Ordinal))
            {
                var clock = Stopwatch.StartNew();
                using var client = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(ReadTimeoutSeconds) };
                EngineLog.Log("trying to read file: " + source);
                var request = client.GetByteArrayAsync(source);
                while (!request.IsCompleted)
                {
                    if (clock.Elapsed.Seconds >= ReadTimeoutSeconds)
                    {
                        return false;
                    }

                    System.Threading.Thread.Sleep(1);
                }

                if (!request.IsCompletedSuccessfully)
                {
                    return false;
                }

                File.WriteAllBytes(destinationPath, request.Result);
                return true;
            }

            if (!File.Exists(source))
            {
                return false;
            }

            File.WriteAllBytes(destinationPath, File.ReadAllBytes(source));
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return false;
        }
    }
}
