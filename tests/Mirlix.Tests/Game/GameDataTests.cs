/*
 * Checks the game's central data object: the pending phone message, scene and stage names, the
 * choice of another model, the category bars and the makeup camera positions. Each test gets a
 * fresh GameData from Build, resolved through a binder in a model world, and disposes that world
 * when done. Several of the members tested change state when they are used, such as taking the
 * message or asking for a show stage, so the order of calls within a test matters.
 */
using Mirlix.Data;
using Mirlix.Foundation;
using Mirlix.Game.Content;
using Mirlix.Tests.Data;
using Xunit;

namespace Mirlix.Tests.Game;

public class GameDataTests
{
    /// <summary>
    /// The state model and the signals are bound before GameData is requested, so that the binder
    /// can supply them when it creates the object. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static (ModelWorld World, GameData Data) Build(Action<Mirlix.Data.Building.DatabaseSource>? change = null)
    {
        var world = new ModelWorld(change);
        world.Binder.Bind<GameRecordStateModel>().ToSingleton();
        world.Binder.Bind<TShowScoreChangeSignal>().ToSingleton();
        world.Binder.Bind<SelectCoverChangeSignal>().ToSingleton();
        world.Binder.Bind<SelectPhotoChangeSignal>().ToSingleton();
        world.Binder.Bind<PhotoSpriteChangeSingnal>().ToSingleton();
        world.Binder.Bind<GameData>().ToSingleton();
        return (world, world.Get<GameData>());
    }

    /// <summary>
    /// A held message gives way only to one of higher rank, and None never clears it. The
    /// end-of-activity messages are the exception: between EndSpa and EndDress the later one wins
    /// in either order, yet neither these nor Idle can displace WinMain.
    /// </summary>
    [Theory]
    [InlineData(PhoneMsgType.FirstPlayNextTwo, PhoneMsgType.EndDress, PhoneMsgType.FirstPlayNextTwo)]
    [InlineData(PhoneMsgType.EndSpa, PhoneMsgType.EndDress, PhoneMsgType.EndDress)]
    [InlineData(PhoneMsgType.EndDress, PhoneMsgType.EndSpa, PhoneMsgType.EndSpa)]
    [InlineData(PhoneMsgType.LoseMain, PhoneMsgType.Idle, PhoneMsgType.LoseMain)]
    [InlineData(PhoneMsgType.None, PhoneMsgType.Idle, PhoneMsgType.Idle)]
    [InlineData(PhoneMsgType.WinMain, PhoneMsgType.None, PhoneMsgType.WinMain)]
    [InlineData(PhoneMsgType.WinMain, PhoneMsgType.EndMakeUp, PhoneMsgType.WinMain)]
    [InlineData(PhoneMsgType.EndMakeUp, PhoneMsgType.WinMain, PhoneMsgType.WinMain)]
    [InlineData(PhoneMsgType.WinMain, PhoneMsgType.FirstMainFinish, PhoneMsgType.FirstMainFinish)]
    public void The_message_slot_keeps_the_higher_message_except_among_end_of_activity_messages(
        PhoneMsgType held, PhoneMsgType set, PhoneMsgType expected)
    {
        var (world, data) = Build();
        using (world)
        {
            data.curMsg = held;
            data.curMsg = set;

            Assert.Equal(expected, data.curMsg);
            Assert.True(data.hasMsg);
            // Reading useCurMsg hands out the message and empties the slot, so the checks on
            // curMsg and hasMsg have to come before it.
            Assert.Equal(expected, data.useCurMsg);
            Assert.Equal(PhoneMsgType.None, data.curMsg);
            Assert.False(data.hasMsg);
        }
    }

    /// <summary>
    /// The level name can differ from the id, as Dress gives Dressup. An id without a level, even
    /// an undefined one such as 99, gives an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(GameSceneId.Dress, "Dressup")]
    [InlineData(GameSceneId.CoverPage, "CoverPage")]
    [InlineData(GameSceneId.Home, "Home")]
    [InlineData(GameSceneId.Store, "")]
    [InlineData(GameSceneId.None, "")]
    [InlineData((GameSceneId)99, "")]
    public void Scene_names_come_from_the_level_table(GameSceneId id, string level)
    {
        var (world, data) = Build();
        using (world)
        {
            Assert.Equal(level, data.GetSceneName(id));
        }
    }

