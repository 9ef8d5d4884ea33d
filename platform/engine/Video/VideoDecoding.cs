namespace Norvane.Engine;

/// <summary>
/// The platform's video decoder and the streams it has open. Without a decoder (a headless host) every stream fails
/// at once with <see cref="NoDecoderMessage"/>. Every stream opened here is closed when the engine is reset or the
/// host shuts down (<see cref="CloseAll"/>), so no decoding outlives the run.
/// </summary>
public static class VideoDecoding
{
    public const string NoDecoderMessage = "no video decoder on this platform";

    private static readonly HashSet<IVideoStream> s_open = new();

    static VideoDecoding() => EngineStatics.Register(() =>
    {
        CloseAll();
        Decoder = null;
    });

    /// <summary>The platform's decoder; none on a headless host.</summary>
    public static IVideoDecoder? Decoder { get; set; }

    /// <summary>How many streams are open now.</summary>
    public static int OpenCount
    {
        get
        {
            lock (s_open)
            {
                return s_open.Count;
            }
        }
    }

    /// <summary>Opens a stream of the installed decoder; whatever goes wrong comes back as a failed stream.</summary>
    internal static IVideoStream Open(string url, bool looping)
    {
        IVideoStream stream;
        try
        {
            stream = Decoder is { } decoder ? decoder.Open(url, looping) : new FailedVideoStream(NoDecoderMessage);
        }
        catch (Exception e)
        {
            stream = new FailedVideoStream("could not open the video: " + e.Message);
        }

        lock (s_open)
        {
            s_open.Add(stream);
        }

        return stream;
    }

    /// <summary>Closes a stream opened here.</summary>
    internal static void Close(IVideoStream? stream)
    {
        if (stream is null)
        {
            return;
        }

        lock (s_open)
        {
            s_open.Remove(stream);
        }

        Dispose(stream);
    }

    /// <summary>Closes every open stream (the host's shut-down, the engine's reset).</summary>
    public static void CloseAll()
    {
        IVideoStream[] open;
        lock (s_open)
        {
            open = s_open.ToArray();
            s_open.Clear();
        }

        foreach (var stream in open)
        {
            Dispose(stream);
        }
    }

    private static void Dispose(IVideoStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Warning("closing a video stream failed: " + e.Message);
        }
    }
}

/// <summary>A stream that failed before it began.</summary>
public sealed class FailedVideoStream(string error) : IVideoStream
{
    public VideoFormat? Format => null;

    public string? Error => error;

    public bool Finished => false;

    public bool TryTakeFrame(Span<Color32> destination) => false;

    /// <summary>Holds nothing to let go of.</summary>
    public void Dispose()
    {
    }
}
