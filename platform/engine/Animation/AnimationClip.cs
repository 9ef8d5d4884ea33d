using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Norvane.Engine;

/// <summary>What a clip curve drives on the object it is bound to.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The object's active flag (above 0.5 active).</summary>
    Active,

    /// <summary>A float, int or bool field or property of a component (<see cref="ClipCurve.ComponentType"/>,
    /// <see cref="ClipCurve.Member"/>).</summary>
    Member,
}

/// <summary>One animated value: the object at <see cref="Path"/> (names separated by '/', relative to the animated
/// object; empty is the object itself) and the property the curve drives.</summary>
public sealed class ClipCurve
{
    public string Path = "";
    public AnimatedProperty Property;
    public AnimationCurve Curve = new();
    public Type? ComponentType;
    public string? Member;
}

/// <summary>A call made when playback passes <see cref="Time"/>: every component on the animated object that has a
/// method named <see cref="FunctionName"/> gets it, with no argument or with the one parameter its method takes
/// (string, float, int, object or the event itself).</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public string StringParameter = "";
    public float FloatParameter;
    public int IntParameter;
    public object? ObjectParameter;
}

/// <summary>Something an animator state plays: a clip or a blend tree.</summary>
public abstract class Motion : EngineObject
{
    /// <summary>Seconds of one run through the motion.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }
}

/// <summary>
/// Keyed curves over time that move objects (positions, Euler angles, scales, active flags, component values), with
/// events along the way. Poses can be made in code; the name, the length and the events are what players read.
/// </summary>
public sealed class AnimationClip : Motion
{
    private float _length = -1f;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length = -1f)
    {
        Name = name;
        _length = length;
    }

    public List<ClipCurve> Curves { get; } = new();

    public List<AnimationEvent> Events { get; } = new();

    public float FrameRate = 30f;

    public WrapMode WrapMode = WrapMode.Default;

    /// <summary>The length set for the clip, else the time of its last key.</summary>
    public override float Length => _length >= 0f ? _length : Curves.Count == 0 ? 0f : Curves.Max(c => c.Curve.EndTime);

    public void SetLength(float seconds) => _length = seconds;

    public override bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public ClipCurve SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Curves.RemoveAll(c => c.Path == path && c.Property == property && property != AnimatedProperty.Member);
        var cc = new ClipCurve { Path = path, Property = property, Curve = curve };
        Curves.Add(cc);
        return cc;
    }

    public ClipCurve SetMemberCurve(string path, Type componentType, string member, AnimationCurve curve)
    {
        Curves.RemoveAll(c => c.Path == path && c.Property == AnimatedProperty.Member && c.ComponentType == componentType && c.Member == member);
        var cc = new ClipCurve { Path = path, Property = AnimatedProperty.Member, Curve = curve, ComponentType = componentType, Member = member };
        Curves.Add(cc);
        return cc;
    }

    public void AddEvent(AnimationEvent e)
    {
        Events.Add(e);
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Puts the objects under <paramref name="root"/> in the pose of time <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var pose = new PoseAccumulator();
        pose.AddClip(this, time, 1f);
        pose.Apply(root);
    }

    /// <summary>Clip time of a playback time, by the clip's wrap mode (or <paramref name="wrap"/> when given).</summary>
    public float WrapTime(float time, WrapMode wrap = WrapMode.Default)
    {
        var mode = wrap == WrapMode.Default ? WrapMode : wrap;
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        return mode switch
        {
            WrapMode.Loop => ((time % length) + length) % length,
            WrapMode.PingPong => PingPong(time, length),
            _ => System.Math.Clamp(time, 0f, length),
        };
    }

    private static float PingPong(float t, float length)
    {
        var m = ((t % (2f * length)) + 2f * length) % (2f * length);
        return m > length ? 2f * length - m : m;
    }
}

/// <summary>A child motion of a blend tree at a threshold of the blend parameter.</summary>
public readonly record struct ChildMotion(Motion Motion, float Threshold);

