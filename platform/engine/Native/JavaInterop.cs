using System.Globalization;

namespace Norvane.Engine;

/// <summary>A class of the platform's Java layer as the engine sees it: static calls and fields, and construction.</summary>
public interface IJavaClassImpl
{
    string Name { get; }

    object? CallStatic(string method, object?[] args);

    object? GetStatic(string field);

    /// <summary>A new instance, or none when the class has no constructor for these arguments.</summary>
    IJavaObjectImpl? Construct(object?[] args);
}

/// <summary>An object of the Java layer: instance calls and field reads.</summary>
public interface IJavaObjectImpl
{
    string ClassName { get; }

    object? Call(string method, object?[] args);

    object? Get(string field);
}

/// <summary>A failure raised inside the Java layer; the inner exception, when there is one, is its cause.</summary>
public sealed class JavaException(string message, Exception? cause = null) : Exception(message, cause);

/// <summary>
/// The classes the Java layer knows, by full name. A desktop build has none, so every lookup answers none; a
/// host that carries a Java layer (or a test) registers its classes here.
/// </summary>
public static class JavaRuntime
{
    private static readonly Dictionary<string, IJavaClassImpl> s_classes = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static JavaRuntime() => EngineStatics.Register(Clear);

    public static void Register(IJavaClassImpl javaClass)
    {
        lock (s_lock)
        {
            s_classes[javaClass.Name] = javaClass;
        }
    }

    public static void Unregister(string name)
    {
        lock (s_lock)
        {
            s_classes.Remove(name);
        }
    }

    public static IJavaClassImpl? Find(string name)
    {
        lock (s_lock)
        {
            return s_classes.GetValueOrDefault(name);
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_classes.Clear();
        }
    }

    /// <summary>Unwraps handles into what the Java layer receives.</summary>
    internal static object?[] Arguments(object?[]? args) =>
        args is null ? [] : args.Select(a => a is JavaObject o ? o.Impl : a).ToArray();

    /// <summary>Converts an answer of the Java layer into the type the caller asked for.</summary>
    internal static T? Result<T>(object? value)
    {
        switch (value)
        {
            case null:
                return default;
            case T typed:
                return typed;
            case IJavaObjectImpl impl when typeof(T) == typeof(JavaObject):
                return (T)(object)new JavaObject(impl);
        }

        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new JavaException($"the Java answer {value.GetType().Name} is not a {typeof(T).Name}", e);
        }
    }
}

/// <summary>A handle of a Java class, found by name.</summary>
public sealed class JavaClass : IDisposable
{
    private JavaClass(IJavaClassImpl impl) => Impl = impl;

    public IJavaClassImpl Impl { get; }

    public string Name => Impl.Name;

    /// <summary>The class of that name, or none when the Java layer does not have it.</summary>
    public static JavaClass? Find(string name) => JavaRuntime.Find(name) is { } impl ? new JavaClass(impl) : null;

    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaRuntime.Result<T>(Impl.CallStatic(method, JavaRuntime.Arguments(args)));

    public void CallStatic(string method, params object?[] args) => Impl.CallStatic(method, JavaRuntime.Arguments(args));

    public T? GetStatic<T>(string field) => JavaRuntime.Result<T>(Impl.GetStatic(field));

    public void Dispose()
    {
    }
}

/// <summary>A handle of a Java object.</summary>
public sealed class JavaObject : IDisposable
{
    public JavaObject(IJavaObjectImpl impl) => Impl = impl;

    public IJavaObjectImpl Impl { get; }

    public string ClassName => Impl.ClassName;

    /// <summary>A new object of the named class, or none when the class or a fitting constructor is missing.</summary>
    public static JavaObject? Create(string className, params object?[] args) =>
        JavaRuntime.Find(className)?.Construct(JavaRuntime.Arguments(args)) is { } impl ? new JavaObject(impl) : null;

    public T? Call<T>(string method, params object?[] args) => JavaRuntime.Result<T>(Impl.Call(method, JavaRuntime.Arguments(args)));

    public void Call(string method, params object?[] args) => Impl.Call(method, JavaRuntime.Arguments(args));

    public T? Get<T>(string field) => JavaRuntime.Result<T>(Impl.Get(field));

    public void Dispose()
    {
    }
}

/// <summary>An object of ours that implements a Java interface: the Java layer calls it by method name.</summary>
public abstract class JavaProxy(string interfaceName)
{
    public string InterfaceName { get; } = interfaceName;

    public abstract object? Invoke(string method, object?[] args);
}
