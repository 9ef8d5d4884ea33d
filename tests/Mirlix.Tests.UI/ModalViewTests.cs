/*
 * Tests the life of a modal view by itself, without the manager: Closed, Opening, Open, Closing
 * and back. Make builds a view and notes its events in _events; with a RecordingAnimator attached,
 * a transition lasts until the test calls End, so a view can be held in Opening or Closing. Bring
 * leads a view to a starting state, and the state table then applies one operation to it. The
 * later tests use the real PanelAnimator, the game popup and the inner panel.
 */
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using States = Mirlix.UI.Modals.AppModalView.States;

namespace Mirlix.Tests.UI;

/// <summary>An animator that records its triggers; the test ends the transitions.</summary>
public class RecordingAnimator : Component, ITriggerAnimator
{
    public readonly List<string> triggers = new();

    public void SetTrigger(string name) => triggers.Add(name);

    /// <summary>
    /// Plays the end of a transition by sending the trigger's name to the receivers on the same
    /// object, which is how an animated view learns that it may complete.
    /// </summary>
    public void End(string trigger)
    {
        foreach (var receiver in SceneObject.GetComponents<IAnimationEventReceiver>())
        {
            receiver.OnAnimationEvent(trigger);
        }
    }
}

public class ModalViewTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    private T Make<T>(bool withAnimator = false)
        where T : AppModalView, new()
    {
        var node = new SceneObject("view");
        // Kept inactive while the components are added, so that the view wakes with its animator
        // already beside it.
        node.SetActive(false);
        if (withAnimator)
        {
            node.AddComponent<RecordingAnimator>();
        }

        var view = node.AddComponent<T>();
        node.SetActive(true);
        view.OpenEvent += () => _events.Add("open");
        view.OpenCompleteEvent += () => _events.Add("opened");
        view.CloseCompleteEvent += () => _events.Add("closed");
        return view;
    }

    /// <summary>
    /// Takes the ordinary route to the state: Closing, for example, needs an open, the end of that
    /// transition and a close. Closed has no case because a new view is already in it; the
    /// assertion at the end confirms the state either way.
    /// </summary>
    private static void Bring(AnimatorModalView view, States state, RecordingAnimator animator)
    {
        switch (state)
        {
            case States.Opening:
                view.Open();
                break;
            case States.Open:
                view.Open();
                animator.End("open");
                break;
            case States.Closing:
                view.Open();
                animator.End("open");
                view.Close();
                break;
        }

        Assert.Equal(state, view.State);
    }

    // The view's state table: what Close and MoveToBackground do from each state.
    [Theory]
    [InlineData(States.Closed, "close", States.Closing, "")]
    [InlineData(States.Opening, "close", States.Closed, "closed")]
    [InlineData(States.Open, "close", States.Closing, "")]
    [InlineData(States.Closing, "close", States.Closing, "")]
    [InlineData(States.Closed, "background", States.Closed, "")]
    [InlineData(States.Open, "background", States.Open, "")]
    [InlineData(States.Closing, "background", States.Closed, "closed")]
    [InlineData(States.Closing, "foreground", States.Closing, "")]
    [InlineData(States.Open, "open", States.Open, "")]
    [InlineData(States.Closing, "open", States.Opening, "open")]
    public void Each_state_answers_the_operations_as_its_table_says(States from, string operation, States to, string raised)
    {
        // With an animator, a close from Closed or Open waits in Closing for its transition. A
        // close while Opening skips it and completes at once, and so does moving to the background
        // while Closing. Opening again while Closing turns the view back to Opening and raises the
        // open event anew.
        var view = Make<AnimatorModalView>(withAnimator: true);
        var animator = view.SceneObject.GetComponent<RecordingAnimator>()!;
        Bring(view, from, animator);
        // Bring has raised events of its own, and only those of the operation below are to be
        // compared.
        _events.Clear();

        switch (operation)
        {
            case "close":
                view.Close();
                break;
            case "background":
                view.MoveToBackground();
                break;
            case "foreground":
                view.RetunToForeground();
                break;
            case "open":
                view.Open();
                break;
        }

        Assert.Equal(to, view.State);
        Assert.Equal(raised, string.Join(",", _events));
        // Checked only where this operation completed a close. The view that was Closed from the
        // start and is moved to the background raises nothing and is passed over.
        if (to == States.Closed && raised == "closed")
        {
            Assert.False(view.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_close_of_a_view_never_opened_passes_through_closing_and_completes()
    {
        var view = Make<AppModalView>();

        // A plain view has no transition to wait for, so this single call ends in Closed, raises
        // the event and deactivates the object. An animated view would remain in Closing here.
        view.Close();

        Assert.Equal(States.Closed, view.State);
        Assert.Equal(["closed"], _events);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_view_in_the_background_closes_at_once_without_its_closing_transition()
    {
        var view = Make<AnimatorModalView>(withAnimator: true);
        var animator = view.SceneObject.GetComponent<RecordingAnimator>()!;
        Bring(view, States.Open, animator);
        view.MoveToBackground();

        // Hidden, the view has no transition to play, and waiting for its end could leave the
        // close unfinished. It completes directly, without setting the "close" trigger.
        view.Close();

        Assert.Equal(States.Closed, view.State);
        Assert.DoesNotContain("close", animator.triggers);
    }

    [Fact]
    public void A_view_restored_while_still_opening_starts_its_opening_transition_again()
    {
        var view = Make<AnimatorModalView>(withAnimator: true);
        var animator = view.SceneObject.GetComponent<RecordingAnimator>()!;
        view.Open();
        view.MoveToBackground();

        // The first opening transition was cut off by the move to the background, so its end may
        // never be reported. Setting the trigger again gives the view an end to wait for.
        view.RetunToForeground();

        Assert.Equal(["open", "open"], animator.triggers);
        animator.End("open");
        Assert.Equal(States.Open, view.State);
    }

    [Fact]
    public void The_panel_animator_completes_the_open_and_the_close_at_the_end_of_its_transitions()
    {
        var node = new SceneObject("popup");
        node.SetActive(false);
        node.AddComponent<PanelAnimator>();
        var view = node.AddComponent<AnimatorModalView>();
        node.SetActive(true);

        view.Open();
        Assert.Equal(States.Opening, view.State);
        // Long enough for the panel's transition to end; the view becomes Open only then, with its
        // scale back at exactly one.
        _host.StepSeconds(0.4f);
        Assert.Equal(States.Open, view.State);
        Assert.Equal(System.Numerics.Vector3.One, node.LocalScale);

        view.Close();
        Assert.Equal(States.Closing, view.State);
        _host.StepSeconds(0.4f);
        Assert.Equal(States.Closed, view.State);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void A_game_popup_counts_as_open_until_its_exit_animation_has_ended()
    {
        var node = new SceneObject("popup");
        node.SetActive(false);
        var animator = node.AddComponent<RecordingAnimator>();
        var modal = node.AddComponent<AppModalView>();
        var popup = node.AddComponent<GameModalView>();
        node.SetActive(true);
        // Subscribed before Open, because a plain AppModalView completes its opening within that
        // call and the popup would miss the event.
        modal.OpenCompleteEvent += popup.OnOpenComplete;
        modal.Open();

        // The popup's Close only sets the "closePanel" trigger. The modal beside it stays Open,
        // and so still present to others, until the animation's end closes it.
        popup.Close();
        Assert.Equal(States.Open, modal.State);
        Assert.Equal(["openPanel", "closePanel"], animator.triggers);

        animator.End("closePanel");
        Assert.Equal(States.Closed, modal.State);
    }

    [Fact]
    public void An_inner_panel_sets_its_triggers_and_shows_its_mask_while_open()
    {
        var node = new SceneObject("inner");
        var mask = new SceneObject("mask");
        mask.SetActive(false);
        node.SetActive(false);
        var animator = node.AddComponent<RecordingAnimator>();
        var inner = node.AddComponent<InnerPopUpOpenClose>();
        inner.maskSceneObject = mask;
        node.SetActive(true);

        inner.OpenPanel();
        Assert.True(mask.ActiveSelf);
        // The mask goes as soon as the panel is told to close, without waiting for the end of the
        // animation.
        inner.ClosePanel();

        Assert.False(mask.ActiveSelf);
        Assert.Equal(["openPanel", "closePanel"], animator.triggers);
    }
}
