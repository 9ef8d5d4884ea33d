using System.Numerics;
using Norvane.Desktop.Rendering;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>Turning objects at targets, reading the turn back as Euler angles and what the window draws of it.</summary>
public sealed class OrientationTests
{
    /// <summary>Cameras around a model at the origin, off the centre line on either side, from below, from far
    /// away and from almost straight above (in front of and behind the target).</summary>
    public static TheoryData<Vector3, Vector3> Aims => new()
    {
        { new Vector3(0f, 0.05f, 0.165f), new Vector3(0f, 0.04f, 0f) },
        { new Vector3(0.06f, 0.05f, 0.15f), new Vector3(0f, 0.045f, 0f) },
        { new Vector3(-0.07f, 0.06f, 0.1f), new Vector3(0.01f, 0.05f, 0f) },
        { new Vector3(0.1f, 0.01f, -0.12f), new Vector3(0f, 0.06f, 0f) },
        { new Vector3(1f, 2f, -3f), new Vector3(-2f, 0f, 1f) },
        { new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 0.02f) },
        { new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, -0.02f) },
        { new Vector3(0.3f, -4f, 0f), new Vector3(0.29f, 1f, 0.01f) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void LookAt_points_forward_at_the_target_upright_and_reads_back_as_pitch_and_yaw(Vector3 position, Vector3 target)
    {
        using var host = new TestHost();
        var aimed = new SceneObject("aimed") { LocalPosition = position };
        aimed.LookAt(target);

        var d = Vector3.Normalize(target - position);
        Near(d, aimed.Forward);
        // Upright: no roll, the right axis stays level and the up axis points up.
        Assert.Equal(0f, aimed.Right.Y, 4);
        Assert.True(aimed.Up.Y > 0f);

        var euler = aimed.LocalEulerAngles;
        var pitch = MathF.Asin(-d.Y) * MathX.Rad2Deg;
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        AngleNear(pitch, euler.X);
        AngleNear(yaw, euler.Y);
        AngleNear(0f, euler.Z);
        Assert.InRange(euler.Z, 0f, 359.999f);

        // The angles read back give the same turn again.
        var copy = new SceneObject("copy") { LocalPosition = position, LocalEulerAngles = euler };
        Near(aimed.Forward, copy.Forward);
        Near(aimed.Up, copy.Up);
    }

    [Theory]
    [InlineData(30f, 40f, 0f)]
    [InlineData(-25f, 300f, 15f)]
    [InlineData(60f, 200f, 350f)]
    [InlineData(89.5f, 30f, 0f)]
    [InlineData(89.9f, 40f, 20f)]
    [InlineData(-89.9f, 40f, 20f)]
    [InlineData(-89.7f, 250f, 340f)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation_up_to_a_pitch_near_90(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));

        AngleNear(x, back.X);
        AngleNear(y, back.Y);
        AngleNear(z, back.Z);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 45f, 10f)]
    [InlineData(89.99f, 120f, 5f)]
    [InlineData(-89.99f, 250f, 340f)]
    public void A_forward_at_or_next_to_the_vertical_reads_back_as_the_same_turn(float x, float y, float z)
    {
        // So close to the vertical, yaw and roll turn about nearly one axis and only their sum is well defined.
        var rotation = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(rotation);

        if (MathF.Abs(x) == 90f)
        {
            Assert.Equal(0f, back.Z, 3);
        }

        var again = MathX.Euler(back);
        Near(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitZ, again));
        Near(Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitX, again));
    }

    [Fact]
    public void Looking_along_the_up_axis_keeps_the_roll_the_object_had()
    {
        using var host = new TestHost();
        var aimed = new SceneObject("aimed") { LocalPosition = new Vector3(0f, 3f, 0f), LocalEulerAngles = new Vector3(80f, 200f, 0f) };
        var right = aimed.Right;

        aimed.LookAt(Vector3.Zero);

        Near(-Vector3.UnitY, aimed.Forward);
        Near(right, aimed.Right);
        // A zero up hint counts as world up rather than turning the object into nonsense.
        aimed.LookAt(new Vector3(0f, 0f, 1f), Vector3.Zero);
        Assert.False(float.IsNaN(aimed.Rotation.W));
        Assert.Equal(0f, aimed.Right.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_window_draws_the_aimed_target_in_the_centre_with_the_camera_right_and_up_on_screen(Vector3 position, Vector3 target)
    {
        using var host = new TestHost();
        var aimed = new SceneObject("camera") { LocalPosition = position };
        aimed.LookAt(target);
        var byAngles = new SceneObject("by angles") { LocalPosition = position, LocalEulerAngles = aimed.LocalEulerAngles };

        foreach (var node in new[] { aimed, byAngles })
        {
            var camera = node.AddComponent<Camera>();
            var view = SceneRenderer.ViewMatrix(camera);
            var projection = SceneRenderer.ProjectionMatrix(camera);
            var distance = Vector3.Distance(position, target);

            var centre = Vector3.Transform(target, view);
            Near(new Vector3(0f, 0f, -distance), centre, 1e-4f * MathF.Max(1f, distance));
            var toRight = Clip(target + node.Right * distance * 0.1f, view, projection);
            var above = Clip(target + node.Up * distance * 0.1f, view, projection);
            Assert.True(toRight.X > 0.05f && MathF.Abs(toRight.Y) < 1e-3f);
            Assert.True(above.Y > 0.05f && MathF.Abs(above.X) < 1e-3f);
            // What the window draws agrees with the camera's own viewport mapping.
            var viewport = camera.WorldToViewportPoint(target + node.Right * distance * 0.1f);
            Assert.Equal((toRight.X + 1f) / 2f, viewport.X, 3);
        }
    }

    private static Vector2 Clip(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AngleNear(float expected, float actual)
    {
        var difference = MathF.Abs((expected - actual) % 360f);
        difference = MathF.Min(difference, 360f - difference);
        Assert.True(difference < 0.01f, $"expected {expected} degrees, got {actual}");
    }
}
