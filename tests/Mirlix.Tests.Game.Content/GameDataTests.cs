/*
 * Checks the rules and tables in GameData: the message slot, scene and stage names, category bars,
 * design looks, scores, cover selection, spa steps and dress codes. Each test calls Build, which
 * binds what GameData needs in a fresh ModelWorld and returns both; the test owns the world and
 * disposes of it with using. Signals are bound as singletons, so a listener added through the
 * world hears what GameData sends. Where a choice is random the test repeats it many times and
 * checks a rule that must hold on each draw, in some tests with a seeded generator so that runs
 * repeat.
 */
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class GameDataTests
{
    /// <summary>
    /// The signals, record model and localization are bound before GameData is first resolved, so
    /// that they are there when it is built. The optional change is handed on to the world to alter
    /// its database source.
    /// </summary>
    private static (ModelWorld World, GameData Data) Build(Action<Mirlix.Data.Building.DatabaseSource>? change = null)
    {
        var world = new ModelWorld(change);
        world.Binder.Bind<GameRecordStateModel>().ToSingleton();
        world.Binder.Bind<TShowScoreChangeSignal>().ToSingleton();
        world.Binder.Bind<SelectCoverChangeSignal>().ToSingleton();
        world.Binder.Bind<SelectPhotoChangeSignal>().ToSingleton();
        world.Binder.Bind<PhotoSpriteChangeSingnal>().ToSingleton();
        world.Binder.Bind<IGameLocalization>().To<UpperLocalization>().ToSingleton();
        world.Binder.Bind<GameData>().ToSingleton();
        return (world, world.Get<GameData>());
    }

    /// <summary>
    /// Each row gives the message held, the one set next and the one that must remain. As a rule
    /// the higher message wins: WinMain stays when EndMakeUp is set, but gives way to
    /// FirstMainFinish. EndSpa and EndDress replace each other in both directions, so there the
    /// latest wins. Setting None does not clear a held message.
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
            // Both assignments go through the same setter, so the held message is itself placed by
            // the rule under test.
            data.curMsg = held;
            data.curMsg = set;

            Assert.Equal(expected, data.curMsg);
            Assert.True(data.hasMsg);
            // Reading useCurMsg takes the message out: it returns the value and resets the slot to
            // None. That is why curMsg and hasMsg are checked both before and after it.
            Assert.Equal(expected, data.useCurMsg);
            Assert.Equal(PhoneMsgType.None, data.curMsg);
            Assert.False(data.hasMsg);
        }
    }

    /// <summary>
    /// The level name can differ from the scene id: Dress leads to Dressup. Store, None and an
    /// undefined number give an empty string rather than an exception.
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
            // The generator is shared and static, so the seed is set here to make the draws below
            // repeatable.
            RandomSource.Shared = new Random(7);
            // Until the first visit is recorded, repeated calls keep returning the same fixed
            // stage.
            for (var i = 0; i < 5; i++)
            {
                Assert.Equal("Model_T_Stage_02_02", data.GetSceneName(GameSceneId.TShow));
            }

            // Recording the visit switches to random stages; the history is emptied so that the
            // loop starts with nothing to avoid.
            data.recordStateModel.SetFirstEnteredScene(GameSceneId.TShow);
            data.EnterTShowArr.Clear();
            var handed = new List<string>();
            for (var i = 0; i < 40; i++)
            {
                // Copied before the call, because GetSceneName changes the list.
                var recent = data.EnterTShowArr.ToList();
                var stage = data.GetSceneName(GameSceneId.TShow);
                // Works out which stages are barred. With fewer than four in the history, all of
                // them are. A full history is first cut by its three oldest: after A, B, C, D only
                // D is barred, so A, B or C may come next but D cannot follow itself.
                var kept = recent.Count >= 4 ? recent.Skip(3).ToList() : recent;
                Assert.DoesNotContain(stage, kept);
                Assert.Contains(stage, GameData.TShowStageLevels);
                Assert.True(data.EnterTShowArr.Count <= 4);
                handed.Add(stage);
            }

            // Over forty draws each of four stages must turn up, so avoiding recent stages does
            // not shut one out for good.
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
            // With true the answer is the current model's name, with false another one's.
            data.curRole = current;
            Assert.Equal(current.ToString(), data.CurRoleName(true));
            for (var i = 0; i < 30; i++)
            {
                var other = data.CurRoleName(false);
                Assert.NotEqual(current.ToString(), other);
                // For a current model other than Ruv the other name must be Ruv on each draw. For
                // Ruv the test only demands a different name, as more than one may come back.
                if (current != GameCharacterTypes.Ruv)
                {
                    Assert.Equal("Ruv", other);
                }
            }
        }
    }

    [Fact]
    public void Each_scene_bar_lists_its_rows_in_table_order()
    {
        var (world, data) = Build();
        using (world)
        {
            string[] clothing = ["Dress", "Tops", "Bottoms", "Hair", "Shoes", "Earring", "Socks"];
            // The three clothing scenes share one order of seven categories and differ only in the
            // prefix.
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
            // Spa rows have a category template but no item template, so code that builds item
            // buttons must expect null here.
            Assert.All(spa, c => Assert.Null(c.itemTemplateName));
            Assert.Equal("UITemplates/Spa_Category_Perfume", spa[^1].categoryTemplateName);
            Assert.Equal(417, (int)spa[^1].assetCategoryTypes[0]);
            // A scene without a bar gives an empty list, not null.
            Assert.Empty(data.GetSceneCategories(GameSceneId.Home));
            // One bar entry can cover several asset types: this earring row stands for four.
            var accessories = data.SceneUIBigCategoryGroup.Single(c => c.categoryName == "Haute_Earring");
            Assert.Equal("UITemplates/Hautedressup_Item_button", accessories.itemTemplateName);
            Assert.Equal(4, accessories.assetCategoryTypes.Length);
            Assert.Equal(new System.Numerics.Vector3(0, -0.06f, 0), accessories.characterPos);
            Assert.All(data.SceneUIBigCategoryGroup, c => Assert.Equal(new System.Numerics.Vector2(0, 20), c.itemGrideSpace));
        }
    }

    /// <summary>
    /// Eyebrow and Painting share one position, Eyeline has the other. Dressup_Dress, which is no
    /// makeup category, gets the same position as Eyeline instead of an error.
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

    /// <summary>
    /// Wraps the key in angle brackets and leaves its case alone, so a test can see from the result
    /// which key was looked up.
    /// </summary>
    private sealed class UpperLocalization : IGameLocalization
    {
        public string Get(string key) => "<" + key + ">";
    }

    [Fact]
    public void Design_looks_answer_per_model_and_log_for_no_model()
    {
        var (world, data) = Build();
        using (world)
        {
            // Started after Build, so that it counts only what the lookups below log.
            var capture = new LogCapture();

            Assert.Equal(9, data.GameDesignDressInfos(GameCharacterTypes.Ruv).Length);
            Assert.Equal("dressup_dress_item_006", data.GameDesignDressInfos(GameCharacterTypes.Diziz)[^1]);
            // The look for Diziz gives each morph the same three weights, with everything on the
            // first.
            Assert.All(data.GameDesignFaceliftInfos(GameCharacterTypes.Diziz).Values, v => Assert.Equal([100f, 0f, 0f], v));
            Assert.Equal(
                [RoleMorphTypes.Head, RoleMorphTypes.Eyecolor, RoleMorphTypes.Eyebrow, RoleMorphTypes.Eyelash],
                data.GameDesignFaceliftInfos(GameCharacterTypes.Zorizi).Keys);
            Assert.Equal("Skin/head_002", data.GameDesignSkinColorByTexture(GameCharacterTypes.Dodod)![RoleMorphTypes.Head]);
            Assert.Equal(new Norvane.Engine.Color(0, 0, 1), data.GameDesignSkinColorByColor(GameCharacterTypes.Zorizi));
            Assert.Equal("eyebrow_", data.MorphMapping(RoleMorphTypes.Eyebrow));
            Assert.Empty(capture.Errors);

            // From here each lookup has no entry and must log one error and return something
            // harmless: an empty collection, white, null or an empty string. The five failing
            // calls are the five errors counted at the end.
            Assert.Empty(data.GameDesignDressInfos(GameCharacterTypes.None));
            Assert.Equal("can't find None", capture.Errors.Single());
            Assert.Empty(data.GameDesignFaceliftInfos(GameCharacterTypes.None));
            Assert.Equal(Norvane.Engine.Color.White, data.GameDesignSkinColorByColor(GameCharacterTypes.None));
            Assert.Null(data.GameDesignSkinColorByTexture(GameCharacterTypes.None));
            Assert.Equal("", data.MorphMapping(RoleMorphTypes.Body));
            Assert.Equal(5, capture.Errors.Count);
            Assert.All(capture.Errors, l => Assert.StartsWith("can't find", l));
        }
    }

    [Fact]
    public void Show_tables_name_states_and_never_repeat_a_layout()
    {
        var (world, data) = Build();
        using (world)
        {
            // Index 2 alone has its own fall animation; the others share the plain one.
            Assert.Equal(["Base Layer.fall", "Base Layer.fall", "Base Layer.fall_ce", "Base Layer.fall"],
                new[] { 0, 1, 2, 3 }.Select(data.getFallAniName));
            Assert.Equal("Base Layer.Tpose_03", data.getTShowTpoesAniName(3));
            Assert.Equal("Base Layer.walk", data.getTShowAniName(TShowAniName.AniName_Walk));
            // Both start as null, so the first round passes whatever is drawn. After that each
            // draw is compared by reference with the one just before it; a layout may come back
            // later, just not twice in a row.
            MirlDanceTwoButtonClickData? last = null;
            MirlDanceOneButtonClickData? lastOne = null;
            for (var i = 0; i < 30; i++)
            {
                var two = data.getDanceTwoButtonData();
                var one = data.getDanceOneButtonData();
                Assert.NotSame(last, two);
                Assert.NotSame(lastOne, one);
                (last, lastOne) = (two, one);
            }

            // Setting the score signals even when the value is unchanged: the two zeros give two
            // entries, then comes 10, and the reset adds the last 0.
            var scores = new List<int>();
            data.tShowScoreChangeSignal.AddListener(scores.Add);
            data.TShowScore = 0;
            data.TShowScore = 0;
            (data.DressUpScore, data.SPAScore, data.MakeUpScore) = (1340, 2400, 1800);
            // The show score is 0 at this point, so the total is 1340 + 2400 + 1800 = 5540.
            Assert.Equal(5540, data.TotalScore);
            data.TShowScore = 10;
            data.resetTShow();
            Assert.Equal([0, 0, 10, 0], scores);
        }
    }

    [Fact]
    public void Cover_selection_signals_and_resets()
    {
        var (world, data) = Build();
        using (world)
        {
            var covers = new List<CoverIndex>();
            var sprites = new List<PhotoIndex>();
            world.Get<SelectCoverChangeSignal>().AddListener(covers.Add);
            world.Get<PhotoSpriteChangeSingnal>().AddListener((i, _) => sprites.Add(i));
            // Read before anything is selected, to pin the default that the reset must return to.
            Assert.Equal("Black_Magazine", data.getCurSelectCoverFlurryName());

            // The cover and photo are chosen first, since the getCur methods answer for the
            // current index; the sprite and path are then stored under that same photo.
            data.CurSelectCoverIndex = CoverIndex.MirlBook_ID;
            data.CurSelectPhotoIndex = PhotoIndex.Photo1_ID;
            var sprite = Norvane.Engine.Sprite.Create(new Norvane.Engine.Texture2D(2, 2));
            data.setCoverPhotoAttribute(PhotoIndex.Photo1_ID, sprite, "/tmp/a.png");

            Assert.Equal(("Blue_Magazine", "CoverShoot/photo_cover3"), (data.getCurSelectCoverFlurryName(), data.getCurSelectCover()));
            Assert.Same(sprite, data.getCurPhotoSprite());
            Assert.Equal("/tmp/a.png", data.getCurPhotoPath());
            Assert.Equal([CoverIndex.MirlBook_ID], covers);
            Assert.Equal([PhotoIndex.Photo1_ID], sprites);

            // The reset clears the stored sprite and restores the default cover without sending
            // the cover signal: the list of covers still holds the one entry from the selection
            // above.
            data.resetCoverPhotoAttribute();
            Assert.Null(data.getCurPhotoSprite());
            Assert.Null(data.getPhotoSprite(PhotoIndex.Photo1_ID));
            Assert.Equal("Black_Magazine", data.getCurSelectCoverFlurryName());
            Assert.Single(covers);
        }
    }

    /// <summary>
    /// Spa_Towel and Spa_PimpleSwab are no rows of the spa bar, yet each leads on to one. A
    /// category from another scene has no next step and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(AssetCategoryType.Spa_Towel, "Spa_Perfume")]
    [InlineData(AssetCategoryType.Spa_PimpleSwab, "Spa_Nosestrip")]
    [InlineData(AssetCategoryType.Spa_Cleanser, "Spa_Mask")]
    [InlineData(AssetCategoryType.Makeup_Cheek, "")]
    public void Spa_steps_follow_each_other(AssetCategoryType step, string next)
    {
        var (world, data) = Build();
        using (world)
        {
            Assert.Equal(next, data.GetNextSpaCategoryName(step));
        }
    }

    [Fact]
    public void A_spa_visit_starts_again_with_seven_pimples_and_animation_clips_have_sounds()
    {
        var (world, data) = Build();
        using (world)
        {
            // Leaves the lists as a half-finished visit would, with one pimple gone and one
            // category done, so that the reset has something to undo.
            data.listPimeplePos.RemoveAt(2);
            data.listSpaOverCategory.Add(AssetCategoryType.Spa_Mask);
            data.InitSpaToolsData();
            Assert.Equal(GameData.mRandPimplePos, data.listPimeplePos);
            Assert.Equal(GameData.mRandPimplePos, data.listPimepleSwabPos);
            Assert.Empty(data.listSpaOverCategory);

            Assert.Equal("2.30", data.GetCharacterAnimAudio("face_nod"));
            // A clip without a sound gives an empty string, not null or an error.
            Assert.Equal("", data.GetCharacterAnimAudio("walk"));
            Assert.Equal(["2.01"], data.GetCharacterAnimAudioList("clothes01"));
        }
    }

    [Fact]
    public void A_dress_code_pairs_a_master_with_one_of_its_deputies_in_the_players_language()
    {
        var (world, data) = Build();
        using (world)
        {
            Assert.Equal(10, data.DressCodes.Count);
            // Two different masters can have the same set of deputies, so a deputy alone does not
            // tell which dress code was drawn.
            Assert.Equal(data.DressCodes[0].deputyProperties, data.DressCodes[2].deputyProperties);
            RandomSource.Shared = new Random(3);
            for (var i = 0; i < 50; i++)
            {
                data.RandromPropertys();
                // Single also requires that no two dress codes share a master; otherwise it would
                // throw here.
                var code = data.DressCodes.Single(c => c.masterProperty == data.CurDefaultMasterProperty);
                Assert.Contains(data.CurDefaultDeputyProperty, code.deputyProperties);
                Assert.NotEqual(data.CurDefaultMasterProperty, data.CurDefaultDeputyProperty);
                // The text key is the deputy's name in lower case behind a fixed prefix, and the
                // brackets come from the test's localization: a deputy Xyz would read
                // <txt_dress_style_xyz>.
                Assert.Equal("<txt_dress_style_" + data.CurDefaultDeputyProperty.ToLowerInvariant() + ">", data.CurDeputyProperty);
            }
        }
    }
}
