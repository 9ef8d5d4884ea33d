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

            var icon = new Raster();
            icon.Draw(piece, coarse, 1);
            var worn = new Raster();
            worn.Draw(body, coarse, 0);
            worn.Draw(piece, coarse, 1);
            foreach (var other in others)
            {
                worn.Draw(other, coarse, 2);
            }

            var iconBands = icon.Bands(1);
            var wornBands = worn.Bands(1);
            // The icon looks into the piece's open top, which the leg fills when it is worn: that band is not compared.
            // Below it an open shoe holds the top of the foot, which hides some of the shoe's far side; a piece
            // under a layer or inside the skin loses nearly all of a band.
            var shown = Enumerable.Range(0, Bands).Where(b => iconBands[b] >= 20).ToList();
            var lost = shown.Where(b => b < shown[^1] && wornBands[b] < iconBands[b] * 0.4f).ToList();
            Assert.True(lost.Count == 0,
                $"{id} ({item.Model!.Key}{(coarse ? ", coarse" : "")}{(with.Length > 0 ? " with " + string.Join(", ", with) : "")}) shows much less than its icon in the bands {string.Join(", ", lost.Select(b => $"{b * Top / Bands:0.000}"))}: icon {string.Join(" ", iconBands)}, worn {string.Join(" ", wornBands)}");
        }
    }

    /// <summary>A depth-buffered picture of the legs in the icon's view, each pixel holding the mark of the nearest
    /// surface drawn there.</summary>
    private sealed class Raster
    {
        private readonly float[] _depth = Enumerable.Repeat(float.MaxValue, Width * Height).ToArray();
        private readonly int[] _mark = new int[Width * Height];

        public void Draw(SkinnedMeshRenderer renderer, bool coarse, int mark)
        {
            var world = renderer.SkinWorld(coarse, out _, out _).ToArray();
            var mesh = coarse ? renderer.SharedMesh!.Coarse ?? renderer.SharedMesh! : renderer.SharedMesh!;
            var view = world.Select(p => Vector3.Transform(p - new Vector3(0, Top * 0.5f, 0), IconView)).ToArray();
            var points = view.Select(Pixel).ToArray();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var triangles = mesh.TriangleData(s);
                for (var t = 0; t + 2 < triangles.Length; t += 3)
                {
                    // The pieces' outsides only: the game draws their back faces away (the icon draws every triangle,
                    // the inside of a shoe included, which a worn shoe holds the foot in).
                    var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
                    if (Vector3.Cross(view[b] - view[a], view[c] - view[a]).Z > 0f)
                    {
                        Fill(points[a], points[b], points[c], mark);
                    }
                }
            }
        }

        /// <summary>The pixels of each band of height (from the soles up) that show <paramref name="mark"/>.</summary>
        public int[] Bands(int mark)
        {
            var bands = new int[LegCoverageTests.Bands];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (_mark[y * Width + x] == mark && _depth[y * Width + x] < float.MaxValue)
                    {
                        bands[System.Math.Min(LegCoverageTests.Bands - 1, (Height - 1 - y) * LegCoverageTests.Bands / Height)]++;
                    }
                }
            }

            return bands;
        }

        // Pixel x, pixel y (0 at the top) and depth (smaller is nearer the viewer, who looks along -z).
        private static Vector3 Pixel(Vector3 v) => new((v.X / HalfWidth * 0.5f + 0.5f) * Width, (0.5f - v.Y / Top) * Height, -v.Z);

        private void Fill(Vector3 a, Vector3 b, Vector3 c, int mark)
        {
            var area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-9f)
            {
                return;
            }

            var x0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var x1 = System.Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var y0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var y1 = System.Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                    var wa = Edge(b, c, p) / area;
                    var wb = Edge(c, a, p) / area;
                    var wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f)
                    {
                        continue;
                    }

                    var z = wa * a.Z + wb * b.Z + wc * c.Z;
                    var k = y * Width + x;
                    if (z < _depth[k])
                    {
                        _depth[k] = z;
                        _mark[k] = mark;
                    }
                }
            }
        }

        private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }
}
