using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>
/// An off-screen copy of a camera that renders only on request into a render texture of the screen's size at the
/// time it was made (a later change of the screen size is not followed). Each capture first takes the source
/// camera's current settings and placement, so the picture is what the source shows at that moment.
/// </summary>
public class CaptureCamera
{
    private readonly Camera _camera;
    private readonly RenderTexture _texture;
    private readonly Camera _source;

    /// <param name="camera">The camera to copy; none copies the main camera.</param>
    public CaptureCamera(Camera? camera = null)
    {
        _source = camera ?? Camera.Main ?? throw new InvalidOperationException("there is no camera to capture with");
        _camera = CameraUtils.CloneCamera(_source);
        _camera.Enabled = false;
        _texture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = _source.SceneObject.Name + "_capture" };
        _camera.TargetTexture = _texture;
    }

    /// <summary>The disabled camera copy.</summary>
    public Camera Camera => _camera;

    public RenderTexture Texture => _texture;

    /// <summary>Renders the copy once into <see cref="Texture"/>.</summary>
    public void Capture()
    {
        if (_source.IsAlive)
        {
            _camera.CopyFrom(_source);
            _camera.TargetTexture = _texture;
            _camera.SceneObject.Position = _source.SceneObject.Position;
            _camera.SceneObject.Rotation = _source.SceneObject.Rotation;
        }

        _camera.Render();
    }
}
