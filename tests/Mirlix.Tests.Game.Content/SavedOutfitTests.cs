using Mirlix.Content.Game;
using Mirlix.Data.Items;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

/// <summary>A returning player's model wears what she was dressed in last, however the game is entered: through the
/// title and the model choice as well as straight onto the map.</summary>
public class SavedOutfitTests : GameFixture
{
    protected override bool WithTitle => false;

    // Ruv's design look here is a hair and a top; the player dressed her in another hair and a dress.
    private static readonly string[] Saved = ["dressup_dress_item_006", "dressup_hair_item_003"];

    private static ItemConfigData[] Items() =>
    [
        Piece("dressup_hair_item_016", "Dressup_Hair"), Piece("dressup_tops_item_006", "Dressup_Tops"),
        Piece("dressup_hair_item_003", "Dressup_Hair", 2), Piece("dressup_dress_item_006", "Dressup_Dress"),
    ];

    private IEnumerable<string> Worn() =>
        Dress.mCharacterController!.GetDressupStatusDic.Values.Select(a => a.targetAssetId).Order(StringComparer.Ordinal);

    [Fact]
    public void Dressed_then_started_again_through_the_model_choice_and_its_go_button_she_wears_her_saved_outfit()
    {
        // The first run: she is dressed and the outfit is saved, as a dressing room saves it.
        Start(Items());
        var main = Dress.CreateMainCharacter(false)!;
        foreach (var id in Saved)
        {
            main.RequestNewClothByDesign(id, false);
        }

        Assert.True(StepUntil(() => main.IsAllClothReady && main.GetDressupStatusDic.Count == 2), "she was not dressed");
        main.SaveClothRecord();
        Assert.Equal(Saved, Get<GameRecordStateModel>().GetCharacterRecordData.GetRecordClothesList().Order(StringComparer.Ordinal));

        // Started again on the same data: the model choice, no other model chosen, its go button, the map.
        GameLoop.NotifyQuit();
        Host.Restart();
        Start(Items());
        var levels = new List<GameSceneId>();
        Get<GameLoadLevelSignal>().AddListener(levels.Add);
        EngineScenes.LoadNow(HomeScene.Name);
        Host.Step();
        var home = SceneObject.FindFirst<GameRoleSceneManager>()!;
        Assert.True(StepUntil(() => home.ModelsReady), "the four models were not made");
        Assert.Equal(Saved, Worn());

        ((IPointerClickHandler)SceneObject.FindFirst<GameRoleDressAndLoadLevelButtonView>()!).OnPointerClick(new PointerEventData(null));
        Assert.Equal([GameSceneId.Map], levels);
        Assert.True(StepUntil(() => EngineScenes.ActiveSceneName == "Map" && !Framework.GetInstance<Mirlix.Game.Shell.Main.GameMainController>().IsLevelSwitchRunning),
            "the map did not open");
        Assert.Equal(Saved, Worn());
        Assert.Equal(Saved, Get<GameRecordStateModel>().GetCharacterRecordData.GetRecordClothesList().Order(StringComparer.Ordinal));
    }
}
