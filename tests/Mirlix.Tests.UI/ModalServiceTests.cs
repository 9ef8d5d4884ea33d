/*
 * Checks how ModalityManager moves handles between three places: the current modal, a stack of
 * modals set aside and a queue of modals waiting for their turn. Add places a handle by its two
 * flags, and a view that finishes closing makes the manager bring the next one forward or, when
 * none is left, hide the mask. Quick views close within the call, while Slow ones stay in Closing
 * until FinishClose, which lets a test look at the manager in between. Borrowed objects, data
 * passing and the fallback service are covered as well.
 */
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.UI;

public class ModalServiceTests : ModalFixture
{
    [Theory]
    [InlineData(true, false, "overrides: the current view is hidden and stacked")]
    [InlineData(false, true, "stacks: the current view is hidden and stacked")]
    [InlineData(true, true, "both: the current view stays visible on the stack")]
    [InlineData(false, false, "neither: the new modal waits in the queue")]
    public void Adding_while_a_modal_is_current_follows_the_flags(bool overriding, bool stacking, string rule)
    {
        var first = Quick();
        // With nothing current the flags do not matter: even false, false opens the modal at once.
        Manager.Add(first, false, false);
        var second = Quick();
        Assert.Same(second, Manager.Add(second, overriding, stacking));

        var queued = !overriding && !stacking;
        Assert.Equal(queued ? first : second, Manager.Current);
        Assert.Equal(queued ? [second] : Array.Empty<IModalHandle>(), Manager.Queue);
        Assert.Equal(queued ? Array.Empty<IModalHandle>() : [first], Manager.Stack);
        // The first modal stays visible in two cases: the second is queued, so the first is still
        // current, or both flags are set, which stacks it without hiding it.
        Assert.Equal(queued || (overriding && stacking), View(first).SceneObject.ActiveSelf);
        Assert.True(Mask.ActiveSelf, rule);

        // When the newer modal (or, for a queue, the first) closes, the other one is current and shown.
        CloseNow(queued ? first : second);
        // Either way one modal is left, and it must become current and visible, whether it comes
        // from the queue or from the stack.
        var remaining = queued ? second : first;
        Assert.Equal(remaining, Manager.Current);
        Assert.True(View(remaining).SceneObject.ActiveSelf);
        Assert.True(Mask.ActiveSelf);

        CloseNow(remaining);
        Assert.False(Manager.IsModalPresent);
        Assert.False(Mask.ActiveSelf);
    }

    [Fact]
    public void Queued_modals_open_one_after_another_in_the_order_they_were_added()
    {
        var handles = Enumerable.Range(0, 3).Select(_ => Quick()).ToList();
        foreach (var handle in handles)
        {
            Manager.Add(handle, false, false);
        }

        foreach (var handle in handles)
        {
            Assert.Same(handle, Manager.Current);
            // Handles further back hold no view yet: a view is made when its modal opens, not when
            // it is queued. While the first is current, the second and third have none.
            Assert.Null(handles.Skip(handles.IndexOf(handle) + 1).FirstOrDefault(h => h.AppModalView is not null));
            CloseNow(handle);
        }

        Assert.False(Mask.ActiveSelf);
    }

    [Fact]
    public void A_stacked_modal_that_closes_is_only_removed()
    {
        var bottom = Quick();
        var top = Quick();
        var waiting = Quick();
        Manager.Add(bottom, false, false);
        Manager.Add(top, true, false);
        Manager.Add(waiting, false, false);

        // The bottom modal is closed while it lies hidden under the top one. That only takes it
        // off the stack; the queue does not advance, because a modal is still current.
        View(bottom).Close();

        Assert.Same(top, Manager.Current);
        Assert.Empty(Manager.Stack);
        Assert.Equal([waiting], Manager.Queue);
        Assert.True(Mask.ActiveSelf);
        // A handle lets go of its view once the view has closed.
        Assert.Null(bottom.AppModalView);
    }

