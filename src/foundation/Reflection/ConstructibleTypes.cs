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
