using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>
/// The desktop's video decoder: the ffmpeg program, found on the PATH when a video opens, decodes a local video file
/// into raw RGBA pictures (<see cref="FfmpegVideoStream"/>) of the size and rate that ffprobe, which comes with it,
/// reads from the file. Without ffmpeg every stream fails with <see cref="NoDecoderMessage"/>, without ffprobe with
/// <see cref="NoProbeMessage"/>. Only local files are played: a source of another scheme fails, and both programs are
/// told to read files only, so a playlist cannot send them elsewhere.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const string NoDecoderMessage = "no video decoder: install ffmpeg to play campaign videos";

    public const string NoProbeMessage = "no video decoder: ffprobe, which comes with ffmpeg, is not on the PATH";

    public const string ProgramName = "ffmpeg";

    private readonly Func<string?> _locateProgram;
    private readonly Func<string?> _locateProbe;

    /// <summary>A decoder that looks for "ffmpeg" and "ffprobe" on the PATH at every open.</summary>
    public FfmpegVideoDecoder()
        : this(() => FindOnPath(ProgramName, Environment.GetEnvironmentVariable("PATH")),
            () => FindOnPath(FfprobeAnswer.ProgramName, Environment.GetEnvironmentVariable("PATH")))
    {
    }

    /// <summary>A decoder whose programs are where <paramref name="locateProgram"/> (ffmpeg) and
    /// <paramref name="locateProbe"/> (ffprobe) say (none: no decoder).</summary>
    public FfmpegVideoDecoder(Func<string?> locateProgram, Func<string?> locateProbe)
    {
        _locateProgram = locateProgram;
        _locateProbe = locateProbe;
    }

    /// <summary>Seconds a stream waits for ffprobe to describe its pictures before it gives up.</summary>
    public double PrepareTimeoutSeconds { get; set; } = 20;

    public IVideoStream Open(string url, bool looping)
    {
        if (_locateProgram() is not { } program)
        {
            return new FailedVideoStream(NoDecoderMessage);
        }

        if (_locateProbe() is not { } probe)
        {
            return new FailedVideoStream(NoProbeMessage);
        }

        if (LocalPath(url) is not { } path)
        {
            return new FailedVideoStream("only local video files can be played: " + url);
        }

        if (!File.Exists(path))
        {
            return new FailedVideoStream("video file not found: " + path);
        }

        return FfmpegVideoStream.Start(program, probe, path, looping, TimeSpan.FromSeconds(PrepareTimeoutSeconds));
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
