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
    // The pose of SampleAnimation, kept for the next call (it holds nothing between calls).
    private static readonly PoseAccumulator s_pose = new();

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
        var pose = s_pose.Busy ? new PoseAccumulator() : s_pose;
        pose.Clear();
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
