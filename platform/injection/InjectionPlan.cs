/*
 * Reflects over a type once and keeps the result: the constructor that creates it, the members to
 * fill and the methods to run afterwards. Of looks the type up in a shared cache and runs Build on
 * a miss; Build walks the levels from Hierarchy, collecting marked fields, then properties, then
 * post-construction methods of each, and lets ChooseConstructor pick. A marked property without a
 * setter or a post-construction method with parameters throws from Build, while a constructor
 * problem is only recorded in the plan.
 */
using System.Reflection;

namespace Norvane.Injection;

/// <summary>How to create and fill objects of one type, found once by reflection.</summary>
internal sealed class InjectionPlan
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Shared by the whole process. Threads that miss together may each run Build, but one plan is
    /// kept; a Build that throws stores nothing, so the next request for that type tries again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, InjectionPlan> s_plans = new();

    internal sealed record Target(MemberInfo Member, Type Type, object? Name, Action<object, object?> Set);

    public ConstructorInfo? Constructor { get; private init; }
    /// <summary>
    /// Recorded instead of thrown, so a type without a usable constructor still gets a plan with
    /// its members and steps. Both this and Constructor are null for a value type that declares no
    /// constructor.
    /// </summary>
    public string? ConstructorError { get; private init; }
    public IReadOnlyList<Target> Members { get; private init; } = [];
    public IReadOnlyList<MethodInfo> PostConstructs { get; private init; } = [];

    public static InjectionPlan Of(Type type) => s_plans.GetOrAdd(type, Build);

    private static InjectionPlan Build(Type type)
    {
        var members = new List<Target>();
        var posts = new List<MethodInfo>();
        // Base classes first, so inherited members are filled and inherited steps run before the subclass's.
        foreach (var level in Hierarchy(type))
        {
            // Reflection promises no order, so sorting by metadata token keeps the filling order
            // stable.
            foreach (var f in level.GetFields(Declared).Where(IsMarked).OrderBy(f => f.MetadataToken))
            {
                members.Add(new Target(f, f.FieldType, Name(f), f.SetValue));
            }

            foreach (var p in level.GetProperties(Declared).Where(IsMarked).OrderBy(p => p.MetadataToken))
            {
                var setter = p.GetSetMethod(true)
                    ?? throw new InjectionException($"Property '{p.Name}' of {level.Name} is marked [Inject] but has no setter.");
                // DoNotWrapExceptions lets an exception from the setter arrive as itself, not
                // inside a TargetInvocationException.
                members.Add(new Target(p, p.PropertyType, Name(p), (o, v) => setter.Invoke(o, BindingFlags.DoNotWrapExceptions, null, [v], null)));
            }
            foreach (var m in level.GetMethods(Declared).Where(m => m.IsDefined(typeof(PostConstructAttribute), false)).OrderBy(m => m.MetadataToken))
            {
                if (m.GetParameters().Length != 0)
                {
                    throw new InjectionException($"Post-construction method '{m.Name}' of {level.Name} must take no parameters.");
                }
                // An override marked again is still one step: the virtual call reaches it already.
                if (posts.All(p => p.GetBaseDefinition() != m.GetBaseDefinition()))
                {
                    posts.Add(m);
                }
            }
        }
        var (ctor, error) = ChooseConstructor(type);
        return new InjectionPlan { Constructor = ctor, ConstructorError = error, Members = members, PostConstructs = posts };
    }

    // The constructor marked [Inject], else the public one with the most parameters, else a
    // parameterless non-public one.
    private static (ConstructorInfo?, string?) ChooseConstructor(Type type)
    {
        var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.IsDefined(typeof(InjectAttribute), false)).ToList();
        if (marked.Count > 1)
        {
            return (null, $"{type.Name} has more than one constructor marked [Inject].");
        }

        if (marked.Count == 1)
        {
            return (marked[0], null);
        }

        var publics = all.Where(c => c.IsPublic).ToList();
        if (publics.Count == 0)
        {
            var hidden = all.FirstOrDefault(c => c.GetParameters().Length == 0);
            return hidden != null || type.IsValueType
                ? (hidden, null)
                : (null, $"{type.Name} has no public constructor and no parameterless one.");
        }
        // Public constructors with 1, 2 and 2 parameters give most = 2 and a tie, hence an error;
        // with 0, 1 and 3 the last one wins.
        var most = publics.Max(c => c.GetParameters().Length);
        var widest = publics.Where(c => c.GetParameters().Length == most).ToList();
        return widest.Count == 1
            ? (widest[0], null)
            : (null, $"{type.Name} has several public constructors with {most} parameters; mark the one to use with [Inject].");
    }

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        var levels = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            levels.Push(t);
        }

        // A stack enumerates the last push first: for C deriving from B deriving from A, this
        // yields A, B, C.
        return levels;
    }

    private static bool IsMarked(MemberInfo m) => m.IsDefined(typeof(InjectAttribute), false);

    private static object? Name(MemberInfo m) => m.GetCustomAttribute<InjectAttribute>(false)!.Name;
}
