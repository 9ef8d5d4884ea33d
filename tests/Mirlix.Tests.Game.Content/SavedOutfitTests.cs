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

    /// <summary>The first run: she is dressed and the outfit is saved, as a dressing room saves it; then the game is
    /// started again on the same data.</summary>
    private void DressSaveAndRestart()
    {
        Start(Items());
        var main = Dress.CreateMainCharacter(false)!;
        foreach (var id in Saved)
        {
            main.RequestNewClothByDesign(id, false);
        }

        Assert.True(StepUntil(() => main.IsAllClothReady && main.GetDressupStatusDic.Count == 2), "she was not dressed");
        main.SaveClothRecord();
        Assert.Equal(Saved, SavedClothes());

        GameLoop.NotifyQuit();
        Host.Restart();
        Start(Items());
    }

    private IEnumerable<string> SavedClothes() =>
        Get<GameRecordStateModel>().GetCharacterRecordData.GetRecordClothesList().Order(StringComparer.Ordinal);

    [Fact]
    public void Dressed_then_started_again_through_the_model_choice_and_its_go_button_she_wears_her_saved_outfit()
    {
        // Started again: the model choice, no other model chosen, its go button, the map.
        DressSaveAndRestart();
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
        Assert.Equal(Saved, SavedClothes());
    }

    [Fact]
    public void Started_again_straight_into_a_dressing_room_she_wears_her_saved_outfit_and_leaving_keeps_it()
    {
        // A run opened on the boutique (the command line's --scene): the room makes her, and saves what she wears
        // when it is left.
        DressSaveAndRestart();
        EngineScenes.LoadNow("Dressup");
        Assert.True(StepUntil(() => Dress.mCharacterController is { IsAllClothReady: true } main && main.GetDressupStatusDic.Count > 0),
            "the boutique did not dress her");
        Assert.Equal(Saved, Worn());

        EngineScenes.LoadNow("Map");
        Host.Step(5);
        Assert.Equal(Saved, SavedClothes());
    }
}
