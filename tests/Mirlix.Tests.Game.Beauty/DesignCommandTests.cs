/*
 * Checks that dispatching the design signals changes a dressed model's clothes, face shape and
 * skin in the game context. The constructor registers named textures, starts the game with two
 * clothing pieces and a doll built by Decorate, creates the model and then listens for morph and
 * finish signals. Each test dispatches a signal and judges the result from the recorded event
 * order or from the state of the doll's parts, which Part finds by name.
 */
using Mirlix.Game.Beauty;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Beauty;

public sealed class DesignCommandTests : GameFixture
{
    private static readonly string[] FaceParts = ["head_001", "eyecolor_001", "eyebrow_001", "eyelash_001"];
    private readonly GameCharacterController _model;
    private readonly List<string> _events = new();

    public DesignCommandTests()
    {
        foreach (var suffix in new[] { "000", "001", "002", "003" })
        {
            // The texture's name is what the skin assertions compare, so it has to match the
            // resource it is registered under.
            Resources.Register("Skin/head_" + suffix, new Texture2D(2, 2) { Name = "head_" + suffix });
            Resources.Register("Skin/body_" + suffix, new Texture2D(2, 2) { Name = "body_" + suffix });
        }

        Start(Decorate, Piece("dressup_tops_item_006", "Dressup_Tops", 2), Piece("dressup_bottoms_item_007", "Dressup_Bottoms", 2));
        _model = Dress.CreateNewCharaterTrans("Ruv", DressPersonType.mirl, 0)!;
        // Worn is counted as each morph arrives, so a morph sent after only one piece was on would
        // read "dressed 1". Listening starts after the model exists, which keeps signals from its
        // creation out of the list.
        Get<GameMeshMorphSignal>().AddListener((_, part, k, _) => _events.Add($"morph {part} {k} dressed {Worn().Count()}"));
        Get<GameDesignCharacterFinishedSignal>().AddListener(() => _events.Add("finished"));
    }

    [Fact]
    public void A_chosen_model_is_dressed_then_shaped_then_given_her_skin()
    {
        Get<GameRoleSignal>().Dispatch(GameCharacterTypes.Ruv, _model, false);

        Assert.True(StepUntil(() => _events.Contains("finished")), "the model was never finished");
        // Three channels per face part, zeros included, all sent once both pieces were on.
        Assert.Equal(13, _events.Count);
        // Four face parts times three channels give 12 morph events, and "finished" is the
        // thirteenth.
        Assert.All(_events.Take(12), e => Assert.EndsWith("dressed 2", e));
        Assert.Equal("finished", _events[^1]);
        Assert.Equal(["dressup_bottoms_item_007", "dressup_tops_item_006"], Worn());
        // The part keeps its own name, head_001, while its texture becomes head_000 for Ruv.
        Assert.Equal("head_000", Part("head_001").GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
        Assert.Equal("body_000", Part("body_001").GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
    }

    [Theory]
    [InlineData(GameCharacterTypes.Diziz, 100f, 0f, 0f)]
    [InlineData(GameCharacterTypes.Dodod, 0f, 100f, 0f)]
    [InlineData(GameCharacterTypes.Zorizi, 0f, 0f, 100f)]
    public void A_face_lift_sets_every_channel_of_the_first_matching_part_only(GameCharacterTypes type, float first, float second, float third)
    {
        // An earlier look leaves every channel at 50: the face lift has to bring the zeros back too.
        foreach (var morph in _model.mCharacterTrans!.GetComponentsInChildren<MeshMorph>(true))
        {
            for (var k = 0; k < MeshMorph.ChannelCount; k++)
            {
                morph.SetChannel(k, 50f);
            }
        }

        Get<GameDesignFaceliftSignal>().Dispatch(type, _model);

        foreach (var part in FaceParts)
        {
            var morph = Part(part).GetComponent<MeshMorph>()!;
            Assert.Equal([first, second, third], Enumerable.Range(0, 3).Select(morph.GetChannel));
        }

        // The second eyebrow keeps its 50, whereas a write to channel 0 would have left 100 for
        // Diziz or 0 for the other two types.
        Assert.Equal(50f, Part("eyebrow_002").GetComponent<MeshMorph>()!.GetChannel(0));
    }

    [Fact]
    public void The_skin_colour_tints_head_and_body_and_a_missing_model_finishes_nothing()
    {
        Get<GameDesignSkinColorByColorSignal>().Dispatch(GameCharacterTypes.Zorizi, _model);
        // The capture takes over the log handler when constructed, so it must exist before the
        // dispatch whose error it should record.
        var capture = new LogCapture();
        var empty = new SceneObject("nobody").AddComponent<GameCharacterController>();
        Get<GameDesignSkinColorByTextureSignal>().Dispatch(GameCharacterTypes.Ruv, empty);

        Assert.Equal(new Color(0, 0, 1), Part("head_001").GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(new Color(0, 0, 1), Part("body_001").GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.Color);
        Assert.Contains("character is null", capture.Errors);
        Assert.DoesNotContain("finished", _events);
    }

    /// <summary>
    /// Sorted by id, so the expected list does not depend on the dictionary's order.
    /// </summary>
    private IEnumerable<string> Worn() => _model.GetDressupStatusDic.Values.Select(a => a.targetAssetId).Order();

    /// <summary>
    /// Renderers are searched as well because body_001 carries no MeshMorph; inactive parts count
    /// too, and an unknown name throws.
    /// </summary>
    private SceneObject Part(string name) =>
        _model.mCharacterTrans!.GetComponentsInChildren<MeshMorph>(true).Select(m => m.SceneObject)
            .Concat(_model.mCharacterTrans.GetComponentsInChildren<SkinnedMeshRenderer>(true).Select(r => r.SceneObject))
            .First(o => o.Name == name);

    private static void Decorate(SceneObject doll)
    {
        // eyebrow_002 comes after eyebrow_001, making it the second match that a face lift must
        // leave alone.
        foreach (var name in FaceParts.Append("eyebrow_002").Append("body_001"))
        {
            var part = SceneObject.CreateTemplate(name);
            part.SetParent(doll, keepWorld: false);
            // Each part gets its own material, so a tint seen on the head cannot have come from
            // the body's.
            part.AddComponent<SkinnedMeshRenderer>().SharedMaterial = new Material(Shader.LitFace);
            if (name != "body_001")
            {
                part.AddComponent<MeshMorph>();
            }
        }
    }
}
