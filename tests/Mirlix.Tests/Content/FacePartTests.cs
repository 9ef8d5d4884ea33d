using System.Numerics;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

public sealed class FacePartTests : IDisposable
{
    private readonly TestHost _host = new();

    public FacePartTests() => AppPlatform.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public void Dispose() => _host.Dispose();

    /// <summary>Each model's eyes, brows and lashes, morphed with her head by her design face, lie on her head's
    /// surface: nothing stands out of the face into the air when she is seen from the side, and the eyes and brows
    /// are not sunk under the skin either. Both the full and the coarse forms are held to it.</summary>
    [Theory]
    [InlineData(GameCharacterTypes.Ruv)]
    [InlineData(GameCharacterTypes.Diziz)]
    [InlineData(GameCharacterTypes.Dodod)]
    [InlineData(GameCharacterTypes.Zorizi)]
    public void The_eyes_brows_and_lashes_lie_on_the_head_of_every_model(GameCharacterTypes model)
    {
        var design = new GameData().GameDesignDressInfos(model);
        var morphs = new GameData().GameDesignFaceliftInfos(model);
        var doll = WardrobeContent.BuildDoll(template: false);
        doll.GetComponent<Animator>()!.Enabled = false;
        SkinnedMeshRenderer Wear(string prefix, RoleMorphTypes part)
        {
            var renderer = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(design.Single(id => id.StartsWith(prefix, StringComparison.Ordinal)))!)!;
            var morph = renderer.GetComponent<MeshMorph>()!;
            for (var k = 0; k < MeshMorph.ChannelCount; k++)
            {
                morph.SetChannel(k, morphs[part][k]);
            }

            return renderer;
        }

        var head = Wear("model_basic_001_head_", RoleMorphTypes.Head);
        var parts = new[]
        {
            (Name: "eyes", Renderer: Wear("model_makeup_001_eyecolor_", RoleMorphTypes.Eyecolor), Shows: true),
            (Name: "brows", Renderer: Wear("model_makeup_001_eyebrow_", RoleMorphTypes.Eyebrow), Shows: true),
            (Name: "lashes", Renderer: Wear("model_makeup_001_eyelash_", RoleMorphTypes.Eyelash), Shows: false),
        };
        _host.Step(1);

        // Out of the surface by at most a fiftieth of the head's width: a hair's breadth at any size on screen.
        const float margin = HeadShape.RadiusX / 25f;
        var centre = HeadShape.Centre;
        var faults = new List<string>();
        foreach (var coarse in new[] { false, true })
        {
            var skull = head.SkinWorld(coarse, out _, out _).ToArray();
            var triangles = (coarse ? head.SharedMesh!.Coarse! : head.SharedMesh!).Triangles;
            foreach (var (name, renderer, shows) in parts)
            {
                var points = renderer.SkinWorld(coarse, out _, out _).ToArray();
                var (outMost, outAt) = (float.MinValue, Vector3.Zero);
                var (inMost, inAt) = (float.MaxValue, Vector3.Zero);
                foreach (var p in points)
                {
                    var height = Vector3.Distance(p, centre) - MeshRay.Crossings(centre, Vector3.Normalize(p - centre), skull, triangles).DefaultIfEmpty(0f).Max();
                    (outMost, outAt) = height > outMost ? (height, p) : (outMost, outAt);
                    (inMost, inAt) = height < inMost ? (height, p) : (inMost, inAt);
                }

                var form = coarse ? "coarse" : "full";
                if (outMost > margin)
                {
                    faults.Add($"the {name} ({form}) stand {outMost / HeadShape.RadiusX:P1} of the head's half width out of it at {outAt}");
                }

                if (shows && inMost <= 0f)
                {
                    faults.Add($"the {name} ({form}) sink {-inMost / HeadShape.RadiusX:P1} of the head's half width under its skin at {inAt}");
                }
            }
        }

        Assert.True(faults.Count == 0, model + ": " + string.Join("; ", faults));
    }
}
