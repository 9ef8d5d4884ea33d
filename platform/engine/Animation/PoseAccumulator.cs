using System.Numerics;
using System.Runtime.InteropServices;

namespace Norvane.Engine;

/// <summary>Gathers weighted values of clip curves and writes the mixed pose onto objects.</summary>
internal sealed class PoseAccumulator
{
    private readonly Dictionary<(string Path, AnimatedProperty Property, Type? Type, string? Member), (float Sum, float Weight)> _values = new();
    private readonly Dictionary<string, SceneObject?> _byObject = new();
    private readonly Dictionary<SceneObject, Vector3> _euler = new();
    private bool _busy;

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
            ref var acc = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var seen);
            acc = seen ? (acc.Sum + v * weight, acc.Weight + weight) : (v * weight, weight);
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
                var pair = tree.WeightPair(parameter(tree.BlendParameter));
                for (var i = 0; i < pair.Count; i++)
                {
                    AddMotion(pair[i].Motion, normalizedTime, weight * pair[i].Weight, parameter);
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

    /// <summary>Writes the mixed pose onto <paramref name="root"/> and its children, then forgets the values, so
    /// the same accumulator serves the next pose (its tables keep their room: a frame's pose allocates nothing).</summary>
    internal void Apply(SceneObject root)
    {
        _busy = true;
        try
        {
            Write(root);
        }
        finally
        {
            Clear();
            _busy = false;
        }
    }

    /// <summary>Forgets every value gathered (a pose that failed half way leaves nothing for the next).</summary>
    internal void Clear()
    {
        _values.Clear();
        _byObject.Clear();
        _euler.Clear();
    }

    /// <summary>True while a pose is being written (a callback of the writing may ask for another pose, which must
    /// not share these tables).</summary>
    internal bool Busy => _busy;

    private void Write(SceneObject root)
    {
        var byObject = _byObject;
        var euler = _euler;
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
                    if (!euler.TryGetValue(target, out var current))
                    {
                        current = target.LocalEulerAngles;
                    }

                    euler[target] = property switch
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

        foreach (var (target, angles) in euler)
        {
            target.LocalEulerAngles = angles;
        }
    }
}
