using Norvane.Engine;

namespace Mirlix.Foundation.Reflection;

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
