/*
 * Pins down what InjectionBinder does with its bindings: object identity per binding kind, member
 * and constructor injection, post-construction, loops, checks at bind time and rebinding. The
 * classes before the fixture are injection targets whose shape is the test case, such as a private
 * member in a base class or a choice of constructors. The tests bind keys, ask for an instance or
 * inject an existing object, then read what the target recorded. xUnit builds a new test object
 * per case, so each starts with an empty _binder, while Counting.Constructed is static and
 * outlives it.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public interface IService { }
public class Service : IService { }
public class OtherService : IService { }

public class Base
{
    /// <summary>
    /// Private to the base class, yet filled when a Derived is injected, so the lookup has to walk
    /// the base types: reflection on Derived alone does not return a base type's private fields.
    /// </summary>
    [Inject] private IService? _hidden = null;
    public IService? Hidden => _hidden;
    public List<string> Steps { get; } = new();
    [PostConstruct] public virtual void Ready() => Steps.Add("base");
}

public class Derived : Base
{
    [Inject("special")] internal IService? Named { get; private set; }
    [Inject] public Service? Concrete;
    /// <summary>
    /// Marked in both classes but still one virtual method, so it must run once; its base call puts
    /// "base" ahead of "derived".
    /// </summary>
    [PostConstruct] public override void Ready() { base.Ready(); Steps.Add("derived"); }
    [PostConstruct] private void AlsoReady() => Steps.Add("also");
}

public class Counting
{
    public static int Constructed;
    public int PostConstructs;
    public Counting() => Constructed++;
    [PostConstruct] public void Done() => PostConstructs++;
}

public class NeedsMissing
{
    [Inject] public IDisposable? Missing;
}

public class ByConstructor
{
    public ByConstructor() { }
    public ByConstructor(IService service, Service concrete) { Service = service; Concrete = concrete; }
    public IService? Service { get; }
    public Service? Concrete { get; }
}

public class MarkedConstructor
{
    /// <summary>
    /// Has more parameters than the marked constructor, so "marked" in Used shows that [Inject]
    /// outranks width.
    /// </summary>
    public MarkedConstructor(IService a, IService b, IService c) => Used = "three";
    [Inject] public MarkedConstructor([Inject("special")] IService service) { Used = "marked"; Service = service; }
    public string Used { get; }
    public IService? Service { get; }
}

public class LoopA { [Inject] public LoopB? B; }
public class LoopB { [Inject] public LoopA? A; }
/// <summary>
/// Neither object can be built without the other, so unlike the member loop above this one has no
/// order of creation that ends.
/// </summary>
public class CtorLoopA(CtorLoopB b) { public CtorLoopB B { get; } = b; }
public class CtorLoopB(CtorLoopA a) { public CtorLoopA A { get; } = a; }

public class InjectionBinderTests : ResetFixture
{
    private readonly InjectionBinder _binder = new();

    [Theory]
    [InlineData(BindingKind.Singleton, true)]
    [InlineData(BindingKind.PerInjection, false)]
    [InlineData(BindingKind.Value, true)]
    public void Identity_follows_the_binding_kind(BindingKind kind, bool same)
    {
        var binding = _binder.Bind<IService>().To<Service>();
        if (kind == BindingKind.Singleton)
        {
            binding.ToSingleton();
        }

        if (kind == BindingKind.Value)
        {
            // Replaces the To<Service> provider on the same binding, so both requests return this
            // one object.
            binding.ToValue(new Service());
        }

        var first = _binder.GetInstance<IService>();
        var second = _binder.GetInstance<IService>();

        Assert.IsType<Service>(first);
        Assert.Equal(same, ReferenceEquals(first, second));
    }

    [Fact]
    public void Two_keys_of_one_singleton_binding_give_the_same_object()
    {
        _binder.Bind<IService>().Bind<Service>().To<Service>().ToSingleton();

        Assert.Same(_binder.GetInstance<IService>(), _binder.GetInstance<Service>());
    }

    [Fact]
    public void Singleton_is_created_at_first_injection_and_post_constructed_once()
    {
        Counting.Constructed = 0;
        _binder.Bind<Counting>().ToSingleton();
        Assert.Equal(0, Counting.Constructed);

        var first = _binder.GetInstance<Counting>();
        _binder.GetInstance<Counting>();
        // Injecting the finished singleton again must not run Done a second time.
        _binder.Inject(first);

        Assert.Equal(1, Counting.Constructed);
        Assert.Equal(1, first.PostConstructs);
    }

    [Fact]
    public void Existing_object_gets_members_and_post_construction_once_however_often_injected()
    {
        _binder.Bind<IService>().To<Service>();
        _binder.Bind<Service>().ToSingleton();
        var special = new OtherService();
        _binder.Bind<IService>().ToValue(special).ToName("special");
        var target = new Derived();

        _binder.Inject(target);
        _binder.Inject(target);

        Assert.IsType<Service>(target.Hidden);
        Assert.Same(special, target.Named);
        Assert.Same(_binder.GetInstance<Service>(), target.Concrete);
        // The base step runs first; an override marked again does not run twice.
        Assert.Equal(["base", "derived", "also"], target.Steps);
    }

    [Fact]
    public void Missing_binding_names_the_key_and_the_receiving_type()
    {
        var error = Assert.Throws<InjectionException>(() => _binder.Inject(new NeedsMissing()));

        Assert.Contains("IDisposable", error.Message);
        Assert.Contains("NeedsMissing", error.Message);
        Assert.Contains("Missing", error.Message);
    }

    [Fact]
    public void Constructor_injection_uses_the_marked_or_the_widest_public_constructor()
    {
        _binder.Bind<IService>().To<Service>();
        _binder.Bind<Service>().ToSingleton();
        _binder.Bind<IService>().To<OtherService>().ToName("special");

        // Neither type is bound: CreateInstance builds it directly and takes only the arguments
        // from bindings. ByConstructor offers zero or two parameters, and the wider one fills both
        // properties.
        var widest = _binder.CreateInstance<ByConstructor>();
        var marked = _binder.CreateInstance<MarkedConstructor>();

        Assert.NotNull(widest.Service);
        Assert.Same(_binder.GetInstance<Service>(), widest.Concrete);
        Assert.Equal("marked", marked.Used);
        Assert.IsType<OtherService>(marked.Service);
    }

    [Fact]
    public void Singletons_that_inject_each_other_resolve_but_a_constructor_loop_is_reported()
    {
        _binder.Bind<LoopA>().ToSingleton();
        _binder.Bind<LoopB>().ToSingleton();
        _binder.Bind<CtorLoopA>();
        _binder.Bind<CtorLoopB>();

        // LoopA needs LoopB, which needs LoopA again; this ends only if the unfinished LoopA is
        // already known as the singleton when LoopB asks for it.
        var a = _binder.GetInstance<LoopA>();
        Assert.Same(a, a.B!.A);

        var error = Assert.Throws<InjectionException>(() => _binder.GetInstance<CtorLoopA>());
        Assert.Contains("CtorLoopA -> CtorLoopB -> CtorLoopA", error.Message);
    }

    [Fact]
    public void Binding_checks_its_provider_and_value_against_every_key()
    {
        Assert.Throws<BinderException>(() => _binder.Bind<IService>().To<string>());
        Assert.Throws<BinderException>(() => _binder.Bind<IService>().ToValue("text"));
        // The key added last is checked against the provider already set: Service is no
        // OtherService.
        Assert.Throws<BinderException>(() => _binder.Bind<IService>().To<Service>().Bind<OtherService>());
        Assert.Throws<BinderException>(() => _binder.Bind<IService>().CrossContext());
    }

    [Fact]
    public void Rebinding_a_key_replaces_it_and_a_renamed_binding_uncovers_the_one_it_replaced()
    {
        _binder.Bind<IService>().To<Service>();
        var other = _binder.Bind<IService>().To<OtherService>();
        Assert.IsType<OtherService>(_binder.GetInstance<IService>());

        // Moves the binding from the unnamed key to "other"; the Service binding it had replaced
        // answers for the unnamed key again.
        other.ToName("other");

        Assert.IsType<Service>(_binder.GetInstance<IService>());
        Assert.IsType<OtherService>(_binder.GetInstance<IService>("other"));
        // Removes the unnamed key only; the name is part of the key, so "other" stays.
        _binder.Unbind<IService>();
        Assert.False(_binder.HasBinding<IService>());
        Assert.True(_binder.HasBinding<IService>("other"));
    }
}
