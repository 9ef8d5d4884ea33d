using System.Numerics;
using Mirlix.Content.Wardrobe;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

/// <summary>The wardrobe's models worn on one doll in her rest pose, each piece by its model's key.</summary>
public sealed class WornModels : IDisposable
{
    private readonly TestHost _host = new();

    public WornModels()
    {
        AppPlatform.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var doll = WardrobeContent.BuildDoll(template: false);
        foreach (var item in WardrobeCatalogue.Items.Where(i => i.Model is not null && !i.Model.Face).GroupBy(i => i.Model!.Key).Select(g => g.First()))
        {
            Pieces[item.Model!.Key] = WardrobePreview.Wear(doll, item) ?? throw new InvalidOperationException(item.Id + " did not load");
        }

        _host.Step(1);
    }

    public Dictionary<string, SkinnedMeshRenderer> Pieces { get; } = new();

    public void Dispose() => _host.Dispose();
}

/// <summary>
/// The layers she wears over one another: on the hips and the legs, from the skin out: the body, slim trousers, socks
/// and stockings, the shafts of boots (flares cover socks and boots at the hem, so they are only compared with the
/// body). Seen from the front, the sides and the back, no inner layer shows through one worn over it: no pixel where
/// the outer layer is drawn shows the inner one nearer, in the full form of a close-up and in the coarse form of a
/// distant model alike. Below the ankles the shoes have shapes of their own (a heel behind the foot), and the arms
/// hang in front of the hips: neither is compared.
/// </summary>
public sealed class WornLayerTests(WornModels worn) : IClassFixture<WornModels>
{
    private const int Width = 480;
    private const int Height = 720;
    private const float HalfWidth = 0.012f;
    private const float Ankle = 0.004f;
    private const float Waist = 0.040f;

    // Pixels (of 0.00005) from the outer layer's outline that are left out.
    private const int Edge = 2;

    private static readonly string[] Trousers = ["bottoms_jeans", "bottoms_shorts", "bottoms_capri", "bottoms_bermuda"];
    private static readonly string[] Socks = ["socks_ankle", "socks_knee", "socks_thigh", "socks_calf"];
    private static readonly string[] Boots = ["shoes_ankle", "shoes_boots", "shoes_knee_boots", "shoes_thigh_boots"];

