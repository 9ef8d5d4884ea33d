using System.Numerics;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// The animator of the framework's popups: a trigger among <see cref="showTriggers"/> plays a short pop-in of
/// <see cref="target"/> (it grows to full size and fades in), one among <see cref="hideTriggers"/> a pop-out. At the
/// end of each transition every <see cref="IAnimationEventReceiver"/> on this object hears the trigger that started
/// it. A new trigger replaces a transition still running. Other trigger names are ignored. Transitions run in real
/// time, so they play while the game time is paused.
/// </summary>
public sealed class PanelAnimator : Component, ITriggerAnimator
{
    /// <summary>The object that is scaled and faded; this object when none is set.</summary>
    public SceneObject? target;

    public List<string> showTriggers = new() { "open", "openPanel" };

    public List<string> hideTriggers = new() { "close", "closePanel" };

    /// <summary>Seconds of one transition.</summary>
    public float duration = 0.22f;

    /// <summary>The scale the pop-in starts from and the pop-out ends at.</summary>
    public float smallScale = 0.86f;

    private Tween? _running;

    /// <summary>The trigger of the transition still running, or none.</summary>
    public string? Playing { get; private set; }

    public void SetTrigger(string name)
    {
        var show = showTriggers.Contains(name);
        if (!show && !hideTriggers.Contains(name))
        {
            return;
        }

        _running?.Cancel();
        var node = target ?? SceneObject;
        var group = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        var (from, to) = show ? (0f, 1f) : (1f, 0f);
        Playing = name;
        Apply(node, group, from);
        _running = Tween.Value(node, 0f, 1f, duration, t => Apply(node, group, from + (to - from) * t))
            .SetEase(show ? TweenType.EaseOutBack : TweenType.EaseInQuad)
            .SetIgnoreTimeScale()
            .SetOnComplete(() => Finish(name));
    }

    private void Apply(SceneObject node, CanvasGroup group, float shown)
    {
        var s = smallScale + (1f - smallScale) * shown;
        node.LocalScale = new Vector3(s, s, 1f);
        group.Alpha = System.Math.Clamp(shown, 0f, 1f);
    }

    private void Finish(string trigger)
    {
        _running = null;
        Playing = null;
        foreach (var receiver in SceneObject.GetComponents<IAnimationEventReceiver>())
        {
            receiver.OnAnimationEvent(trigger);
        }
    }
}