    [Fact]
    public void The_first_show_visit_gets_the_fixed_stage_and_later_stages_avoid_the_recent_ones()
    {
        var (world, data) = Build();
        using (world)
        {
            // A fixed seed makes the stage choices below repeat from run to run.
            RandomSource.Shared = new Random(7);
            // Asking for the name does not count as a visit: the fixed stage is returned until the
            // scene is recorded as entered.
            for (var i = 0; i < 5; i++)
            {
                Assert.Equal("Model_T_Stage_02_02", data.GetSceneName(GameSceneId.TShow));
            }

            data.recordStateModel.SetFirstEnteredScene(GameSceneId.TShow);
            data.EnterTShowArr.Clear();
            var handed = new List<string>();
            for (var i = 0; i < 40; i++)
            {
                // Copied beforehand, because GetSceneName changes this list.
                var recent = data.EnterTShowArr.ToList();
                var stage = data.GetSceneName(GameSceneId.TShow);
                // Once the history holds four stages, only its last entry is still barred; a
                // shorter history is barred in full. After stages a, b, c the next must be a
                // fourth one, and after a, b, c, d only d is excluded.
                var kept = recent.Count >= 4 ? recent.Skip(3).ToList() : recent;
                Assert.DoesNotContain(stage, kept);
                Assert.Contains(stage, GameData.TShowStageLevels);
                Assert.True(data.EnterTShowArr.Count <= 4);
                handed.Add(stage);
            }

            Assert.Equal(4, handed.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(GameCharacterTypes.Dodod)]
    [InlineData(GameCharacterTypes.Ruv)]
    public void Another_model_name_is_never_the_current_model(GameCharacterTypes current)
    {
        var (world, data) = Build();
        using (world)
        {
            data.curRole = current;
            Assert.Equal(current.ToString(), data.CurRoleName(true));
            // The draw is repeated because a single one could miss the current model by chance.
            for (var i = 0; i < 30; i++)
            {
                var other = data.CurRoleName(false);
                Assert.NotEqual(current.ToString(), other);
                // Any model other than Ruv gets Ruv as its counterpart. For Ruv itself, the test
                // only asks for a different name.
                if (current != GameCharacterTypes.Ruv)
                {
                    Assert.Equal("Ruv", other);
                }
            }
        }
    }

    /// <summary>
    /// The rows are compared as sequences, so reordering the table fails here even when no row is
    /// missing.
    /// </summary>
    [Fact]
    public void Each_scene_bar_lists_its_rows_in_table_order()
    {
        var (world, data) = Build();
        using (world)
        {
            string[] clothing = ["Dress", "Tops", "Bottoms", "Hair", "Shoes", "Earring", "Socks"];
            foreach (var (scene, prefix) in new[] { (GameSceneId.Dress, "Dressup_"), (GameSceneId.Mall, "Mall_"), (GameSceneId.Haute, "Haute_") })
            {
                Assert.Equal(clothing.Select(c => prefix + c), data.GetSceneCategories(scene).Select(c => c.categoryName));
            }

            Assert.Equal(
                ["Makeup_Eyebrow", "Makeup_EyeShadow", "Makeup_Lipstick", "Makeup_Lipgloss", "Makeup_Eyelash", "Makeup_Eyeline",
                    "Makeup_Eyecolor", "Makeup_Cheek", "Makeup_Painting"],
                data.GetSceneCategories(GameSceneId.MakeUp).Select(c => c.categoryName));
            var spa = data.GetSceneCategories(GameSceneId.Spa);
            Assert.Equal(
                ["Spa_Cleanser", "Spa_Mask", "Spa_Pimple", "Spa_Nosestrip", "Spa_Steam", "Spa_Pouch", "Spa_Concealer", "Spa_Perfume"],
                spa.Select(c => c.categoryName));
            Assert.All(spa, c => Assert.Null(c.itemTemplateName));
            Assert.Equal("UITemplates/Spa_Category_Perfume", spa[^1].categoryTemplateName);
            Assert.Equal(417, (int)spa[^1].assetCategoryTypes[0]);
            // A scene without a bar yields an empty list, not null.
            Assert.Empty(data.GetSceneCategories(GameSceneId.Home));
            // Single also demands that the name occurs only once across all scenes' rows.
            var accessories = data.SceneUIBigCategoryGroup.Single(c => c.categoryName == "Haute_Earring");
            Assert.Equal("UITemplates/Hautedressup_Item_button", accessories.itemTemplateName);
            Assert.Equal(4, accessories.assetCategoryTypes.Length);
            Assert.Equal(new System.Numerics.Vector3(0, -0.06f, 0), accessories.characterPos);
            Assert.All(data.SceneUIBigCategoryGroup, c => Assert.Equal(new System.Numerics.Vector2(0, 20), c.itemGrideSpace));
        }
    }

    /// <summary>
    /// Eyebrow and painting share one position and eyeline has another. A type that is no makeup at
    /// all, Dressup_Dress, gets the same position as eyeline.
    /// </summary>
    [Theory]
    [InlineData(AssetCategoryType.Makeup_Eyebrow, -0.0026f, 0.06f, 0.019f)]
    [InlineData(AssetCategoryType.Makeup_Painting, -0.0026f, 0.06f, 0.019f)]
    [InlineData(AssetCategoryType.Makeup_Eyeline, -0.0022f, 0.059f, 0.015f)]
    [InlineData(AssetCategoryType.Dressup_Dress, -0.0022f, 0.059f, 0.015f)]
    public void Makeup_camera_positions_depend_on_the_category(AssetCategoryType type, float x, float y, float z)
    {
        var (world, data) = Build();
        using (world)
        {
            Assert.Equal(new System.Numerics.Vector3(x, y, z), data.GetCategoryTypeCamPos(type));
        }
    }
}
