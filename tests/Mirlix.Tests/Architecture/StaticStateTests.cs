using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// State kept in static fields outlives a test unless its type registers a reset with <see cref="EngineStatics"/>,
/// which the test host runs between tests. This walks the engine's and the system's assemblies for mutable static
/// fields (assignable ones, and read-only ones holding a collection) whose type registers no reset.
/// </summary>
/// <remarks>
/// The injection layer's and the content's assemblies are walked too; the injection layer is reset through
/// <c>Context.Reset</c> from the application's registered reset.
/// </remarks>
public class StaticStateTests
{
    /// <summary>Types whose static state is allowed to outlive a test, each with its reason.</summary>
    private static readonly Dictionary<string, string> s_allowed = new(StringComparer.Ordinal)
    {
        ["Norvane.Engine.EngineStatics"] = "the reset registry itself",
        ["Norvane.Engine.Templates"] = "a cache of each type's copied fields: type metadata, the same in every test",
        ["Norvane.Engine.Texture"] = "the next texture id: ids need only be unique within the process",
        ["Norvane.Engine.SharedArt"] = "art made from its inputs alone: the same in every test, made once per process",
        ["Norvane.Injection.Context"] = "the injection layer knows no engine: the application's registered reset calls Context.Reset",
        ["Norvane.Injection.InjectionBinder"] = "emptied by Context.Reset; the per-thread creation chain is empty between creations",
        ["Norvane.Injection.InjectionPlan"] = "a cache of each type's injection points: type metadata, the same in every test",
        ["Mirlix.Data.Store.StateRecords"] = "each state's record type by its state name: type metadata, the same in every test",
        ["Mirlix.Publishing.Sdk.WexaServiceFactory"] = "the tables of the SDK's service classes: filled by their initialisers and only read",
        ["Mirlix.Content.Wardrobe.WardrobeCatalogue"] = "the generated wardrobe's tables: filled by their initialisers and only read",
        ["Mirlix.Content.Wardrobe.WardrobeContent"] = "the packaged art bundle: set again each time the content registers",
    };

    private static readonly MethodInfo s_register = typeof(EngineStatics).GetMethod(nameof(EngineStatics.Register))!;

    public static IEnumerable<Assembly> Assemblies =>
    [
        typeof(EngineStatics).Assembly,
        typeof(Context).Assembly,
        typeof(GameApplication).Assembly,
        typeof(Mirlix.Content.GameContent).Assembly,
    ];

    /// <summary>The static fields of <paramref name="type"/> that hold state a test could leave behind.</summary>
    public static IEnumerable<FieldInfo> MutableStaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(field => !field.IsLiteral && (!field.IsInitOnly || HoldsCollection(field.FieldType)));

    // A read-only field still holds state when it holds a changeable collection of the base library.
    private static bool HoldsCollection(Type type) =>
        (type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true &&
         typeof(IEnumerable).IsAssignableFrom(type) && !type.Name.StartsWith("IReadOnly", StringComparison.Ordinal) &&
         type.Namespace != "System.Collections.Immutable" && type.Namespace != "System.Collections.Frozen") ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>));

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type;
    }

    [Fact]
    public void Every_type_with_mutable_static_state_registers_a_reset()
    {
        var leaking = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Assemblies.SelectMany(assembly => assembly.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) && type.DeclaringType is not null)
            {
                continue;
            }

            var fields = MutableStaticFields(type).Where(field => !field.IsDefined(typeof(CompilerGeneratedAttribute)) ||
                field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)).ToList();
            if (fields.Count == 0 || s_allowed.ContainsKey(Outermost(type).FullName!))
            {
                continue;
            }

            if (!TypeReferences.Calls(Outermost(type), s_register))
            {
                leaking.Add(type.FullName + ": " + string.Join(", ", fields.Select(field => field.Name)));
            }
        }

        Assert.True(leaking.Count == 0, "static state without a reset:\n" + string.Join("\n", leaking));
    }

    [Theory]
    [InlineData(nameof(Fixture.Constant), false)]
    [InlineData(nameof(Fixture.Fixed), false)]
    [InlineData(nameof(Fixture.Shared), false)]
    [InlineData(nameof(Fixture.Counter), true)]
    [InlineData(nameof(Fixture.Names), true)]
    [InlineData(nameof(Fixture.Lookup), true)]
    public void A_static_field_holds_state_when_it_can_be_assigned_or_holds_a_changeable_collection(string name, bool mutable) =>
        Assert.Equal(mutable, MutableStaticFields(typeof(Fixture)).Any(field => field.Name == name));

#pragma warning disable CA2211
    private static class Fixture
    {
        public const int Constant = 1;
        public static readonly int Fixed = 2;
        public static readonly IReadOnlyList<int> Shared = [3];
        public static int Counter = 4;
        public static readonly List<string> Names = new();
        public static readonly ConditionalWeakTable<object, object> Lookup = new();
    }
#pragma warning restore CA2211
}
