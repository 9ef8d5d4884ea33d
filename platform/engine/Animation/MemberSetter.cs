/*
 * Applies animation to components through reflection, in two separate ways. Set writes one sampled
 * number into a named field or property. FireEvents works out which clip events a playback step
 * crossed and passes each to FireOrWarn, which calls the matching methods through Fire and logs
 * when none exists. Reflection results are cached by concrete type and name, so repeated frames
 * cost a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Norvane.Engine;

/// <summary>Writes animated numbers into component fields and properties, and calls animation events.</summary>
internal static class MemberSetter
{
    /// <summary>
    /// A failed search is stored too, as null, so a name that doesn't exist is not searched for
    /// again on later frames.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>
    /// Only the warning memory is reset; the two reflection caches depend on nothing but types and
    /// names.
    /// </summary>
    static MemberSetter() => EngineStatics.Register(() => s_warned.Clear());

    internal static void Set(SceneObject target, Type componentType, string member, float value)
    {
        var component = target.GetComponent(componentType);
        if (component is null)
        {
            return;
        }

        // A field wins over a property of the same name. Reflection does not return private
        // members inherited from a base class, so those count as not found.
        var info = s_members.GetOrAdd((component.GetType(), member), static k =>
            (MemberInfo?)k.Item1.GetField(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) ??
            k.Item1.GetProperty(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
        var type = info switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p when p.CanWrite => p.PropertyType,
            _ => null,
        };
        // SetValue needs a box of the member's own type. Rounding takes halves to the even number
        // (2.5 gives 2, 3.5 gives 4), and a bool is true only above 0.5. Other types give null and
        // are skipped.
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
        // Iterates over a copy because a called function may add or remove components; the
        // liveness check then skips those an earlier call destroyed.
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
                    // Rethrows the function's own exception with its stack trace, in place of
                    // reflection's wrapper.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
                }
            });
        }

        return any;
    }

    /// <summary>
    /// Searches from the concrete type upwards, one level at a time, so private base methods are
    /// found and the most derived match wins. Component's own methods are excluded.
    /// </summary>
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
        // A clip of zero length takes the branch below, which avoids dividing by zero.
        var looping = mode is WrapMode.Loop or WrapMode.PingPong && length > 0f;
        if (!looping)
        {
            var a = System.Math.Clamp(from, 0f, length);
            var b = System.Math.Clamp(to, 0f, length);
            foreach (var e in clip.Events.ToArray())
            {
                // Once playback starts beyond the end, both bounds clamp to the length; the last
                // condition stops an end event firing again when includeStart is set.
                if ((includeStart ? e.Time >= a : e.Time > a) && e.Time <= b && !(from > length && e.Time <= length))
                {
                    FireOrWarn(clip, target, e);
                }
            }

            return;
        }

        // With length 2, going from 1.5 to 4.5 covers passes 0 to 2, so an event at 0.5 fires at
        // 2.5 and 4.5. One call handles at most 1000 passes.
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
        // An earlier event may have destroyed the target, which is no reason to warn.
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
