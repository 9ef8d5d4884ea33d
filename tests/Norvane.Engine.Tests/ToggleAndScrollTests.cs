/*
 * Drives toggles and scroll views through scripted mouse input and checks the state they end in.
 * Each test builds a UiFixture, adds its widgets through the Group or Scroll helper, and then
 * clicks or drags at canvas points measured from the middle of the window. Input takes effect only
 * as frames are stepped, which Click and Drag do themselves; direct calls to Host.Step cover
 * start-up, inertia and spring-back. The toggle tests also compare a log of change events, so the
 * order of notifications matters as much as the final state.
 */
using System.Numerics;
using Norvane.Engine;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class ToggleAndScrollTests
{
    /// <summary>
    /// Builds three toggles 100 wide, centred at x -200, 0 and 200. Listeners are attached before
    /// any frame runs, so a change made when the group starts is logged too.
    /// </summary>
    private static (ToggleGroup Group, Toggle[] Toggles, List<string> Log) Group(UiFixture ui, bool allowSwitchOff)
    {
        var groupObject = ui.Element("group", Vector2.Zero, new Vector2(600f, 100f), image: false);
        var group = groupObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var t = UiFixture.Element(groupObject, "t" + i, new Vector2(-200f + i * 200f, 0f), new Vector2(100f, 100f)).AddComponent<Toggle>();
            t.Group = group;
            // A fresh local for each pass: a lambda capturing i itself would see 3 by the time it
            // ran.
            var name = "t" + i;
            t.OnValueChanged.AddListener(on => log.Add(name + (on ? " on" : " off")));
            toggles[i] = t;
        }

        return (group, toggles, log);
    }

    /// <summary>
    /// Must stay in step with the positions used in Group, or clicks land beside the toggles.
    /// </summary>
    private static Vector2 At(int i) => new(-200f + i * 200f, 0f);

    [Fact]
    public void A_group_keeps_one_toggle_on_and_without_switch_off_the_last_one_stays_on()
    {
        using var ui = new UiFixture();
        var (group, t, log) = Group(ui, allowSwitchOff: false);
        ui.Host.Step(); // the group starts: the first toggle goes on
        Assert.True(t[0].IsOn);

        ui.Click(At(2));
        Assert.Equal(new[] { t[2] }, group.ActiveToggles());
        ui.Click(At(2)); // clicking the one that is on changes nothing
        Assert.True(t[2].IsOn);

        // The old toggle reports off before the new one reports on, and the second click on t2
        // adds no entry.
        Assert.Equal(new[] { "t0 on", "t0 off", "t2 on" }, log);
    }

    [Fact]
    public void With_switch_off_the_on_toggle_can_be_switched_off_and_all_off_sends_each_change()
    {
        using var ui = new UiFixture();
        var (group, t, log) = Group(ui, allowSwitchOff: true);
        ui.Host.Step();
        Assert.False(group.AnyTogglesOn());

        ui.Click(At(1));
        ui.Click(At(1));
        Assert.False(t[1].IsOn);

        // Switching t2 on pushes t0 off through the group, so only t2 is left for SetAllTogglesOff
        // to report.
        t[0].IsOn = true;
        t[2].IsOn = true;
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "t1 on", "t1 off", "t0 on", "t0 off", "t2 on", "t2 off" }, log);

        group.AllowSwitchOff = false;
        // The silent setter changes the state but sends no event, so the log stays at six entries.
        t[1].SetIsOnWithoutNotify(true);
        Assert.True(t[1].IsOn);
        Assert.Equal(6, log.Count);
    }

    /// <summary>
    /// Anchors the content to the top edge of a 300 by 300 view, so AnchoredPosition.Y is 0 at the
    /// top and grows as the content moves up. The furthest it can go is content height minus 300,
    /// which is 600 for the default 900. The zero width in SizeDelta means as wide as the view,
    /// because the anchors span it.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) Scroll(UiFixture ui, MovementType type, float contentHeight = 900f)
    {
        var view = ui.Element("view", Vector2.Zero, new Vector2(300f, 300f));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.MovementType = type;
        scroll.Horizontal = false;
        var content = UiFixture.Element(view, "content", Vector2.Zero, new Vector2(300f, contentHeight), image: false).GetComponent<RectTransform>()!;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void Clamped_content_never_leaves_the_view_and_reports_its_normalized_position()
    {
        using var ui = new UiFixture();
        var (scroll, content) = Scroll(ui, MovementType.Clamped);
        ui.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // at the top

        ui.Drag(Vector2.Zero, new Vector2(0f, -200f)); // pulling down past the top
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // 240 up in steps of 40; the content follows from where the drag began (after the first step).
        ui.Drag(new Vector2(0f, -100f), new Vector2(0f, 140f), release: false);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        ui.Input.SetMouseButton(0, false);
        ui.Host.Step();
        // This drag covers 280, less a first step of about 47, so from 200 it reaches only about
        // 433. The remainder up to 600 has to come from movement that goes on after release, hence
        // the 30 extra frames.
        ui.Drag(new Vector2(0f, -140f), new Vector2(0f, 140f)); // would pass the bottom (600 is the end)
        ui.Host.Step(30);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The normalized position runs from 1 at the top to 0 at the bottom, so setting it moves
        // the content at once to (1 - 0.5) × 600 = 300.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_edge_and_springs_back_after_release()
    {
        using var ui = new UiFixture();
        var (_, content) = Scroll(ui, MovementType.Elastic);
        ui.Drag(Vector2.Zero, new Vector2(0f, -200f), release: false);
        var pulled = content.AnchoredPosition.Y;
        // Negative Y means the content hangs below its resting place at the top. The button is
        // still held here, so the spring has not yet pulled it back.
        Assert.InRange(pulled, -199f, -20f); // it follows, with resistance

        ui.Input.SetMouseButton(0, false);
        ui.Host.Step(30); // one second
        // Compared to zero decimals, so a remainder of less than half a unit still counts as back
        // in place.
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void A_flick_keeps_moving_and_slows_down()
    {
        using var ui = new UiFixture();
        // A height of 5000 leaves 4700 of travel, so the flick slows down by itself and not
        // because it meets an edge.
        var (scroll, content) = Scroll(ui, MovementType.Elastic, contentHeight: 5000f);
        ui.Drag(Vector2.Zero, new Vector2(0f, 150f), frames: 3);
        var atRelease = content.AnchoredPosition.Y;
        var v0 = scroll.Velocity.Y;
        ui.Host.Step(5);
        Assert.True(content.AnchoredPosition.Y > atRelease);
        Assert.True(scroll.Velocity.Y < v0 && scroll.Velocity.Y > 0f);
        ui.Host.Step(200);
        // An exact comparison: the velocity has to be brought to zero in the end, not just shrink
        // towards it.
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void Content_smaller_than_the_view_rests_at_the_top_and_no_content_moves_nothing()
    {
        using var ui = new UiFixture();
        var (scroll, content) = Scroll(ui, MovementType.Elastic, contentHeight: 100f);
        content.AnchoredPosition = new Vector2(0f, 50f);
        ui.Host.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // The object stays in the view as a child; only the scroll view's reference goes, so
        // neither the drag nor the spring may touch it.
        scroll.Content = null;
        content.AnchoredPosition = new Vector2(0f, 50f);
        ui.Drag(Vector2.Zero, new Vector2(0f, 100f));
        ui.Host.Step(30);
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);
    }
}
