/*
 * Plays the whole show scene inside the test host, from the map's load signal to the result popup
 * and back. Enter loads the scene and waits for the entrance; from there a test steps time and
 * watches the manager's mSceneStatus move through Enter, Show and Finished. Input is given by
 * calling the buttons' tap methods, by Click on popup buttons, or by sending points directly
 * through TShowSendScoreSignal. Tests that are not about the tutorial first mark the scene as
 * already entered. The last tests check random faces, path lengths and the stage templates without
 * playing a show.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.TShow;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show.TShow;

public class ShowSceneTests : ShellFixture
{
    private const float Step = 0.05f;

    /// <summary>
    /// Also hears the load that Enter sends, so the first entry is TShow and not the scene a test
    /// leaves for.
    /// </summary>
    private readonly List<GameSceneId> _loads;

    protected override bool WithTitle => false;

    public ShowSceneTests() => _loads = Heard<GameLoadLevelSignal, GameSceneId>();

    private static GameData Data => Get<GameData>();

    /// <summary>
    /// Searched afresh on each read, and null while no show is loaded. The tests use that to wait
    /// for both arrival and departure.
    /// </summary>
    private static GameTShowSceneManager? Manager => SceneObject.FindFirst<GameTShowSceneManager>();

    private static bool ModalOpen => Framework.GetInstance<IModalityManager>().IsModalPresent;

    /// <summary>Enters the show the way the map does and steps until the entrance has begun.</summary>
    private GameTShowSceneManager Enter()
    {
        Data.currentSceneId = GameSceneId.Map;
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.TShow);
        Assert.True(Host.StepUntil(() => Manager?.mSceneStatus == TShowSceneStatus.Enter, 200, Step), "the show did not start");
        return Manager!;
    }

    /// <summary>Taps every button body whose ring has shrunk to <paramref name="ring"/> or less.</summary>
    private static void TapReadyButtons(float ring)
    {
        foreach (var button in SceneObject.FindAll<DanceSceneButton>())
        {
            if (!button.isClicked && button.mButtonObj is { } target && RingOf(button.SceneObject) <= ring)
            {
                button.ButtonDown(target);
            }
        }

        // Unlike the single buttons, doubles are not checked for an earlier tap. A body may be
        // tapped again on later frames, and the button ignores the repeat.
        foreach (var button in SceneObject.FindAll<DanceSceneDoubleButton>())
        {
            if (button.mDanceButton1 is { } one && RingOf(one) <= ring)
            {
                button.Button1Down(button.mButton1Obj!);
            }

            if (button.mDanceButton2 is { } two && RingOf(two) <= ring)
            {
                button.Button2Down(button.mButton2Obj!);
            }
        }
    }

    /// <summary>
    /// A body without a ring reads as 9, far above the 0.6 the taps wait for, so it is left alone.
    /// </summary>
    private static float RingOf(SceneObject body) => body.FindChild(ShowTapScores.RingName)?.LocalScale.X ?? 9f;

    private static void Click(string popup, string button)
    {
        var views = SceneObject.FindAll<AppModalView>().Select(v => v.SceneObject).ToList();
        // Open modals are matched by the start of their name. If none fits, the exact name is
        // searched in the scene, and a failure lists the modals that were open.
        var node = views.FirstOrDefault(n => n.Name.StartsWith(popup, StringComparison.Ordinal))
                   ?? SceneObject.Find(popup) ?? throw new InvalidOperationException("no " + popup + " among " + string.Join(", ", views.Select(v => v.Name)));
        // The click event is invoked directly, without a pointer or raycast, so this would press a
        // hidden button too. Whether a player could reach the button has to be asserted
        // separately.
        DanceSceneButton.FindDeep(node, button)!.GetComponent<Button>()!.OnClick.Invoke();
    }

    [Fact]
    public void A_first_show_with_good_taps_walks_four_paragraphs_poses_and_ends_in_the_result_popup()
    {
        var manager = Enter();
        Assert.Equal("Model_T_Stage_02_02", EngineScenes.ActiveSceneName);
        Assert.True(Host.StepUntil(() => ModalOpen, 200, Step), "the tutorial did not open");
        // The first visit is already recorded when the tutorial opens, so a later show will skip
        // it.
        Assert.False(Get<GameRecordStateModel>().firstEnterScene(GameSceneId.TShow));
        // Two seconds without an answer must leave the status at Enter, because the tutorial holds
        // the show until its OK.
        Host.StepSeconds(2f, Step);
        Assert.Equal(TShowSceneStatus.Enter, manager.mSceneStatus);
        Click("TShow_Turital_Prefab", "OkButton");

        var poses = new List<int>();
        var fireworks = new HashSet<(int, bool)>();
        var barFull = 0;
        Get<ScoreBarFullSignal>().AddListener(() => barFull++);
        var steps = 0;
        // The step limit equals 120 s of game time and turns a hang into a failed assertion.
        while (manager.mSceneStatus != TShowSceneStatus.Finished && steps++ < 2400)
        {
            TapReadyButtons(0.6f);
            Host.Step(1, Step);
            var pose = manager.mAnimator!.GetInteger("TPose");
            // A pose is held over many frames, so it is added only when it differs from the last
            // one. Zero means no pose.
            if (pose != 0 && (poses.Count == 0 || poses[^1] != pose))
            {
                poses.Add(pose);
            }

            if (manager.mSceneStatus == TShowSceneStatus.Show && manager.mIsWalk)
            {
                // The set keeps each pairing of paragraph and fireworks state once. If the
                // fireworks switched during a walk, that paragraph would appear twice and the
                // comparison below would fail.
                fireworks.Add((manager.CurrentParagraph, manager.mFireworksObj!.ActiveSelf));
            }
        }

        Assert.Equal(TShowSceneStatus.Finished, manager.mSceneStatus);
        Assert.Equal([(0, false), (1, true), (2, true), (3, false)], fireworks.Order());
        Assert.Equal(4, barFull);
        Assert.Equal(4, poses.Count);
        // The poses may come in any order, but each of the four must be used once.
        Assert.Equal([1, 2, 3, 4], poses.Order());
        // A bar needs 100 points to fill and it filled four times, so the total is at least 400.
        Assert.True(Data.TShowScore >= 400, "score " + Data.TShowScore);
        Assert.InRange(manager.mCurScoreValue, 0, GameTShowSceneManager.ScoreValueCount);
        Assert.Null(SceneObject.Find(GameTShowSceneManager.TempCameraParentName));

        var popup = SceneObject.FindFirst<GameTShowFinalPopupsView>()!;
        Assert.True(Host.StepUntil(() => popup.IsFinished, 400, Step), "the result popup did not finish");
        Assert.Contains(popup.mStars, s => s!.ActiveSelf);
        Assert.True(popup.mOKBtnObj!.ActiveInHierarchy, "the result popup leaves no way out");

        Click("DesignerTalk", "OkButton");
        Assert.Equal([GameSceneId.TShow, GameSceneId.Map], _loads);
    }

    [Fact]
    public void A_later_show_whose_animator_never_reaches_its_states_gives_up_waiting_and_still_finishes()
    {
        Get<GameRecordStateModel>().SetFirstEnteredScene(GameSceneId.TShow);
        var manager = Enter();
        var broken = new AnimatorController("broken");
        // C# evaluates the left side's AddLayer call first, so Layers[0] already exists when the
        // right side adds the state to it.
        broken.AddLayer("Base Layer").DefaultState = broken.Layers[0].AddState("stand");
        manager.mAnimator!.RuntimeAnimatorController = broken;

        // No taps: every button is missed, every paragraph ends in the error animation that never comes.
        Assert.True(Host.StepUntil(() => manager.mSceneStatus == TShowSceneStatus.Finished, 3000, Step), "the show hung");

        Assert.False(ModalOpen);
        Assert.Equal(0, Data.TShowScore);
        // The warnings prove that the show went on because its waits ran out, and not because the
        // states were reached after all.
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.Contains("did not reach \"Base Layer.error\"", StringComparison.Ordinal));
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.Contains("did not reach \"Base Layer.win\"", StringComparison.Ordinal));
        Assert.Null(SceneObject.Find(GameTShowSceneManager.TempCameraParentName));
    }

    [Theory]
    [InlineData(false, "no OK on the tutorial")]
    [InlineData(true, "the tutorial closed without its OK")]
    public void The_show_goes_on_when_the_tutorial_gets_no_OK(bool closeIt, string warning)
    {
        var manager = Enter();
        Assert.True(Host.StepUntil(() => ModalOpen, 200, Step), "the tutorial did not open");
        // Without the close nobody answers the tutorial, and the show has to stop waiting by
        // itself. With it the modal is gone but its OK never came. Both must lead on to Show.
        if (closeIt)
        {
            SceneObject.FindAll<AppModalView>().Single().Close();
        }

        Assert.True(Host.StepUntil(() => manager.mSceneStatus == TShowSceneStatus.Show, 2400, Step), "the show waited for ever");

        Assert.False(ModalOpen);
        Assert.True(manager.mTuritalFinished);
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Pausing_stops_game_time_once_and_leaving_from_the_pause_puts_it_back()
    {
        Get<GameRecordStateModel>().SetFirstEnteredScene(GameSceneId.TShow);
        var manager = Enter();
        // A pause notice during the entrance must not open the pause popup; that belongs to the
        // paragraphs.
        GameLoop.NotifyPause(false);
        Assert.False(ModalOpen);
        Assert.True(Host.StepUntil(() => manager.mSceneStatus == TShowSceneStatus.Show, 400, Step));

        Assert.True(manager.HandleBackButtonPress());
        Host.Step(2, Step);
        Assert.True(manager.mPause);
        Assert.Equal(0f, Time.TimeScale);
        // A second notice while already paused must not stack another popup or stop time again.
        GameLoop.NotifyPause(false);
        Assert.Single(SceneObject.FindAll<AppModalView>(), v => v.SceneObject.Name.StartsWith("TShow_Pause_Prefab", StringComparison.Ordinal));

        Click("TShow_Pause_Prefab", "ContinueButton");
        Assert.Equal((false, 1f), (manager.mPause, Time.TimeScale));

        manager.showPause();
        Assert.Equal(0f, Time.TimeScale);
        // The load is sent while the time scale is 0. Leaving has to work without game time and
        // must put the scale back to 1, or the next scene would stand still.
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Map);
        Assert.True(Host.StepUntil(() => Manager is null, 200, Step), "the show was not left");

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Data.TShowScore);
        // The character is held by the dress controller and outlives the scene, so its scale must
        // be back at one for the next place that shows it.
        Assert.Equal(Vector3.One, Get<GamePlayerDressController>().mCharacterTrans!.LocalScale);
    }

    [Fact]
    public void The_back_key_leaves_through_the_home_button_before_the_paragraphs()
    {
        Get<GameRecordStateModel>().SetFirstEnteredScene(GameSceneId.TShow);
        var manager = Enter();

        // Before the paragraphs the back key goes home at once; during them it opens the pause
        // instead.
        Assert.True(manager.HandleBackButtonPress());

        Assert.Equal([GameSceneId.TShow, GameSceneId.Map], _loads);
        Assert.False(manager.mPause);
    }

    [Fact]
    public void Points_cap_the_paragraph_count_and_only_a_miss_while_walking_trips_her()
    {
        Get<GameRecordStateModel>().SetFirstEnteredScene(GameSceneId.TShow);
        var manager = Enter();
        Assert.True(Host.StepUntil(() => manager.mSceneStatus == TShowSceneStatus.Show && manager.mIsWalk, 400, Step));
        var send = Get<TShowSendScoreSignal>();

        // 300 + 300 passes the paragraph's cap, so mCurScoreValue stops at ScoreValueCount while
        // the overall show score keeps the full 600.
        send.Dispatch(300);
        send.Dispatch(300);
        send.Dispatch(0);
        // Read between the two misses, so it shows that the first one alone makes her fall.
        var fell = manager.mIsFall;
        send.Dispatch(0);

        Assert.Equal(GameTShowSceneManager.ScoreValueCount, manager.mCurScoreValue);
        Assert.True(manager.mScoreBarFull);
        Assert.True(fell);
        Assert.Equal(600, Data.TShowScore);
        // Either fall animation, 1 or 2, is accepted.
        Assert.InRange(manager.mAnimator!.GetInteger("Fall"), 1, 2);
    }

    [Fact]
    public void A_pose_camera_stopped_before_its_clip_ends_still_hands_the_camera_back()
    {
        Get<GameRecordStateModel>().SetFirstEnteredScene(GameSceneId.TShow);
        var manager = Enter();
        foreach (var rig in manager.mCameraPosAni)
        {
            // The clips are stretched to 30 s, while the wait for the pose to end allows 400 x
            // 0.05 = 20 s. The pose must therefore end before its clip does.
            rig!.Clip!.SetLength(30f);
        }

        Assert.True(Host.StepUntil(() => manager.mSceneStatus == TShowSceneStatus.Show && manager.mIsWalk, 400, Step));
        // 100 points fill the bar, and a full bar ends the paragraph in a pose.
        Get<TShowSendScoreSignal>().Dispatch(100);
        Assert.True(Host.StepUntil(() => manager.mIsShowTpos, 400, Step), "no pose");
        // During the pose the main camera hangs under a temporary parent. Afterwards that parent
        // must be gone and the camera back under the manager.
        Assert.Equal(GameTShowSceneManager.TempCameraParentName, manager.mMainCamera!.SceneObject.Parent?.Name);
        Assert.True(Host.StepUntil(() => !manager.mIsShowTpos, 400, Step), "the pose did not end");

        Assert.Null(SceneObject.Find(GameTShowSceneManager.TempCameraParentName));
        Assert.Equal(manager.SceneObject, manager.mMainCamera.SceneObject.Parent);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_random_face_shows_one_of_its_first_three_sprites(int count)
    {
        var sprites = Enumerable.Range(0, count).Select(_ => UiSprite.FromTexture(new UiTexture(2, 2))).ToArray();
        var shown = new HashSet<UiSprite?>();
        // Forty draws make the check reliable: an even pick among all four sprites would miss the
        // fourth every time only about once in 100,000 runs.
        for (var i = 0; i < 40; i++)
        {
            var node = new SceneObject("face");
            var image = node.AddComponent<Image>();
            node.AddComponent<GameTShowRandomFace>().sprites = sprites;
            Host.Step();
            shown.Add(image.Sprite);
        }

        // Null is allowed because an empty sprite list leaves nothing to show.
        Assert.All(shown, s => Assert.True(s is null || Array.IndexOf(sprites, s) is >= 0 and < 3));
        if (count > 3)
        {
            Assert.DoesNotContain(sprites[3], shown);
        }
    }

    [Theory]
    [InlineData(new float[] { }, 0f)]
    [InlineData(new float[] { 1f }, 0f)]
    [InlineData(new float[] { 0f, 3f, 3f, 7f }, 3f + 0f + 5f)]
    public void A_path_is_as_long_as_its_straight_steps(float[] xs, float length)
    {
        // Only the fourth point is raised, to y = 3. The last row becomes (0,0), (3,0), (3,0),
        // (7,3), with steps of 3, 0 and 5, so a repeated point adds nothing.
        var points = xs.Select((x, i) => new Vector3(x, i == 3 ? 3f : 0f, 0f)).ToArray();

        Assert.Equal(length, GameTShowSceneManager.getPathLength(points), 3);
    }

    [Fact]
    public void Every_stage_has_paths_in_groups_of_four_and_the_tagged_camera_rigs()
    {
        foreach (var level in GameData.TShowStageLevels)
        {
            // The template is inspected directly, so a stage with broken data is found without
            // playing its show.
            var stage = Mirlix.Content.Show.ShowStages.Template(Mirlix.Content.Show.ShowStageStyle.All.Single(s => s.Level == level));
            var manager = stage.GetComponent<GameTShowSceneManager>()!;
            foreach (var path in new[] { manager.mCharacterEnterPaths, manager.mCharacterParagraph1Paths, manager.mCharacterParagraph2Paths,
                         manager.mCharacterParagraph3Paths, manager.mCharacterParagraph4Paths })
            {
                // Both an empty path and an incomplete group of four fail here, and the message
                // names the stage level.
                Assert.True(path.Length > 0 && path.Length % 4 == 0, level + ": " + path.Length + " points");
            }

            Assert.All(manager.mCameraPosAni, rig => Assert.NotNull(rig!.SceneObject.FindChild("Camera001.Target")));
            // The walk clips are looked up by name, walk001 to walk004, so renaming one breaks the
            // stage.
            Assert.Equal(4, Enumerable.Range(1, 4).Count(i => manager.mCameraWalkAni!["walk00" + i] is not null));
        }
    }
}
