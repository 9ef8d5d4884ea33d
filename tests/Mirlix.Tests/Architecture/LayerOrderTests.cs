using Mirlix.Kernel;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// The order of the system's layers, bottom to top: a namespace may use its own layer and the ones below it,
/// never one above. The services sit below the game, so they never use it; the composition root, which names
/// everything, sits on top.
/// </summary>
public class LayerOrderTests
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
    [InlineData("Mirlix.Gamer", -1)]
    [InlineData("Norvane.Engine", -1)]
    public void A_namespace_belongs_to_the_layer_whose_name_it_starts_with(string space, int layer) =>
        Assert.Equal(layer, LayerOf(space));

    [Fact]
    public void Every_namespace_of_the_system_has_a_layer()
    {
        var loose = typeof(GameApplication).Assembly.GetTypes()
            .Where(type => type.Namespace?.StartsWith("Mirlix", StringComparison.Ordinal) == true && LayerOf(type.Namespace) < 0)
            .Select(type => type.FullName)
            .ToList();
        Assert.Empty(loose);
    }

    /// <summary>
    /// Uses of a higher layer that the code still has, by using type and the layer it reaches. Each entry is work
    /// to undo, never a place to add to: the test fails on any other upward use, and on an entry that is no
    /// longer needed, so the list only shrinks.
    /// </summary>
    private static readonly (string User, string Layer, string Reason)[] s_knownCrossings =
    [
        // UI pieces that name the services they show.
        ("Mirlix.UI.BackButtonService", "Mirlix.Publishing", "the back key asks the publishing SDK first"),
        ("Mirlix.UI.IPopupHandle", "Mirlix.Publishing", "popups answer publishing locations"),
        ("Mirlix.UI.NullPopupHandle", "Mirlix.Publishing", "popups answer publishing locations"),
        ("Mirlix.UI.PopupHandle", "Mirlix.Publishing", "popups answer publishing locations"),
        ("Mirlix.UI.DebugPanel", "Mirlix.Server", "the debug panel drives every service"),
        ("Mirlix.UI.DebugPanel", "Mirlix.Publishing", "the debug panel drives every service"),
        ("Mirlix.UI.DebugPanel", "Mirlix.Economy", "the debug panel drives every service"),
        ("Mirlix.UI.DebugPanel", "Mirlix.Social", "the debug panel drives every service"),
    ];

    [Fact]
    public void No_layer_uses_one_above_it_beyond_the_known_crossings()
    {
        var known = s_knownCrossings.Select(entry => (entry.User, entry.Layer)).ToHashSet();
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<(string, string)>();
        foreach (var type in typeof(GameApplication).Assembly.GetTypes().Where(type => !type.IsNested))
        {
            var own = LayerOf(type.Namespace);
            if (own < 0)
            {
                continue;
            }

            foreach (var used in TypeReferences.Of(type))
            {
                var layer = LayerOf(used.Namespace);
                if (used.Assembly != type.Assembly || layer <= own)
                {
                    continue;
                }

                var crossing = (type.FullName!, Layers[layer]);
                seen.Add(crossing);
                if (!known.Contains(crossing))
                {
                    upward.Add(type.FullName + " -> " + used.FullName);
                }
            }
        }

        Assert.True(upward.Count == 0, "uses of a higher layer:\n" + string.Join("\n", upward));
        var undone = known.Where(entry => !seen.Contains(entry)).Select(entry => entry.User + " -> " + entry.Layer).ToList();
        Assert.True(undone.Count == 0, "known crossings that are gone (take them off the list):\n" + string.Join("\n", undone));
    }

    [Fact]
    public void The_reference_walk_sees_method_bodies_and_signatures()
    {
        var used = TypeReferences.Of(typeof(Mirlix.Composition.MainContext));

        // Named only inside binding methods, as generic arguments of calls.
        Assert.Contains(typeof(Mirlix.Data.GameStateModel), used);
        Assert.Contains(typeof(Mirlix.UI.SoundManager), used);

        // A field type and the base type.
        Assert.Contains(typeof(IGameApplication), used);
        Assert.Contains(typeof(BaseContext), used);
    }
}
