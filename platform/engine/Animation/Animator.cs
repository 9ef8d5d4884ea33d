using System.Text;

namespace Norvane.Engine;

/// <summary>Where an animator layer is: its state's hashes, tag, normalised time (whole loops plus the share of the
/// current one) and length in seconds.</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, int TagHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True for the state's own name or its full path ("Base Layer.stand").</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return FullPathHash != 0 && (h == FullPathHash || h == ShortNameHash);
    }

    public bool IsTag(string tag) => FullPathHash != 0 && Animator.StringToHash(tag) == TagHash;
}

/// <summary>A clip a layer plays now and how much it counts.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

public enum AnimatorUpdateMode
{
    Normal,

    /// <summary>Advances on real time, ignoring the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the parameter values, advances each layer's current
/// state on game time once per frame (after the routines, before the late updates), takes the transitions whose
/// conditions hold, poses the object's hierarchy with the state's motion and fires the clip's events on the
/// object's components. <see cref="Play(string,int,float)"/> takes effect at the animator's next step, so the state
/// information read right after it still shows the state before. Assigning a controller starts every layer in its
/// default state with the parameters at their defaults.
/// </summary>
/// <remarks>
/// An animator reuses one pose table; a pose asked for from inside another animator's callbacks gets its own.
/// </remarks>
public sealed class Animator : Component
{
    /// <summary>Scratch list of the clips of the state whose events fire this frame.</summary>
    private readonly List<AnimatorClipInfo> _eventClips = new();
    private readonly List<AnimatorClipInfo> _infoClips = new();
    private readonly PoseAccumulator _pose = new();
    private Func<string, float>? _parameterReader;

    [Serialized]
    private AnimatorController? _controller;

    private AnimatorController? _runningController;
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, int> _ints = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, AnimatorControllerParameter> _parameters = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private LayerRun[] _layers = Array.Empty<LayerRun>();

    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>The controller this animator runs (the "animation set"); null stops it.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public bool HasController => _controller is not null;

    public int LayerCount => Running()?.Layers.Count ?? 0;

    public IReadOnlyList<AnimatorControllerParameter> Parameters =>
        (IReadOnlyList<AnimatorControllerParameter>?)Running()?.Parameters ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>The hash the engine gives a name (a state name, a full path, a tag, a parameter name).</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }

