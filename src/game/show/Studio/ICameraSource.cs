using Norvane.Engine;

namespace Mirlix.Game.Show.Studio;

/// <summary>Where the studio's camera backgrounds get their cameras and live pictures.</summary>
public interface ICameraSource
{
    IReadOnlyList<DeviceCameraInfo> Devices { get; }

    /// <summary>A live picture of the named device at the requested size and frame rate (not yet playing).</summary>
    DeviceCameraTexture Open(string deviceName, int width, int height, int fps);
}

/// <summary>The engine's device cameras (none on a desktop).</summary>
public sealed class EngineCameraSource : ICameraSource
{
    public IReadOnlyList<DeviceCameraInfo> Devices => DeviceCameras.Devices;

    public DeviceCameraTexture Open(string deviceName, int width, int height, int fps) =>
        new(deviceName, width, height, fps);
}
