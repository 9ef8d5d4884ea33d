using Norvane.Engine;

namespace Mirlix.Foundation.Reflection;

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
