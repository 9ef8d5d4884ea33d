namespace Norvane.Engine;

/// <summary>A camera of the device (front or back facing) that can give a live picture.</summary>
public readonly record struct DeviceCameraInfo(string Name, bool IsFrontFacing);

/// <summary>
/// The device's cameras. The desktop has none, so the list is empty there; a platform backend (or a test) that
/// has cameras sets <see cref="Devices"/> and <see cref="FrameSource"/>.
/// </summary>
public static class DeviceCameras
{
    static DeviceCameras() => EngineStatics.Register(() =>
    {
        Devices = Array.Empty<DeviceCameraInfo>();
        FrameSource = null;
    });

    public static IReadOnlyList<DeviceCameraInfo> Devices { get; set; } = Array.Empty<DeviceCameraInfo>();

    /// <summary>Fills a playing picture with the named device's latest frame (null: no device gives frames).</summary>
    public static Func<string, DeviceCameraTexture, bool>? FrameSource { get; set; }
}
