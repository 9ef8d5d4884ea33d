/*
 * Checks where scene cameras end up: the perspective distance that fits a region into view, the
 * limits that hold an orthographic view inside four edges, and what a clone or a capture takes
 * from its source. SceneCamera places itself as frames run, so its tests build it through Framing,
 * step the host and then read the position. The CameraUtils tests call the helpers directly and
 * need no step. xUnit makes a new instance for each test, so each one has its own host.
 */
using System.Numerics;
using Mirlix.Scenes;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class CameraTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Everything is set before the caller steps the host, so the first frame already sees the
    /// final values. The expected distances depend on the 60 degree field of view fixed here.
    /// </summary>
    private static SceneCamera Framing(float aspect, float size, SceneObject? background = null, Vector3? normal = null)
    {
        var o = new SceneObject("Scene Camera");
        var camera = o.AddComponent<Camera>();
        camera.Aspect = aspect;
        camera.FieldOfView = 60f;
        var framing = o.AddComponent<SceneCamera>();
        framing.orthographicSize = size;
        framing.background = background;
        framing.normal = normal ?? new Vector3(0f, 0f, 1f);
        return framing;
    }

    /// <summary>
    /// The distance is half the size, times the aspect where that is above 1, divided by tan(30°).
    /// Size 10 gives 5 * 1.5 / 0.577 = 12.99 at aspect 1.5 and 5 / 0.577 = 8.66 at aspect 0.5; size
    /// 0 leaves the camera at the origin.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10f, 12.99f)]
    [InlineData(0.5f, 10f, 8.66f)]
    [InlineData(2f, 0f, 0f)]
    public void The_camera_stands_where_the_region_fills_its_view(float aspect, float size, float distance)
    {
        var framing = Framing(aspect, size);
        _host.Step();
        Near(new Vector3(0f, 0f, -distance), framing.SceneObject.Position);
    }

    [Fact]
    public void A_turned_background_places_the_camera_along_its_turned_direction_without_drift()
    {
        // A quarter turn about Y carries the normal (0, 0, 1) to (1, 0, 0), so the camera stands
        // 12.99 back along X from the backdrop.
        var background = new SceneObject("Backdrop") { Position = new Vector3(1f, 2f, 3f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };
        var framing = Framing(1.5f, 10f, background);
        _host.Step();
        var first = framing.SceneObject.Position;
        Near(new Vector3(1f - 12.99f, 2f, 3f), first);
        _host.Step(5);
        // Exact equality after five more frames guards against writing the turned direction back
        // into the field, which would swing the camera a further 90 degrees each frame.
        Assert.Equal(first, framing.SceneObject.Position);
        Assert.Equal(new Vector3(0f, 0f, 1f), framing.normal);
        Assert.Equal(Quaternion.Identity, framing.SceneObject.Rotation);
    }

    [Fact]
    public void An_orthographic_camera_is_kept_inside_the_edges()
    {
        var camera = new SceneObject("Ortho").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.SceneObject.Position = new Vector3(0f, 0f, -10f);
        // The camera is centred on x 0, y 0, yet the result is half the view's size: 5 * 16 / 9 =
        // 8.889 across and 5 up. The depth arguments leave it unchanged.
        Near(new Vector3(8.889f, 5f, 0f), CameraUtils.GetViewportCenterInWorldPoint(camera, 0f));
        Near(new Vector3(8.889f, 5f, 0f), CameraUtils.GetViewportCenterInWorldPoint(camera, 25f, -3f));

        var edges = new Edges(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 0f));
        // Each limit is the edge moved inwards by half the view: -20 + 8.889 = -11.11 on the left,
        // 10 - 5 = 5 at the top.
        Assert.Equal(-11.11f, CameraUtils.GetLeftMostCameraPosInScene(camera, edges.left, -10f), 0.01f);
        Assert.Equal(11.11f, CameraUtils.GetRightMostCameraPosInScene(camera, edges.right, -10f), 0.01f);
        Assert.Equal(5f, CameraUtils.GetTopMostCameraPosInScene(camera, edges.top, -10f), 0.01f);
        Assert.Equal(-5f, CameraUtils.GetBottomMostCameraPosInScene(camera, edges.bottom, -10f), 0.01f);

        Assert.Equal(new Vector2(3f, -2f), CameraUtils.GetAdjustedWorldCenterPoint(camera, edges, 3f, -2f));
        var adjusted = CameraUtils.GetAdjustedWorldCenterPoint(camera, edges, 30f, -8f);
        Assert.Equal(11.11f, adjusted.X, 0.01f);
        Assert.Equal(-5f, adjusted.Y, 0.01f);

        camera.SceneObject.Position = new Vector3(30f, -8f, -10f);
        // Only the second flag is set, so y is clamped from -8 to -5 while x stays at 30, beyond
        // the right limit.
        CameraUtils.FixCameraToBoundries(camera, camera.SceneObject, edges, false, true);
        Assert.Equal(30f, camera.SceneObject.Position.X);
        Assert.Equal(-5f, camera.SceneObject.Position.Y, 0.01f);
        Assert.Equal(-10f, camera.SceneObject.Position.Z);
    }

    [Fact]
    public void A_view_larger_than_the_area_takes_the_low_bound()
    {
        var camera = new SceneObject("Wide").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 20f;
        var edges = new Edges(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 0f));
        var adjusted = CameraUtils.GetAdjustedWorldCenterPoint(camera, edges, 0f, 0f);
        // The limits cross here: left gives -20 + 35.56 = 15.56 and right 20 - 35.56 = -15.56. The
        // left and bottom limits win, so y becomes -10 + 20 = 10.
        Assert.Equal(-20f + 20f * 16f / 9f, adjusted.X, 0.01f);
        Assert.Equal(10f, adjusted.Y, 0.01f);
    }

    [Fact]
    public void A_clone_copies_the_camera_and_a_capture_follows_its_source_but_keeps_its_texture_size()
    {
        var source = new SceneObject("Main Camera") { Tag = "MainCamera", Position = new Vector3(1f, 2f, 3f) };
        var camera = source.AddComponent<Camera>();
        camera.FieldOfView = 35f;
        camera.BackgroundColor = Color.FromBytes(10, 20, 30);
        var clone = CameraUtils.CloneCamera(camera);
        Assert.Equal("Main Camera_clone", clone.Name);
        Assert.Equal(35f, clone.FieldOfView);
        Assert.Equal(camera.BackgroundColor, clone.BackgroundColor);
        Assert.Equal(source.Position, clone.SceneObject.Position);
        Assert.True(clone.Enabled);

        var capture = new CaptureCamera();
        Assert.False(capture.Camera.Enabled);
        Assert.Same(capture.Texture, capture.Camera.TargetTexture);
        Screen.Width = 640;
        // The texture got its size when the capture was built, so narrowing the screen afterwards
        // leaves its width at 1280.
        Assert.Equal(1280, capture.Texture.Width);

        // A capture shows what the source shows at that moment, with the capture's own target.
        camera.BackgroundColor = Color.FromBytes(200, 100, 50);
        camera.OrthographicSize = 1.8f;
        source.Position = new Vector3(0f, 0f, -1f);
        capture.Capture();
        Assert.Equal(camera.BackgroundColor.ToColor32(), capture.Texture.CpuPixels[0]);
        Assert.Equal(1.8f, capture.Camera.OrthographicSize);
        Assert.Equal(source.Position, capture.Camera.SceneObject.Position);
        Assert.Same(capture.Texture, capture.Camera.TargetTexture);
        Assert.False(capture.Camera.Enabled);
    }
}