    [Fact]
    public void A_queued_modal_whose_template_is_missing_lets_the_next_one_open_and_the_last_hides_the_mask()
    {
        var first = Quick();
        // This path was never registered, while "Test/NoView" below yields an object without a
        // modal view. These are the two ways in which opening can fail.
        var missing = new AppModalHandle("Test/Missing");
        var noView = new AppModalHandle("Test/NoView");
        var last = Quick();
        var failed = new List<string>();
        missing.CloseCompleteEvent += _ => failed.Add("missing");
        noView.CloseCompleteEvent += _ => failed.Add("noView");
        foreach (var handle in new[] { first, missing, noView, last })
        {
            Manager.Add(handle, false, false);
        }

        // This one close runs through the whole queue: both failing handles are tried and passed
        // over before it returns, and the last becomes current.
        CloseNow(first);

        // A failed opening is reported as a completed close, in queue order, so whoever waits on
        // the handle still gets an answer.
        Assert.Equal(["missing", "noView"], failed);
        Assert.Same(last, Manager.Current);
        Assert.True(Host.Log.Contains("AppModalHandle: Open template Test/Missing not found"));
        Assert.True(Host.Log.Contains("AppModalHandle: Open NoView does not contain AppModalBase component"));
        CloseNow(last);
        Assert.False(Mask.ActiveSelf);
        // Removing the object made from the template without a view takes effect with the next
        // frame.
        Host.Step();
        Assert.Null(SceneObject.Find("NoView"));
    }

    /// <summary>
    /// An episode runs from the first modal until none is left, and its first modal decides about
    /// the mask. A NonMasked modal followed by a Masked one therefore keeps the mask hidden, and
    /// the reverse keeps it shown, until both are closed.
    /// </summary>
    [Theory]
    [InlineData(IModalMaskType.NonMasked, IModalMaskType.Masked, false)]
    [InlineData(IModalMaskType.Masked, IModalMaskType.NonMasked, true)]
    [InlineData(IModalMaskType.CloseOnOutSideTap, IModalMaskType.NonMasked, true)]
    public void The_mask_follows_the_first_modal_of_an_episode(IModalMaskType first, IModalMaskType later, bool shown)
    {
        var a = Quick(first);
        var b = Quick(later);
        Manager.Add(a, true, false);
        Manager.Add(b, true, false);
        Assert.Equal(shown, Mask.ActiveSelf);

        CloseNow(b);
        Assert.Equal(shown, Mask.ActiveSelf);
        CloseNow(a);
        Assert.False(Mask.ActiveSelf);
    }

    [Theory]
    [InlineData(IModalMaskType.CloseOnOutSideTap, true)]
    [InlineData(IModalMaskType.Masked, false)]
    [InlineData(IModalMaskType.NonMasked, false)]
    public void A_tap_on_the_mask_closes_only_a_modal_that_asks_for_it(IModalMaskType type, bool closes)
    {
        var handle = Quick(type);
        Manager.Add(handle, true, false);
        // A NonMasked modal leaves the mask hidden, so it is shown by force here; that way the tap
        // meets an active mask in all three cases and the type alone decides.
        Mask.SetActive(true);

        Mask.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData(null));

