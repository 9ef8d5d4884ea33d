/*
 * Stands in for the Java side of the SDK, so tests can script its answers and read back the calls
 * made to it. Objects and classes share the base type, whose Run logs a call first and then throws
 * or answers according to the script. One JavaCallLog is passed to the fakes that belong together,
 * so its lines show the order of calls across all of them.
 */
using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Tests.Publishing;

/// <summary>The calls the fake Java layer received, one line each: "Class.method(arg, arg)".</summary>
public sealed class JavaCallLog
{
    public List<string> Lines { get; } = new();

    public void Add(string owner, string method, object?[] args) =>
        Lines.Add(owner + "." + method + "(" + string.Join(", ", args.Select(Text)) + ")");

    /// <summary>
    /// Matches the start of a line, so a test may leave out trailing arguments; including the
    /// closing bracket fixes the full argument list.
    /// </summary>
    public bool Has(string prefix) => Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Booleans get their own arm because .NET would write "True", and numbers use the invariant
    /// culture so that the log text does not depend on the machine's language. Java objects and
    /// proxies appear by class or interface name only.
    /// </summary>
    private static string Text(object? arg) => arg switch
    {
        null => "null",
        IJavaObjectImpl o => o.ClassName,
        JavaProxy p => p.InterfaceName,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}

/// <summary>Scripted answers shared by the fake classes and objects: a method answers what its script returns
/// (none when there is no script), and can be switched to throw.</summary>
public abstract class FakeJavaMember(string name, JavaCallLog log)
{
    public string Name { get; } = name;

    public JavaCallLog Log { get; } = log;

    public Dictionary<string, Func<object?[], object?>> Answers { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Throws { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces any earlier script for the method, and returns the member so that several answers
    /// can be chained.
    /// </summary>
    public FakeJavaMember Answer(string method, object? value)
    {
        Answers[method] = _ => value;
        return this;
    }

    protected object? Run(string method, object?[] args)
    {
        // Logged before the throw check, so a call that fails still appears in the log. A method
        // listed in Throws fails even if it also has an answer.
        Log.Add(Name, method, args);
        if (Throws.Contains(method))
        {
            throw new JavaException("java.lang.RuntimeException: " + method, new InvalidOperationException("cause of " + method));
        }

        return Answers.TryGetValue(method, out var answer) ? answer(args) : null;
    }
}

public sealed class FakeJavaObject(string className, JavaCallLog log) : FakeJavaMember(className, log), IJavaObjectImpl
{
    public string ClassName => Name;

    public object? Call(string method, object?[] args) => Run(method, args);

    /// <summary>
    /// A field that was not set reads as null, like a method without a script.
    /// </summary>
    public object? Get(string field) => Fields.GetValueOrDefault(field);
}

public sealed class FakeJavaClass(string name, JavaCallLog log) : FakeJavaMember(name, log), IJavaClassImpl
{
    /// <summary>Makes the instances; none means the class has no fitting constructor.</summary>
    public Func<object?[], IJavaObjectImpl?>? Constructor { get; set; }

    public object? CallStatic(string method, object?[] args) => Run(method, args);

    public object? GetStatic(string field) => Fields.GetValueOrDefault(field);

    public IJavaObjectImpl? Construct(object?[] args)
    {
        // The attempt is logged even when no constructor is set and the result is null.
        Log.Add(Name, "<init>", args);
        return Constructor?.Invoke(args);
    }
}
