namespace Norvane.Engine;

/// <summary>
/// Plays a video into a texture: its source is a URL (a file path) or a clip; <see cref="Prepare"/> opens it with the
/// platform's decoder (<see cref="VideoDecoding"/>), and once the first picture can be had the texture takes the
/// video's size and <see cref="PrepareCompleted"/> is raised; a failure raises <see cref="ErrorReceived"/> with the
/// reason. Playing shows the pictures at the video's own rate on game time (so a paused game pauses the video),
/// dropping pictures when the decoding falls behind. Nothing here waits for the decoding: the events are raised on
/// the main thread, in a later frame. The end of a video that does not loop, stopping, disabling or destroying the player
/// close its decoding.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoSource Source = VideoSource.Url;

    public string Url = "";

    public VideoClip? Clip;

    /// <summary>Starts playing at the first frame of the player.</summary>
    public bool PlayOnAwake = true;

    public bool IsLooping;

    [NotCopied]
    private IVideoStream? _stream;

    [NotCopied]
    private Texture2D? _texture;

    [NotCopied]
    private UiTexture? _picture;

    [NotCopied]
    private Color32[] _frame = Array.Empty<Color32>();

    [NotCopied]
    private bool _playWhenPrepared;

    [NotCopied]
    private double _clock;

    [NotCopied]
    private long _shown = -1;

    /// <summary>Raised once the video can play (on the main thread, in a frame after <see cref="Prepare"/>).</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised with the reason when the video cannot be opened or its decoding fails.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when a video that does not loop showed its last picture.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Whether a preparation is under way.</summary>
    public bool IsPreparing => _stream is not null && !IsPrepared;

    /// <summary>The picture the video draws into; none until it was first prepared, then the video's size.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>The texture as a UI picture (over the same pixels), updated with every picture shown.</summary>
    public UiTexture? Picture => _picture;

    /// <summary>The video's frames per second (0 until prepared).</summary>
    public double FrameRate { get; private set; }

    /// <summary>The number of the picture shown (from 0), -1 before the first.</summary>
    public long Frame => _shown;

    /// <summary>The source as the decoder gets it: the clip's path or the URL.</summary>
    public string SourcePath => Source == VideoSource.VideoClip ? Clip?.OriginalPath ?? "" : Url;

    /// <summary>Opens the source anew (a stream already open is closed first).</summary>
    public void Prepare()
    {
        CloseStream();
        IsPrepared = false;
        IsPlaying = false;
        var path = SourcePath;
        _stream = path.Length == 0
            ? new FailedVideoStream(Source == VideoSource.VideoClip ? "the video player has no clip" : "the video player has no URL")
            : VideoDecoding.Open(path, IsLooping);
    }

    /// <summary>Plays from the start; an unprepared player prepares first and plays once prepared.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            if (_stream is null)
            {
                Prepare();
            }

            return;
        }

        StartPlaying();
    }

    /// <summary>Stops playing and closes the decoding; the texture keeps the last picture.</summary>
    public void Stop()
    {
        CloseStream();
        IsPrepared = false;
        IsPlaying = false;
        _playWhenPrepared = false;
    }

    protected internal override void HandleFirstFrame()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void HandleUpdate()
    {
        if (_stream is not { } stream)
        {
            return;
        }

        if (stream.Error is { } error)
        {
            Fail(error);
            return;
        }

        if (!IsPrepared)
        {
            if (stream.Format is not { } format)
            {
                return;
            }

            Prepared(format);
            if (!ReferenceEquals(_stream, stream) || !IsPrepared)
            {
                return;
            }

            if (_playWhenPrepared)
            {
                StartPlaying();
            }
        }

        if (IsPlaying)
        {
            Advance(stream, Time.DeltaTime);
        }
    }

    protected internal override void HandleDisabled() => Stop();

    protected internal override void HandleDestroyed()
    {
        Stop();
        if (_texture is not null)
        {
            Destroy(_texture);
            _texture = null;
            _picture = null;
        }
    }

    protected internal override void HandleApplicationQuit() => Stop();

    private void Prepared(VideoFormat format)
    {
        if (format.FrameRate <= 0 || !ImageCodec.WithinPixelLimit(format.Width, format.Height))
        {
            Fail($"the video's size or rate cannot be shown: {format.Width}x{format.Height} at {format.FrameRate} frames a second");
            return;
        }

        if (_texture is null)
        {
            _texture = new Texture2D(format.Width, format.Height, TextureFormat.RGBA32, mipChain: false) { Name = "video " + Name };
        }
        else if (_texture.Width != format.Width || _texture.Height != format.Height)
        {
            _texture.Reinitialize(format.Width, format.Height);
        }

        if (_frame.Length != format.Width * format.Height)
        {
            _frame = new Color32[format.Width * format.Height];
        }

        _picture = UiTexture.Of(_texture);
        FrameRate = format.FrameRate;
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
    }

    private void StartPlaying()
    {
        _playWhenPrepared = false;
        IsPlaying = true;
        _clock = 0;
        _shown = -1;
    }

    /// <summary>Shows the picture due at the clock: takes the pictures up to it, shows the last one taken.</summary>
    private void Advance(IVideoStream stream, float delta)
    {
        if (_shown >= 0)
        {
            _clock += delta;
        }

        var due = (long)Math.Floor(_clock * FrameRate);
        var taken = false;
        while (_shown < due && stream.TryTakeFrame(_frame))
        {
            _shown++;
            taken = true;
        }

        if (taken)
        {
            _texture!.SetPixels32(_frame);
            _texture.Apply();
            _picture!.Apply();
        }
        else if (_shown < due && stream.Error is { } error)
        {
            Fail(error);
        }
        else if (_shown < due && stream.Finished)
        {
            // The decoding is over: a later Play opens the video again.
            CloseStream();
            (IsPrepared, IsPlaying) = (false, false);
            LoopPointReached?.Invoke(this);
        }
    }

    private void Fail(string error)
    {
        Stop();
        if (ErrorReceived is null)
        {
            EngineLog.Warning($"video player '{Name}': {error}");
            return;
        }

        ErrorReceived.Invoke(this, error);
    }

    private void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        VideoDecoding.Close(stream);
    }
}
