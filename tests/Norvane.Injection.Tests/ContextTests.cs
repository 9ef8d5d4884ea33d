/*
 * Checks how contexts share and hide bindings, when their hooks run and how views are registered.
 * The sharing tests build two bare contexts that reach one cross-context store. The small types at
 * the top record what happened: Marker carries the text of its row, HookContext logs its hook
 * calls and InjectedView counts its post-construction. Context.FirstContext is process-wide, so
 * the class derives from ResetFixture, which clears it around each test.
 */
using Norvane.Injection;
using Xunit;

namespace Norvane.Injection.Tests;

public class Marker(string name) : IService
{
    public string Name { get; } = name;
}

public class HookContext(object view, List<string> log) : Context(view, autoStartup: false)
{
    protected override void AddCoreComponents()
    {
        // Runs from inside the base constructor; log is usable there because a captured primary
        // constructor parameter is stored before the base constructor is called.
        log.Add("core");
        base.AddCoreComponents();
        CommandBinder = new SignalCommandBinder(InjectionBinder);
    }

    protected override void MapBindings() => log.Add("map");
}

public class RootView : IContextView
{
    public Context? Context { get; set; }
}

public class InjectedView : TestView
{
    [Inject] public IService? Service;
    public int Ready;
    [PostConstruct] public void OnReady() => Ready++;
}

public class ContextTests : ResetFixture
{
    // Which binding each context sees: the value bound as "context-scope", or "-" for none.
    [Theory]
    [InlineData("first-cross", "first-cross", "first-cross")]
    [InlineData("second-cross", "second-cross", "second-cross")]
    [InlineData("first-local", "first-local", "-")]
    [InlineData("second-local", "-", "second-local")]
    [InlineData("first-cross second-local", "first-cross", "second-local")]
    [InlineData("second-cross first-local", "first-local", "second-cross")]
    [InlineData("first-local first-cross", "first-local", "first-cross")]
    [InlineData("second-local first-cross second-cross", "second-cross", "second-local")]
    public void Local_bindings_hide_cross_context_ones_in_their_own_context_only(string rows, string seenInFirst, string seenInSecond)
    {
        var first = new Context(new object());
        var second = new Context(new object());
        foreach (var row in rows.Split(' '))
        {
            var context = row.StartsWith("first") ? first : second;
            var binding = context.InjectionBinder.Bind<IService>().ToValue(new Marker(row));
            if (row.EndsWith("cross"))
            {
                // Moves the binding from its own context to the shared store. In the last row
                // second-cross takes the place of first-cross there and leaves second-local in
                // force, so first sees second-cross and second sees second-local.
                binding.CrossContext();
            }
        }

        Assert.Equal(seenInFirst, Seen(first));
        Assert.Equal(seenInSecond, Seen(second));
    }

    /// <summary>
    /// Asks HasBinding first so that an absent binding reads as "-"; the cast holds because the
    /// rows bind only Marker values.
    /// </summary>
    private static string Seen(Context context) =>
        context.InjectionBinder.HasBinding<IService>()
            ? ((Marker)context.InjectionBinder.GetInstance<IService>()).Name
            : "-";

    [Fact]
    public void Cross_context_singleton_is_one_object_made_with_the_bindings_of_the_context_that_bound_it()
    {
        var first = new Context(new object());
        var second = new Context(new object());
        // IService is local to second, so first could not supply it: a filled Service member shows
        // that second's bindings were used although first asked.
        second.InjectionBinder.Bind<IService>().To<Service>();
        second.InjectionBinder.Bind<InjectedView>().ToSingleton().CrossContext();

        var fromFirst = first.InjectionBinder.GetInstance<InjectedView>();

        Assert.Same(fromFirst, second.InjectionBinder.GetInstance<InjectedView>());
        Assert.IsType<Service>(fromFirst.Service);
    }

    [Fact]
    public void A_context_that_leaves_no_longer_sees_the_cross_context_store()
    {
        var first = new Context(new object());
        var second = new Context(new object());
        first.InjectionBinder.Bind<IService>().To<Service>().CrossContext();

        first.RemoveContext(second);

        Assert.False(second.InjectionBinder.HasBinding<IService>());
        Assert.True(first.InjectionBinder.HasBinding<IService>());
        first.RemoveContext(first);
        Assert.Null(Context.FirstContext);
    }

    [Fact]
    public void Construction_runs_the_hooks_in_order_and_sets_the_context_view()
    {
        var log = new List<string>();
        var root = new RootView();

        var context = new HookContext(root, log);
        // With autoStartup false the constructor stops after the core hook; MapBindings waits for
        // Start, which returns the context itself.
        Assert.Equal(["core"], log);
        Assert.Same(context, context.Start());

        Assert.Equal(["core", "map"], log);
        Assert.Same(context, root.Context);
        Assert.Same(context, Context.FirstContext);
        Assert.IsType<SignalCommandBinder>(context.CommandBinder);
    }

    [Fact]
    public void A_view_is_injected_and_registered_once_and_unregistered_on_request()
    {
        var context = new Context(new object());
        context.InjectionBinder.Bind<IService>().To<Service>();
        var view = new InjectedView();

        context.AddView(view);
        var service = view.Service;
        // IService is bound per injection, so injecting again would put a new Service in the view;
        // the same object shows that the repeated AddView left it alone.
        context.AddView(view);

        Assert.True(view.RegisteredWithContext);
        Assert.Same(service, view.Service);
        Assert.Equal(1, view.Ready);

        context.RemoveView(view);
        Assert.False(view.RegisteredWithContext);
        Assert.False(context.HasView(view));
    }
}
