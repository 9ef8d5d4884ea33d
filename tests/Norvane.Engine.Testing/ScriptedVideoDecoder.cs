namespace Norvane.Engine.Testing;

/// <summary>A video decoder for tests: every stream it opens is a <see cref="ScriptedVideoStream"/> that the test
/// prepares, feeds with pictures, ends or fails; <see cref="OnOpen"/> scripts each new one.</summary>
public sealed class ScriptedVideoDecoder : IVideoDecoder
{
    public List<ScriptedVideoStream> Streams { get; } = new();

    /// <summary>Runs on every stream as it opens (e.g. prepares it at once).</summary>
    public Action<ScriptedVideoStream>? OnOpen { get; set; }

    /// <summary>The stream opened last.</summary>
    public ScriptedVideoStream Last => Streams[^1];

    /// <summary>Installs a new scripted decoder as the platform's.</summary>
    public static ScriptedVideoDecoder Install()
    {
        var decoder = new ScriptedVideoDecoder();
        VideoDecoding.Decoder = decoder;
        return decoder;
    }

    public IVideoStream Open(string url, bool looping)
    {
        var stream = new ScriptedVideoStream(url, looping);
        Streams.Add(stream);
        OnOpen?.Invoke(stream);
        return stream;
    }
}

/// <summary>One scripted stream: prepared, fed, ended or failed by the test.</summary>
public sealed class ScriptedVideoStream(string url, bool looping) : IVideoStream
{
    private readonly Queue<Color32[]> _frames = new();
    private bool _ended;

    public string Url { get; } = url;

    public bool Looping { get; } = looping;

    public bool Disposed { get; private set; }

    public VideoFormat? Format { get; private set; }

    public string? Error { get; private set; }

    public bool Finished => _ended && Error is null && _frames.Count == 0;

    /// <summary>How many pictures wait to be taken.</summary>
    public int Queued => _frames.Count;

    public ScriptedVideoStream Prepare(int width, int height, double frameRate)
    {
        Format = new VideoFormat(width, height, frameRate);
        return this;
    }

    /// <summary>Queues pictures, each one colour all over.</summary>
    public ScriptedVideoStream Push(params Color32[] colours)
    {
        var format = Format ?? throw new InvalidOperationException("prepare the stream before feeding it");
        foreach (var colour in colours)
        {
            var frame = new Color32[format.Width * format.Height];
            Array.Fill(frame, colour);
            _frames.Enqueue(frame);
        }

        return this;
    }

    public void End() => _ended = true;

    public void Fail(string error)
    {
        Format = null;
        Error = error;
    }

    public bool TryTakeFrame(Span<Color32> destination)
    {
        if (!_frames.TryDequeue(out var frame))
        {
            return false;
        }

        frame.CopyTo(destination);
        return true;
    }

    public void Dispose() => Disposed = true;
}
