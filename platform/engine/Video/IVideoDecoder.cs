namespace Norvane.Engine;

/// <summary>What a video stream gives: its picture's size in pixels and its frames per second.</summary>
public readonly record struct VideoFormat(int Width, int Height, double FrameRate);

/// <summary>Turns a video source into a stream of pictures. The platform installs one (<see cref="VideoDecoding"/>);
/// opening never blocks: the stream prepares itself in the background.</summary>
public interface IVideoDecoder
{
    /// <summary>Starts decoding <paramref name="url"/> (a file path or a "file://" URL); with
    /// <paramref name="looping"/> the stream starts again at its end.</summary>
    IVideoStream Open(string url, bool looping);
}

/// <summary>
/// One decoding of a video, read on the main thread. Every member answers at once: the decoding runs elsewhere and
/// hands its pictures over in order. A stream that failed says why in <see cref="Error"/>, and stays failed.
/// </summary>
public interface IVideoStream : IDisposable
{
    /// <summary>Known once the stream is prepared (the first picture can be had); none before and after a failure.</summary>
    VideoFormat? Format { get; }

    /// <summary>Why the stream failed; none while it is well.</summary>
    string? Error { get; }

    /// <summary>True once the video ended well and every picture was handed over (a failed stream is not finished:
    /// it has its <see cref="Error"/>).</summary>
    bool Finished { get; }

    /// <summary>Copies the next picture (rows from the bottom up, RGBA) into <paramref name="destination"/>, which
    /// holds width × height pixels; false when none is ready yet.</summary>
    bool TryTakeFrame(Span<Color32> destination);
}
