using System.Numerics;
using Mirlix.Content.Wardrobe;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

/// <summary>
/// What a leg piece shows worn against what its icon shows. The icon draws the piece's mesh alone in a three-quarter
/// view; worn, the same view of the doll in her rest pose draws her body, the piece and the layers she has on with
/// it, nearest surface first. Both pictures are counted in bands of height along the legs: a band the icon fills
/// with the piece must show the piece when it is worn, in the full form of a close-up and in the coarse form of a
/// distant model alike.
/// </summary>
public sealed class LegCoverageTests : IDisposable
{
    private const int Width = 120;
    private const int Height = 360;
    private const int Bands = 24;

    // The legs seen by both pictures: from the soles to the hips, a little to each side.
    private const float Top = 0.036f;
    private const float HalfWidth = 0.012f;

    private static readonly Matrix4x4 IconView = Matrix4x4.CreateRotationY(0.55f) * Matrix4x4.CreateRotationX(0.18f);

    private readonly TestHost _host = new();

    public LegCoverageTests() => AppPlatform.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public void Dispose() => _host.Dispose();

    /// <summary>Every model of the leg pieces (boots and shoes, socks and stockings, trousers), with the layers
    /// worn with it: alone on the body, and with the trousers or the skirt and the shoes the outfits put with it.</summary>
    public static TheoryData<string, string[]> LegPieces()
    {
        var data = new TheoryData<string, string[]>();
        var basicBottoms = "dressup_bottoms_item_001";
        foreach (var item in WardrobeCatalogue.Items
                     .Where(i => i.Category is "Dressup_Shoes" or "Dressup_Socks" or "Dressup_Bottoms" && i.Model is not null)
                     .GroupBy(i => i.Model!.Key).Select(g => g.First()))
        {
            data.Add(item.Id, []);
            if (item.Category != "Dressup_Bottoms")
            {
                data.Add(item.Id, [basicBottoms]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LegPieces))]
    public void A_worn_leg_piece_shows_what_its_icon_shows(string id, string[] with)
    {
        var item = WardrobeCatalogue.Find(id)!;
        foreach (var coarse in new[] { false, true })
        {
            var doll = WardrobeContent.BuildDoll(template: false);
            var body = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(WardrobeCatalogue.BodyId)!)!;
            var piece = WardrobePreview.Wear(doll, item)!;
            var others = with.Select(o => WardrobePreview.Wear(doll, WardrobeCatalogue.Find(o)!)!).ToList();
            _host.Step(1);

            var icon = Raster().Draw(piece, coarse, 1);
            var worn = Raster();
            worn.Draw(body, coarse, 0);
            worn.Draw(piece, coarse, 1);
            foreach (var other in others)
            {
                worn.Draw(other, coarse, 2);
            }

            var iconBands = icon.Bands(1, Bands);
            var wornBands = worn.Bands(1, Bands);
            // The icon looks into the piece's open top, which the leg fills when it is worn: that band is not compared.
            // Below it an open shoe holds the top of the foot, which hides some of the shoe's far side; a piece
            // under a layer or inside the skin loses nearly all of a band.
            var shown = Enumerable.Range(0, Bands).Where(b => iconBands[b] >= 20).ToList();
            var lost = shown.Where(b => b < shown[^1] && wornBands[b] < iconBands[b] * 0.4f).ToList();
            Assert.True(lost.Count == 0,
                $"{id} ({item.Model!.Key}{(coarse ? ", coarse" : "")}{(with.Length > 0 ? " with " + string.Join(", ", with) : "")}) shows much less than its icon in the bands {string.Join(", ", lost.Select(b => $"{b * Top / Bands:0.000}"))}: icon {string.Join(" ", iconBands)}, worn {string.Join(" ", wornBands)}");
        }
    }

    /// <summary>The legs in the icon's view.</summary>
    private static DepthRaster Raster() => new(Width, Height, HalfWidth, 0f, Top, IconView);
}