/// <summary>
/// A one-parameter blend of motions: the parameter's value picks the two children whose thresholds surround it and
/// mixes them by how close it is to each; all children share the state's normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    public BlendTree()
    {
        Name = "Blend Tree";
    }

    public string BlendParameter = "Blend";

    public List<ChildMotion> Children { get; } = new();

    public void AddChild(Motion motion, float threshold)
    {
        Children.Add(new ChildMotion(motion, threshold));
        Children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
    }

    /// <summary>The length with the blend parameter at 0 (an animator uses its own parameter value).</summary>
    public override float Length => LengthAt(_ => 0f);

    /// <summary>The weighted length of the children at the parameter values given.</summary>
    public float LengthAt(Func<string, float> parameter) =>
        Weights(parameter(BlendParameter)).Sum(w => (w.Motion is BlendTree t ? t.LengthAt(parameter) : w.Motion.Length) * w.Weight);

    public override bool IsLooping => Children.Any(c => c.Motion.IsLooping);

    /// <summary>The children with a weight above 0 at a parameter value, heaviest first.</summary>
    public List<(Motion Motion, float Weight)> Weights(float value)
    {
        var result = new List<(Motion, float)>();
        if (Children.Count == 0)
        {
            return result;
        }

        if (value <= Children[0].Threshold)
        {
            result.Add((Children[0].Motion, 1f));
            return result;
        }

        if (value >= Children[^1].Threshold)
        {
            result.Add((Children[^1].Motion, 1f));
            return result;
        }

        for (var i = 1; i < Children.Count; i++)
        {
            var a = Children[i - 1];
            var b = Children[i];
            if (value <= b.Threshold)
            {
                var span = b.Threshold - a.Threshold;
                var t = span > 0f ? (value - a.Threshold) / span : 1f;
                if (t < 1f)
                {
                    result.Add((a.Motion, 1f - t));
                }

                if (t > 0f)
                {
                    result.Add((b.Motion, t));
                }

                break;
            }
        }

        result.Sort((x, y) => y.Item2.CompareTo(x.Item2));
        return result;
    }
}

/// <summary>Gathers weighted values of clip curves and writes the mixed pose onto objects.</summary>
internal sealed class PoseAccumulator
{
    private readonly Dictionary<(string Path, AnimatedProperty Property, Type? Type, string? Member), (float Sum, float Weight)> _values = new();

    /// <summary>Adds a clip's values at a clip time.</summary>
    internal void AddClip(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        foreach (var c in clip.Curves)
        {
            var key = (c.Path, c.Property, c.ComponentType, c.Member);
            var v = c.Curve.Evaluate(time);
            _values[key] = _values.TryGetValue(key, out var acc) ? (acc.Sum + v * weight, acc.Weight + weight) : (v * weight, weight);
        }
    }

    /// <summary>Adds a motion's values at a normalised time (blend trees read their parameters through
    /// <paramref name="parameter"/>).</summary>
    internal void AddMotion(Motion? motion, float normalizedTime, float weight, Func<string, float> parameter)
    {
        switch (motion)
        {
            case AnimationClip clip:
                AddClip(clip, ClipTime(clip, normalizedTime), weight);
                break;
            case BlendTree tree:
                foreach (var (child, w) in tree.Weights(parameter(tree.BlendParameter)))
                {
                    AddMotion(child, normalizedTime, weight * w, parameter);
                }

                break;
        }
    }

    /// <summary>Clip time of a state's normalised time: wrapped for looping clips, held at the end otherwise.</summary>
    internal static float ClipTime(AnimationClip clip, float normalizedTime)
    {
        var n = clip.IsLooping ? normalizedTime - MathF.Floor(normalizedTime) : System.Math.Clamp(normalizedTime, 0f, 1f);
        return n * clip.Length;
    }

    internal void Apply(SceneObject root)
    {
        var byObject = new Dictionary<string, SceneObject?>();
        var euler = new Dictionary<SceneObject, Vector3?[]>();
        foreach (var ((path, property, type, member), (sum, weight)) in _values)
        {
            if (!byObject.TryGetValue(path, out var target))
            {
                target = string.IsNullOrEmpty(path) ? root : root.FindChild(path);
                byObject[path] = target;
            }

            if (target is null || !target.IsAlive || weight <= 0f)
            {
                continue;
            }

            var value = sum / weight;
            switch (property)
            {
                case AnimatedProperty.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = value };
                    break;
                case AnimatedProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = value };
                    break;
                case AnimatedProperty.PositionZ:
                    target.LocalPosition = target.LocalPosition with { Z = value };
                    break;
                case AnimatedProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = value };
                    break;
                case AnimatedProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = value };
                    break;
                case AnimatedProperty.ScaleZ:
                    target.LocalScale = target.LocalScale with { Z = value };
                    break;
                case AnimatedProperty.EulerX or AnimatedProperty.EulerY or AnimatedProperty.EulerZ:
                    if (!euler.TryGetValue(target, out var e))
                    {
                        euler[target] = e = new Vector3?[1];
                    }

                    var current = e[0] ?? target.LocalEulerAngles;
                    e[0] = property switch
                    {
                        AnimatedProperty.EulerX => current with { X = value },
                        AnimatedProperty.EulerY => current with { Y = value },
                        _ => current with { Z = value },
                    };
                    break;
                case AnimatedProperty.Active:
                    target.SetActive(value > 0.5f);
                    break;
                case AnimatedProperty.Member when type is not null && member is not null:
                    MemberSetter.Set(target, type, member, value);
                    break;
            }
        }

        foreach (var (target, e) in euler)
        {
            if (e[0] is { } angles)
            {
                target.LocalEulerAngles = angles;
            }
        }
    }
}