        // Names are short: their bytes go on the stack (asked every frame, by state and parameter names).
        var most = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = most <= 512 ? stackalloc byte[most] : new byte[most];
        bytes = bytes[..Encoding.UTF8.GetBytes(name, bytes)];
        return unchecked((int)Crc32.Compute(bytes));
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int hash) => GetBool(hash, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int hash) => GetFloat(hash, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int hash) => GetInteger(hash, null);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);

    public void SetTrigger(int hash) => SetTriggerValue(hash, true, null);

    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);

    public void ResetTrigger(int hash) => SetTriggerValue(hash, false, null);

    // ---- states ----

    /// <summary>Plays a state (by name or full path) from <paramref name="normalizedTime"/>, at the next step; with
    /// layer −1 in the first layer that has it. An unknown state is reported and ignored.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>The same as <see cref="Play(string,int,float)"/> (transitions do not blend).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) => Play(stateName, layer, normalizedTime);

    public bool HasState(int layer, int stateHash) => LayerOf(layer)?.Layer.FindState(stateHash) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var run = LayerOf(layer);
        if (run?.State is not { } s)
        {
            return default;
        }

        var length = LengthOf(s.Motion);
        var speed = s.Speed * Speed;
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, s.TagHash, length > 0f ? run.Time / length : 0f,
            MathF.Abs(s.Speed) > 1e-6f ? length / MathF.Abs(s.Speed) : length, speed, s.Motion?.IsLooping ?? false);
    }

    /// <summary>Transitions switch at once, so there is never a next state.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => default;

    public bool IsInTransition(int layer) => false;

    /// <summary>The clips the layer's current state plays, heaviest first (empty without a clip).</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var run = LayerOf(layer);
        if (run?.State?.Motion is not { } m)
        {
            return Array.Empty<AnimatorClipInfo>();
        }

        var list = _infoClips;
        list.Clear();
        CollectClips(m, 1f, list);
        var clips = list.ToArray();
        list.Clear();

        // Insertion sort, heaviest first: stable, so equal weights keep the order of the motion's children.
        for (var i = 1; i < clips.Length; i++)
        {
            var item = clips[i];
            var j = i - 1;
            while (j >= 0 && clips[j].Weight < item.Weight)
            {
                clips[j + 1] = clips[j];
                j--;
            }

            clips[j + 1] = item;
        }

        return clips;
    }

    public int GetCurrentAnimatorClipInfoCount(int layer) => GetCurrentAnimatorClipInfo(layer).Length;

    /// <summary>Starts again from the default states with the parameters at their defaults.</summary>
    public void Rebind()
    {
        _runningController = _controller;
        _floats.Clear();
        _ints.Clear();
        _bools.Clear();
        _parameters.Clear();
        _warned.Clear();
        if (_controller is null)
        {
            _layers = Array.Empty<LayerRun>();
            return;
        }

        foreach (var p in _controller.Parameters)
        {
            _parameters[p.NameHash] = p;
            switch (p.Type)
            {
                case AnimatorControllerParameterType.Float:
                    _floats[p.NameHash] = p.DefaultFloat;
                    break;
                case AnimatorControllerParameterType.Int:
                    _ints[p.NameHash] = p.DefaultInt;
                    break;
                default:
                    _bools[p.NameHash] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
                    break;
            }
        }

        _layers = _controller.Layers.Select(l => new LayerRun(l) { State = l.DefaultState, JustEntered = true }).ToArray();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (the engine does this every frame).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    protected internal override void HandleEnabled() => AnimationSystem.Track(this);

    protected internal override void HandleDisabled() => AnimationSystem.Untrack(this);

    internal void Step(float dt)
    {
        if (Running() is null)
        {
            return;
        }

        foreach (var run in _layers)
        {
            StepLayer(run, dt);
        }
    }

    private void StepLayer(LayerRun run, float dt)
    {
        if (run.Pending is { } pending)
        {
            run.Pending = null;
            Enter(run, pending.State, pending.NormalizedTime);
        }

        if (run.State is not { } state)
        {
            return;
        }

        var from = run.Time;
        run.Time += dt * Speed * state.Speed;
        FireEvents(run, state, from, run.Time);
        run.JustEntered = false;

        var next = ChooseTransition(run, state);
        if (next is not null)
        {
            Consume(next);
            Enter(run, next.Destination!, next.Offset);
            FireEvents(run, next.Destination!, run.Time, run.Time);
            run.JustEntered = false;
        }

        Pose(run);
    }

    private void Enter(LayerRun run, AnimatorState state, float normalizedTime)
    {
        run.State = state;
        run.Time = normalizedTime * LengthOf(state.Motion);
        run.JustEntered = true;
    }

    private AnimatorStateTransition? ChooseTransition(LayerRun run, AnimatorState state)
    {
        var length = LengthOf(state.Motion);
        var normalized = length > 0f ? run.Time / length : 1f;
        foreach (var t in run.Layer.AnyStateTransitions)
        {
            if (t.Destination is not null && (t.Destination != state || t.CanTransitionToSelf) && Allows(t, normalized))
            {
                return t;
            }
        }

        foreach (var t in state.Transitions)
        {
            if (t.Destination is not null && Allows(t, normalized))
            {
                return t;
            }
        }

        return null;
    }

    private bool Allows(AnimatorStateTransition t, float normalized)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            return false;
        }

        if (t.HasExitTime && normalized < t.ExitTime)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            if (!Holds(c))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var hash = StringToHash(c.Parameter);
        if (!_parameters.TryGetValue(hash, out var p))
        {
            return false;
        }

        var value = p.Type switch
        {
            AnimatorControllerParameterType.Float => _floats.GetValueOrDefault(hash),
            AnimatorControllerParameterType.Int => _ints.GetValueOrDefault(hash),
            _ => _bools.GetValueOrDefault(hash) ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => value == c.Threshold,
            _ => value != c.Threshold,
        };
    }

    private void Consume(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var hash = StringToHash(c.Parameter);
            if (_parameters.TryGetValue(hash, out var p) && p.Type == AnimatorControllerParameterType.Trigger)
            {
                _bools[hash] = false;
            }
        }
    }

    private void FireEvents(LayerRun run, AnimatorState state, float from, float to)
    {
        if (state.Motion is null)
        {
            return;
        }

        var clips = _eventClips;
        clips.Clear();
        CollectClips(state.Motion, 1f, clips);
        if (clips.Count == 0)
        {
            return;
        }

        // The heaviest clip fires the events (the first of equal weights).
        var heaviest = clips[0];
        for (var i = 1; i < clips.Count; i++)
        {
            if (clips[i].Weight > heaviest.Weight)
            {
                heaviest = clips[i];
            }
        }

        clips.Clear();
        var clip = heaviest.Clip;
        var length = LengthOf(state.Motion);
        if (length <= 0f || clip.Length <= 0f)
        {
            return;
        }

        var scale = clip.Length / length;
        MemberSetter.FireEvents(clip, SceneObject, from * scale, to * scale, run.JustEntered,
            clip.IsLooping ? WrapMode.Loop : WrapMode.Once);
    }

    private void Pose(LayerRun run)
    {
        if (run.State?.Motion is not { } motion)
        {
            return;
        }

        var length = LengthOf(motion);
        var pose = _pose.Busy ? new PoseAccumulator() : _pose;
        pose.Clear();
        pose.AddMotion(motion, length > 0f ? run.Time / length : 0f, 1f, ParameterReader);
        pose.Apply(SceneObject);
    }

    private void CollectClips(Motion m, float weight, List<AnimatorClipInfo> into)
    {
        switch (m)
        {
            case AnimationClip c:
                into.Add(new AnimatorClipInfo(c, weight));
                break;
            case BlendTree t:
                var pair = t.WeightPair(ParameterValue(t.BlendParameter));
                for (var i = 0; i < pair.Count; i++)
                {
                    CollectClips(pair[i].Motion, weight * pair[i].Weight, into);
                }

                break;
        }
    }

    private float LengthOf(Motion? m) => m switch
    {
        BlendTree t => t.LengthAt(ParameterReader),
        null => 0f,
        _ => m.Length,
    };

    /// <summary><see cref="ParameterValue"/> as one delegate made once (a method group makes a new one each use).</summary>
    private Func<string, float> ParameterReader => _parameterReader ??= ParameterValue;

    private float ParameterValue(string name)
    {
        var h = StringToHash(name);
        return _floats.TryGetValue(h, out var f) ? f : _ints.TryGetValue(h, out var i) ? i : 0f;
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (Running() is null)
        {
            return;
        }

        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }

            var state = _layers[i].Layer.FindState(hash);
            if (state is not null)
            {
                _layers[i].Pending = (state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
                return;
            }
        }

        Warn("state " + (name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " could not be found");
    }

    private LayerRun? LayerOf(int layer)
    {
        Running();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    private AnimatorController? Running()
    {
        if (!ReferenceEquals(_runningController, _controller))
        {
            Rebind();
        }

        return _controller;
    }

    private AnimatorControllerParameter? Parameter(int hash, string? name, AnimatorControllerParameterType type)
    {
        if (Running() is null)
        {
            return null;
        }

        if (_parameters.TryGetValue(hash, out var p) && (p.Type == type || (type == AnimatorControllerParameterType.Bool && p.Type == AnimatorControllerParameterType.Trigger)))
        {
            return p;
        }

        Warn($"parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist" + (p is null ? "" : " as a " + type));
        return null;
    }

    private void Warn(string message)
    {
        if (_warned.Add(message))
        {
            EngineLog.Warning($"Animator on {SceneObject.Name}: {message}");
        }
    }

    private void SetBool(int hash, bool value, string? name)
    {
        if (Parameter(hash, name, AnimatorControllerParameterType.Bool) is not null)
        {
            _bools[hash] = value;
        }
    }

    private bool GetBool(int hash, string? name) => Parameter(hash, name, AnimatorControllerParameterType.Bool) is not null && _bools.GetValueOrDefault(hash);

    private void SetFloat(int hash, float value, string? name)
    {
        if (Parameter(hash, name, AnimatorControllerParameterType.Float) is not null)
        {
            _floats[hash] = value;
        }
    }

    private float GetFloat(int hash, string? name) => Parameter(hash, name, AnimatorControllerParameterType.Float) is not null ? _floats.GetValueOrDefault(hash) : 0f;

    private void SetInteger(int hash, int value, string? name)
    {
        if (Parameter(hash, name, AnimatorControllerParameterType.Int) is not null)
        {
            _ints[hash] = value;
        }
    }

    private int GetInteger(int hash, string? name) => Parameter(hash, name, AnimatorControllerParameterType.Int) is not null ? _ints.GetValueOrDefault(hash) : 0;

    private void SetTriggerValue(int hash, bool value, string? name)
    {
        if (Parameter(hash, name, AnimatorControllerParameterType.Trigger) is not null)
        {
            _bools[hash] = value;
        }
    }

    private sealed class LayerRun
    {
        internal LayerRun(AnimatorControllerLayer layer) => Layer = layer;

        internal AnimatorControllerLayer Layer { get; }

        internal AnimatorState? State;

        /// <summary>Seconds of the state's motion played (not wrapped; speed applied).</summary>
        internal float Time;

        internal bool JustEntered;

        internal (AnimatorState State, float NormalizedTime)? Pending;
    }
}
