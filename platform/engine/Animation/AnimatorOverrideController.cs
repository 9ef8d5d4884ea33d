namespace Norvane.Engine;

/// <summary>A controller that plays another controller's states with some of its clips replaced: a list of
/// pairs of a base clip and the clip that stands in for it (none keeps the base clip).</summary>
public sealed class AnimatorOverrideController : EngineObject
{
    public AnimatorOverrideController(AnimatorController? baseController = null, string name = "Override Controller")
    {
        BaseController = baseController;
        Name = name;
    }

    public AnimatorController? BaseController { get; set; }

    /// <summary>The pairs in order: (base clip, override clip or null).</summary>
    public List<KeyValuePair<AnimationClip?, AnimationClip?>> Overrides { get; } = new();

    /// <summary>Sets (or adds) the override of a base clip.</summary>
    public void SetOverride(AnimationClip baseClip, AnimationClip? overrideClip)
    {
        var i = Overrides.FindIndex(p => p.Key == baseClip);
        var pair = new KeyValuePair<AnimationClip?, AnimationClip?>(baseClip, overrideClip);
        if (i >= 0)
        {
            Overrides[i] = pair;
        }
        else
        {
            Overrides.Add(pair);
        }
    }

    /// <summary>The clip that plays for a base clip: its override when set, else the base clip itself.</summary>
    public AnimationClip Resolve(AnimationClip baseClip)
    {
        foreach (var (b, o) in Overrides)
        {
            if (b == baseClip && o is not null)
            {
                return o;
            }
        }

        return baseClip;
    }
}
