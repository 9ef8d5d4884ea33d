/*
 * Checks small helper extensions over scene objects, components, numbers and the platform. Most
 * tests build a little object tree under a fresh TestHost, call one helper and compare the
 * components or objects it returns by identity. The nested component classes at the end give the
 * lookups something to tell apart, by interface, by abstract base and by concrete type. The
 * platform test sets static AppPlatform values instead of building a tree.
 */
using Mirlix.Foundation.Objects;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class SceneObjectHelperTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public interface IGlow
    {
    }

    [Fact]
    public void MoveToLayer_sets_every_level_of_the_tree()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.SetParent(root);
        leaf.SetParent(mid);

        root.MoveToLayer(5);

        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.Layer, mid.Layer, leaf.Layer });
    }

    [Fact]
    public void AddMissingComponent_adds_only_once()
    {
        var node = new SceneObject("n");
        var first = node.AddMissingComponent(typeof(First));
        var again = node.AddMissingComponent(typeof(First));
        // The generic form must find the component that the Type form added, so all three calls
        // share one instance.
        var typed = node.AddMissingComponent<First>();

        Assert.Same(first, again);
        Assert.Same(first, typed);
        Assert.Single(node.GetComponents<First>());
    }

    [Fact]
    public void GetComponentOrInterface_takes_the_first_in_component_order()
    {
        var node = new SceneObject("n");
        node.AddComponent<Plain>();
        var second = node.AddComponent<Second>();
        node.AddComponent<First>();

        // Plain comes first but does not match, and Second was added before First, so Second wins
        // for the interface and for the base class alike.
        Assert.Same(second, node.GetComponentOrInterface(typeof(IGlow)));
        Assert.Same(second, node.GetComponentOrInterface(typeof(GlowBase)));
        Assert.Null(node.GetComponentOrInterface(typeof(IDisposable)));
    }

    [Fact]
    public void Immediate_children_only_and_only_those_with_the_component()
    {
        var root = new SceneObject("root");
        var withIt = Child(root, "a");
        var without = Child(root, "b");
        var alsoWith = Child(root, "c");
        // Sits two levels below root, so the immediate-children calls must miss it while the
        // subtree call counts it, which makes three.
        var grandchild = Child(without, "deep");
        var a = withIt.AddComponent<First>();
        var c = alsoWith.AddComponent<First>();
        grandchild.AddComponent<First>();

        Assert.Equal(new Component[] { a, c }, root.GetComponentsInImmediateChildren(typeof(First)));
        Assert.Same(a, root.GetComponentInImmediateChildren(typeof(First)));
        // This node does have a child with a component, but of type First, so asking for Second
        // finds nothing.
        Assert.Null(without.GetComponentInImmediateChildren(typeof(Second)));
        Assert.Equal(3, root.AddComponent<Plain>().GetComponentsInSubtree(typeof(First)).Count());
    }

    [Fact]
    public void CreateComponentObject_names_after_the_type_and_can_keep_across_loads()
    {
        EngineScenes.Register("one", _ => { });
        EngineScenes.Register("two", _ => { });
        // A scene must be loaded before the objects are made, so that loading the second one has
        // something to clear away.
        EngineScenes.LoadNow("one");

        var kept = ComponentUtils.CreateComponentObject(true, "", typeof(First));
        var named = ComponentUtils.CreateComponentObject<Second>(false, "Glow");
        // Created without the keep flag and then kept by the extension, which returns its target
        // so that calls can be chained.
        var viaComponent = ComponentUtils.CreateComponentObject<Plain>(false).DontDestroyOnLoad();
        Assert.Equal("First", kept.SceneObject.Name);
        Assert.Equal("Glow", named.SceneObject.Name);
        var plain = new SceneObject("plain");
        Assert.Same(plain, plain.DontDestroyOnLoad());

        EngineScenes.LoadNow("two");

        Assert.True(kept.IsAlive);
        Assert.True(viaComponent.IsAlive);
        // The one object never marked to be kept, which proves that the scene change does destroy
        // the others' unprotected kind.
        Assert.False(named.IsAlive);
        Assert.True(plain.IsAlive);
    }

    [Theory]
    [InlineData(5L, true)]
    [InlineData((byte)1, true)]
    [InlineData(1.5f, true)]
    [InlineData(2.5, true)]
    [InlineData(7u, true)]
    [InlineData(true, false)]
    [InlineData('c', false)]
    [InlineData("12", false)]
    [InlineData(null, false)]
    public void IsNumber_counts_numeric_primitives(object? value, bool expected) =>
        Assert.Equal(expected, value.IsNumber());

    /// <summary>
    /// Apart from the theory above because C# attributes cannot hold decimals, nullables or nint
    /// values. A nullable boxes to its plain value or to null, so 1.5f counts as a number and the
    /// unset int does not. The pointer-sized integer is not counted although it is numeric.
    /// </summary>
    [Fact]
    public void IsNumber_of_decimals_nullables_and_pointer_sized_integers()
    {
        float? someReal = 1.5f;
        int? none = null;
        Assert.True(1.25m.IsNumber());
        Assert.True(someReal.IsNumber());
        Assert.False(none.IsNumber());
        Assert.False(((nint)4).IsNumber());
    }

    /// <summary>
    /// Running in the editor rules out a standalone answer even on Windows, and the Linux player is
    /// not counted.
    /// </summary>
    [Theory]
    [InlineData("WindowsDesktop", false, true)]
    [InlineData("OSXDesktop", false, true)]
    [InlineData("LinuxDesktop", false, false)]
    [InlineData("WindowsDesktop", true, false)]
    public void IsStandalone_is_the_macOS_and_Windows_players(string platform, bool editor, bool expected)
    {
        AppPlatform.PlatformName = platform;
        AppPlatform.IsEditor = editor;
        Assert.Equal(expected, ApplicationExtensions.IsStandalone());
    }

    /// <summary>
    /// Children are attached in call order, and the expected arrays rely on that order.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }

    /// <summary>
    /// Carries the interface for both subclasses, so each can be found by IGlow or by this base,
    /// while Plain matches neither.
    /// </summary>
    public abstract class GlowBase : Component, IGlow
    {
    }

    public sealed class First : GlowBase
    {
    }

    public sealed class Second : GlowBase
    {
    }

    public sealed class Plain : Component
    {
    }
}
