namespace Norvane.Engine;

/// <summary>The playback of one clip in an <see cref="Animation"/> component.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the state started (not wrapped).</summary>
    public float Time;

    public float Speed = 1f;

    /// <summary>Default takes the clip's own wrap mode (Once when it has none).</summary>
    public WrapMode WrapMode = WrapMode.Default;

    /// <summary>True while the state plays.</summary>
    public bool Enabled;

    internal bool JustStarted;

    public float Length => Clip.Length;

    /// <summary>Time as a share of the clip's length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal WrapMode EffectiveWrap(WrapMode componentWrap)
    {
        var mode = WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : componentWrap;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }
}
