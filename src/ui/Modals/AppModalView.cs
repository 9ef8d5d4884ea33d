using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// The state machine of every modal view: closed, opening, open, closing. Opening activates the view's object and
/// closing ends with it inactive. While another modal hides it, the view is in the background (inactive); a close
/// asked for then completes at once. Subclasses override <see cref="OnOpen"/> and <see cref="OnClose"/> to play an
/// opening or closing transition and call <see cref="OnOpenComplete"/> or <see cref="OnCloseComplete"/> at its end;
/// the defaults complete at once. Close completion may run inside the call that caused it.
/// </summary>
public class AppModalView : Component
{
    public enum States
    {
        Closed = 0,
        Opening = 1,
        Open = 2,
        Closing = 3,
    }

    private States _state = States.Closed;
    private bool _isInBackground;

    /// <summary>Raised when the view has closed and its object is inactive.</summary>
    public event Action? CloseCompleteEvent;

    /// <summary>Raised when the view is open.</summary>
    public event Action? OpenCompleteEvent;

    /// <summary>Raised when the opening starts.</summary>
    public event Action? OpenEvent;

    public States State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>True unless closed.</summary>
    public bool IsOpen => _state != States.Closed;

    /// <summary>True while another modal hides this one.</summary>
    public bool IsInBackground => _isInBackground;

    /// <summary>Starts opening; ignored while opening or open.</summary>
    public void Open()
    {
        if (_state is States.Opening or States.Open)
        {
            return;
        }

        // Activated before the state changes: a component that reacts to activation still sees the old state.
        SceneObject.SetActive(true);
        _state = States.Opening;
        OpenEvent?.Invoke();
        OnOpen();
    }

    /// <summary>Starts closing; ignored while closing. A view still opening, or in the background, closes at once.</summary>
    public void Close()
    {
        if (_state == States.Closing)
        {
            return;
        }

        if (_state == States.Opening)
        {
            OnCloseComplete();
            return;
        }

        _state = States.Closing;
        if (_isInBackground)
        {
            OnCloseComplete();
        }
        else
        {
            OnClose();
        }
    }

    public virtual void OnOpen() => OnOpenComplete();

    public virtual void OnOpenComplete()
    {
        _state = States.Open;
        OpenCompleteEvent?.Invoke();
    }

    public virtual void OnClose() => OnCloseComplete();

    public virtual void OnCloseComplete()
    {
        _state = States.Closed;
        SceneObject.SetActive(false);
        CloseCompleteEvent?.Invoke();
    }

    /// <summary>Shows the view again after a newer modal closed; ignored while closing.</summary>
    public virtual void RetunToForeground()
    {
        if (_state == States.Closing)
        {
            return;
        }

        _isInBackground = false;
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the view under a newer modal; a view that is closing completes its close at once.</summary>
    public virtual void MoveToBackground()
    {
        if (_state == States.Closing)
        {
            OnCloseComplete();
            return;
        }

        _isInBackground = true;
        SceneObject.SetActive(false);
    }
}

/// <summary>Something that plays transitions chosen by trigger names, like an animator.</summary>
public interface ITriggerAnimator
{
    void SetTrigger(string name);
}

/// <summary>The animator of an object: a component that is an <see cref="ITriggerAnimator"/> (the framework's
/// <see cref="PanelAnimator"/>), else the engine's animator, whose clips call the views' completion operations
/// (such as <c>OnCloseAnimationComplete</c>) through their animation events.</summary>
public static class TriggerAnimators
{
    public static ITriggerAnimator? Of(SceneObject node) =>
        node.GetComponent<ITriggerAnimator>() ?? (node.GetComponent<Animator>() is { } animator ? new EngineAnimatorTriggers(animator) : null);

    private sealed class EngineAnimatorTriggers(Animator animator) : ITriggerAnimator
    {
        public void SetTrigger(string name) => animator.SetTrigger(name);
    }
}

/// <summary>A component that hears the end of a transition played by the animator of its object.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>The transition started by <paramref name="trigger"/> has reached its end.</summary>
    void OnAnimationEvent(string trigger);
}
