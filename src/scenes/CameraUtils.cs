using System.Numerics;
using Mirlix.Scenes.Transitions;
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
