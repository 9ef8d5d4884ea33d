/*
 * Checks the HUDFPS window in a stepped test host: the average rate it shows, the colour it picks,
 * and how dragging moves it. The host is created before any component and disposed after each
 * test.
 */
using Mirlix.Publishing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class FpsWindowTests : IDisposable
{
    private readonly Norvane.Engine.Testing.TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(40f, "40.0 FPS", 0)]
    [InlineData(20f, "20.0 FPS", 1)]
    [InlineData(15f, "15.0 FPS", 2)]
    public void The_window_shows_the_average_frame_rate_in_its_colour(float rate, string shown, int colour)
    {
        var fps = new SceneObject("fps").AddComponent<HUDFPS>();
        // Forty frames of 1/rate seconds each: 1 second in all at 40 FPS, 2 seconds at 20 and
        // about 2.67 at 15.
        _host.Step(40, 1f / rate);

        Assert.Equal(shown, fps.Shown);
        Assert.Equal(new[] { Color.Green, Color.Yellow, Color.Red }[colour], fps.ShownColor);
    }

    [Fact]
    public void The_window_starts_at_its_rectangle_and_is_dragged_unless_dragging_is_off()
    {
        var fps = new SceneObject("fps").AddComponent<HUDFPS>();
        _host.Step(2);
        Assert.Equal(new System.Numerics.Vector2(10f, 10f), fps.WindowPosition);

        var window = fps.SceneObject.FindChild("HUDFPS Canvas")!.FindChild("Window")!;
        var drag = window.GetComponent<IDragHandler>()!;
        drag.OnDrag(new PointerEventData(null) { Delta = new System.Numerics.Vector2(30f, -20f) });
        fps.allowDrag = false;
        drag.OnDrag(new PointerEventData(null) { Delta = new System.Numerics.Vector2(500f, 500f) });

        var scale = window.GetComponentInParent<Canvas>()!.ScaleFactor;
        // The drag is divided by the canvas scale and its y is negated, so a delta of -20 moves
        // the window from 10 to 10 + 20 / scale. The second drag adds nothing because allowDrag is
        // off.
        Assert.Equal(new System.Numerics.Vector2(10f + 30f / scale, 10f + 20f / scale), fps.WindowPosition);
    }
}
