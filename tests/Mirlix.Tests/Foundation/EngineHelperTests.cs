/*
 * Pins small helpers over engine objects: listing animation overrides, filling a texture, turning
 * a touch into a world point and telling editor platforms by name. Tests that touch the engine
 * open their own TestHost for the length of the method; the platform test works on plain strings
 * and needs none.
 */
using System.Numerics;
using Mirlix.Foundation.Objects;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class EngineHelperTests
{
    private static AnimationClip Clip(string name) => new() { Name = name };

    [Fact]
    public void Override_dump_names_missing_clips_null_and_active_pairs_skip_unchanged_ones()
    {
        using var host = new TestHost();
        var idle = Clip("idle");
        var walk = Clip("walk");
        var run = Clip("run");
        var controller = new AnimatorOverrideController();
        // The three clips cover no override, an override by itself and a real one. The dump lists
        // all three, but only the last counts as active, and a clip without an override resolves
        // to itself.
        controller.SetOverride(idle, null);
        controller.SetOverride(walk, walk);
        controller.SetOverride(run, Clip("sprint"));

        Assert.Equal("idle => null\nwalk => walk\nrun => sprint\n", controller.GetDump());
        Assert.Equal(new[] { "run" }, controller.GetActivePairs().Select(p => p.Key!.Name));
        Assert.Same(idle, controller.Resolve(idle));
    }

    [Fact]
    public void SetTextureColor_fills_every_pixel()
    {
        using var host = new TestHost();
        var texture = new Texture2D(3, 2);
        texture.SetTextureColor(Color.Red);
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
    }

    [Fact]
    public void Touch_point_at_the_screen_centre_lands_on_the_camera_axis_at_the_plane_z_zero()
    {
        using var host = new TestHost();
        var input = HeadlessInput.Install();
        var camera = new SceneObject("cam") { LocalPosition = new Vector3(2f, 1f, -10f) }.AddComponent<Camera>();
        // The screen centre lies on the camera's axis. From (2, 1, -10) that axis meets the plane
        // z = 0 at (2, 1, 0).
        input.MousePosition = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        host.Step();
        var p = TouchPoints.TouchPointToWorldPoint(camera);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), p) < 1e-3f, p.ToString());
    }
}

public sealed class PlatformNameTests
{
    [Theory]
    [InlineData("OSXEditor", true)]
    [InlineData("WindowsEditor", true)]
    [InlineData("LinuxDesktop", false)]
    [InlineData("Android", false)]
    public void Editor_platforms_are_told_apart(string platform, bool editor) =>
        Assert.Equal(editor, RuntimePlatformExtensions.IsEditor(platform));
}
