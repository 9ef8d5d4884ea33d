using System.Diagnostics;
using Mirlix.Content;
using Mirlix.Content.Wardrobe;
using Mirlix.Data.Items;
using Mirlix.Game.Beauty.Dressup;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>The shipped wardrobe in the three dressing rooms: a tap on a garment she wears opens its category of the
/// room she is in, for the boutique's pieces she comes in with and for the room's own.</summary>
public sealed class WornGarmentTapTests : KernelFixture
{
    // Where her top and her trousers are in a 1280 x 720 window while the camera stands far away.
    private const string TopTap = "+1 click 500 290";
    private const string TrousersTap = "+1 click 500 420";

    private GameDressupSceneManager Enter(string scene)
    {
        ShippedGame();
        GameContent.OpeningSceneOverride = scene;
        StartKernel(withTitle: true);
        var watch = Stopwatch.StartNew();
        GameDressupSceneManager? manager = null;
        while (watch.Elapsed < TimeSpan.FromSeconds(30) &&
               ((manager = SceneObject.FindFirst<GameDressupSceneManager>()) is not { ModelReady: true } ||
                manager.characterController is not { IsAllClothReady: true } ||
                SceneObject.FindAll<GameDressupItemView>().Count == 0))
        {
            Host.StepWithWire();
        }

        // Her clothes come out of their bundles in the background: on a busy machine after she reports ready.
        Assert.True(manager is { ModelReady: true, characterController.IsAllClothReady: true }, scene + ": the model was not dressed");

        // She stands still in her idle pose, so her arms stay where the taps expect her clothes: poses go on until she
        // is back at rest (a pose that plays ends that way), then they stop.
        var animator = manager!.characterAnimator!;
        Assert.True(Host.StepUntil(() =>
        {
            var resting = animator.GetCurrentAnimatorStateInfo(0).FullPathHash == manager.idlePoses.RestState;
            manager.startPlayPose = !resting;
            return resting;
        }, 1200), scene + ": she did not come back to rest");
        Host.Step(30);
        return manager;
    }

    private static string? Open() =>
        SceneObject.FindAll<GameDressupCategoryView>().SingleOrDefault(b => b.isSelect)?.selfCategoryData?.categoryName;

    /// <summary>Taps and waits for the category to open: a category opens once the icons of the one before are in,
    /// which comes from their bundles in the background and so, on a busy machine, some frames later. A failure names
    /// what the tap hit and where the camera stood.</summary>
    private void Tap(string line, string expected)
    {
        Host.Log.Clear();
        InputScript.Play(line);
        Host.Step(20);
        var watch = Stopwatch.StartNew();
        while (Open() != expected && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.StepWithWire();
        }

        var open = Open() ?? "(none)";
        var tapped = Host.Log.Entries.Select(e => e.Message).LastOrDefault(m => m.StartsWith("Tapped Object", StringComparison.Ordinal)) ?? "no tap";
        var camera = SceneObject.FindFirst<GameDressupSceneManager>()?.mMainCamera?.SceneObject.LocalPosition;
        Assert.True(open == expected, $"{line}: {open} open instead of {expected}; {tapped}; camera at {camera}");
    }

    [Theory]
    [InlineData("Dressup", "Dressup_")]
    [InlineData("Haute", "Haute_")]
    [InlineData("Mall", "Mall_")]
    public void A_tap_on_her_top_or_her_trousers_opens_its_category_of_the_room(string scene, string prefix)
    {
        var model = Enter(scene).characterController!;
        var top = model.GetDressupStatusRef(AssetCategoryType.Dressup_Tops)!.targetAssetId;
        Assert.NotNull(model.GetDressupStatusRef(AssetCategoryType.Dressup_Bottoms));
        Assert.Equal(prefix + "Dress", Open());

        Tap(TopTap, prefix + "Tops");
        Tap(TrousersTap, prefix + "Bottoms");
        Tap(TopTap, prefix + "Tops");

        // The first top of the room's own grid, put on by its button.
        var own = SceneObject.FindAll<GameDressupItemView>().OrderBy(i => i.clothAssetData!.targetAssetId).First();
        var id = own.clothAssetData!.targetAssetId;
        Assert.NotEqual(top, id);
        Assert.Equal(scene == "Dressup" ? "Dress" : scene, Game.GetInstance<ItemConfigModel>().GetAssetScene(id));
        ((IPointerClickHandler)own).OnPointerClick(new PointerEventData(null));
        Assert.True(Host.StepUntil(() => model.GetDressupStatusRef(AssetCategoryType.Dressup_Tops)?.targetAssetId == id && model.IsAllClothReady, 600),
            id + " was not put on");
        Host.Step(30);

        Tap(TrousersTap, prefix + "Bottoms");
        Tap(TopTap, prefix + "Tops");
    }

    /// <summary>Every model of the clothing categories, as the game wears it, against each room's bar.</summary>
    [Theory]
    [InlineData(GameSceneId.Dress)]
    [InlineData(GameSceneId.Haute)]
    [InlineData(GameSceneId.Mall)]
    public void Every_worn_garment_names_its_category_of_each_room(GameSceneId room)
    {
        ShippedGame();
        var rows = new GameData().GetSceneCategories(room);
        var doll = WardrobeContent.BuildDoll(template: false);
        var wrong = new List<string>();
        foreach (var item in WardrobeCatalogue.Items.Where(i => i.Category.StartsWith("Dressup_", StringComparison.Ordinal) && i.Model is not null)
                     .GroupBy(i => i.Model!.Key).Select(g => g.First()))
        {
            var type = Enum.Parse<AssetCategoryType>(item.Category);
            var worn = WardrobePreview.Wear(doll, item)!.SceneObject.Name;
            var want = rows.Single(r => r.assetCategoryTypes.Contains(type)).categoryName;
            if (GameDressupSceneManager.FindTappedCategory(rows, worn)?.categoryName is var found && found != want)
            {
                wrong.Add($"{item.Id} worn as \"{worn}\": {found ?? "nothing"} instead of {want}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
