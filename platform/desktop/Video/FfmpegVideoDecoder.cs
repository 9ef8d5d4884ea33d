using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>
/// The desktop's video decoder: the ffmpeg program, found on the PATH when a video opens, decodes a local video file
/// into raw RGBA pictures (<see cref="FfmpegVideoStream"/>). Without the program every stream fails with
/// <see cref="NoDecoderMessage"/>. Only local files are played: a source of another scheme fails, and ffmpeg is told
/// to read files only, so a playlist cannot send it elsewhere.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const string NoDecoderMessage = "no video decoder: install ffmpeg to play campaign videos";

    public const string ProgramName = "ffmpeg";

    private readonly Func<string?> _locateProgram;

    /// <summary>A decoder that looks for "ffmpeg" on the PATH at every open.</summary>
    public FfmpegVideoDecoder()
        : this(() => FindOnPath(ProgramName, Environment.GetEnvironmentVariable("PATH")))
    {
    }

    /// <summary>A decoder whose program is where <paramref name="locateProgram"/> says (none: no decoder).</summary>
    public FfmpegVideoDecoder(Func<string?> locateProgram) => _locateProgram = locateProgram;

    /// <summary>Seconds a stream waits for ffmpeg to describe its picture before it gives up.</summary>
    public double PrepareTimeoutSeconds { get; set; } = 20;

    public IVideoStream Open(string url, bool looping)
    {
        if (_locateProgram() is not { } program)
        {
            return new FailedVideoStream(NoDecoderMessage);
        }

        if (LocalPath(url) is not { } path)
        {
            return new FailedVideoStream("only local video files can be played: " + url);
        }

        if (!File.Exists(path))
        {
            return new FailedVideoStream("video file not found: " + path);
        }

        return FfmpegVideoStream.Start(program, path, looping, TimeSpan.FromSeconds(PrepareTimeoutSeconds));
    }

    /// <summary>The full path of a file path or a "file://" URL; none for any other URL.</summary>
    public static string? LocalPath(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }

        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? Path.GetFullPath(uri.LocalPath) : null;
        }

        return url.Contains("://", StringComparison.Ordinal) ? null : Path.GetFullPath(url);
    }

    /// <summary>The first executable file named <paramref name="program"/> in the folders of
    /// <paramref name="pathVariable"/>; empty entries (the current folder) are not searched.</summary>
    public static string? FindOnPath(string program, string? pathVariable)
    {
        foreach (var folder in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }
}
