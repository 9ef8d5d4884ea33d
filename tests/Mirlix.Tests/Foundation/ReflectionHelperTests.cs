/*
 * Covers building objects by class name or by interface from a registry of constructible types.
 * The small fixture classes differ in constructors, base types and registration, so that each
 * lookup rule has a case that passes and one that is refused. The test constructor fills the
 * registry before each test, and ReflectionUtils and ReflectiveFactory then draw on it.
 * FindProvider looks among loaded scene objects first and turns to the registry when none fits.
 */
using Mirlix.Foundation.Reflection;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation.ReflectionFixtures;

public interface IAdsProvider
{
    string Kind { get; }
}

/// <summary>
/// Has no parameterless constructor, so it can be built with one string argument and is passed over
/// when no arguments are given.
/// </summary>
public sealed class QuietAds : IAdsProvider
{
    public QuietAds(string key) => Kind = "quiet:" + key;

    public string Kind { get; }
}

public sealed class LoudAds : IAdsProvider
{
    public LoudAds() => Kind = "loud";

    public LoudAds(string key, int level) => Kind = "loud:" + key + level;

    public string Kind { get; }
}

/// <summary>
/// Left out of the registrations in the test constructor, because the refusal test depends on its
/// being unknown.
/// </summary>
public sealed class UnlistedAds : IAdsProvider
{
    public string Kind => "unlisted";
}

/// <summary>
/// Never registered either; FindProvider can still return it once it sits on a scene object.
/// </summary>
public sealed class AdsComponent : Component, IAdsProvider
{
    public string Kind => "component";
}

public class PickerBase
{
}

// Shares its simple name with System.Random, which lives in another assembly.
public sealed class Random : PickerBase
{
}

public sealed class ReflectionHelperTests : IDisposable
{
    private readonly TestHost _host = new();

    public ReflectionHelperTests()
    {
        // Order matters, since the tests expect results in this sequence. LoudAds is registered
        // twice to show that a repeat adds no second entry.
        ConstructibleTypes.Register<System.Random>();
        ConstructibleTypes.Register<QuietAds>();
        ConstructibleTypes.Register<LoudAds>();
        ConstructibleTypes.Register<Random>();
        ConstructibleTypes.Register<LoudAds>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Create_builds_registered_classes_with_a_parameterless_constructor_only()
    {
        Assert.IsType<LoudAds>(ReflectionUtils.Create("LoudAds"));
        // Two registered classes answer to this simple name, and Create gives the one registered
        // first.
        Assert.IsType<System.Random>(ReflectionUtils.Create("Random"));
        Assert.Null(ReflectionUtils.Create("QuietAds"));
        Assert.Null(ReflectionUtils.Create("Nowhere"));
    }

    [Fact]
    public void A_name_outside_the_registry_is_refused_with_a_log_line()
    {
        Assert.Null(ReflectionUtils.Create("UnlistedAds"));
        Assert.Null(ReflectiveFactory<IAdsProvider>.CreateProvider("UnlistedAds"));
        // Passing the Type itself does not get round the registry.
        Assert.Null(ReflectiveFactory<IAdsProvider>.CreateProvider(typeof(UnlistedAds)));

        var warnings = _host.Log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("UnlistedAds is not registered as constructible; refused", w));
        Assert.Contains("Reflection:ReflectionUtils.Create - class UnlistedAds", warnings[0]);
    }

    [Fact]
    public void FindTypes_gives_one_class_per_assembly_in_order_and_honours_the_base_class()
    {
        Assert.Equal(new[] { typeof(System.Random), typeof(Random) }, ReflectionUtils.FindTypes("Random"));
        // The base class filters out System.Random, which shares the name but does not derive from
        // PickerBase.
        Assert.Equal(new[] { typeof(Random) }, ReflectionUtils.FindTypes("Random", typeof(PickerBase)));
        Assert.Empty(ReflectionUtils.FindTypes("Nowhere"));
    }

    [Fact]
    public void Implementors_are_the_registered_classes_of_the_interface_and_are_kept()
    {
        var first = ReflectiveFactory<IAdsProvider>.Implementors;
        Assert.Equal(new[] { typeof(QuietAds), typeof(LoudAds) }, first);
        Assert.Same(first, ReflectiveFactory<IAdsProvider>.Implementors);

        // A later registration must show up although the list was kept, so the kept list holds
        // just while the registry is unchanged.
        ConstructibleTypes.Register<UnlistedAds>();
        Assert.Contains(typeof(UnlistedAds), ReflectiveFactory<IAdsProvider>.Implementors);
    }

    [Fact]
    public void CreateProvider_matches_constructors_by_exact_argument_types()
    {
        Assert.Equal("quiet:k", ReflectiveFactory<IAdsProvider>.CreateProvider("QuietAds", "k")!.Kind);
        Assert.Equal("loud:k3", ReflectiveFactory<IAdsProvider>.CreateProvider("LoudAds", "k", 3)!.Kind);
        Assert.Null(ReflectiveFactory<IAdsProvider>.CreateProvider("QuietAds", 5));
        // The cast makes an argument array holding one null. A null has no type to match, so no
        // constructor is chosen, not even the one taking a string.
        Assert.Null(ReflectiveFactory<IAdsProvider>.CreateProvider("QuietAds", (object)null!));

        // Without arguments the first implementor that has a parameterless constructor wins.
        Assert.Equal("loud", ReflectiveFactory<IAdsProvider>.CreateProvider()!.Kind);
        // The explicit array keeps "x" from being read as a class name. QuietAds is the
        // implementor with a constructor for a single string.
        Assert.Equal("quiet:x", ReflectiveFactory<IAdsProvider>.CreateProvider(new object[] { "x" })!.Kind);
    }

    [Fact]
    public void FindProvider_prefers_a_loaded_object_and_falls_back_to_building_one()
    {
        Assert.Equal("loud", ReflectiveFactory<IAdsProvider>.FindProvider()!.Kind);

        new SceneObject("ads").AddComponent<AdsComponent>();
        Assert.Equal("component", ReflectiveFactory<IAdsProvider>.FindProvider()!.Kind);
    }

    [Fact]
    public void The_factory_works_on_interfaces_only()
    {
        // Assert.Throws wants this exact type, so the check must not run in a static initializer,
        // where .NET would wrap the exception.
        var error = Assert.Throws<InvalidOperationException>(() => ReflectiveFactory<PickerBase>.Implementors);
        Assert.Equal("GetImplementros() only works on interfaces!", error.Message);
    }
}
