using Mirlix.Foundation.Hierarchy;
using Norvane.Engine;

namespace Mirlix.Foundation.Objects;

/// <summary>Finding and adding components, layers and persistence across scene loads.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Sets the layer of the object and of every object below it.</summary>
    public static void MoveToLayer(this SceneObject node, int layer)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            current.Layer = layer;
            foreach (var child in current.GetChildren())
            {
                stack.Push(child);
            }
        }
    }

    /// <summary>Marks the object (its root) to survive scene loads; returns the object.</summary>
    public static SceneObject DontDestroyOnLoad(this SceneObject node)
    {
        EngineObject.KeepAcrossLoads(node);
        return node;
    }

    /// <summary>The object's component of the type; one is added when there is none.</summary>
    public static Component AddMissingComponent(this SceneObject node, Type componentType) =>
        node.GetComponent(componentType) ?? node.AddComponent(componentType);

    public static T AddMissingComponent<T>(this SceneObject node)
        where T : Component, new() =>
        node.GetComponent<T>() ?? node.AddComponent<T>();

    /// <summary>The first live component, in the object's component order, whose class derives from the type or
    /// implements the interface; null when none.</summary>
    public static Component? GetComponentOrInterface(this SceneObject node, Type typeOrInterface)
    {
        foreach (var component in node.Components)
        {
            if (component.IsAlive && typeOrInterface.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>For each direct child in child order, its first component of the type when it has one.</summary>
    public static Component[] GetComponentsInImmediateChildren(this SceneObject node, Type componentType)
    {
        var result = new List<Component>();
        foreach (var child in node.GetChildren())
        {
            if (child.GetComponent(componentType) is { } component)
            {
                result.Add(component);
            }
        }

        return result.ToArray();
    }

    /// <summary>The first element of <see cref="GetComponentsInImmediateChildren"/>, or null.</summary>
    public static Component? GetComponentInImmediateChildren(this SceneObject node, Type componentType)
    {
        foreach (var child in node.GetChildren())
        {
            if (child.GetComponent(componentType) is { } component)
            {
                return component;
            }
        }

        return null;
    }
}

public static class ComponentExtensions
{
    /// <summary>The components of the type in the subtree of the component's object.</summary>
    public static IEnumerable<Component> GetComponentsInSubtree(this Component component, Type componentType) =>
        component.SceneObject.GetComponentnsInSubtree(componentType);

    /// <summary>Marks the component's object to survive scene loads; returns the component.</summary>
    public static T DontDestroyOnLoad<T>(this T component)
        where T : Component
    {
        EngineObject.KeepAcrossLoads(component.SceneObject);
        return component;
    }
}

public static class ComponentUtils
{
    /// <summary>A new scene object (named after the component type when the name is empty) carrying one new
    /// component of the type, kept across scene loads when asked; returns the component.</summary>
    public static Component CreateComponentObject(bool dontDestroy, string? name, Type componentType)
    {
        var node = new SceneObject(string.IsNullOrEmpty(name) ? componentType.Name : name);
        var component = node.AddComponent(componentType);
        if (dontDestroy)
        {
            EngineObject.KeepAcrossLoads(node);
        }

        return component;
    }

    public static T CreateComponentObject<T>(bool dontDestroy, string? name = null)
        where T : Component, new() =>
        (T)CreateComponentObject(dontDestroy, name, typeof(T));
}

public static class ObjectExtensions
{
    /// <summary>True for values of the numeric primitive types (signed and unsigned 8- to 64-bit integers, 32- and
    /// 64-bit reals) and decimals, nullable ones included; false for null, booleans, characters, pointer-sized
    /// integers and everything else.</summary>
    public static bool IsNumber(this object? value) => value is sbyte or byte or short or ushort or int or uint
        or long or ulong or float or double or decimal;
}

public static class ApplicationExtensions
{
    /// <summary>True on the macOS and Windows desktop players.</summary>
    public static bool IsStandalone() =>
        !AppPlatform.IsEditor && AppPlatform.PlatformName is "OSXDesktop" or "WindowsDesktop";
}

public static class RuntimePlatformExtensions
{
    /// <summary>True for the editor platform names (the engine's macOS and Windows editors).</summary>
    public static bool IsEditor(this string platformName) => platformName is "OSXEditor" or "WindowsEditor";
}

public static class DataAssetUtility
{
    /// <summary>An editor tool for making data asset files; the game itself makes none, so this does nothing.</summary>
    public static void CreateAsset(string fileName, Type assetType)
    {
    }
}
