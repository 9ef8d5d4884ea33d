namespace Norvane.Injection;

/// <summary>
/// Marks a field or property (public or not, inherited ones included) to be filled by the injection
/// binder, optionally under a name; on a constructor, marks the one the binder calls; on a constructor
/// parameter, gives the name of the binding to use.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Constructor | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    public InjectAttribute() { }
    public InjectAttribute(object name) { Name = name; }

    /// <summary>The binding name (a string, an enumeration value or a type), or null for the unnamed binding.</summary>
    public object? Name { get; }
}

/// <summary>Marks a method without parameters that runs once per object, after its members were injected.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostConstructAttribute : Attribute { }