        Assert.Equal(!closes, Manager.IsModalPresent);
    }

    [Fact]
    public void A_modal_added_while_the_current_one_is_closing_opens_with_the_mask()
    {
        var closing = Slow();
        Manager.Add(closing, true, false);
        View(closing).Close();
        // A slow view is still current in this state, which is the moment at which the next modal
        // is added.
        Assert.Equal(AppModalView.States.Closing, View(closing).State);

        var next = Quick();
        Manager.Add(next, true, false);

        Assert.Same(next, Manager.Current);
        // The closing modal is not stacked, as it would otherwise come back after the new one.
        // Moving a closing view to the background completes its close instead.
        Assert.Empty(Manager.Stack);
        Assert.True(Mask.ActiveSelf, "the controls behind the new modal must stay covered");
    }

    [Fact]
    public void A_modal_added_while_the_current_one_closes_hides_what_came_back_behind_it()
    {
        var bottom = Quick();
        var closing = Slow();
        Manager.Add(bottom, true, false);
        Manager.Add(closing, true, false);
        // While this one closes, the bottom modal already shows again behind it, so the next Add
        // has two modals to deal with.
        View(closing).Close();

        var next = Quick();
        Manager.Add(next, true, false);

        Assert.Same(next, Manager.Current);
        // The bottom modal goes back on the stack and is hidden, while the closing one is gone for
        // good.
        Assert.Equal([bottom], Manager.Stack);
        Assert.False(View(bottom).SceneObject.ActiveSelf);
    }

    [Fact]
    public void CloseAllModals_closes_and_destroys_the_stacked_modals_and_drops_the_queued_ones()
    {
        var bottom = Quick();
        var middle = Quick();
        var current = Quick();
        var queued = Quick();
        Manager.Add(bottom, true, false);
        Manager.Add(middle, true, false);
        Manager.Add(current, true, false);
        Manager.Add(queued, false, false);
        var closed = new List<IModalHandle>();
        // The queued handle is left out: it has never opened and is simply dropped.
        foreach (var handle in new[] { bottom, middle, current })
        {
            handle.CloseCompleteEvent += closed.Add;
        }

        // The views are collected beforehand, because the handles no longer hold them after
        // closing.
        var views = new[] { View(bottom), View(middle), View(current) };
        Manager.CloseAllModals();
        // The views are destroyed with the next frame, so IsAlive can only be checked after a
        // step.
        Host.Step();

        Assert.False(Manager.IsModalPresent);
        Assert.Empty(Manager.Stack);
        Assert.Empty(Manager.Queue);
        Assert.Equal(3, closed.Count);
        Assert.All(views, v => Assert.False(v.IsAlive));
        Assert.Null(queued.AppModalView);
        Assert.False(Mask.ActiveSelf);
    }

    [Fact]
    public void CloseAllModals_waits_for_a_current_modal_that_closes_slowly_and_hides_the_mask_then()
    {
        var stacked = Quick();
        var current = Slow();
        Manager.Add(stacked, true, false);
        Manager.Add(current, true, false);

        // The stacked modal closes at once, but the current one only starts to close, so a modal
        // counts as present and the mask stays until FinishClose.
        Manager.CloseAllModals();
        Assert.Null(stacked.AppModalView);
        Assert.True(Manager.IsModalPresent);

        ((SlowCloseView)View(current)).FinishClose();
        Assert.False(Manager.IsModalPresent);
        Assert.False(Mask.ActiveSelf);
    }

    /// <summary>The application's dialog may be hidden under the scene's popups, or wait in the queue behind them:
    /// closing the scene's modals brings it forward once they are gone, under its mask, and keeps it open.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_scenes_modals_keeps_the_applications_dialog_and_brings_it_forward(bool hidden)
    {
        var scenes = Quick();
        var application = Quick();
        // This flag exempts the dialog from CloseSceneModals.
        application.OutlastsScenes = true;
        var popup = Slow();
        var queued = Quick();
        Manager.Add(scenes, true, false);
        // With hidden true the dialog opens and is then covered by the popup, so it lies on the
        // stack above the scene's modal. With false it waits in the queue ahead of the last
        // handle.
        Manager.Add(application, hidden, false);
        Manager.Add(popup, true, false);
        Manager.Add(queued, false, false);
        var sceneViews = new[] { View(scenes), View(popup) };

        var closed = Manager.CloseSceneModals();
        // The popup is slow, so the application's dialog cannot come forward before the popup's
        // close is finished.
        Assert.True(Manager.Current == popup, "the popup closing slowly is current until it has closed");
        ((SlowCloseView)View(popup)).FinishClose();
        Host.Step();

        // The names returned belong to the popup, the scene's modal and the queued one. The
        // application's dialog would have been a fourth.
        Assert.Equal(["Slow", "Quick", "Quick"], closed);
        Assert.Same(application, Manager.Current);
        Assert.True(View(application).SceneObject.ActiveSelf);
        Assert.Empty(Manager.Stack);
        Assert.Empty(Manager.Queue);
        Assert.All(sceneViews, v => Assert.False(v.IsAlive));
        Assert.Null(queued.AppModalView);
        Assert.True(Mask.ActiveSelf);
    }

    [Fact]
    public void An_existing_object_is_borrowed_as_the_view_and_given_back_to_its_parent()
    {
        var home = new SceneObject("home");
        var borrowed = new SceneObject("borrowed");
        borrowed.SetParent(home, false);
        borrowed.AddComponent<AppModalView>();
        // Made from a living object instead of a template path, so the manager moves that object
        // under its own parent and must not destroy it afterwards.
        var handle = new AppModalHandle(borrowed);

        Manager.Add(handle, true, false);
        Assert.Same(Manager.ModalsParent, borrowed.Parent);
        Assert.Equal("borrowed", Manager.ModalName);

        CloseNow(handle);
        Host.Step();
        Assert.True(borrowed.IsAlive);
        Assert.Same(home, borrowed.Parent);
        // It goes home inactive; its owner has to activate it before using it again.
        Assert.False(borrowed.ActiveSelf);

        // This object has neither a view component nor a parent to return to. Opening fails, the
        // object is destroyed and no modal remains present.
        var orphan = new SceneObject("orphan");
        Manager.Add(new AppModalHandle(orphan), true, false);
        Host.Step();
        Assert.False(orphan.IsAlive);
        Assert.False(Manager.IsModalPresent);
    }

    [Fact]
    public void The_handle_hands_its_data_to_the_view_before_it_opens_and_reports_open_and_close()
    {
        Resources.Register("Test/Data", () =>
        {
            var root = ViewTemplate<AppModalView>("Data");
            root.AddComponent<DataReceiver>();
            return root;
        });
        var handle = new AppModalHandle<string>("Test/Data", "hello");
        var heard = new List<string>();
        // Reads the receiver at the moment the open event is raised, so "open hello" proves that
        // SetData ran before it.
        handle.OpenHandlerEvent += () => heard.Add("open " + handle.AppModalView!.SceneObject.GetComponent<DataReceiver>()!.received);
        handle.CloseHandlerEvent += () => heard.Add("closed");
        handle.CloseCompleteEvent += _ => heard.Add("complete");

        Manager.Add(handle, true, false);
        CloseNow(handle);

        Assert.Equal(["open hello", "closed", "complete"], heard);
    }

    [Fact]
    public void The_fallback_modal_service_shows_nothing_but_reports_a_modal()
    {
        // It hands the handle back without opening it, yet reports a modal as present, so code
        // that checks the flag behaves as if one were shown.
        var manager = new NullModalityManager();
        var handle = Quick();

        Assert.Same(handle, manager.Add(handle, true, false));
        Assert.Null(handle.AppModalView);
        Assert.True(manager.IsModalPresent);
        Assert.Equal("NullModal", manager.ModalName);
    }

    [Fact]
    public void Without_a_canvas_the_service_logs_and_keeps_no_parent()
    {
        // The fixture's canvas is in the scene but not under this object, and it is not picked up:
        // the search follows the object's own hierarchy.
        var lonely = new SceneObject("lonely").AddComponent<ModalityManager>();
        lonely.Start();

        Assert.Null(lonely.ModalsParent);
        Assert.Contains("Error|ModalsService|cannot find parent canvas in scene", Lines.All);
    }

    /// <summary>
    /// Sits beside the view on the template's root, where the handle finds it by its interface and
    /// passes its string on.
    /// </summary>
    public class DataReceiver : Component, IModalDataReceiver<string>
    {
        public string received = "";

        public void SetData(string data) => received = data;
    }
}
