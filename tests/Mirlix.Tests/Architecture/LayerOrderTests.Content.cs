using System.Reflection;
using Mirlix.Content;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Architecture;

public partial class LayerOrderTests
{
    /// <summary>The steps of a drawn element that only describe its generated art (its own size, the shape a
    /// pointer hits); a picture of the content may override them.</summary>
    public static readonly string[] DrawingSteps = [nameof(Graphic.SetNativeSize), nameof(Graphic.HitsLocalPoint)];

    /// <summary>
    /// The content assembly builds scenes, templates, rows and art; what runs in a scene lives in the system. A
    /// component declared in the content assembly has behaviour, and fails here, when it
    /// <list type="bullet">
    /// <item>overrides a callback it inherits from the engine or the system (an engine callback such as the per-frame
    /// update, the first frame, enable, disable or destruction, a view's registration step, or any other virtual
    /// step of a system type), or</item>
    /// <item>implements an event-system handler (pointer, drag, scroll, select and the like), or</item>
    /// <item>derives from the system's views (registration with the game's context, injection and signals are
    /// behaviour even without an override).</item>
    /// </list>
    /// A component that only holds data for the system's views to read, with no override and no handler, may stay
    /// in the content assembly, and so may a drawn element that only describes its generated art
    /// (<see cref="DrawingSteps"/>); the art itself is made by the content's builders, not by components.
    /// The answer is the reasons, empty when it has none.
    /// </summary>
    public static IReadOnlyList<string> BehaviourOf(Type type)
    {
        var reasons = new List<string>();
        if (!typeof(Component).IsAssignableFrom(type))
        {
            return reasons;
        }

        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var root = method.GetBaseDefinition();
            if (root != method && root.DeclaringType?.Assembly != type.Assembly && !DrawingSteps.Contains(method.Name))
            {
                reasons.Add("overrides " + root.DeclaringType!.Name + "." + method.Name);
            }
        }

        foreach (var contract in type.GetInterfaces())
        {
            if (typeof(IEventSystemHandler).IsAssignableFrom(contract) && contract != typeof(IEventSystemHandler))
            {
                reasons.Add("handles " + contract.Name);
            }
        }

        for (var parent = type.BaseType; parent is not null; parent = parent.BaseType)
        {
            if (parent.Assembly == typeof(Mirlix.Kernel.Views.GameView).Assembly)
            {
                reasons.Add("is a " + parent.Name + " of the system");
                break;
            }
        }

        return reasons;
    }

    [Fact]
    public void No_component_of_the_content_declares_behaviour()
    {
        var found = typeof(GameContent).Assembly.GetTypes()
            .Where(type => !type.IsAbstract || !type.IsSealed)
            .Select(type => (type, reasons: BehaviourOf(type)))
            .Where(entry => entry.reasons.Count > 0)
            .Select(entry => entry.type.FullName + ": " + string.Join(", ", entry.reasons))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(found.Count == 0, "components with behaviour in the content:\n" + string.Join("\n", found));
    }

    /// <summary>A component that only holds data.</summary>
    private sealed class Holder : Component
    {
        public int value = 1;
    }

    private sealed class Ticking : Component
    {
        public int frames;

        protected override void HandleUpdate() => frames++;
    }

    private sealed class Clicked : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
        }
    }

    private sealed class Registered : Mirlix.Kernel.Views.GameView
    {
    }

    [Theory]
    [InlineData(typeof(Holder), "")]
    [InlineData(typeof(Ticking), "overrides Component.HandleUpdate")]
    [InlineData(typeof(Clicked), "handles IPointerClickHandler")]
    [InlineData(typeof(Registered), "is a GameView of the system")]
    public void The_rule_tells_data_from_behaviour(Type type, string reasons) =>
        Assert.Equal(reasons, string.Join(", ", BehaviourOf(type)));
}
