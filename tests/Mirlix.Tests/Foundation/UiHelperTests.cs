/*
 * Covers the rectangle layout helpers, the listener that relays pointer events to callbacks, and
 * the test for a pointer over the canvas. Each test starts its own engine host before it makes any
 * scene object and disposes it at the end. The pointer test drives real input frame by frame, so
 * its calls to Step are part of what is tested.
 */
using System.Numerics;
using Mirlix.Foundation.Objects;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class UiHelperTests
{
    private static RectTransform Rect(Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject("rect");
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.Pivot = pivot;
        return rt;
    }

    /// <summary>
    /// With a centred pivot, a 100 by 50 rectangle has its pivot 50 and 25 units from each corner.
    /// Putting the left bottom corner on the origin therefore moves the pivot to (50, 25).
    /// </summary>
    [Theory]
    [InlineData("left-bottom", 50f, 25f)]
    [InlineData("left-top", 50f, -25f)]
    [InlineData("right-bottom", -50f, 25f)]
    [InlineData("right-top", -50f, -25f)]
    public void Corner_placement_puts_the_named_corner_on_the_point(string corner, float x, float y)
    {
        using var host = new TestHost();
        var rt = Rect(new Vector2(100f, 50f), new Vector2(0.5f, 0.5f));
        // The start position is off the origin so that x and y must be overwritten, while z = 3
        // must survive.
        rt.SceneObject.LocalPosition = new Vector3(9f, 9f, 3f);
        switch (corner)
        {
            case "left-bottom": rt.SetLeftBottomPosition(Vector2.Zero); break;
            case "left-top": rt.SetLeftTopPosition(Vector2.Zero); break;
            case "right-bottom": rt.SetRightBottomPosition(Vector2.Zero); break;
            default: rt.SetRightTopPosition(Vector2.Zero); break;
        }

        Assert.Equal(new Vector3(x, y, 3f), rt.SceneObject.LocalPosition);
    }

    [Fact]
    public void SetSize_grows_around_the_pivot()
    {
        using var host = new TestHost();
        // The pivot lies on the left edge, so all 100 units of extra width go to the right:
        // OffsetMin stays and OffsetMax.X grows by 100.
        var rt = Rect(new Vector2(100f, 50f), new Vector2(0f, 0.5f));
        var min = rt.OffsetMin;
        var max = rt.OffsetMax;
        rt.SetSize(new Vector2(200f, 50f));
        Assert.Equal(min, rt.OffsetMin);
        Assert.Equal(max + new Vector2(100f, 0f), rt.OffsetMax);
        Assert.Equal(new Vector2(200f, 50f), rt.GetSize());

        rt.SetPivotAndAnchors(new Vector2(1f, 0f));
        Assert.Equal((new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f)), (rt.Pivot, rt.AnchorMin, rt.AnchorMax));
    }

    [Fact]
    public void Listener_relays_a_real_click_with_its_object_and_ignores_unset_callbacks()
    {
        using var host = new TestHost();
        var input = HeadlessInput.Install();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("button");
        button.SetParent(canvas, false);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        var seen = new List<string>();
        var listener = EventTriggerListener.Get(button);
        // A second Get returns the listener already on the object, so callbacks set through either
        // reference end up in one place.
        Assert.Same(listener, EventTriggerListener.Get(button));
        listener.onClick = go => seen.Add("click " + go.Name);
        listener.onDown = go => seen.Add("down " + go.Name);

        input.MousePosition = new Vector2(640f, 360f);
        // Pointing, pressing and releasing each get a frame of their own, so that the event system
        // sees every state change and can turn press and release into a click.
        host.Step();
        input.SetMouseButton(0, true);
        host.Step();
        input.SetMouseButton(0, false);
        host.Step();

        Assert.Equal(new[] { "down button", "click button" }, seen);
        Assert.True(TouchUtils.IsTouchingCanvas());
        // This point lies outside the button, the only image on the canvas, so the canvas alone
        // does not count as touched.
        input.MousePosition = new Vector2(10f, 10f);
        host.Step();
        Assert.False(TouchUtils.IsTouchingCanvas());
    }

    [Fact]
    public void Touch_test_without_an_event_system_logs_and_answers_false()
    {
        using var host = new TestHost();
        Assert.False(TouchUtils.IsTouchingCanvas());
        Assert.Contains(host.Log.Errors, e => e.Contains("event system"));
    }
}
