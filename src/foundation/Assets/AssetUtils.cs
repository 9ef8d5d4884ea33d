using Norvane.Engine;

namespace Mirlix.Foundation.Assets;

/// <summary>Copies files out of the application's streaming assets.</summary>
public static class AssetUtils
{
    /// <summary>Does nothing: the streaming assets of this build are plain files.</summary>
    public static void UnzipAndroidStreamingAsset()
    {
    }

    /// <summary>
    /// Copies the streaming asset at <paramref name="relativePath"/> to <paramref name="destinationPath"/>, replacing
    /// it; true when the file was written. Streaming assets are plain files on the desktop (a "file://" location is
    /// read as the file it names), so the copy never waits on a request; a location inside a package or on a server
    /// cannot be copied here and answers false with a warning. A missing file answers false without a log line;
    /// every other failure is logged and answers false.
    /// </summary>
    public static bool CopyStreamingAssetsFile(string relativePath, string destinationPath)
    {
        try
        {
            var source = Path.Combine(AppPlatform.StreamingAssetsPath, relativePath);
            if (source.Contains("jar:file", StringComparison.Ordinal) || source.Contains("://", StringComparison.Ordinal))
            {
                if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || !uri.IsFile)
                {
                    EngineLog.Warning("cannot copy streaming asset " + source + ": it is not a plain file");
                    return false;
                }

                source = uri.LocalPath;
            }

            if (!File.Exists(source))
            {
                return false;
            }

            File.Copy(source, destinationPath, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return false;
        }
    }
}