    public static TheoryData<string, string> Layers()
    {
        var data = new TheoryData<string, string>();
        foreach (var outer in Trousers.Append("bottoms_flares"))
        {
            data.Add("body", outer);
        }

        foreach (var outer in Socks)
        {
            foreach (var inner in Trousers.Prepend("body"))
            {
                data.Add(inner, outer);
            }
        }

        foreach (var outer in Boots)
        {
            foreach (var inner in Trousers.Concat(Socks).Prepend("body"))
            {
                data.Add(inner, outer);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_inner_layer_never_shows_through_the_one_worn_over_it(string inner, string outer)
    {
        var under = worn.Pieces[inner];
        var over = worn.Pieces[outer];
        var mesh = under.SharedMesh!;
        var seen = new List<string>();
        foreach (var coarse in new[] { false, true })
        {
            var form = coarse ? mesh.Coarse ?? mesh : mesh;
            var arms = form.BoneWeights.Select(w => IsArm(under, w)).ToArray();
            foreach (var (turn, side) in new[] { (0f, "front"), (MathF.PI / 2f, "left"), (MathF.PI, "back"), (-MathF.PI / 2f, "right") })
            {
                // The half of her towards the viewer: from a side, the leg behind is not compared. The outer layer's
                // outline and open ends are not either (there the inner one goes on beside it or out of it).
                var view = Matrix4x4.CreateRotationY(turn);
                var towards = Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationY(-turn));
                bool Near(Vector3 p) => Vector3.Dot(p with { Y = 0f }, towards) >= 0f;
                var a = new DepthRaster(Width, Height, HalfWidth, Ankle, Waist, view).Draw(over, coarse, 1, (_, p) => Near(p));
                var b = new DepthRaster(Width, Height, HalfWidth, Ankle, Waist, view).Draw(under, coarse, 1, (v, p) => !arms[v] && Near(p));
                bool Inside(int x, int y) => x >= Edge && y >= Edge && x < Width - Edge && y < Height - Edge &&
                                             a.MarkAt(x - Edge, y) == 1 && a.MarkAt(x + Edge, y) == 1 && a.MarkAt(x, y - Edge) == 1 && a.MarkAt(x, y + Edge) == 1;
                var through = new SortedDictionary<int, int>();
                for (var y = 0; y < Height; y++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        if (a.MarkAt(x, y) == 1 && Inside(x, y) && b.DepthAt(x, y) < a.DepthAt(x, y))
                        {
                            var at = (int)MathF.Round(a.HeightOf(y) * 1000f);
                            through[at] = through.GetValueOrDefault(at) + 1;
                        }
                    }
                }

                if (through.Count > 0)
                {
                    seen.Add($"{(coarse ? "coarse, " : "")}{side}: {through.Values.Sum()} pixels at heights {string.Join(" ", through.Select(t => $"{t.Key / 1000f:0.000}:{t.Value}"))}");
                }
            }
        }

        Assert.True(seen.Count == 0, $"{inner} shows through {outer}:\n" + string.Join("\n", seen));
    }

    private static bool IsArm(SkinnedMeshRenderer renderer, BoneWeight weight) =>
        (weight.Weight0 > 0f && IsArmBone(renderer.Bones[weight.BoneIndex0]?.Name)) || (weight.Weight1 > 0f && IsArmBone(renderer.Bones[weight.BoneIndex1]?.Name));

    private static bool IsArmBone(string? name) => name is not null && new[] { "Clavicle", "UpperArm", "Forearm", "Hand" }.Any(part => name.EndsWith(part, StringComparison.Ordinal));

    public static TheoryData<string> Necklaces() => new(["necklace_choker", "necklace_pendant", "necklace_long", "necklace_chain"]);

    /// <summary>A necklace over a top shows as much of itself as on her bare skin, from the front and turned a little
    /// to either side: it lies over the neckline of every top.</summary>
    [Theory]
    [MemberData(nameof(Necklaces))]
    public void A_necklace_shows_over_every_top_as_on_her_skin(string necklace)
    {
        var body = worn.Pieces["body"];
        var piece = worn.Pieces[necklace];
        var tops = WardrobeCatalogue.Items.Where(i => i.Category == "Dressup_Tops").Select(i => i.Model!.Key).Distinct().ToList();
        var hidden = new List<string>();
        foreach (var coarse in new[] { false, true })
        {
            foreach (var turn in new[] { 0f, 0.6f, -0.6f })
            {
                var view = Matrix4x4.CreateRotationY(turn);
                DepthRaster Neck() => new(240, 240, 0.006f, 0.044f, 0.056f, view);
                var alone = Neck().Draw(piece, coarse, 1).Bands(1, 1)[0];
                var bare = Neck().Draw(body, coarse, 0).Draw(piece, coarse, 1).Bands(1, 1)[0];
                Assert.True(bare > alone * 0.4f, $"{necklace}{(coarse ? ", coarse" : "")} turned {turn}: {bare} of its {alone} pixels show on her skin");
                foreach (var top in tops)
                {
                    var over = Neck().Draw(body, coarse, 0).Draw(worn.Pieces[top], coarse, 2).Draw(piece, coarse, 1).Bands(1, 1)[0];
                    if (over < bare * 0.9f)
                    {
                        hidden.Add($"{top}{(coarse ? ", coarse" : "")} turned {turn}: {over} of {bare} pixels");
                    }
                }
            }
        }

        Assert.True(hidden.Count == 0, $"{necklace} hides under tops:\n" + string.Join("\n", hidden));
    }
}
