namespace Norvane.Engine;

/// <summary>A layer of an animator controller: its states, the default state and the transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>The state the layer starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState;

    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (States.Any(s => s.Name == name))
        {
            throw new ArgumentException($"layer {Name} already has a state {name}", nameof(name));
        }

        var s = new AnimatorState(this, name) { Motion = motion };
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { Destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state with that name, full path ("Base Layer.stand") or hash of either.</summary>
    public AnimatorState? FindState(string nameOrPath) => FindState(Animator.StringToHash(nameOrPath));

    public AnimatorState? FindState(int hash) => States.FirstOrDefault(s => s.NameHash == hash || s.FullPathHash == hash);
}
