using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>The borders of an area: the x of <see cref="left"/> and <see cref="right"/>, the y of
/// <see cref="top"/> and <see cref="bottom"/>; the z of each is the depth at which that border lies.</summary>
[Serializable]
public struct Edges
{
    public Vector3 left;
    public Vector3 right;
    public Vector3 top;
    public Vector3 bottom;

    public Edges(Vector3 left, Vector3 right, Vector3 top, Vector3 bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

/// <summary>Settings of a camera kept inside an area: the camera, its object and the axes it may move along.</summary>
public class CameraMovementData : Component
{
    public Camera? contentCamera;
    public SceneObject? cameraTransform;
    public bool allowHorizontalMove;
    public bool allowVerticalMove;
}

/// <summary>Camera copies, how much of a scene a camera sees, and keeping a camera inside an area.</summary>
public static class CameraUtils
{
    /// <summary>A copy of the source camera's whole object, placed where the source is, with every camera setting
    /// of the source, named after the source object with "_clone". The copy is active and renders like any camera
    /// unless the caller changes it.</summary>
    public static Camera CloneCamera(Camera source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var original = source.SceneObject;
        var copy = EngineObject.Instantiate(original, original.Position, original.Rotation);
        copy.Name = original.Name + "_clone";
        var camera = copy.GetComponent<Camera>() ?? copy.AddComponent<Camera>();
        camera.CopyFrom(source);
        return camera;
    }

    public static List<Camera> CloneCameras(IEnumerable<Camera> cameras) => cameras.Select(CloneCamera).ToList();

    /// <summary>A copy of the main camera; none when there is no camera.</summary>
    public static Camera? CloneMainCamera() => Camera.Main is { } main ? CloneCamera(main) : null;

    /// <summary>Half of what the camera sees at depth <paramref name="targetZ"/>, for a camera standing at depth
    /// <paramref name="cameraZ"/> (positive infinity: where it stands now).</summary>
    public static Vector3 GetViewportCenterInWorldPoint(Camera camera, float targetZ, float cameraZ = float.PositiveInfinity)
    {
        if (float.IsPositiveInfinity(cameraZ))
        {
            cameraZ = camera.SceneObject.Position.Z;
        }

        var d = targetZ - cameraZ;
        var a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, d));
        var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, d));
        return (b - a) / 2f;
    }

    /// <summary>Half of what the screen spans at world depth 0.</summary>
    public static Vector3 GetScreenCenterInWorldPoint(Camera camera)
    {
        var z = camera.SceneObject.Position.Z;
        var a = camera.ScreenToWorldPoint(new Vector3(0f, 0f, -z));
        var b = camera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, -z));
        return (b - a) / 2f;
    }

    public static float GetLeftMostCameraPosInScene(Camera camera, Vector3 left, float cameraZ) =>
        left.X + GetViewportCenterInWorldPoint(camera, left.Z, cameraZ).X;

    public static float GetRightMostCameraPosInScene(Camera camera, Vector3 right, float cameraZ) =>
        right.X - GetViewportCenterInWorldPoint(camera, right.Z, cameraZ).X;

    public static float GetTopMostCameraPosInScene(Camera camera, Vector3 top, float cameraZ) =>
        top.Y - GetViewportCenterInWorldPoint(camera, top.Z, cameraZ).Y;

    public static float GetBottomMostCameraPosInScene(Camera camera, Vector3 bottom, float cameraZ) =>
        bottom.Y + GetViewportCenterInWorldPoint(camera, bottom.Z, cameraZ).Y;

    /// <summary>The point (x, y) moved into the area in which the camera's view stays inside the edges; when the
    /// view is larger than the area the low bound wins.</summary>
    public static Vector2 GetAdjustedWorldCenterPoint(Camera camera, Edges edges, float x, float y)
    {
        var cameraZ = camera.SceneObject.Position.Z;
        var lowY = GetBottomMostCameraPosInScene(camera, edges.bottom, cameraZ);
        var highY = GetTopMostCameraPosInScene(camera, edges.top, cameraZ);
        var lowX = GetLeftMostCameraPosInScene(camera, edges.left, cameraZ);
        var highX = GetRightMostCameraPosInScene(camera, edges.right, cameraZ);
        var resultY = y < lowY ? lowY : y > highY ? highY : y;
        var resultX = x < lowX ? lowX : x > highX ? highX : x;
        return new Vector2(resultX, resultY);
    }

    /// <summary>Moves the camera's object into the area, along the allowed axes only.</summary>
    public static void FixCameraToBoundries(Camera camera, SceneObject cameraTransform, Edges edges, bool allowHorizontalMove, bool allowVerticalMove)
    {
        var position = cameraTransform.Position;
        var adjusted = GetAdjustedWorldCenterPoint(camera, edges, position.X, position.Y);
        cameraTransform.Position = new Vector3(allowHorizontalMove ? adjusted.X : position.X, allowVerticalMove ? adjusted.Y : position.Y, position.Z);
    }
}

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

/// <summary>
/// Keeps a perspective camera on the line through a background object along that object's facing direction, at
/// the distance at which a region <see cref="orthographicSize"/> high around the background fills the view. Only the
/// camera's position changes.
/// </summary>
public class SceneCamera : Mirlix.Kernel.GameView
{
    /// <summary>The object to frame; none frames the world origin.</summary>
    public SceneObject? background;

    /// <summary>Height of the region to frame, in world units.</summary>
    public float orthographicSize;

    /// <summary>Facing direction of the background in its own orientation.</summary>
    public Vector3 normal = new(0f, 0f, 1f);

    /// <summary>Where the camera of <paramref name="aspect"/> and <paramref name="fieldOfView"/> (degrees) stands
    /// for a region of <paramref name="size"/> around <paramref name="centre"/> seen along <paramref name="direction"/>.
    /// The tangent is taken of the whole field-of-view angle.</summary>
    public static Vector3 Framing(Vector3 centre, Vector3 direction, float aspect, float fieldOfView, float size)
    {
        var fov = fieldOfView * 0.017453292f;
        var width = aspect * size;
        var height = size;
        var tan = MathF.Tan(fov);
        var distance = Math.Max(0.5f * width * tan, 0.5f * height * tan);
        return centre - direction * distance;
    }

    protected override void HandleUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var centre = background is { IsAlive: true } ? background.Position : Vector3.Zero;
        var direction = background is { IsAlive: true } ? Vector3.Transform(normal, background.Rotation) : normal;
        SceneObject.Position = Framing(centre, direction, camera.Aspect, camera.FieldOfView, orthographicSize);
    }
}
