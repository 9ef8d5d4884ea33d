/*
 * Sends simulated mouse and touch input through a UI canvas and checks which components hear it,
 * in which order, and which they do not hear. A test builds elements with UiFixture, adds buttons,
 * scroll views or recorders, then either calls the fixture's Click and Drag or sets Input by hand
 * and calls Host.Step so that the new state is processed. Results are read back from click
 * counters, recorded event names or the scrolled content's position. Positions given to Click and
 * Drag are offsets from the canvas centre, as anchored positions are, while Input takes screen
 * positions.
 */
using System.Numerics;
using Norvane.Engine;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Implements the down, up, click, hover and drag handlers at once, so that one list shows the
    /// order across all of them. An event that should not come shows up as an extra entry.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void A_click_goes_to_the_topmost_target_and_bubbles_to_its_handler()
    {
        using var ui = new UiFixture();
        var under = ui.Element("under", Vector2.Zero, new Vector2(200f, 200f));
        var over = ui.Element("over", new Vector2(50f, 0f), new Vector2(200f, 200f));
        // The label has an image but no handler, so it takes the hit and the click has to climb to
        // the button on its parent.
        var label = UiFixture.Element(over, "label", Vector2.Zero, new Vector2(50f, 50f)); // an image on top, no handler
        var bottom = under.AddComponent<Button>();
        var top = over.AddComponent<Button>();
        int bottomClicks = 0, topClicks = 0;
        bottom.OnClick.AddListener(() => bottomClicks++);
        top.OnClick.AddListener(() => topClicks++);

        ui.Click(new Vector2(50f, 0f)); // on the label inside the later sibling
        // The lower element spans x from -100 to 100 and the upper one from -50 to 150, so -80
        // lies on the lower one alone.
        ui.Click(new Vector2(-80f, 0f)); // only the lower one is there

        Assert.Equal(1, topClicks);
        Assert.Equal(1, bottomClicks);
        _ = label;
    }

    [Fact]
    public void Graphics_that_take_no_rays_groups_that_block_none_and_disabled_buttons_let_the_click_through_or_drop_it()
    {
        using var ui = new UiFixture();
        var back = ui.Element("back", Vector2.Zero, new Vector2(300f, 300f)).AddComponent<Button>();
        var glass = ui.Element("glass", Vector2.Zero, new Vector2(300f, 300f));
        var clicks = 0;
        // One counter runs through the whole test, so each expected number includes the clicks
        // that got through before.
        back.OnClick.AddListener(() => clicks++);

        ui.Click(Vector2.Zero);
        Assert.Equal(0, clicks); // the glass image on top takes the hit and has no handler

        glass.GetComponent<Image>()!.RaycastTarget = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);

        // Rays are switched on again first, so that the next click can only pass because of the
        // CanvasGroup.
        glass.GetComponent<Image>()!.RaycastTarget = true;
        glass.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(2, clicks);

        // The glass still lets rays through here, so the unchanged count comes from the button
        // being disabled.
        back.Interactable = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_release_elsewhere_is_no_click_and_the_handler_hears_down_up_enter_exit()
    {
        using var ui = new UiFixture();
        var target = ui.Element("target", Vector2.Zero, new Vector2(100f, 100f)).AddComponent<Recorder>();
        // The pointer rests on the target for one step before the press, which is why "enter" is
        // recorded ahead of "down".
        ui.Input.MousePosition = UiFixture.Centre;
        ui.Host.Step();
        ui.Input.SetMouseButton(0, true);
        ui.Host.Step();
        // The target reaches only 50 units from the centre, so 300 units up is well outside it.
        ui.Input.MousePosition = UiFixture.Centre + new Vector2(0f, 300f); // drag out and let go outside
        ui.Host.Step();
        ui.Input.SetMouseButton(0, false);
        ui.Host.Step();

        // The pressed target still hears the drag and the release after the pointer has left it.
        // "click" is missing because the release was not over it.
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, target.Events);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_press_of_the_button_inside_it()
    {
        using var ui = new UiFixture();
        var view = ui.Element("view", Vector2.Zero, new Vector2(300f, 300f));
        var scroll = view.AddComponent<ScrollRect>();
        // Without inertia the content does not coast on after the drag, so the position read below
        // still holds when the click is made.
        scroll.Inertia = false;
        var content = UiFixture.Element(view, "content", Vector2.Zero, new Vector2(300f, 900f), image: false);
        scroll.Content = content.GetComponent<RectTransform>();
        var button = UiFixture.Element(content, "item", Vector2.Zero, new Vector2(100f, 100f)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The drag starts on the button, which has no use for it, so the scroll view around it
        // takes it.
        ui.Drag(Vector2.Zero, new Vector2(0f, 60f));
        Assert.Equal(0, clicks);
        // Asks for more than half of the 60 unit travel, not for an exact distance.
        Assert.True(content.GetComponent<RectTransform>()!.AnchoredPosition.Y > 30f);

        // The button sits at the centre of the content and the view at the centre of the canvas,
        // so the content's anchored position is also the button's offset. The click shows that the
        // cancelled press left the button usable.
        ui.Click(content.GetComponent<RectTransform>()!.AnchoredPosition); // where the button is now
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_over_queries_answer_for_the_mouse_and_for_each_finger()
    {
        using var ui = new UiFixture();
        ui.Element("panel", Vector2.Zero, new Vector2(200f, 200f));
        var system = EventSystem.Current!;

        ui.Input.MousePosition = UiFixture.Centre;
        ui.Host.Step();
        Assert.True(system.IsPointerOverGameObject());
        ui.Input.MousePosition = new Vector2(10f, 10f);
        ui.Host.Step();
        Assert.False(system.IsPointerOverGameObject());

        ui.Input.HasTouchDevice = true;
        // Finger 3 is on the panel and finger 5 near the screen corner, so an answer that mixed up
        // the fingers would fail. Finger 7 never touches and counts as over nothing.
        ui.Input.SetTouch(3, UiFixture.Centre);
        ui.Input.SetTouch(5, new Vector2(10f, 10f));
        ui.Host.Step();
        Assert.True(system.IsPointerOverGameObject(3));
        Assert.False(system.IsPointerOverGameObject(5));
        Assert.False(system.IsPointerOverGameObject(7));
    }

    [Fact]
    public void Event_trigger_entries_run_with_the_event_data_and_take_only_their_kinds()
    {
        using var ui = new UiFixture();
        var view = ui.Element("view", Vector2.Zero, new Vector2(300f, 300f));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = UiFixture.Element(view, "content", Vector2.Zero, new Vector2(300f, 900f), image: false).GetComponent<RectTransform>();
        var item = UiFixture.Element(scroll.Content!.SceneObject, "item", Vector2.Zero, new Vector2(100f, 100f));
        var trigger = item.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // Only a click entry is added, so the trigger has nothing to do with drags. The entry
        // notes the pointer id, which is -1 for the mouse.
        trigger.Add(EventTriggerType.PointerClick, d => seen.Add("click " + ((PointerEventData)d).PointerId));

        ui.Click(Vector2.Zero);
        ui.Drag(Vector2.Zero, new Vector2(0f, 80f));

        // One entry also means that the drag, which began on the same item, did not end as a
        // click.
        Assert.Equal(new[] { "click -1" }, seen);
        Assert.True(scroll.Content.AnchoredPosition.Y > 30f); // the trigger did not keep the drag from the view
    }

    [Fact]
    public void Persistent_click_listeners_follow_a_template_into_its_copies_and_run_time_ones_do_not()
    {
        using var ui = new UiFixture();
        var template = SceneObject.CreateTemplate("Dialog");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 200f);
        var closer = template.AddComponent<Closer>();
        var buttonObject = new SceneObject("close");
        buttonObject.SetParent(template, false);
        buttonObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        // The listener is given its target apart from the action, so a copy can run the same
        // action on its own Closer. The lambda of the run-time listener below has no such target.
        button.OnClick.AddPersistentListener(closer, c => c.Closed++);
        var runTime = 0;
        button.OnClick.AddListener(() => runTime++);

        var copy = EngineObject.Instantiate(template, ui.CanvasObject);
        ui.Click(Vector2.Zero);

        // The click raised the count on the copy's Closer and left the template's at zero, so the
        // target was moved to the copy and not shared.
        Assert.Equal(1, copy.GetComponent<Closer>()!.Closed);
        Assert.Equal(0, closer.Closed);
        Assert.Equal(0, runTime);
        Assert.Equal(1, copy.FindChild("close")!.GetComponent<Button>()!.OnClick.PersistentCount);
    }

    private sealed class Closer : Component
    {
        public int Closed;
    }
}
