namespace Norvane.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that a transition using it sets back to false.</summary>
    Trigger = 9,
}

/// <summary>A named value of an animator controller, with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string Name = "";
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public int NameHash => Animator.StringToHash(Name);
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is not set.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter that a transition needs.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions hold and, with
/// <see cref="HasExitTime"/>, once the state's normalised time has reached <see cref="ExitTime"/>. A transition with
/// neither conditions nor an exit time is never taken. Transitions switch at once (<see cref="Duration"/> is kept
/// for content; no cross-fade is drawn).
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? Destination;
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

/// <summary>
/// The data an <see cref="Animator"/> runs: parameters and layers of states joined by transitions. Content builds it
/// in code; one controller can drive many animators, each with its own parameter values and current states.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public AnimatorController(string name = "Animator Controller")
    {
        Name = name;
    }

    public List<AnimatorControllerParameter> Parameters { get; } = new();

    public List<AnimatorControllerLayer> Layers { get; } = new();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (Parameters.Any(p => p.Name == name))
        {
            throw new ArgumentException($"controller {Name} already has a parameter {name}", nameof(name));
        }

        var p = new AnimatorControllerParameter { Name = name, Type = type };
        Parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer ("Base Layer" is the usual name of the first).</summary>
    public AnimatorControllerLayer AddLayer(string name = "Base Layer")
    {
        var l = new AnimatorControllerLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>Every clip the controller's states play (blend tree children included), without repeats.</summary>
    public IEnumerable<AnimationClip> AnimationClips =>
        Layers.SelectMany(l => l.States).SelectMany(s => ClipsOf(s.Motion)).Distinct();

    private static IEnumerable<AnimationClip> ClipsOf(Motion? m) => m switch
    {
        AnimationClip c => new[] { c },
        BlendTree t => t.Children.SelectMany(ch => ClipsOf(ch.Motion)),
        _ => Array.Empty<AnimationClip>(),
    };
}
