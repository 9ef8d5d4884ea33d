/*
 * Plays the cover shoot from entry to exit: the pose loop, the camera placements, the popups, the
 * viewfinder and the cover's lines. Small tests set up just a camera and the scene manager through
 * Camera and Enter, in that order, while others instantiate the scene template or dispatch
 * GameLoadLevelSignal to run the real level switch. Tests move on through Host.Step, mostly in
 * frames of 0.05 s, so 20 frames are a second and the frame counts are waiting times. The layout
 * tests at the end project her face or the drawn images to the screen and compare rectangles
 * there.
 */
using System.Numerics;
using Mirlix.Content.CoverShoot;
using Mirlix.Content.Wardrobe;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class CoverShootSceneTests : GameFixture
{
    protected override bool WithTitle => false;

    private readonly RecordingAnalytics _analytics = new();
    /// <summary>
    /// Gets a template's path each time its factory runs, so the tests read it as the popups opened
    /// so far, in order.
    /// </summary>
    private readonly List<string> _opened = new();

    public CoverShootSceneTests()
    {
        // Her poses, the editor's words and the shot choice's messages are random picks: seeded, every run plays
        // the same ones.
        RandomSource.Shared = new Random(44);
        Start();
        Framework.GetInstance<GamePluginManager>().flurryAnalystics = _analytics;
        foreach (var path in new[] { GameCoverShootSceneManager.SelectCoverTemplate, GameCoverShootSceneManager.TutorialTemplate })
        {
            // These popups are bare nodes with an AppModalView, enough to count openings. A test
            // that needs the full cover choice or tutorial builds it from CoverShootPopups or
            // calls CoverShootPopups.Register before entering the level.
            Resources.Register(path, () =>
            {
                _opened.Add(path);
                var template = SceneObject.CreateTemplate("popup");
                template.AddComponent<AppModalView>();
                return template;
            });
        }
    }

    private GameData Data => Get<GameData>();

    private CoverShootCameraAni Camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Kept inactive until both arrays are filled, so the drift component first runs with its
        // placements set. The arrays share an index: placement 2 is position (0, 0.06, 0.08) with
        // angles (3, 180, 0).
        camera.SetActive(false);
        camera.AddComponent<Norvane.Engine.Camera>();
        var drift = camera.AddComponent<CoverShootCameraAni>();
        drift.mCameraPos = [new Vector3(0, 0.04f, 0.16f), new Vector3(0, 0.05f, 0.12f), new Vector3(0, 0.06f, 0.08f)];
        drift.mCameraAngel = [new Vector3(0, 180, 0), new Vector3(2, 180, 0), new Vector3(3, 180, 0)];
        camera.SetActive(true);
        return drift;
    }

    /// <summary>
    /// Enters the scene without the level switch: the scene id and the animator controller are set
    /// first, and activating the node then starts the manager. Without a controller given, the
    /// doll's own one is built. GameLoadLevelFinishedSignal is not sent, so a test that wants the
    /// cover choice dispatches it.
    /// </summary>
    private GameCoverShootSceneManager Enter(AnimatorController? poses = null)
    {
        Data.currentSceneId = GameSceneId.CoverShoot;
        var node = new SceneObject("GameCoverShootSceneManager");
        node.SetActive(false);
        var manager = node.AddComponent<GameCoverShootSceneManager>();
        manager.mCharacterAnimatorController = poses ?? DollAnimator.Build();
        node.SetActive(true);
        return manager;
    }

    [Fact]
    public void Entering_resets_the_shoot_places_her_facing_the_camera_and_opens_the_cover_choice_once()
    {
        var drift = Camera();
        var resets = new List<int>();
        Get<CameraResetSignal>().AddListener(resets.Add);
        // Leftovers of an earlier shoot, a chosen cover and a filled slot, so that the reset has
        // something to undo.
        Data.CurSelectCoverIndex = CoverIndex.MirlBook_ID;
        Data.setCoverPhotoAttribute(PhotoIndex.Photo2_ID, CoverShotCapture.Picture(new Texture2D(2, 2)), "old.png");

        var manager = Enter();
        // Entering alone opens nothing; the cover choice waits for the signal that the level
        // switch has finished.
        Assert.Empty(_opened);
        Host.Step(2);
        Get<GameLoadLevelFinishedSignal>().Dispatch();

        // Exactly one reset, to the first placement.
        Assert.Equal([0], resets);
        Assert.InRange(Vector3.Distance(drift.mCameraPos[0], drift.SceneObject.LocalPosition), 0f, 0.001f);
        Assert.Equal((CoverIndex.Zorevivido_ID, PhotoIndex.Photo0_ID), (Data.CurSelectCoverIndex, Data.CurSelectPhotoIndex));
        Assert.Null(Data.getPhotoSprite(PhotoIndex.Photo2_ID));
        Assert.Equal(Vector3.Zero, manager.mSceneRootTrans!.LocalPosition);
        Assert.Same(manager.mCharacterAnimatorController, manager.mAnimator!.RuntimeAnimatorController);
        Assert.Equal([GameCoverShootSceneManager.SelectCoverTemplate], _opened);
        Assert.Contains("Cover_Shoot_duration_unlocked (timed)", _analytics.Events);
    }

    [Fact]
    public void The_tutorial_opens_after_the_first_cover_choice_of_an_installation_only()
    {
        Camera();
        Enter();
        var confirmed = Get<CoverShootSelectCoverSignal>();

        confirmed.Dispatch();
        // The second confirmation must not bring the tutorial back, which is what the single entry
        // below shows.
        confirmed.Dispatch();

        Assert.Single(_opened, GameCoverShootSceneManager.TutorialTemplate);
        Assert.False(Get<GameRecordStateModel>().firstEnterScene(GameSceneId.CoverShoot));
    }

    [Fact]
    public void She_strikes_poses_one_to_four_with_two_seconds_of_rest_between_them()
    {
        Camera();
        var manager = Enter();
        var seen = new HashSet<int>();
        var rests = new List<float>();
        var rest = 0f;
        Host.Step(2, 0.05f);
        // 1600 frames are 80 s, enough for many poses. The parameter is 0 while she rests, so rest
        // adds up the time between two poses.
        for (var frame = 0; frame < 1600; frame++)
        {
            Host.Step(1, 0.05f);
            var pose = manager.mAnimator!.GetInteger(GameCoverShootSceneManager.PoseParameter);
            seen.Add(pose);
            if (pose == 0)
            {
                rest += 0.05f;
            }
            else if (rest > 0f)
            {
                // A rest is noted when the next pose starts, so one still running when the loop
                // ends is not counted.
                rests.Add(rest);
                rest = 0f;
            }
        }

        Assert.DoesNotContain(5, seen);
        // The poses are random picks, so two different ones are enough; which ones come is left
        // open.
        Assert.True(seen.Count(p => p is >= 1 and <= 4) >= 2);
        Assert.NotEmpty(rests);
        // Two seconds are 40 frames, and the range allows about 39 to 44. The first rest is
        // skipped because it also holds the time before the first pose, part of which passed
        // before the counting began.
        Assert.All(rests.Skip(1), r => Assert.InRange(r, 1.95f, 2.2f));
        Assert.False(Host.Log.Contains("was not reached"));
    }

    [Fact]
    public void A_pose_state_that_is_never_reached_is_given_up_with_a_log_line_and_the_loop_goes_on()
    {
        Camera();
        // Has the pose parameter but no states, so setting a pose can lead nowhere and the manager
        // has to run into its timeout.
        var noPoses = new AnimatorController("NoPoses");
        noPoses.AddParameter(GameCoverShootSceneManager.PoseParameter, AnimatorControllerParameterType.Int);
        var manager = Enter(noPoses);
        Host.Step(2, 0.05f);

        // The whole timeout and half a second more, after which the parameter must be back at 0.
        Host.Step((int)(GameCoverShootSceneManager.PoseStateTimeout / 0.05f) + 10, 0.05f);
        Assert.True(Host.Log.Contains("was not reached"));
        Assert.Equal(0, manager.mAnimator!.GetInteger(GameCoverShootSceneManager.PoseParameter));

        // Three seconds outlast the two seconds of rest, so the loop must have picked another pose
        // by now.
        Host.Step(60, 0.05f);
        Assert.NotEqual(0, manager.CurrentPose);
    }

    [Fact]
    public void A_jump_to_the_next_placement_holds_although_the_drift_was_under_way()
    {
        var drift = Camera();
        Get<CameraResetSignal>().Dispatch(0);
        // Two seconds of drift from placement 0, then the drift is switched off; the reset has to
        // switch it on again as well as move the camera.
        Host.Step(40, 0.05f);
        drift.CanShowCameraAni = false;

        Get<CameraResetSignal>().Dispatch(2);
        Host.Step(60, 0.05f);

        Assert.True(drift.CanShowCameraAni);
        // Some drift from the new placement is allowed, but far less than the way back: placements
        // 0 and 2 are about 0.082 apart, so a camera pulled back to the old one fails.
        Assert.InRange(Vector3.Distance(drift.mCameraPos[2], drift.SceneObject.LocalPosition), 0f, 0.0051f);
        Assert.Equal(3f, drift.SceneObject.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Leaving_empties_the_shot_slots_stops_the_poses_and_ends_the_timed_event()
    {
        Camera();
        var manager = Enter();
        Host.Step(30, 0.05f);
        // Filled after entering, because entering empties the slots itself.
        Data.setCoverPhotoAttribute(PhotoIndex.Photo1_ID, CoverShotCapture.Picture(new Texture2D(2, 2)), "shot.png");
        // Held here because the manager is gone by the time the parameter is read.
        var animator = manager.mAnimator!;

        EngineObject.Destroy(manager.SceneObject);
        // Five seconds are more than a rest, so a pose loop that outlived the manager would have
        // had time to strike again.
        Host.Step(100, 0.05f);

        Assert.Null(Data.getPhotoSprite(PhotoIndex.Photo1_ID));
        Assert.Equal(0, animator.GetInteger(GameCoverShootSceneManager.PoseParameter));
        Assert.Contains("end Cover_Shoot_duration_unlocked", _analytics.Events);
    }

    [Fact]
    public void The_scene_wires_the_shutter_to_the_camera_frame_and_every_popup_template_carries_its_view()
    {
        var scene = EngineObject.Instantiate(CoverShootScene.Template());
        var shutter = scene.GetComponentInChildren<GameCameraPhotoButtonView>(true)!;

        // The frame the shutter uses must be the very node under the camera, which therefore moves
        // with it from placement to placement.
        Assert.Same(scene.FindChild("Main Camera")!.FindChild("CoverFrame"), shutter.mPhotoBG);
        Assert.Equal(3, shutter.mCoverTextures.Length);
        Assert.Equal(3, scene.FindChild("Main Camera")!.GetComponent<CoverShootCameraAni>()!.mCameraPos.Length);
        Assert.NotNull(scene.GetComponentInChildren<Mirlix.Scenes.Transitions.GameUISplashScreen>(true));
        // The template is named by a string, so a wrong path shows up only when it is loaded.
        Assert.NotNull(Resources.Load<SceneObject>(shutter.targetTemplateStr)?.GetComponent<GameCoverShootPhotoPopupView>());
        var cards = CoverShootPopups.SelectCover().GetComponentsInChildren<CoverView>(true);
        Assert.Equal([CoverIndex.Zorevivido_ID, CoverIndex.Vezi_ID, CoverIndex.MirlBook_ID], cards.Select(c => c.mCoverIndex));
        Assert.NotNull(CoverShootPopups.Tutorial().GetComponent<GameCoverShootTurorialPopupView>()!.mTalk);
    }

    [Fact]
    public void The_cover_choice_template_holds_no_cover_picture_and_each_shown_card_puts_its_own_on()
    {
        for (var i = 0; i < 3; i++)
        {
            // The covers are 8, 9 and 10 high, so the halves are 3 by 4, 3 by 4 and 3 by 5: an odd
            // height rounds down.
            var art = new Texture2D(6, 8 + i) { Name = "cover" + i };
            art.Apply();
            Resources.Register("CoverShoot/photo_cover" + (i + 1), art);
        }

        var template = CoverShootPopups.SelectCover();
        var shown = EngineObject.Instantiate(template);
        Host.Step();

        for (var i = 0; i < 3; i++)
        {
            var path = "Covers/Cover" + (i + 1) + "/CoverArt";
            // The picture goes on the shown copy; the template has to stay empty.
            Assert.Null(template.FindChild(path)!.GetComponent<Image>()!.Sprite);
            var picture = shown.FindChild(path)!.GetComponent<Image>()!.Sprite;
            var cover = Resources.Load<Texture2D>("CoverShoot/photo_cover" + (i + 1));
            // The card shows a half-size picture held on the device only; the cover sheet in the scene draws the
            // cover itself, which stays readable.
            Assert.False(picture!.Texture.IsReadable);
            Assert.Equal((cover!.Width / 2, cover.Height / 2), (picture.Texture.Width, picture.Texture.Height));
            Assert.True(cover.IsReadable);
        }

        // The same picture for every card that shows a cover, and to every popup opened again.
        var again = EngineObject.Instantiate(template);
        Host.Step();
        Assert.Same(shown.FindChild("Covers/Cover1/CoverArt")!.GetComponent<Image>()!.Sprite!.Texture,
            again.FindChild("Covers/Cover1/CoverArt")!.GetComponent<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void A_half_size_card_picture_keeps_the_colour_of_a_letters_edge_over_clear_pixels()
    {
        var texture = new Texture2D(4, 2);
        // Pixels run row by row, so the left 2 by 2 block holds one opaque pixel and three clear
        // ones, and the right block four equal dark ones.
        texture.SetPixels32([new Color32(200, 40, 120, 255), default, new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255),
            default, default, new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255)]);
        texture.Apply();

        var half = CoverArtPicture.Half(texture);
        Assert.Equal((2, 1), (half.Width, half.Height));
        Assert.False(half.IsReadable);
        var pixels = half.UploadPixels.ToArray();
        // The alpha is the plain average, 255 / 4 = 63.75, rounded to 64. The colour is weighted
        // by alpha: averaging the clear pixels in would darken it to (50, 10, 30) and leave a dark
        // rim round the letters.
        Assert.Equal(new Color32(200, 40, 120, 64), pixels[0]);
        Assert.Equal(new Color32(10, 20, 30, 255), pixels[1]);
    }

    [Fact]
    public void The_shot_count_and_the_hint_hide_while_a_popup_is_over_the_shutter()
    {
        var scene = EngineObject.Instantiate(CoverShootScene.Template());
        var shutter = scene.GetComponentInChildren<GameCameraPhotoButtonView>(true)!;
        var count = scene.GetComponentInChildren<CoverShotCounter>(true)!;
        Host.Step(2);
        // The scene opens its cover choice by itself: the count waits behind it.
        Assert.True(shutter.modalityManager.IsModalPresent);
        Assert.Equal("", count.GetComponent<Text>()!.Value);
        shutter.modalityManager.CloseAllModals();
        Host.Step(2);
        Assert.NotEqual("", count.GetComponent<Text>()!.Value);
        Assert.True(count.hint!.ActiveSelf);

        // Opened by hand this time, so the hiding is shown to follow the shutter's modality
        // manager and not just the scene's start.
        var popup = shutter.modalityManager.Add(new AppModalHandle(GameCoverShootSceneManager.SelectCoverTemplate), true, false);
        Host.Step(2);
        Assert.Equal("", count.GetComponent<Text>()!.Value);
        Assert.False(count.hint.ActiveSelf);

        popup.Close();
        Host.Step(2);
        Assert.NotEqual("", count.GetComponent<Text>()!.Value);
        Assert.True(count.hint.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_shot_placement_aims_the_scene_camera_upright_at_its_target(int shot)
    {
        var scene = EngineObject.Instantiate(CoverShootScene.Template());
        var drift = scene.FindChild("Main Camera")!.GetComponent<CoverShootCameraAni>()!;

        // No frame is stepped after the reset, so the camera is measured at the placement itself,
        // before any drift.
        drift.cameraReset(shot);

        var lens = drift.SceneObject.GetComponent<Norvane.Engine.Camera>()!;
        var centre = lens.WorldToViewportPoint(CoverShootScene.Placements[shot].Target);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        // A point straight behind the camera could also project to the centre, so the depth has to
        // be checked too.
        Assert.True(centre.Z > 0f);
        // A level right-hand axis means the camera does not lean to one side.
        Assert.Equal(0f, drift.SceneObject.Right.Y, 4);
    }

    /// <summary>
    /// The cameras stand to the right of the target, to its left, and on the far side with a
    /// negative z, where the turn has to point the other way.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, 0.14f, 0f, 0.045f, 0f)]
    [InlineData(-0.08f, 0.03f, 0.1f, 0.01f, 0.06f, 0f)]
    [InlineData(0.04f, 0.09f, -0.12f, 0f, 0.04f, 0.01f)]
    public void Placement_angles_aim_a_camera_off_the_centre_line_at_its_target(float x, float y, float z, float tx, float ty, float tz)
    {
        var (position, target) = (new Vector3(x, y, z), new Vector3(tx, ty, tz));
        var node = new SceneObject("lens") { LocalPosition = position, LocalEulerAngles = CoverShootScene.AnglesFor(position, target) };

        var centre = node.AddComponent<Norvane.Engine.Camera>().WorldToViewportPoint(target);

        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        Assert.True(centre.Z > 0f);
    }

    [Fact]
    public void The_popup_buttons_confirm_only_while_the_cards_take_taps_and_done_leads_to_the_map()
    {
        var covers = EngineObject.Instantiate(CoverShootPopups.SelectCover());
        var confirmed = 0;
        Get<CoverShootSelectCoverSignal>().AddListener(() => confirmed++);
        var start = covers.GetComponentsInChildren<CoverShootButton>(true).Single(b => b.action == CoverShootButtonAction.ConfirmCover);
        Host.Step();
        // This click comes one frame after the popup appears, before the cards take taps, and must
        // be ignored. The one three seconds later counts, which makes one confirmation out of two
        // clicks.
        start.Click();
        Host.Step(60, 0.05f);
        start.Click();
        Host.Step(30, 0.05f);

        var choice = EngineObject.Instantiate(CoverShootPopups.ShotChoice());
        var levels = new List<GameSceneId>();
        Get<GameLoadLevelSignal>().AddListener(levels.Add);
        var done = choice.FindChild("Done")!.GetComponent<GameLoadLevelButtonView>()!;
        // Switched on directly, so the button can be tested without playing through a choice of
        // shot.
        done.SceneObject.SetActive(true);
        Host.Step();
        done.OnPointerClick(new PointerEventData(null));

        Assert.Equal(1, confirmed);
        Assert.Equal([GameSceneId.Map], levels);
    }

    [Fact]
    public void The_shot_choice_starts_its_countdown_once_its_cards_have_flown_in()
    {
        var choice = EngineObject.Instantiate(CoverShootPopups.ShotChoice());
        var clock = choice.GetComponent<GameCoverShootPhotoPopupView>()!.mClockText!;

        Host.Step(30, 0.05f);
        // After 1.5 s the clock is still full, and at 4 s it shows 00:28. A countdown that started
        // with the popup would be about two seconds further on.
        Assert.Equal("00:30", clock.Value);
        Host.Step(50, 0.05f);

        Assert.Equal("00:28", clock.Value);
    }

    [Fact]
    public void Her_face_stays_clear_of_the_shot_choice_before_and_after_the_choice_while_she_poses()
    {
        // After the third shot the camera stays on the close portrait, her face in the middle of the viewfinder: a
        // card over it leaves only the hair around it to see, which reads as the back of her head.
        (Screen.Width, Screen.Height) = (1280, 720);
        // Registered before the level switch so that the scene finds the doll when it places her;
        // FaceClearOf needs her head bone.
        Resources.Register(WardrobeContent.DollTemplate, () => WardrobeContent.BuildDoll());
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(100, 0.05f);
        var manager = SceneObject.FindFirst<GameCoverShootSceneManager>()!;
        var shutter = SceneObject.FindFirst<GameCameraPhotoButtonView>()!;
        // The scene opened its cover choice by itself, and it has to go before the shutter is
        // pressed.
        shutter.modalityManager.CloseAllModals();
        for (var shot = 0; shot < 3; shot++)
        {
            shutter.Press();
            Host.Step(30, 0.05f);
        }

        var popup = SceneObject.FindFirst<GameCoverShootPhotoPopupView>()!;
        Host.Step(50, 0.05f);
        var (strikes, last) = (0, manager.CurrentPose);
        // Ten seconds looked at every half second. At frame 60 the shot is confirmed, so the
        // samples cover the popup both before and after the choice.
        for (var frame = 0; frame < 200; frame += 10)
        {
            if (frame == 60)
            {
                popup.BtnSelectShotOKClick();
                Host.Step(40, 0.05f);
                Assert.NotNull(popup.ChosenView);
            }

            FaceClearOf(popup.SceneObject, manager.mCharacterTrans!);
            // Counts a sample with a pose that differs from the sample before. The same pose
            // struck again after a rest counts too, since the 0 between them was stored in last.
            strikes += manager.CurrentPose != 0 && manager.CurrentPose != last ? 1 : 0;
            last = manager.CurrentPose;
            Host.Step(10, 0.05f);
        }

        // Makes sure her face was checked while she moved and not in one held position.
        Assert.True(strikes >= 2, "she posed while the popup was open");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Every_shot_lays_each_covers_lines_clear_of_her_face_and_the_frame_shows_them_there(int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Resources.Register(WardrobeContent.DollTemplate, () => WardrobeContent.BuildDoll());
        // The cover art comes from the packaged bundle, because the line pictures asked for below
        // have to exist in it.
        var art = AssetBundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", WardrobeContent.PackagedBundle));
        foreach (var name in art.AssetNames.Where(n => n.StartsWith("CoverShoot/", StringComparison.Ordinal)))
        {
            Resources.Register(name, () => art.LoadAsset(name) ?? new object());
        }

        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(100, 0.05f);
        var manager = SceneObject.FindFirst<GameCoverShootSceneManager>()!;
        var shutter = SceneObject.FindFirst<GameCameraPhotoButtonView>()!;
        shutter.modalityManager.CloseAllModals();
        var lines = shutter.mPhotoBG!.GetComponent<CoverLines>()!;
        var camera = Norvane.Engine.Camera.Main!;
        var moved = 0;
        for (var shot = 0; shot < 3; shot++)
        {
            // The shutter lays the lines as it takes the shot; every cover would find its lines a place.
            shutter.Press();
            Host.Step(3, 0.05f);
            for (var cover = 0; cover < 3; cover++)
            {
                // Lays the lines of all three covers for the same shot and camera, not just those
                // of the chosen cover.
                lines.Lay(camera, cover, width, height);
                Assert.NotNull(lines.LastFace);
                Assert.Equal(2, lines.LastPlaces.Length);
                var face = FaceOnScreen(manager.mCharacterTrans!).Select(p => OnCover(p, width, height)).ToList();
                for (var b = 0; b < 2; b++)
                {
                    var (column, place) = lines.LastPlaces[b];
                    Assert.NotNull(lines.Picture(cover, b, column));
                    Assert.All(face, p => Assert.False(place.Contains(p), "cover " + cover + " shot " + shot + ": block " + b + " at " + place + " over her face at " + p));
                    // The whole block stays inside the band: its top may go down no further than
                    // the band's end less its own height.
                    Assert.InRange(place.Y, CoverLineLayout.BandTop, CoverLineLayout.BandBottom - place.Height);
                    // Counts the blocks that left their default top or column; the check after the
                    // loops needs at least one.
                    moved += place.Y == CoverLineLayout.Defaults[b].Top && column == CoverLineLayout.Defaults[b].Column ? 0 : 1;

                    // The block's sheet shows where the layout put it, as the camera sees it.
                    var sheet = lines.lineSheets[b]!;
                    // Two opposite corners of the sheet's unit square are enough to get its
                    // rectangle on the screen.
                    var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) }
                        .Select(c => OnCover(camera.WorldToScreenPoint(Vector3.Transform(c, sheet.LocalToWorld)), width, height)).ToList();
                    var drawn = Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
                    // Allows two cover pixels of difference. Cover pixels count downwards, so YMax
                    // is the block's lower edge.
                    Assert.True(MathF.Abs(drawn.X - place.X) < 2f && MathF.Abs(drawn.YMax - place.YMax) < 2f && MathF.Abs(drawn.Width - place.Width) < 2f,
                        "block " + b + " drawn at " + drawn + ", laid at " + place);
                }
            }

            Host.Step(30, 0.05f);
        }

        // The close shots need her face kept clear: some block left its own place.
        Assert.True(moved > 0);
    }

    [Theory]
    [InlineData(GameCoverShootSceneManager.SelectCoverTemplate, 1280, 720)]
    [InlineData(GameCoverShootSceneManager.TutorialTemplate, 1280, 720)]
    [InlineData(CoverShootPopups.ShotChoiceTemplate, 1280, 720)]
    [InlineData(GameCoverShootSceneManager.SelectCoverTemplate, 800, 600)]
    [InlineData(CoverShootPopups.ShotChoiceTemplate, 2560, 1080)]
    public void Madame_Vela_presents_each_popup_clear_of_the_film_strip_and_its_map_button(string popup, int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        // Puts the full popups in place of the bare ones from the constructor. It must come before
        // the level switch, which opens the cover choice at its end.
        CoverShootPopups.Register();
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(100, 0.05f);
        var modals = SceneObject.FindFirst<GameCameraPhotoButtonView>()!.modalityManager;
        // The scene shows the cover choice by itself; another popup is opened after that one is
        // closed and gets four seconds to settle.
        if (popup != GameCoverShootSceneManager.SelectCoverTemplate)
        {
            modals.CloseAllModals();
            Host.Step(20, 0.05f);
            modals.Add(new AppModalHandle(popup), true, false);
            Host.Step(80, 0.05f);
        }

        // Brings the layout up to date before corners are read from it.
        UiLayout.Update();
        var presenter = Drawn(SceneObject.Find("Presenter")!);
        // A presenter that is missing from the screen would overlap nothing and pass, so she has
        // to be there first.
        Assert.True(presenter.Width > 50f && presenter.YMax > 0f, "she is on the screen: " + presenter);
        foreach (var name in new[] { "FilmStrip", "Button_Map", "Slot2" })
        {
            var part = Drawn(SceneObject.Find(name)!);
            Assert.False(part.Overlaps(presenter), "Madame Vela at " + presenter + " covers " + name + " at " + part);
        }
    }

    /// <summary>The screen rectangle around what an element and its children draw.</summary>
    private static Rect Drawn(SceneObject element)
    {
        // Hidden and fully transparent images do not count. If nothing is left, Min throws on the
        // empty list and the test fails.
        var corners = element.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.Color.A > 0f)
            .SelectMany(i => i.GetComponent<RectTransform>()!.GetWorldCorners()).ToList();
        return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    /// <summary>Her eyes, nose, mouth and chin on the screen, as the main camera shows them.</summary>
    private static List<Vector3> FaceOnScreen(SceneObject model)
    {
        var head = Bone(model, DollRig.Head);
        var rest = DollRig.PositionOf(DollRig.Head);
        return new[] { (-HeadShape.EyeTheta, HeadShape.EyeH), (HeadShape.EyeTheta, HeadShape.EyeH), (0f, HeadShape.NoseH), (0f, HeadShape.MouthH), (0f, HeadShape.ChinH) }
            .Select(m => HeadShape.At(m.Item1, m.Item2, FaceParams.Base))
            .Select(p => Norvane.Engine.Camera.Main!.WorldToScreenPoint(Vector3.Transform(p - rest, head.LocalToWorld)))
            .ToList();
    }

    /// <summary>A screen point in cover pixels: the shot keeps the middle 562:768 part of the screen's height.</summary>
    private static Vector2 OnCover(Vector3 screen, int width, int height)
    {
        // At 1280 by 720 the crop is 720 / 768 * 562, about 526.9 wide, and starts at x 376.6, so
        // the middle of the screen, 640, lands on 281, half of 562. A screen narrower than the
        // crop is used in full width. Y is turned over, since the screen counts from the bottom
        // and the cover from the top.
        var crop = MathF.Min(height / 768f * 562f, width);
        return new Vector2((screen.X - (width - crop) / 2f) / crop * 562f, (height - screen.Y) / height * 768f);
    }

    /// <summary>No picture of the popup smaller than the screen lies over her eyes or her mouth, as the main camera
    /// shows them.</summary>
    private static void FaceClearOf(SceneObject popup, SceneObject model)
    {
        UiLayout.Update();
        var head = Bone(model, DollRig.Head);
        var rest = DollRig.PositionOf(DollRig.Head);
        var face = new[] { -HeadShape.EyeTheta, HeadShape.EyeTheta }
            .Select(theta => HeadShape.At(theta, HeadShape.EyeH, FaceParams.Base))
            .Append(HeadShape.At(0f, HeadShape.MouthH, FaceParams.Base))
            .Select(p => Norvane.Engine.Camera.Main!.WorldToScreenPoint(Vector3.Transform(p - rest, head.LocalToWorld)))
            .ToList();
        // The test would pass for a face outside the picture, so it must be in front of the camera
        // and on the screen. The limits are fixed at 1280 by 720, which the caller has to set
        // first.
        Assert.All(face, p => Assert.True(p.Z > 0f && p.X is > 0f and < 1280f && p.Y is > 0f and < 720f, "her face is in the picture: " + p));
        foreach (var image in popup.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.Color.A > 0f))
        {
            var corners = image.GetComponent<RectTransform>()!.GetWorldCorners();
            var (left, right) = (corners.Min(c => c.X), corners.Max(c => c.X));
            var (bottom, top) = (corners.Min(c => c.Y), corners.Max(c => c.Y));
            // Pictures that fill the screen both ways are passed over; one that spans only the
            // width is still checked.
            if (right - left >= 1280f && top - bottom >= 720f)
            {
                continue;
            }

            // The comparison is strict, so a picture whose edge just touches a point counts as
            // clear of it.
            Assert.All(face, p => Assert.False(p.X > left && p.X < right && p.Y > bottom && p.Y < top,
                image.SceneObject.Name + " lies over her face at " + p + ": " + (left, bottom, right, top)));
        }
    }

    /// <summary>
    /// Searches depth first and stops at the first node with the name. It gives null when there is
    /// none, in spite of the "!", so a caller with a wrong bone name fails when it uses the result.
    /// </summary>
    private static SceneObject Bone(SceneObject node, string name) =>
        node.Name == name ? node : node.Children.Select(c => Bone(c, name)).FirstOrDefault(b => b is not null)!;

    [Fact]
    public void The_level_switch_enters_the_cover_shoot_and_the_cover_choice_opens_once_when_it_ends()
    {
        var finished = 0;
        Get<GameLoadLevelFinishedSignal>().AddListener(() => finished++);

        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(2);
        // Two frames in, the switch is still running, and no popup may have opened yet.
        var openedDuringSwitch = _opened.Count;
        Host.Step(100, 0.05f);

        Assert.Equal(1, finished);
        Assert.Equal(0, openedDuringSwitch);
        Assert.NotNull(SceneObject.FindFirst<GameCoverShootSceneManager>());
        Assert.Equal([GameCoverShootSceneManager.SelectCoverTemplate], _opened);
        Assert.Equal(GameSceneId.CoverShoot, Data.currentSceneId);
    }

    [Fact]
    public void The_viewfinder_marks_only_the_edges_of_the_cover_and_leaves_her_in_its_middle_clear()
    {
        // Whatever the placement, the middle of the viewfinder is where she stands: a mark there sits on her face or
        // her chest, in the viewfinder and behind the shot choice.
        (Screen.Width, Screen.Height) = (1280, 720);
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(100, 0.05f);
        UiLayout.Update();
        var finder = SceneObject.FindFirst<CoverViewfinder>()!.SceneObject;
        var edges = finder.GetComponent<RectTransform>()!.GetWorldCorners();
        var (left, right) = (edges.Min(c => c.X), edges.Max(c => c.X));
        var (bottom, top) = (edges.Min(c => c.Y), edges.Max(c => c.Y));
        // Cuts a fifth off each side and 15% off the top and bottom: of a viewfinder 100 by 100,
        // the part from 20 to 80 across and 15 to 85 up must stay free.
        var middle = Rect.MinMax(left + (right - left) * 0.2f, bottom + (top - bottom) * 0.15f, right - (right - left) * 0.2f, top - (top - bottom) * 0.15f);

        // Images whose names start with "Shade" are left out, so they may reach into the middle.
        var marks = finder.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.Color.A > 0f && !i.SceneObject.Name.StartsWith("Shade", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so there must be at least one mark to check.
        Assert.NotEmpty(marks);
        Assert.All(marks, image =>
        {
            var corners = image.GetComponent<RectTransform>()!.GetWorldCorners();
            var drawn = Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
            Assert.False(drawn.Overlaps(middle), image.SceneObject.Name + " at " + drawn + " lies in the middle of the viewfinder " + middle);
        });
    }
}
