namespace Norvane.Injection;

/// <summary>
/// An injection could not be made: no binding for a key, a type name that the registry of allowed
/// types does not know, a provider that cannot be created, or a circular dependency.
/// </summary>
public class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }
    public InjectionException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// A binding was made or described wrongly: a provider that does not fit its key, a misused option,
/// or a runtime binding record of the wrong structure.
/// </summary>
public class BinderException : Exception
{
    public BinderException(string message) : base(message) { }
    public BinderException(string message, Exception inner) : base(message, inner) { }
}
