/*
 * Tests bindings read from JSON at run time by ConsumeBindings. Each record names a key, a
 * provider and options, and type names are resolved through a TypeRegistry of allowed types. An
 * unknown type name gives InjectionException, a malformed or ill-fitting record BinderException;
 * Assert.Throws accepts only the exact type, so the two stay distinct. The tests then look in
 * _main, and where scope matters in _game, for what was bound.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public interface IRewards { }
public class RealRewards : IRewards { }

public class RuntimeBindingTests : ResetFixture
{
    /// <summary>
    /// Field initializers run before the ResetFixture constructor, so both contexts are created
    /// with no reset between them; they share one cross-context store, as the singleton test needs.
    /// </summary>
    private readonly Context _main = new(new object());
    private readonly Context _game = new(new object());
    private readonly TypeRegistry _allowed = new TypeRegistry().Register<IRewards>().Register<RealRewards>().Register<IService>();

    [Fact]
    public void Singleton_cross_context_record_is_one_object_seen_in_both_contexts()
    {
        var made = _main.InjectionBinder.ConsumeBindings(
            """[{"Bind":"IRewards","To":"Norvane.Injection.Tests.RealRewards","Options":["ToSingleton","CrossContext"]}]""", _allowed);

        Assert.Single(made);
        Assert.IsType<RealRewards>(_main.InjectionBinder.GetInstance<IRewards>());
        Assert.Same(_main.InjectionBinder.GetInstance<IRewards>(), _game.InjectionBinder.GetInstance<IRewards>());
    }

    [Theory]
    [InlineData("""[{"Bind":"IRewards","To":"RealRewards","Options":[]}]""")]
    [InlineData("""{"Bind":["IRewards"],"To":"RealRewards"}""")]
    [InlineData("""[{"Bind":"IRewards","To":"RealRewards","Options":null,"Extra":1}]""")]
    public void Record_without_options_is_local_and_new_per_injection(string json)
    {
        // The rows are equal in effect: an array or a single object, Bind as text or list, Options
        // empty, absent or null, and an unknown property that is ignored.
        _main.InjectionBinder.ConsumeBindings(json, _allowed);

        Assert.NotSame(_main.InjectionBinder.GetInstance<IRewards>(), _main.InjectionBinder.GetInstance<IRewards>());
        Assert.False(_game.InjectionBinder.HasBinding<IRewards>());
    }

    [Theory]
    [InlineData("""[{"Bind":"IRewards","To":"Norvane.Injection.Tests.Service"}]""")]
    [InlineData("""[{"Bind":"System.IO.File","To":"RealRewards"}]""")]
    [InlineData("""[{"Bind":"irewards","To":"RealRewards"}]""")]
    public void Type_outside_the_registry_is_an_injection_failure(string json)
    {
        // Service exists but is not in _allowed, and "irewards" fails because names are matched by
        // case.
        var error = Assert.Throws<InjectionException>(() => _main.InjectionBinder.ConsumeBindings(json, _allowed));

        Assert.Contains("not among the allowed types", error.Message);
        Assert.False(_main.InjectionBinder.HasBinding<IRewards>());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("\"IRewards\"")]
    [InlineData("""[["IRewards","RealRewards"]]""")]
    [InlineData("""[{"To":"RealRewards"}]""")]
    [InlineData("""[{"Bind":"","To":"RealRewards"}]""")]
    [InlineData("""[{"Bind":"IRewards","To":7}]""")]
    [InlineData("""[{"Bind":"IRewards","To":"RealRewards","Options":"ToSingleton"}]""")]
    [InlineData("""[{"Bind":"IRewards","To":"RealRewards","Options":["ToSingleton","Weak"]}]""")]
    [InlineData("""[{"Bind":"IService","To":"RealRewards"}]""")]
    [InlineData("""[{"Bind":"IRewards","To":"IRewards"}]""")]
    public void Malformed_record_is_a_binder_failure(string json)
    {
        // The last two rows are well-formed and use registered types: RealRewards does not
        // implement IService, and the interface IRewards cannot be constructed.
        Assert.Throws<BinderException>(() => _main.InjectionBinder.ConsumeBindings(json, _allowed));
        Assert.False(_main.InjectionBinder.HasBinding<IRewards>());
    }

    [Fact]
    public void Nothing_is_bound_when_a_later_record_fails()
    {
        // The first record is valid alone; its absence afterwards shows that a failing batch
        // leaves nothing behind.
        Assert.Throws<InjectionException>(() => _main.InjectionBinder.ConsumeBindings(
            """[{"Bind":"IRewards","To":"RealRewards"},{"Bind":"IRewards","To":"Missing"}]""", _allowed));

        Assert.False(_main.InjectionBinder.HasBinding<IRewards>());
    }

    [Fact]
    public void Short_name_shared_by_two_types_resolves_to_neither_but_full_names_do()
    {
        // Registering both is allowed; the clash shows only when the short name is resolved.
        var twoServices = new TypeRegistry().Register(typeof(Service), typeof(Other.Service));

        Assert.Contains("more than one", Assert.Throws<InjectionException>(() => twoServices.Resolve("Service")).Message);
        Assert.Equal(typeof(Other.Service), twoServices.Resolve("Norvane.Injection.Tests.Other.Service"));
    }
}
