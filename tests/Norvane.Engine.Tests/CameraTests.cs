/*
 * Exercises the camera's conversions between world, viewport and screen points, its aspect rules,
 * its projection snapshots, the copying of its settings and rendering on request. A test opens a
 * TestHost before it creates scene objects, and most build their camera with MakeCamera. Expected
 * pixels such as 640 and 360 rest on a 1280 by 720 screen, except where a test sets Screen.Width
 * and Screen.Height itself. The Z of a screen or viewport point is the depth in front of the
 * camera, in world units.
 */
using System.Numerics;
using Norvane.Desktop.Rendering;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class CameraTests
{
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, Rect? rect = null)
    {
        var o = new SceneObject("cam") { LocalPosition = position, LocalEulerAngles = euler };
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        // The reference aspect test repeats this angle and the size below as 10 * tan(25 degrees)
        // and 3, and the clone test expects the size 3, so these values change together with those
        // tests.
        c.FieldOfView = 50f;
        c.OrthographicSize = 3f;
        c.Rect = rect ?? new Rect(0, 0, 1, 1);
        return c;
    }

    /// <summary>
    /// Each row gives orthographic or not, position, Euler angles and a screen point. The depth in
    /// the screen point must be above zero, since the test requires the world point to lie ahead of
    /// the ray's origin.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTripCases => new()
    {
        { false, new Vector3(0, 1, -10), Vector3.Zero, new Vector3(640, 360, 10) },
        { false, new Vector3(3, -2, 5), new Vector3(20, 135, 10), new Vector3(12, 700, 2.5f) },
        { true, new Vector3(0, 0, -1), Vector3.Zero, new Vector3(100, 50, 4) },
        { true, new Vector3(-4, 2, 1), new Vector3(-30, 60, 0), new Vector3(1279, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_and_world_points_round_trip_and_rays_pass_through_them(bool ortho, Vector3 position, Vector3 euler, Vector3 screen)
    {
        using var host = new TestHost();
        var cam = MakeCamera(ortho, position, euler);

        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.Equal(screen.Z, back.Z, 3);

        // The ray through the screen point passes through that world point, in front of the camera.
        var ray = cam.ScreenPointToRay(screen);
        // The dot product is the distance along the ray only because Direction has unit length.
        // GetPoint then gives the point of the ray nearest to world, so a tiny remaining distance
        // means that the ray passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);

        var viewport = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(viewport), world) < 1e-3f);
    }

    [Fact]
    public void Screen_space_has_its_origin_at_the_bottom_left_and_looks_along_forward()
    {
        using var host = new TestHost();
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);

        var centre = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitZ) < 1e-5f);
        // A point up and to the right of the view centre lands in the upper right of the screen.
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(p.X > 640 && p.Y > 360);
        // The camera stands at z = -10 and the point at z = 0, so the depth is 10.
        Assert.Equal(10f, p.Z, 4);
        // A perspective camera's screen point at depth 0 is the camera's own position.
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(new Vector3(200, 100, 0)), new Vector3(0, 0, -10)) < 1e-4f);
    }

    [Fact]
    public void Orthographic_half_extent_follows_size_and_aspect_at_every_depth()
    {
        using var host = new TestHost();
        // The aspect is 1920 / 1080 = 1.778, so a vertical half extent of 5 gives a horizontal one
        // of 5 * 1.778 = 8.889.
        Screen.Width = 1920;
        Screen.Height = 1080;
        var cam = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        cam.OrthographicSize = 5f;
        foreach (var depth in new[] { 1f, 10f, 50f })
        {
            var a = cam.ViewportToWorldPoint(new Vector3(0, 0, depth));
            var b = cam.ViewportToWorldPoint(new Vector3(1, 1, depth));
            // Opposite viewport corners at one depth span the full view, so half their difference
            // is the half extent. With a perspective camera it would grow with the depth.
            var half = (b - a) / 2f;
            Assert.Equal(8.889f, half.X, 3);
            Assert.Equal(5f, half.Y, 4);
        }
    }

    [Fact]
    public void Camera_rect_and_target_texture_decide_pixels_and_aspect()
    {
        using var host = new TestHost();
        // The right half of a 1280 by 720 screen starts at 640 and is 640 wide and 720 high, which
        // makes the aspect 640 / 720 = 0.889.
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0f, 0.5f, 1f));
        Assert.Equal(new Rect(640, 0, 640, 720), cam.PixelRect);
        Assert.Equal(640f / 720f, cam.Aspect, 4);
        // The centre of the camera's own rectangle is on its axis.
        Assert.True(Vector3.Distance(cam.ScreenPointToRay(new Vector3(960, 360, 0)).Direction, Vector3.UnitZ) < 1e-5f);

        cam.TargetTexture = new RenderTexture(200, 100);
        // The full rectangle has to come back before the check: half the width of a 200 by 100
        // target would be 100 by 100, an aspect of 1 and not 2.
        cam.Rect = new Rect(0, 0, 1, 1);
        Assert.Equal(2f, cam.Aspect, 4);
        // An assigned aspect wins over the target's shape until ResetAspect returns to the derived
        // value.
        cam.Aspect = 1.5f;
        Assert.Equal(1.5f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect, 4);
    }

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(320, 240, true)]
    [InlineData(1280, 720, false)]
    [InlineData(2560, 1080, true)]
    public void A_camera_with_a_reference_aspect_shows_the_reference_width_in_every_window(int width, int height, bool ortho)
    {
        using var host = new TestHost();
        (Screen.Width, Screen.Height) = (width, height);
        var cam = MakeCamera(ortho, new Vector3(0, 0, -10), Vector3.Zero);
        cam.ReferenceAspect = 16f / 9f;

        // The edges of what the camera shows at 16:9, ten units ahead: on the screen, and at its sides unless the
        // window is the wider one.
        var halfHeight = ortho ? 3f : 10f * MathF.Tan(25f * MathX.Deg2Rad);
        var edge = cam.WorldToScreenPoint(new Vector3(halfHeight * 16f / 9f, halfHeight, 0f));
        // The margin keeps 1280 by 720, which is exactly 16:9, from counting as narrower through
        // rounding.
        var narrower = (float)width / height < 16f / 9f - 1e-3f;
        Assert.InRange(edge.X, 0f, width + 0.01f);
        Assert.InRange(edge.Y, 0f, height + 0.01f);
        // In a wider window the height fits and the sides show more: at 2560 by 1080 the edge is
        // at 1280 + 540 * 16 / 9 = 2240.
        Assert.Equal(narrower ? width : width / 2f + height / 2f * 16f / 9f, edge.X, 1);
        // In a narrower window the width fits and more shows above and below: at 800 by 600 the
        // edge is at 300 * (1 + 800 / 1066.7) = 525.
        Assert.Equal(narrower ? height / 2f * (1f + width / (height * 16f / 9f)) : height, edge.Y, 1);

        // What the renderer draws agrees: the projection puts that corner at the same place.
        var clip = Vector4.Transform(new Vector4(halfHeight * 16f / 9f, halfHeight, 0f, 1f),
            SceneRenderer.ViewMatrix(cam) * SceneRenderer.ProjectionMatrix(cam));
        // Dividing by W gives -1 to 1 across the view, which is moved to 0 to 1 and scaled to
        // pixels.
        Assert.Equal(edge.X, (clip.X / clip.W + 1f) / 2f * width, 1);

        // A capture follows its own picture's shape: one of the reference's shape shows the reference's view.
        cam.TargetTexture = new RenderTexture(160, 90);
        Assert.Equal(ortho ? 3f : 50f, ortho ? cam.DrawnOrthographicSize : cam.DrawnFieldOfView, 3);
    }

    [Fact]
    public void Copies_take_every_setting_and_instantiated_clones_render_alike()
    {
        using var host = new TestHost();
        var source = MakeCamera(true, new Vector3(1, 2, 3), Vector3.Zero);
        source.BackgroundColor = Color.Red;
        source.CullingMask = 1 << 3;
        source.Depth = 4;
        source.ClearFlags = CameraClearFlags.Depth;
        source.TargetTexture = new RenderTexture(8, 8);
        // Differs from the 8 by 8 target's own aspect of 1, so the checks below can only pass if
        // the assigned value is copied.
        source.Aspect = 3f;
        source.ReferenceAspect = 1.5f;

        var copy = new SceneObject("other").AddComponent<Camera>();
        copy.CopyFrom(source);
        Assert.Equal(Color.Red, copy.BackgroundColor);
        Assert.Equal(1 << 3, copy.CullingMask);
        Assert.True(copy.Orthographic);
        Assert.Equal(4f, copy.Depth);
        Assert.Equal(CameraClearFlags.Depth, copy.ClearFlags);
        Assert.Same(source.TargetTexture, copy.TargetTexture);
        Assert.Equal(3f, copy.Aspect);
        Assert.Equal(1.5f, copy.ReferenceAspect);

        var clone = EngineObject.Instantiate(source.SceneObject).GetComponent<Camera>()!;
        Assert.Equal(3f, clone.Aspect);
        Assert.Equal(3f, clone.OrthographicSize);
        // The source, the copy and the clone. The clone counts only if instantiating it also
        // enters it in AllCameras.
        Assert.Equal(3, Camera.AllCameras.Count(c => c.Orthographic));
    }

    [Fact]
    public void Nested_rotations_agree_with_the_world_matrix()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p") { LocalEulerAngles = new Vector3(0, 90, 0) };
        var child = new SceneObject("c");
        child.SetParent(parent);
        child.LocalEulerAngles = new Vector3(90, 0, 0);

        // TransformNormal leaves the translation out, so only the direction is compared.
        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.LocalToWorld));
        Assert.True(Vector3.Distance(child.Forward, fromMatrix) < 1e-5f);

        // The parent is turned by 90 degrees, so a world rotation reads back unchanged only if the
        // setter and getter both take the parent into account.
        child.Rotation = MathX.Euler(10, 20, 30);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(child.Rotation, MathX.Euler(10, 20, 30))) > 0.99999f);
    }

    [Fact]
    public void Rendering_on_request_fills_the_target_and_image_effects_run_in_order()
    {
        using var host = new TestHost();
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.BackgroundColor = Color.FromBytes(10, 20, 30);
        cam.TargetTexture = new RenderTexture(4, 2);
        var effect = cam.SceneObject.AddComponent<TintEffect>();
        cam.SceneObject.AddComponent<SilentEffect>();
        cam.Render();

        Assert.Equal(1, effect.Calls);
        // ReadPixels takes its pixels from the active render texture, so the target must be made
        // active first.
        RenderTexture.Active = cam.TargetTexture;
        var read = new Texture2D(4, 2);
        read.ReadPixels(new Rect(0, 0, 4, 2), 0, 0);
        // The tint effect blitted its source; the silent one drew nothing, so its input passed through unchanged.
        Assert.Equal(new Color32(10, 20, 30, 255), read.GetPixel(3, 1).ToColor32());
    }

    private sealed class TintEffect : Component, ICameraImageEffect
    {
        /// <summary>
        /// Shows that one Render call runs the effect once.
        /// </summary>
        public int Calls;

        public void HandleRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            Graphics.Blit(source, destination, new Material(Shader.Transition));
        }
    }

    private sealed class SilentEffect : Component, ICameraImageEffect
    {
        public void HandleRenderImage(RenderTexture source, RenderTexture? destination)
        {
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 2.4f)]
    [InlineData(true, 0f)]
    [InlineData(true, 2.4f)]
    public void A_projection_maps_points_as_its_camera_did_until_the_camera_changes(bool ortho, float referenceAspect)
    {
        using var host = new TestHost();
        // An off-centre rectangle makes the snapshot carry the offset as well as the size. It
        // covers 896 by 432 pixels, an aspect of 2.07, so the reference of 2.4 is wider than the
        // view.
        var cam = MakeCamera(ortho, new Vector3(3, -2, 5), new Vector3(20, 135, 10), new Rect(0.1f, 0.2f, 0.7f, 0.6f));
        cam.ReferenceAspect = referenceAspect;
        var projection = cam.Projection;
        // The last point is one float step in front of the camera's position, where the depth is
        // almost zero and any difference in the arithmetic would show in the exact comparison.
        Vector3[] points = [new(0, 0, 0), new(3.5f, -1.5f, 4f), new(-7, 2, 9), new(3, -2, 5.0000005f)];
        foreach (var p in points)
        {
            Assert.Equal(cam.WorldToScreenPoint(p), projection.WorldToScreenPoint(p));
            Assert.Equal(cam.WorldToViewportPoint(p), projection.WorldToViewportPoint(p));
        }

        // Snapshots compare by value: reading the property again from an unchanged camera gives an
        // equal one.
        Assert.Equal(projection, cam.Projection);
        cam.SceneObject.Position += new Vector3(0.01f, 0f, 0f);
        Assert.NotEqual(projection, cam.Projection);
        var turned = cam.Projection;
        // Both are changed so that the one in force for either kind of camera differs. Each check
        // compares with a snapshot taken after the previous change, so every change has to show by
        // itself.
        cam.FieldOfView = 40f;
        cam.OrthographicSize = 2f;
        Assert.NotEqual(turned, cam.Projection);
        var narrowed = cam.Projection;
        // The camera itself is not touched here; the screen's size alone must change the
        // projection.
        Screen.Width /= 2;
        Assert.NotEqual(narrowed, cam.Projection);
    }
}
