/*
 * Runs tweens on scene objects frame by frame and checks values part way, at the end and after it.
 * Each tween test opens a TestHost, starts its tweens and then steps the host, since tweens
 * advance only with its frames. With frames of 0.1 seconds, ten steps make one second of tween
 * time. The last test needs no host, because it evaluates the easing curves directly.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class TweenTests
{
    private const float Frame = 0.1f;

    [Theory]
    [InlineData(TweenType.Linear, 0.5f)]
    [InlineData(TweenType.EaseOutQuad, 0.75f)]
    [InlineData(TweenType.EaseInQuad, 0.25f)]
    [InlineData(TweenType.EaseInOutQuad, 0.5f)]
    public void A_move_is_at_the_eased_point_half_way_and_at_the_target_at_the_end(TweenType ease, float halfWay)
    {
        using var host = new TestHost();
        var o = new SceneObject("o") { LocalPosition = new Vector3(0f, 10f, 0f) };
        Tween.MoveLocal(o, new Vector3(100f, 10f, 0f), 1f).SetEase(ease);

        host.Step(5, Frame);
        Assert.Equal(100f * halfWay, o.LocalPosition.X, 2);
        // Goes five frames past the end; the exact comparison that follows demands the target
        // itself, with no overshoot or rounding left over.
        host.Step(10, Frame);
        Assert.Equal(new Vector3(100f, 10f, 0f), o.LocalPosition);
    }

    [Fact]
    public void Completion_runs_once_after_the_delay_and_duration()
    {
        using var host = new TestHost();
        var o = new SceneObject("o");
        var done = 0;
        // Delay and duration add up to 0.8 seconds, or eight frames. The checks fall after seven
        // and nine frames, so rounding in the summed frame times cannot decide the result.
        var tween = Tween.Scale(o, new Vector3(2f), 0.5f).SetDelay(0.3f).SetOnComplete(() => done++);

        host.Step(3, Frame);
        Assert.Equal(Vector3.One, o.LocalScale); // still waiting
        host.Step(4, Frame);
        Assert.Equal(0, done);
        host.Step(2, Frame);
        Assert.Equal(1, done);
        host.Step(20, Frame);
        Assert.Equal(1, done);
        Assert.False(tween.IsRunning);
        Assert.Equal(new Vector3(2f), o.LocalScale);
    }

    [Fact]
    public void Ping_pong_goes_back_and_finite_loops_end_at_the_start()
    {
        using var host = new TestHost();
        var o = new SceneObject("o");
        var done = 0;
        // One cycle is out and back, two seconds, so two cycles last four. At 1.5 seconds the
        // object is half way back, at 2.5 half way out again, and at 4.5 it has come to rest at
        // its starting point with a single completion.
        Tween.MoveLocalX(o, 10f, 1f).SetLoopPingPong(2).SetOnComplete(() => done++);

        host.Step(15, Frame);
        Assert.Equal(5f, o.LocalPosition.X, 2); // coming back in the first cycle
        host.Step(10, Frame);
        Assert.Equal(5f, o.LocalPosition.X, 2); // going out in the second
        host.Step(20, Frame);
        Assert.Equal(0f, o.LocalPosition.X, 2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Game_time_tweens_stop_with_the_time_scale_and_real_time_ones_go_on()
    {
        using var host = new TestHost();
        var game = new SceneObject("game");
        var real = new SceneObject("real");
        Tween.MoveLocalY(game, 10f, 1f);
        Tween.MoveLocalY(real, 10f, 1f).SetIgnoreTimeScale();
        // Set after both tweens have started, so the scale must be looked at as frames pass and
        // not only at creation.
        Time.TimeScale = 0f;

        host.Step(5, Frame);

        Assert.Equal(0f, game.LocalPosition.Y);
        Assert.Equal(5f, real.LocalPosition.Y, 2);
    }

    [Fact]
    public void Cancelled_tweens_and_tweens_of_destroyed_objects_never_complete()
    {
        using var host = new TestHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var done = 0;
        Tween.MoveLocalX(a, 10f, 0.5f).SetOnComplete(() => done++);
        // The tween targets an image on a child of b, so destroying b has to end tweens further
        // down its tree as well.
        Tween.Color(UiFixture.Element(b, "g", Vector2.Zero, Vector2.One).GetComponent<Image>()!, Color.Clear, 0.5f).SetOnComplete(() => done++);
        host.Step(2, Frame);
        Tween.Cancel(a);
        EngineObject.Destroy(b);

        host.Step(10, Frame);

        Assert.Equal(0, done);
        // Shows that both tweens were removed from the running set, not merely kept from calling
        // back.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_colour_fade_reaches_its_colour_and_a_path_move_ends_on_the_last_point_facing_along_it()
    {
        using var host = new TestHost();
        var image = UiFixture.Element(new SceneObject("root"), "img", Vector2.Zero, Vector2.One).GetComponent<Image>()!;
        Tween.Color(image, new Color(1f, 0f, 0f, 0f), 1f);
        var walker = new SceneObject("walker");
        Tween.MoveLocalPath(walker, new[] { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 3f) }, 1f)
            .SetOrientToPath();

        host.Step(5, Frame);
        Assert.Equal(0.5f, image.Color.A, 2);
        // The points lie evenly along Z from 0 to 3, so half the time gives 1.5.
        Assert.Equal(1.5f, walker.LocalPosition.Z, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, walker.Forward) < 1e-3f);
        host.Step(6, Frame);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.Color);
        Assert.Equal(3f, walker.LocalPosition.Z, 3);
    }

    [Fact]
    public void Rotation_takes_the_short_way_round_from_the_current_angles()
    {
        using var host = new TestHost();
        var o = new SceneObject("o") { LocalEulerAngles = new Vector3(0f, 0f, -5f) };
        // From -5 to 5 the short way is 10 degrees and passes through 0 half way. Going from 355
        // down to 5 would be at 180 by then.
        Tween.RotateLocal(o, new Vector3(0f, 0f, 5f), 1f);
        host.Step(5, Frame);
        // Angles may be read back as just above 0 or just below 360, and both mean the same
        // direction.
        Assert.True(MathF.Abs(o.LocalEulerAngles.Z) < 0.01f || MathF.Abs(o.LocalEulerAngles.Z - 360f) < 0.01f);
    }

    /// <summary>
    /// Back and elastic curves leave the range from 0 to 1 on their way, so only the two ends are
    /// fixed for them.
    /// </summary>
    [Theory]
    [InlineData(TweenType.EaseOutBack)]
    [InlineData(TweenType.EaseInBack)]
    [InlineData(TweenType.EaseOutElastic)]
    [InlineData(TweenType.EaseOutBounce)]
    [InlineData(TweenType.EaseInOutCubic)]
    public void Easing_curves_start_at_zero_and_end_at_one(TweenType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }
}
