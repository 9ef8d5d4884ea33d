namespace Norvane.Engine;

/// <summary>A state of a layer: a name, an optional tag, the motion it plays, a speed and its ways out.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorControllerLayer layer, string name)
    {
        Layer = layer;
        Name = name;
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    public string Tag = "";

    public Motion? Motion;

    public float Speed = 1f;

    public List<AnimatorStateTransition> Transitions { get; } = new();

    // The names never change; the tag may, so its hash remembers which tag it was made from.
    private int? _nameHash;
    private int? _fullPathHash;
    private string? _fullPath;
    private string? _hashedTag;
    private int _tagHash;

    /// <summary>Hash of the state's own name.</summary>
    public int NameHash => _nameHash ??= Animator.StringToHash(Name);

    /// <summary>Hash of "layer name.state name", e.g. "Base Layer.stand".</summary>
    public int FullPathHash => _fullPathHash ??= Animator.StringToHash(FullPath);

    public string FullPath => _fullPath ??= Layer.Name + "." + Name;

    public int TagHash
    {
        get
        {
            if (!ReferenceEquals(_hashedTag, Tag))
            {
                _tagHash = Animator.StringToHash(Tag);
                _hashedTag = Tag;
            }

            return _tagHash;
        }
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { Destination = destination, HasExitTime = hasExitTime };
        Transitions.Add(t);
        return t;
    }
}