/// <summary>Writes animated numbers into component fields and properties, and calls animation events.</summary>
internal static class MemberSetter
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    static MemberSetter() => EngineStatics.Register(() => s_warned.Clear());

    internal static void Set(SceneObject target, Type componentType, string member, float value)
    {
        var component = target.GetComponent(componentType);
        if (component is null)
        {
            return;
        }

        var info = s_members.GetOrAdd((component.GetType(), member), static k =>
            (MemberInfo?)k.Item1.GetField(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) ??
            k.Item1.GetProperty(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
        var type = info switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p when p.CanWrite => p.PropertyType,
            _ => null,
        };
        object? boxed = type == typeof(float) ? value : type == typeof(int) ? (int)MathF.Round(value) : type == typeof(bool) ? value > 0.5f : type == typeof(double) ? (double)value : null;
        if (boxed is null)
        {
            return;
        }

        if (info is FieldInfo field)
        {
            field.SetValue(component, boxed);
        }
        else if (info is PropertyInfo property)
        {
            property.SetValue(component, boxed);
        }
    }

    /// <summary>Calls the event's function on every component of <paramref name="target"/> that has it; false when
    /// none has.</summary>
    internal static bool Fire(SceneObject target, AnimationEvent e)
    {
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsAlive)
            {
                continue;
            }

            var method = s_methods.GetOrAdd((c.GetType(), e.FunctionName), static k => Find(k.Item1, k.Item2));
            if (method is null)
            {
                continue;
            }

            any = true;
            var parameters = method.GetParameters();
            object?[] args = parameters.Length == 0 ? Array.Empty<object?>() : new[] { Argument(parameters[0].ParameterType, e) };
            World.Call(c, x =>
            {
                try
                {
                    method.Invoke(x, args);
                }
                catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
                }
            });
        }

        return any;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                {
                    return m;
                }
            }
        }

        return null;
    }

    /// <summary>Fires the clip's events whose times playback passed going from <paramref name="from"/> to
    /// <paramref name="to"/> (playback seconds, not wrapped); an event at <paramref name="from"/> itself fires only
    /// when <paramref name="includeStart"/>. Events without a receiver are reported once per clip and name.</summary>
    internal static void FireEvents(AnimationClip clip, SceneObject target, float from, float to, bool includeStart, WrapMode wrap = WrapMode.Default)
    {
        if (clip.Events.Count == 0 || to < from)
        {
            return;
        }

        var length = clip.Length;
        var mode = wrap == WrapMode.Default ? clip.WrapMode : wrap;
        var looping = mode is WrapMode.Loop or WrapMode.PingPong && length > 0f;
        if (!looping)
        {
            var a = System.Math.Clamp(from, 0f, length);
            var b = System.Math.Clamp(to, 0f, length);
            foreach (var e in clip.Events.ToArray())
            {
                if ((includeStart ? e.Time >= a : e.Time > a) && e.Time <= b && !(from > length && e.Time <= length))
                {
                    FireOrWarn(clip, target, e);
                }
            }

            return;
        }

        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        for (var k = first; k <= last && k - first < 1000; k++)
        {
            foreach (var e in clip.Events.ToArray())
            {
                var t = k * length + e.Time;
                if ((includeStart ? t >= from : t > from) && t <= to)
                {
                    FireOrWarn(clip, target, e);
                }
            }
        }
    }

    private static readonly ConcurrentDictionary<(AnimationClip, string), bool> s_warned = new();

    private static void FireOrWarn(AnimationClip clip, SceneObject target, AnimationEvent e)
    {
        if (!target.IsAlive || Fire(target, e))
        {
            return;
        }

        if (s_warned.TryAdd((clip, e.FunctionName), true))
        {
            EngineLog.Warning($"animation event '{e.FunctionName}' of clip {clip.Name} on {target.Name} has no receiver");
        }
    }

    private static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(string) ? e.StringParameter :
        type == typeof(float) ? e.FloatParameter :
        type == typeof(int) ? e.IntParameter :
        type == typeof(AnimationEvent) ? e :
        e.ObjectParameter;
}
