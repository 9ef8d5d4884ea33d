/*
 * Checks how a character's outfit changes: binding a piece to the model, colour variants, the
 * pieces that come or go with another, the score, and the saved outfit. The constructor fills the
 * catalogue and creates one model, which most tests change through Wear or a direct request. A
 * change is applied over several frames, so a test has to call Settle, which waits for
 * IsProcessCloth to drop, before it reads what is worn. Some then step the host once more before
 * checking that replaced objects are gone. Expected outfits often hold pieces nobody asked for,
 * because the model fills in tops and bottoms from its design look.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using static Mirlix.Testing.CatalogueRows;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Content;

public class FashionModelTests : GameFixture
{
    private static readonly string[] ScoreCategories =
    [
        "Dressup_Dress", "Dressup_Hair", "Dressup_Shoes", "Dressup_Socks", "Dressup_Tops", "Dressup_Bottoms",
        "Dressup_Earring", "Dressup_Glasses", "Dressup_Necklace", "Dressup_Gloves", "Haute_Dress", "Mall_Hair",
    ];

    private readonly GameCharacterController _model;

    public FashionModelTests()
    {
        // top_red names the same bundle as dressup_tops_item_006 and adds a colour, which makes it
        // the variant used below. The dressup_ ids with numbers are pieces of the design looks, so
        // the model can bring them in by itself.
        var items = new List<ItemConfigData>
        {
            Piece("dressup_tops_item_006", "Dressup_Tops", 2, bundle: "cloth/top"),
            Piece("top_red", "Dressup_Tops", 3, "Color_Red", bundle: "cloth/top", write: false),
            Piece("dressup_bottoms_item_007", "Dressup_Bottoms", 2),
            Piece("bottoms_basic", "Dressup_Bottoms", 0),
            Piece("dress_x", "Dressup_Dress", 1),
            Piece("dressup_dress_item_006", "Dressup_Dress", 2),
            Piece("dressup_hair_item_016", "Dressup_Hair", 1),
        };
        // One plain item per score category, with the id made from the category: Dressup_Hair
        // becomes s_Dressup_Hair.
        items.AddRange(ScoreCategories.Select(c => Item("s_" + c, c, 5, "{}")));
        Start(items.ToArray());
        // Comes after Start, which sets up the catalogue the model takes its clothes from.
        _model = Dress.CreateNewCharaterTrans("Ruv", DressPersonType.mirl, 0)!;
    }

    private MirlAssetData Asset(string id) => Get<ItemConfigModel>().GetMirlAssetDataById(id);

    /// <summary>
    /// Waits for the running change to finish and fails with a message if it does not; with no
    /// change running it passes at once.
    /// </summary>
    private void Settle() => Assert.True(StepUntil(() => !_model.IsProcessCloth), "the change was not applied");

    /// <summary>
    /// Ids are sorted, so expected lists must be written in sorted order, whatever order the pieces
    /// were put on in.
    /// </summary>
    private IEnumerable<string> Worn() => _model.GetDressupStatusDic.Values.Select(a => a.targetAssetId).Order();

    /// <summary>
    /// Sends all the requests before waiting once. This works because design requests made during a
    /// running change are still carried out, unlike those made with
    /// RequestNewClothByClothAssetData, which are dropped. With no ids it only settles.
    /// </summary>
    private void Wear(params string[] ids)
    {
        foreach (var id in ids)
        {
            _model.RequestNewClothByDesign(id, false);
        }

        Settle();
    }

    [Fact]
    public void A_worn_piece_is_bound_to_the_models_bones_by_name_and_a_colour_variant_keeps_its_mesh()
    {
        // The bundle is written with an extra bone, yet the worn mesh must end up with just the
        // doll's own hip and knee, in that order.
        WriteClothBundle("cloth/top", "dressup_tops_item_006", extraBone: true);
        Wear("dressup_tops_item_006");

        var worn = _model.GetDressupStatusRef(AssetCategoryType.Dressup_Tops)!;
        var mesh = worn.targetSMRs![0]!;
        var doll = _model.mCharacterTrans!;
        Assert.Equal([doll.FindChild("doll Spine/hip"), doll.FindChild("doll Spine/hip/knee")], mesh.Bones);
        Assert.Same(doll, mesh.SceneObject.Parent);
        Assert.True(mesh.SceneObject.ActiveSelf);
        Assert.Same(mesh, _model.GetDressupSkinedMeshRendersDic["Dressup_Tops"][0]);

        // The variant shares the worn piece's bundle, so the mesh already on the model is kept and
        // only its _Discolor tint changes, here to 252, 18, 43. The extra step would let a wrongly
        // destroyed mesh disappear before IsAlive is read.
        _model.RequestNewClothByClothAssetData(Asset("top_red"), false);
        Settle();
        Host.Step();

        var variant = _model.GetDressupStatusRef(AssetCategoryType.Dressup_Tops)!;
        Assert.Equal("top_red", variant.targetAssetId);
        Assert.Same(mesh, variant.targetSMRs![0]);
        Assert.True(mesh.IsAlive);
        Assert.Equal(new Color(252 / 255f, 18 / 255f, 43 / 255f), mesh.SharedMaterial!.GetColor("_Discolor"));
        // Only tops were requested; the bottoms come from the design look.
        Assert.Equal(["dressup_bottoms_item_007", "top_red"], Worn());
    }

    [Fact]
    public void A_piece_whose_mesh_sits_below_its_root_keeps_only_the_mesh_on_the_model()
    {
        // Here the mesh hangs on a child of the bundle's root. The record must point to the mesh's
        // own object, now directly under the model, and the root must not be left behind under the
        // controller.
        WriteClothBundle("cloth/top", "dressup_tops_item_006", meshOnChild: true);
        Wear("dressup_tops_item_006");
        Host.Step();

        var worn = _model.GetDressupStatusRef(AssetCategoryType.Dressup_Tops)!;
        Assert.Same(worn.targetSMRs![0]!.SceneObject, worn.targetSceneObjs![0]);
        Assert.Same(_model.mCharacterTrans, worn.targetSceneObjs[0]!.Parent);
        Assert.DoesNotContain(Dress.SceneObject.Children, c => c.Name == "dressup_tops_item_006");
    }

    [Fact]
    public void A_top_over_a_dress_brings_the_design_bottoms_and_the_dress_goes()
    {
        // A template with both a particle system and the mesh effect, handed to the controller so
        // that the change has something to show.
        var effect = SceneObject.CreateTemplate("sparkle");
        effect.AddComponent<ParticleSystem>();
        effect.AddComponent<MirlSkinnedMeshParticleEffect>();
        Dress.skinnedParticleEffectTemplate = effect;
        Wear("dress_x");
        // Fetched before the change, since afterwards the category no longer leads to this object.
        var dressObject = _model.GetDressupStatusRef(AssetCategoryType.Dressup_Dress)!.targetSceneObjs![0]!;

        // This call passes true where the other tests pass false, and the last assertion expects
        // an effect on the model.
        _model.RequestNewClothByClothAssetData(Asset("top_red"), true);
        Settle();
        Host.Step();

        Assert.Equal(["dressup_bottoms_item_007", "top_red"], Worn());
        Assert.False(dressObject.IsAlive);
        // The category keeps its entry in the dictionary with its slot set to null, so code
        // reading it has to expect null there.
        Assert.Null(_model.GetDressupSkinedMeshRendersDic["Dressup_Dress"][0]);
        Assert.NotEmpty(_model.GetComponentsInChildren<MirlSkinnedMeshParticleEffect>(true));
    }

    [Fact]
    public void Without_design_bottoms_the_basic_bottoms_come_with_a_top()
    {
        // The Diziz design look is built on a dress and brings no bottoms of its own, so the top
        // falls back to bottoms_basic.
        Get<GameData>().curRole = GameCharacterTypes.Diziz;
        Wear("dressup_dress_item_006");

        _model.RequestNewClothByClothAssetData(Asset("top_red"), false);
        Settle();

        Assert.Equal(["bottoms_basic", "top_red"], Worn());
    }

    [Fact]
    public void Taking_off_a_dress_puts_the_design_top_and_bottoms_on_and_the_design_piece_itself_stays()
    {
        var poses = new List<(string, int)>();
        Get<RequestPlayAnimSignal>().AddListener((n, i) => poses.Add((n, i)));
        Wear("dress_x", "dressup_hair_item_016");

        // With the dress gone the model would have neither top nor bottoms, so both come from the
        // design look; the hair is left as it was.
        _model.RemoveClothByClothAssetData(_model.GetDressupStatusRef(AssetCategoryType.Dressup_Dress)!, false);
        Settle();
        Assert.Equal(["dressup_bottoms_item_007", "dressup_hair_item_016", "dressup_tops_item_006"], Worn());

        // Cleared so that the list holds only what the second removal sends.
        poses.Clear();
        // This hair is itself the design piece, so taking it off leads back to the same piece. The
        // outfit stays as it was, and one pose request is still sent.
        _model.RemoveClothByClothAssetData(_model.GetDressupStatusRef(AssetCategoryType.Dressup_Hair)!, false);
        Settle();
        Assert.Equal(["dressup_bottoms_item_007", "dressup_hair_item_016", "dressup_tops_item_006"], Worn());
        Assert.Equal([("Ruv", 0)], poses);
    }

    [Fact]
    public void A_piece_already_worn_or_chosen_while_a_change_loads_is_ignored()
    {
        Wear("dress_x");
        var capture = new LogCapture();

        _model.RequestNewClothByClothAssetData(Asset("dress_x"), false);
        Assert.Equal([" Already wear dress_x"], capture.Warnings);
        Assert.False(_model.IsProcessCloth);

        // The second request arrives while the first is loading and is dropped, not queued: the
        // hair is missing from the outfit after settling.
        _model.RequestNewClothByClothAssetData(Asset("dressup_dress_item_006"), false);
        _model.RequestNewClothByClothAssetData(Asset("dressup_hair_item_016"), false);
        Settle();
        Assert.Equal(["dressup_dress_item_006"], Worn());

        // Null is logged as an error and changes nothing. As the capture began before the requests
        // above, this also shows that none of them logged an error.
        _model.RequestNewClothByClothAssetData(null, false);
        Assert.Equal(["Target Asset is NUll !!!"], capture.Errors);
    }

    /// <summary>
    /// Only sums are checked: eight categories together give 1340, top and bottoms 360. Haute and
    /// Mall pieces add nothing, and neither does an empty outfit.
    /// </summary>
    [Theory]
    [InlineData("Dressup_Dress,Dressup_Hair,Dressup_Shoes,Dressup_Socks,Dressup_Earring,Dressup_Glasses,Dressup_Necklace,Dressup_Gloves", 1340)]
    [InlineData("Dressup_Tops,Dressup_Bottoms", 360)]
    [InlineData("Haute_Dress,Mall_Hair", 0)]
    [InlineData("", 0)]
    public void The_dress_score_adds_the_worn_categories_weights(string categories, int score)
    {
        // Empty entries are removed because splitting an empty string gives one empty part, which
        // would otherwise become the id s_.
        Wear(categories.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => "s_" + c).ToArray());

        Assert.Equal(score, _model.GetDressScore());
    }

    [Fact]
    public void Every_change_saves_the_main_models_outfit_with_the_current_model_type()
    {
        // Created with false, so it starts without the basic group and the record below holds only
        // the hair. It is a second model beside _model, so the wait has to watch its own flag
        // instead of using Settle.
        var main = Dress.CreateMainCharacter(false)!;
        Get<GameData>().curRole = GameCharacterTypes.Dodod;

        main.RequestNewClothByDesign("s_Dressup_Hair", false);
        Assert.True(StepUntil(() => !main.IsProcessCloth));

        var outfit = Get<GameRecordStateModel>().GetCharacterRecordData;
        Assert.Equal(GameCharacterTypes.Dodod, outfit.GetRecordCharacterType());
        Assert.Equal(["s_Dressup_Hair"], outfit.GetRecordClothesList());

        // Wear dresses _model, not the main model. Tags are read from the piece worn in the
        // category; a category with nothing worn gives an empty list.
        Wear("dress_x");
        Assert.Equal(["Floral", "Lace"], _model.GetDressTagsByCategory(AssetCategoryType.Dressup_Dress));
        Assert.Empty(_model.GetDressTagsByCategory(AssetCategoryType.Dressup_Hair));
    }

    [Fact]
    public void The_basic_group_dresses_only_the_model_it_names()
    {
        // The signal reaches the model whatever name it carries, so the model has to compare the
        // name itself. Random_All starts no change either, even with the right name.
        Get<RequestAddClothGroupSignal>().Dispatch("Other", GameDressGroup.Basic);
        Assert.False(_model.IsProcessCloth);
        Get<RequestAddClothGroupSignal>().Dispatch("Ruv", GameDressGroup.Random_All);
        Assert.False(_model.IsProcessCloth);

        Get<RequestAddClothGroupSignal>().Dispatch("Ruv", GameDressGroup.Basic);
        Settle();

        Assert.Equal(["dressup_bottoms_item_007", "dressup_hair_item_016", "dressup_tops_item_006"], Worn());
    }
}
