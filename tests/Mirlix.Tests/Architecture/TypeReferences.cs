/*
 * Combines reflection over a type's declared members with a walk through the raw IL of its method
 * bodies. Of gathers the signature types, passes each method and constructor to BodyReferences,
 * reduces what comes back to plain types and then recurses into nested types; Calls uses the same
 * walk to look for one method. BodyReferences moves from instruction to instruction by the opcode
 * table and OperandSize, so a wrong operand size would make it read operand bytes as opcodes. The
 * table is the only shared state, filled once and then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// What a type uses: its base type and interfaces, the types of its fields, properties, events and method
/// signatures, and every type, field and method its method bodies name (read from their IL), nested and
/// compiler-made types included.
/// </summary>
public static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq, bytes
    /// FE 01, is 0xFE01, which as a short is -511. BodyReferences must build its lookup value the
    /// same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>Every type <paramref name="type"/> uses, generic arguments and element types unwrapped.</summary>
    public static IReadOnlySet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? used)
        {
            // Null arrives for the base of an interface or of object; a generic parameter such as
            // T names no concrete type.
            if (used is null || used.IsGenericParameter)
            {
                return;
            }

            // Arrays, by-ref types and pointers are peeled one level per call, so Foo[]& becomes
            // Foo[] and then Foo.
            if (used.HasElementType)
            {
                Add(used.GetElementType());
                return;
            }

            // Dictionary<string, Foo[]> yields string, Foo and the open Dictionary<,>, so
            // different constructions share one entry in the set.
            if (used.IsGenericType && !used.IsGenericTypeDefinition)
            {
                foreach (var argument in used.GetGenericArguments())
                {
                    Add(argument);
                }

                used = used.GetGenericTypeDefinition();
            }

            found.Add(used);
        }

        Add(type.BaseType);
        foreach (var contract in type.GetInterfaces())
        {
            Add(contract);
        }

        foreach (var field in type.GetFields(Declared))
        {
            Add(field.FieldType);
        }

        foreach (var property in type.GetProperties(Declared))
        {
            Add(property.PropertyType);
        }

        foreach (var handler in type.GetEvents(Declared))
        {
            Add(handler.EventHandlerType);
        }

        // GetMethods leaves constructors out, yet field initialisers compile into them, static
        // ones included. Property and event accessors are already among the methods.
        var methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));
        foreach (var method in methods)
        {
            if (method is MethodInfo info)
            {
                Add(info.ReturnType);
            }

            foreach (var parameter in method.GetParameters())
            {
                Add(parameter.ParameterType);
            }

            foreach (var member in BodyReferences(method))
            {
                switch (member)
                {
                    case Type used:
                        Add(used);
                        break;
                    case FieldInfo field:
                        Add(field.DeclaringType);
                        Add(field.FieldType);
                        break;
                    // For a call like Bind<Foo>(), Foo appears only as a generic argument of the
                    // method, so the declaring type alone would miss it.
                    case MethodBase called:
                        Add(called.DeclaringType);
                        if (called is MethodInfo { IsGenericMethod: true } generic)
                        {
                            foreach (var argument in generic.GetGenericArguments())
                            {
                                Add(argument);
                            }
                        }

                        break;
                }
            }
        }

        // Lambdas, iterators and async methods can have their bodies moved into compiler-made
        // nested types; the recursion credits those uses to the outer type.
        foreach (var nested in type.GetNestedTypes(Declared))
        {
            found.UnionWith(Of(nested));
        }

        return found;
    }

    /// <summary>Whether a method body of <paramref name="type"/> (or of its nested types) calls
    /// <paramref name="target"/>.</summary>
    public static bool Calls(Type type, MethodInfo target)
    {
        var methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));
        if (methods.SelectMany(BodyReferences).OfType<MethodBase>().Any(called => called == target))
        {
            return true;
        }

        return type.GetNestedTypes(Declared).Any(nested => Calls(nested, target));
    }

    /// <summary>The types, fields and methods a method body names.</summary>
    public static IEnumerable<MemberInfo> BodyReferences(MethodBase method)
    {
        // Abstract and interface methods without a body give null here.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return [];
        }

        var members = new List<MemberInfo>();
        var module = method.Module;
        // Tokens that mention T or a method's own type parameter need these arguments to resolve.
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }

            // Without a known opcode the operand's length is unknown too, so the walk ends and
            // keeps what it has found.
            if (!s_opCodes.TryGetValue(value, out var code))
            {
                break;
            }

            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    try
                    {
                        if (module.ResolveMember(token, typeArguments, methodArguments) is { } member)
                        {
                            members.Add(member);
                        }
                    }
                    catch (ArgumentException)
                    {
                        // A token of a generic context this walk does not carry: nothing of ours to find there.
                    }

                    // Stands after the try so that the four token bytes are skipped even when
                    // resolving failed.
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then one four-byte offset per target: three
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(code.OperandType);
                    break;
            }
        }

        return members;
    }

    /// <summary>
    /// Operand bytes after the opcode; the default of four also covers ShortInlineR, a four-byte
    /// float despite its name.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
