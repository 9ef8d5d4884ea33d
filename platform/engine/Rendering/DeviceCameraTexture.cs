namespace Norvane.Engine;

/// <summary>
/// The live picture of a device camera: asked for with a size and a frame rate, it gets its real size once the
/// device delivers frames. Without such a device it stays 16 × 16 and white, and playing it changes nothing else.
/// </summary>
public sealed class DeviceCameraTexture : Texture
{
    private readonly Texture2D _picture;

    public DeviceCameraTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        DeviceName = deviceName ?? "";
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFps = requestedFps;
        _picture = new Texture2D(16, 16, TextureFormat.RGB24, mipChain: false) { Name = "device camera " + DeviceName };
    }

    public string DeviceName { get; }

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public int RequestedFps { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>The picture as a CPU texture (what drawing shows).</summary>
    public Texture2D Picture => _picture;

    public override int Width => _picture.Width;

    public override int Height => _picture.Height;

    public void Play()
    {
        IsPlaying = true;
        Refresh();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Takes the device's latest frame while playing; true when a new frame arrived.</summary>
    public bool Refresh() => IsPlaying && DeviceCameras.FrameSource is { } source && DeviceCameras.Devices.Any(d => d.Name == DeviceName) && source(DeviceName, this);
}
