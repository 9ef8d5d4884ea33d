namespace Norvane.Engine;

/// <summary>
/// Plays clips by name on its object's hierarchy. Playing a clip stops the others and starts it from its beginning;
/// a clip that plays once stops at its end (its last pose stays, its events at the end fire), a looping clip goes on.
/// Playback advances on game time once per frame, after the routines and before the late updates.
/// </summary>
public sealed class Animation : Component
{
    [Serialized]
    private List<(string Name, AnimationClip Clip)> _clips = new();

    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private bool _autoPlayed;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    /// <summary>Wrap mode of clips that do not have their own.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying => States().Any(s => s.Enabled);

    public int GetClipCount() => AllClips().Count();

    /// <summary>Adds a clip under a name (the clip's own name when none is given).</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var n = name ?? clip.Name;
        _clips.RemoveAll(c => c.Name == n);
        _clips.Add((n, clip));
        _states.Remove(n);
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        _clips.RemoveAll(c => c.Name == name);
        _states.Remove(name);
    }

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] => State(name);

    public bool IsPlayingClip(string name) => State(name)?.Enabled == true;

    /// <summary>Plays the default clip from its start; false without one.</summary>
    public bool Play() => Clip is not null && Play(NameOf(Clip));

    /// <summary>Plays the named clip from its start, stopping the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = State(name);
        if (state is null)
        {
            EngineLog.Warning($"Animation on {SceneObject.Name}: no clip named {name}");
            return false;
        }

        foreach (var s in States())
        {
            s.Enabled = false;
        }

        state.Time = 0f;
        state.Enabled = true;
        state.JustStarted = true;
        AnimationSystem.Track(this);
        return true;
    }

    /// <summary>Plays the named clip (no blending: the same as <see cref="Play(string)"/>).</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        foreach (var s in States())
        {
            s.Enabled = false;
        }
    }

    public void Stop(string name)
    {
        if (State(name) is { } s)
        {
            s.Enabled = false;
        }
    }

    /// <summary>Puts the object in the pose of every playing state's current time now.</summary>
    public void Sample()
    {
        foreach (var s in States().Where(s => s.Enabled))
        {
            s.Clip.SampleAnimation(SceneObject, s.Clip.WrapTime(s.Time, s.EffectiveWrap(WrapMode)));
        }
    }

    protected internal override void HandleEnabled() => AnimationSystem.Track(this);

    /// <summary>With <see cref="PlayAutomatically"/>, the default clip starts on the component's first frame.</summary>
    protected internal override void HandleFirstFrame()
    {
        if (PlayAutomatically && !_autoPlayed && Clip is not null && !IsPlaying)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected internal override void HandleDisabled() => AnimationSystem.Untrack(this);

    /// <summary>Advances every playing state by <paramref name="dt"/> seconds, poses the objects and fires events.</summary>
    internal void Step(float dt)
    {
        foreach (var s in States().ToArray())
        {
            if (!s.Enabled)
            {
                continue;
            }

            var wrap = s.EffectiveWrap(WrapMode);
            var from = s.Time;
            var includeStart = s.JustStarted;
            s.JustStarted = false;
            s.Time += dt * s.Speed;
            var length = s.Clip.Length;
            var ended = wrap == WrapMode.Once && s.Time >= length;
            if (ended)
            {
                s.Time = length;
            }

            s.Clip.SampleAnimation(SceneObject, s.Clip.WrapTime(s.Time, wrap));
            MemberSetter.FireEvents(s.Clip, SceneObject, from, s.Time, includeStart, wrap);
            if (ended)
            {
                s.Enabled = false;
            }
        }
    }

    private IEnumerable<(string Name, AnimationClip Clip)> AllClips()
    {
        foreach (var c in _clips)
        {
            yield return c;
        }

        if (Clip is not null && !_clips.Any(c => ReferenceEquals(c.Clip, Clip)))
        {
            yield return (Clip.Name, Clip);
        }
    }

    private string NameOf(AnimationClip clip) => AllClips().FirstOrDefault(c => ReferenceEquals(c.Clip, clip)).Name ?? clip.Name;

    private AnimationState? State(string name)
    {
        if (_states.TryGetValue(name, out var s))
        {
            return s;
        }

        foreach (var (n, clip) in AllClips())
        {
            if (n == name)
            {
                s = new AnimationState(n, clip);
                _states[n] = s;
                return s;
            }
        }

        return null;
    }

    private IEnumerable<AnimationState> States() => _states.Values;
}
