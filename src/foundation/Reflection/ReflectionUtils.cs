using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Reflection;

/// <summary>
/// The classes that may be built from a name. Names arrive from configuration the server can rewrite, so nothing
/// is constructed by name unless its class was registered here by the code that owns it. Classes are kept by
/// assembly, in the order each assembly was first seen, and within an assembly in registration order.
/// </summary>
public static class ConstructibleTypes
{
    private static readonly List<Type> s_types = new();

    static ConstructibleTypes() => EngineStatics.Register(() =>
    {
        s_types.Clear();
        Version++;
    });

    /// <summary>Changes whenever the registry changes.</summary>
    public static int Version { get; private set; }

    /// <summary>The registered classes, assembly by assembly.</summary>
    public static IReadOnlyList<Type> All => s_types;

    public static void Register<T>() => Register(typeof(T));

    /// <summary>Allows the class to be found and built by name; registering it again changes nothing.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_types.Contains(type))
        {
            return;
        }

        // Keep classes of one assembly together, after those registered from it before.
        var at = s_types.FindLastIndex(t => t.Assembly == type.Assembly);
        s_types.Insert(at < 0 ? s_types.Count : at + 1, type);
        Version++;
    }

    public static bool IsRegistered(Type type) => s_types.Contains(type);

    /// <summary>The registered classes grouped by assembly, in order.</summary>
    internal static IEnumerable<IGrouping<System.Reflection.Assembly, Type>> ByAssembly() =>
        s_types.GroupBy(t => t.Assembly);

    internal static void Refuse(string operation, string name) =>
        CoreLogger.LogWarning("Reflection", string.Format("{0} - class {1} is not registered as constructible; refused", operation, name));
}

/// <summary>Finds registered classes by simple name and builds them.</summary>
public static class ReflectionUtils
{
    /// <summary>A new object of the first registered class of that simple name (assembly by assembly) that has a
    /// public parameterless constructor; null, with a log line, when none qualifies.</summary>
    public static object? Create(string className)
    {
        foreach (var group in ConstructibleTypes.ByAssembly())
        {
            var type = group.FirstOrDefault(t => t.Name == className);
            if (type is not null && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is { } constructor)
            {
                return constructor.Invoke(null);
            }
        }

        ConstructibleTypes.Refuse("ReflectionUtils.Create", className);
        return null;
    }

    /// <summary>For each assembly in order, its first registered class of that simple name.</summary>
    public static List<Type> FindTypes(string className) => FindTypes(className, null);

    /// <summary>As <see cref="FindTypes(string)"/>, counting only classes that derive from <paramref name="baseClass"/>.</summary>
    public static List<Type> FindTypes(string className, Type? baseClass)
    {
        var result = new List<Type>();
        foreach (var group in ConstructibleTypes.ByAssembly())
        {
            var type = group.FirstOrDefault(t => t.Name == className && (baseClass is null || t.IsSubclassOf(baseClass)));
            if (type is not null)
            {
                result.Add(type);
            }
        }

        return result;
    }
}

/// <summary>
/// Builds providers of an interface from the registered classes that implement it: by class name, as the first
/// that can be built from given arguments, or found among the loaded engine objects.
/// </summary>
public static class ReflectiveFactory<T>
    where T : class
{
    private static List<Type>? s_implementors;
    private static int s_version = -1;

    static ReflectiveFactory() => EngineStatics.Register(() => s_implementors = null);

    /// <summary>The registered classes that implement an interface of T's simple name, in registry order. The list is
    /// built once and kept until the registry changes.</summary>
    public static List<Type> Implementors
    {
        get
        {
            if (!typeof(T).IsInterface)
            {
                throw new InvalidOperationException("GetImplementros() only works on interfaces!");
            }

            if (s_implementors is null || s_version != ConstructibleTypes.Version)
            {
                var list = new List<Type>();
                foreach (var type in ConstructibleTypes.All)
                {
                    if (type.GetInterfaces().Any(i => i.Name == typeof(T).Name))
                    {
                        list.Add(type);
                    }
                }

                s_implementors = list;
                s_version = ConstructibleTypes.Version;
            }

            return s_implementors;
        }
    }

    /// <summary>The provider built from the first implementor of that simple name; null, with a log line, when no
    /// registered implementor bears the name.</summary>
    public static T? CreateProvider(string className, params object[] args)
    {
        var type = Implementors.FirstOrDefault(t => t.Name == className);
        if (type is null)
        {
            ConstructibleTypes.Refuse("ReflectiveFactory<" + typeof(T).Name + ">.CreateProvider", className);
            return null;
        }

        return CreateProvider(type, args);
    }

    /// <summary>For the implementors in order, the first provider that can be built from the arguments.</summary>
    public static T? CreateProvider(params object[] args)
    {
        foreach (var type in Implementors)
        {
            if (CreateProvider(type, args) is { } provider)
            {
                return provider;
            }
        }

        return null;
    }

    /// <summary>A new instance through the public constructor whose parameter types equal the arguments' run-time
    /// types; null when there is none, an argument is absent, or the object is not a T. Only registered classes are
    /// built.</summary>
    public static T? CreateProvider(Type implementor, params object[] args)
    {
        if (!ConstructibleTypes.IsRegistered(implementor))
        {
            ConstructibleTypes.Refuse("ReflectiveFactory<" + typeof(T).Name + ">.CreateProvider", implementor.FullName ?? implementor.Name);
            return null;
        }

        if (implementor.IsAbstract || Array.Exists(args, a => a is null))
        {
            return null;
        }

        var types = Array.ConvertAll(args, a => a.GetType());
        var constructor = implementor.GetConstructor(types);
        if (constructor is null || !constructor.GetParameters().Select(p => p.ParameterType).SequenceEqual(types))
        {
            return null;
        }

        return constructor.Invoke(args) as T;
    }

    /// <summary>A loaded engine object of type T when there is one; otherwise a provider built without arguments.</summary>
    public static T? FindProvider() => SceneObject.FindFirst<T>() ?? CreateProvider();
}
