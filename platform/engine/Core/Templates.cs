using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Norvane.Engine;

/// <summary>Marks a non-public field of a component as part of what a template carries into its copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Marks a public field that instantiate must not copy (it keeps the value its constructor gives).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>A field value that makes its own copy for an instantiated tree (event listener lists, trigger entries):
/// <paramref name="remap"/> turns a reference into the template tree into its copy and leaves others alone.</summary>
public interface ITemplateCopyable
{
    object CopyForInstance(Func<object?, object?> remap);
}

/// <summary>
/// Deep copies of object trees. A copy gets new scene objects and new components; each component is made with its
/// parameterless constructor and then receives the template's copied fields: public fields, fields marked
/// <see cref="SerializedAttribute"/> and the backing fields of public read-write auto-properties. A copied field
/// that refers to an object or component inside the template tree points at its copy; lists and arrays are copied
/// element by element with the same rule; delegates are not copied; other references are shared.
/// </summary>
internal static class Templates
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_fields = new();

    internal static SceneObject Instantiate(SceneObject template, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive)
        {
            throw new ArgumentException("cannot instantiate a destroyed object", nameof(template));
        }

        if (parent is { IsAlive: false })
        {
            // A copy under a destroyed parent would be reachable by no walk and never destroyed.
            throw new ArgumentException($"cannot instantiate {template.Name} under destroyed object {parent.Name}", nameof(parent));
        }

        var intoTemplate = parent?.IsTemplate ?? false;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, intoTemplate, map);

        // Field values last: every reference inside the tree has its copy by now.
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sc)
            {
                CopyFields(sc, (Component)target, map);
            }
        }

        // Place the copy: under the parent (or a root of the active scene) with the template's local values,
        // then at the requested world placement.
        if (parent is not null)
        {
            parent.AttachChildRaw(copy);
        }
        else if (!intoTemplate)
        {
            World.ActiveSceneForNewObjects.AddRoot(copy);
        }

        if (position is { } p)
        {
            copy.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Rotation = r;
        }

        if (!intoTemplate)
        {
            var components = copy.SelfAndDescendants().SelectMany(o => o.ComponentList).ToArray();
            foreach (var c in components)
            {
                World.RegisterCopied(c);
            }

            if (copy.ActiveInHierarchy)
            {
                foreach (var c in components)
                {
                    if (c.IsAlive && c.SceneObject.ActiveInHierarchy)
                    {
                        World.Wake(c);
                    }
                }
            }
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, bool template, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateRaw(source.Name, template: true, scene: null);
        copy.IsTemplate = template;
        copy.CopyPlacementFrom(source);
        map[source] = copy;
        foreach (var c in source.ComponentList)
        {
            if (!c.IsAlive)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            cc.Enabled = c.Enabled;
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }

        foreach (var child in source.Children)
        {
            if (child.IsAlive)
            {
                copy.AttachChildRaw(CopyTree(child, template, map));
            }
        }

        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            f.SetValue(target, CopyValue(f.GetValue(source), map, f.FieldType));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, Type declared)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Delegate:
                return null;
            case ITemplateCopyable copyable:
                return copyable.CopyForInstance(v => CopyValue(v, map, typeof(object)));
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map, elementType), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var elementType = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CopyValue(item, map, elementType));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetValue(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !IsAutoPropertyBacking(f, k) || f.IsDefined(typeof(NotCopiedAttribute)))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)) || IsAutoPropertyBacking(f, k))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    });

    private static bool IsAutoPropertyBacking(FieldInfo f, Type declaring)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return false;
        }

        var propertyName = f.Name[1..f.Name.IndexOf('>')];
        var p = declaring.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p is not null && p.GetMethod is { IsPublic: true } && p.SetMethod is not null;
    }
}
