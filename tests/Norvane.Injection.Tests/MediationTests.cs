/*
 * Tests that a view added to a context receives the components its type is bound to. AddView leads
 * to the mediation binder, which calls the AddComponent hook for each bound type in binding order,
 * and each component ends up injected with the view and the context's bindings. The caller
 * supplies the hook; here it creates the component with Activator.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public class CharacterView : TestView { }

public class AnimatorPart
{
    [Inject] public CharacterView? View;
    [Inject] public IService? Service;
}

/// <summary>A component that is a view and registers itself when created, as engine views do.</summary>
public class ShadowPart : TestView
{
    [Inject] public CharacterView? View;
}

public class MediationTests : ResetFixture
{
    [Fact]
    public void Registering_view_gets_its_components_in_order_each_injected_with_the_view()
    {
        var context = new Context(new object());
        context.InjectionBinder.Bind<IService>().To<Service>();
        var added = new List<(object View, object Component)>();
        context.MediationBinder.AddComponent = (view, type) =>
        {
            var component = Activator.CreateInstance(type)!;
            added.Add((view, component));
            // Registers the part while the outer AddView is still running, so AddView must bear
            // re-entry and the CharacterView must already be injectable when the hook is called.
            if (component is ShadowPart self)
            {
                context.AddView(self);
            }

            return component;
        };
        context.MediationBinder.Bind<CharacterView>().To<AnimatorPart>().To<ShadowPart>();
        var view = new CharacterView();

        context.AddView(view);

        Assert.Equal([typeof(AnimatorPart), typeof(ShadowPart)], added.Select(a => a.Component.GetType()));
        Assert.All(added, a => Assert.Same(view, a.View));
        var animator = (AnimatorPart)added[0].Component;
        var shadow = (ShadowPart)added[1].Component;
        Assert.Same(view, animator.View);
        Assert.NotNull(animator.Service);
        Assert.Same(view, shadow.View);
        Assert.True(shadow.RegisteredWithContext);
    }

    [Fact]
    public void Views_of_other_types_get_nothing_and_a_row_without_the_hook_is_a_clear_error()
    {
        var context = new Context(new object());
        context.MediationBinder.Bind<CharacterView>().To<AnimatorPart>();

        // Passes without a hook because TestView has no row; only the CharacterView below reaches
        // the unset AddComponent.
        context.AddView(new TestView());

        var error = Assert.Throws<InvalidOperationException>(() => context.AddView(new CharacterView()));
        Assert.Contains("AddComponent", error.Message);
    }
}
