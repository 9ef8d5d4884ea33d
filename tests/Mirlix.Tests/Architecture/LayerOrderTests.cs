using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Services;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// The order of the system's layers, bottom to top: a namespace may use its own layer and the ones below it,
/// never one above. The services sit below the game, so they never use it; the composition root, which names
/// everything, sits on top of the system, and the content (its own assembly) above all of it.
/// </summary>
/// <remarks>
/// The order is checked over the assembly's types: their base types, interfaces, member signatures and every type,
/// field and method their method bodies name (read from the IL). A failure names the using type and the type it
/// reaches.
/// </remarks>
public partial class LayerOrderTests
{
    /// <summary>The layers bottom to top, each by the namespace that holds it.</summary>
    public static readonly string[] Layers =
    [
        "Mirlix.Foundation",
        "Mirlix.Kernel",
        "Mirlix.Data",
        "Mirlix.Scenes",
        "Mirlix.UI",
        "Mirlix.Server",
        "Mirlix.Publishing",
        "Mirlix.Economy",
        "Mirlix.Social",
        "Mirlix.Game.Content",
        "Mirlix.Game.Shell",
        "Mirlix.Game.Beauty",
        "Mirlix.Game.Show",
        "Mirlix.Composition",
        "Mirlix.Content",
    ];

    /// <summary>The layer of a namespace, or -1 for one outside the system.</summary>
    public static int LayerOf(string? space)
    {
        for (var layer = Layers.Length - 1; layer >= 0; layer--)
        {
            if (space == Layers[layer] || space?.StartsWith(Layers[layer] + ".", StringComparison.Ordinal) == true)
            {
                return layer;
            }
        }

        return -1;
    }

    [Theory]
    [InlineData("Mirlix.Foundation.Tasks", 0)]
    [InlineData("Mirlix.Kernel", 1)]
    [InlineData("Mirlix.Data.Store", 2)]
    [InlineData("Mirlix.Game.Shell", 10)]
    [InlineData("Mirlix.Composition", 13)]
    [InlineData("Mirlix.Content.Show", 14)]
    [InlineData("Mirlix.Gamer", -1)]
    [InlineData("Norvane.Engine", -1)]
    public void A_namespace_belongs_to_the_layer_whose_name_it_starts_with(string space, int layer) =>
        Assert.Equal(layer, LayerOf(space));

    [Fact]
    public void Every_namespace_of_the_system_has_a_layer()
    {
        var loose = typeof(GameApplication).Assembly.GetTypes().Concat(typeof(Mirlix.Content.GameContent).Assembly.GetTypes())
            .Where(type => type.Namespace?.StartsWith("Mirlix", StringComparison.Ordinal) == true && LayerOf(type.Namespace) < 0)
            .Select(type => type.FullName)
            .ToList();
        Assert.Empty(loose);
    }

    [Fact]
    public void No_layer_uses_one_above_it()
    {
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GameApplication).Assembly.GetTypes().Concat(typeof(Mirlix.Content.GameContent).Assembly.GetTypes())
            .Where(type => !type.IsNested))
        {
            var own = LayerOf(type.Namespace);
            if (own < 0)
            {
                continue;
            }

            foreach (var used in TypeReferences.Of(type))
            {
                if (LayerOf(used.Namespace) > own)
                {
                    upward.Add(type.FullName + " -> " + used.FullName);
                }
            }
        }

        Assert.True(upward.Count == 0, "uses of a higher layer:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_reference_walk_sees_method_bodies_and_signatures()
    {
        var used = TypeReferences.Of(typeof(Mirlix.Composition.MainContext));

        // Named only inside binding methods, as generic arguments of calls.
        Assert.Contains(typeof(Mirlix.Data.Settings.GameStateModel), used);
        Assert.Contains(typeof(Mirlix.UI.Sound.SoundManager), used);

        // A field type and the base type.
        Assert.Contains(typeof(IGameApplication), used);
        Assert.Contains(typeof(BaseContext), used);
    }
}
