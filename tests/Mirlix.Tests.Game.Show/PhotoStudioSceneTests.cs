/*
 * Tests GamePhotoSceneManager in a scene built by hand: entry and exit, background kinds, buttons,
 * effects, tips and gestures. Begin starts the game with a number of background rows and attaches
 * listeners that record the signals sent; Enter calls it, builds the objects the manager needs,
 * activates the manager and normally waits until CharacterReady. Tests then call the manager's
 * gesture methods or dispatch button ids, and compare the recorded lists with the scene's state.
 * Entering itself sends signals, so those lists already hold entries when a test begins acting.
 */
using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public sealed class PhotoStudioSceneTests : GameFixture
{
    protected override bool WithTitle => false;

    /// <summary>
    /// Level-switch holds in order: "hold True" when the switch is held and "hold False" when it is
    /// let go.
    /// </summary>
    private readonly List<string> _sent = new();
    /// <summary>
    /// Background kinds announced, with their reorder flag. The first entry comes from entering the
    /// studio.
    /// </summary>
    private readonly List<(PhotoBgType Type, bool Reorder)> _kinds = new();
    private readonly List<(Vector3 Move, bool End)> _moves = new();
    private DesktopPhotoGallery? _gallery;
    private int _pickRequests;

    public PhotoStudioSceneTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    private void Begin(int backgrounds)
    {
        Start(Enumerable.Range(0, backgrounds).Select(Background).ToArray());
        // Picked and saved pictures go under the host's own root folder, which keeps the test out
        // of the user's pictures.
        _gallery = new DesktopPhotoGallery(() => Path.Combine(Host.RootFolder, "pictures"));
        Game.Bind<IPhotoGallery>().ToValue(_gallery);
        // These listeners are attached before Enter builds the scene, or the signals sent on entry
        // would be missed.
        Get<GameDelayLoadLevelSignal>().AddListener(hold => _sent.Add("hold " + hold));
        Get<PhotoInitBgImageByTypeSignal>().AddListener((type, reorder) => _kinds.Add((type, reorder)));
        Get<PhotoStudioBgImageMoveSignal>().AddListener((move, end) => _moves.Add((move, end)));
        Get<RequestPickImageByAlbumSignal>().AddListener(() => _pickRequests++);
    }

    private GameData Data => Get<GameData>();

    // Backgrounds without pictures: the loader answers each request at once.
    private static Mirlix.Data.Items.ItemConfigData Background(int i) => CatalogueRows.Item("photo_bg_" + i, "Photo_BgTxture", i);

    /// <summary>
    /// Enters the studio with the chosen conditions. With wait set to false it returns while the
    /// switch is still held, so a test can supply the picture answers itself.
    /// </summary>
    private GamePhotoSceneManager Enter(bool carousel = true, string finishedTips = "", int effects = 3, int backgrounds = 5, bool wait = true)
    {
        Begin(backgrounds);
        if (finishedTips.Length > 0)
        {
            // Stored before the manager starts, so that it meets these tips as already completed.
            Get<GameRecordStateModel>().SetFinishedPhotoGestureTips(finishedTips);
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = 40f;
        // Unlike the tips below, these objects are never assigned to the manager. Only their
        // names, constants of the manager, tie them to it, so they must exist before it is
        // activated.
        foreach (var name in new[]
                 {
                     GamePhotoSceneManager.SwitchToCameraButtonName, GamePhotoSceneManager.ChangeCameraButtonName,
                     GamePhotoSceneManager.SwitchToImageButtonName, GamePhotoSceneManager.PickImageButtonName,
                 })
        {
            _ = new SceneObject(name);
        }

        if (carousel)
        {
            for (var i = 0; i < 3; i++)
            {
                var page = new SceneObject("bg" + i);
                page.AddComponent<GamePhotoBgImageView>().selfBgIndex = i;
            }
        }

        var holder = new SceneObject("StudioManager");
        // The holder stays inactive while the manager's fields are filled; activated first, the
        // manager would start without tips, effects and pick button.
        holder.SetActive(false);
        var manager = holder.AddComponent<GamePhotoSceneManager>();
        manager.oneFingerDragTip = new SceneObject("Tip_OneFinger");
        manager.TwoFingerDragTip = new SceneObject("Tip_TwoFinger");
        manager.pinchTip = new SceneObject("Tip_Pinch");
        manager.bgTip = new SceneObject("Tip_Background");
        for (var i = 0; i < effects; i++)
        {
            manager.photoParticleEffects.Add(new SceneObject("effect" + i).AddComponent<ParticleSystem>());
        }

        var pick = new SceneObject("PickButton").AddComponent<GameCommonIdButtonView>();
        pick.selfButtonId = GameButtonID.Photo_PickImageByAlbum;
        manager.pickImageBtn = pick;
        holder.SetActive(true);
        if (wait)
        {
            // Needs stepped frames, since the character and the picture answers, or the time
            // limit, come after activation.
            Assert.True(StepUntil(() => manager.CharacterReady));
        }

        return manager;
    }

    [Fact]
    public void Entering_holds_the_switch_until_she_is_dressed_and_three_pictures_answered_and_leaving_gives_her_scale_back()
    {
        var manager = Enter();

        Assert.Equal(["hold True", "hold False"], _sent);
        Assert.Equal(3, manager.initImageBgNum);
        Assert.Equal(5, Data.listPhotoImageData!.Count);
        Assert.Equal((PhotoBgType.ImageBg, false), _kinds[0]);
        // Taken before the manager is destroyed, because the model outlives it and its scale is
        // checked afterwards.
        var model = manager.mCharacterTrans!;
        Assert.Equal(GamePhotoSceneManager.StudioScale, model.LocalScale);
        Assert.Equal(GamePhotoSceneManager.CameraLocalPosition, Camera.Main!.SceneObject.LocalPosition);

        EngineObject.Destroy(manager.SceneObject);
        Host.Step();

        // The studio had set StudioScale on the model; leaving must undo that, or she would keep
        // the studio's size elsewhere.
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Empty(Data.listPhotoImageData);
        Assert.All(manager.photoParticleEffects, Assert.Null);
    }

    /// <summary>
    /// Three answers release the hold within 1.5 seconds. With none, the release comes between one
    /// second before and half a second after PictureWaitLimit.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(0, GamePhotoSceneManager.PictureWaitLimit)]
    public void The_hold_waits_for_three_picture_answers_and_lets_go_after_a_while_when_they_never_come(int answers, float seconds)
    {
        var manager = Enter(carousel: false, wait: false);
        // Without carousel views nobody asks for pictures, so after ten frames the hold must still
        // be on.
        Host.Step(10);
        Assert.Equal(["hold True"], _sent);
        var start = Time.GameTime;

        for (var i = 0; i < answers; i++)
        {
            Get<ResultAssetIconSignal>().Dispatch(new MirlAssetData());
        }

        Assert.True(StepUntil(() => manager.CharacterReady));
        Assert.Equal(["hold True", "hold False"], _sent);
        Assert.InRange(Time.GameTime - start, seconds - 1f, seconds + 0.5f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void The_hold_is_released_with_fewer_than_three_backgrounds_or_with_no_picture_views(int count, bool carousel)
    {
        var manager = Enter(carousel, backgrounds: count);

        Assert.Equal(["hold True", "hold False"], _sent);
        // The wait is capped at the three views but never exceeds the list: 5 backgrounds give 3,
        // 2 give 2 and 0 gives 0.
        Assert.Equal(Math.Min(3, count), manager.PicturesAwaited);
        Assert.True(count == 0 || Data.listPhotoImageData!.Count == count);
    }

    [Theory]
    [InlineData(PhotoBgType.ImageBg, true, false, false, true)]
    [InlineData(PhotoBgType.RealBg_FrontCamera, false, true, true, false)]
    [InlineData(PhotoBgType.RealBg_BackCamera, false, true, true, false)]
    public void Each_background_kind_shows_its_own_buttons(PhotoBgType type, bool toCamera, bool change, bool toPictures, bool pick)
    {
        var manager = Enter();

        manager.ProcessBgStatus(type, false);

        Assert.Equal((toCamera, change, toPictures, pick), (manager.mSwitchCameraModeObj!.ActiveSelf, manager.mChangeCameraObj!.ActiveSelf,
            manager.mSwitchImageModeObj!.ActiveSelf, manager.mPickImageObj!.ActiveSelf));
        Assert.Equal((type, false), _kinds[^1]);
    }

    [Fact]
    public void Without_a_camera_the_camera_button_says_so_and_the_studio_keeps_its_pictures()
    {
        var manager = Enter();
        // A source with no devices, set after entering, so that the button press is what discovers
        // the lack of a camera.
        manager.cameraSource = new Cameras();

        Get<GameCommonIdButtonSignal>().Dispatch(GameButtonID.Photo_SwitchToCamera);
        Host.Step(3);

        // The only entry is the one from entering; a failed switch must announce no new kind.
        Assert.Equal([PhotoBgType.ImageBg], _kinds.Select(k => k.Type));
        Assert.True(Get<Mirlix.UI.Modals.IModalityManager>().IsModalPresent);
        Assert.True(manager.mSwitchCameraModeObj!.ActiveSelf);
    }

    [Fact]
    public void The_camera_button_starts_on_the_back_camera_and_the_change_button_then_shows_the_front_one()
    {
        var manager = Enter();
        // The front camera is listed first, so starting on the back one shows that the choice goes
        // by facing and not by list order.
        manager.cameraSource = new Cameras(new DeviceCameraInfo("front", true), new DeviceCameraInfo("back", false));
        var ids = Get<GameCommonIdButtonSignal>();

        ids.Dispatch(GameButtonID.Photo_SwitchToCamera);
        Host.Step(2);
        ids.Dispatch(GameButtonID.Photo_ChangeCamera);
        ids.Dispatch(GameButtonID.Photo_SwitchToImageBg);
        ids.Dispatch(GameButtonID.None);

        // Skip(1) drops the entry made on entering. The None button adds nothing, so three kinds
        // remain from four dispatches.
        Assert.Equal([PhotoBgType.RealBg_BackCamera, PhotoBgType.RealBg_FrontCamera, PhotoBgType.ImageBg], _kinds.Skip(1).Select(k => k.Type));
        // Going back to pictures does not reset the facing, so the front camera chosen last is
        // still remembered.
        Assert.False(manager.mIsBackCamera);
    }

    [Fact]
    public void The_pick_button_sends_one_request_for_two_presses_within_a_second_and_a_half()
    {
        var manager = Enter();
        var button = manager.pickImageBtn!;

        button.OnPointerClick(null!);
        // Ten frames keep the second press inside the 1.5 second lock; the fifty after it carry
        // the third press past the lock.
        Host.Step(10);
        button.OnPointerClick(null!);
        Assert.Equal(1, _pickRequests);
        Host.Step(50);
        button.OnPointerClick(null!);

        Assert.Equal(2, _pickRequests);
        // Ends the pick that the last press left open, so it does not outlast the test.
        _gallery!.PendingPick?.Cancel();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_effect_button_never_plays_the_same_effect_twice_running_while_there_are_others(int count)
    {
        var manager = Enter(effects: count);
        var played = new List<int>();
        // Clears whatever is already playing, so that the search in the loop can find only the
        // effect just started.
        manager.photoParticleEffects.ForEach(e => e!.Stop(clear: true));

        for (var i = 0; i < 30; i++)
        {
            manager.photoSceneEffectController();
            // Gives -1 when nothing plays, which is the expected result for an empty effect list.
            played.Add(manager.photoParticleEffects.FindIndex(e => e!.IsPlaying));
            manager.photoParticleEffects.ForEach(e => e!.Stop(clear: true));
        }

        if (count == 0)
        {
            Assert.All(played, p => Assert.Equal(-1, p));
        }
        else if (count == 1)
        {
            Assert.All(played, p => Assert.Equal(0, p));
        }
        else
        {
            // The first choice already avoids effect 0, as if that one had just played. With two
            // effects the order is therefore fixed: 1, 0, 1, 0 and so on.
            Assert.NotEqual(0, played[0]);
            // Pairs each effect with the one after it, so a repeat anywhere in the thirty presses
            // fails.
            Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        }
    }

    [Fact]
    public void A_picked_picture_goes_into_the_middle_of_the_carousel_and_an_empty_pick_changes_nothing()
    {
        var manager = Enter();
        Data.PhotoStudioCenterImageIndex = 2;
        var picked = new MirlAssetData { targetCategoryType = AssetCategoryType.Photo_AlbumImage, targetIconPaths = ["/tmp/picked.png"] };

        // The path list has an entry but that entry is empty, which must count as no pick and
        // leave the five backgrounds alone.
        manager.ResultPickImageFromAlbum(new MirlAssetData { targetIconPaths = [""] });
        Assert.Equal(5, Data.listPhotoImageData!.Count);
        manager.ResultPickImageFromAlbum(picked);

        // The centre index set above, 2, decides the slot, so the picked picture is the one in the
        // middle.
        Assert.Same(picked, Data.listPhotoImageData[2]);
        // The reorder flag is true here, unlike on entry, where the same kind is announced with
        // false.
        Assert.Equal((PhotoBgType.ImageBg, true), _kinds[^1]);
    }

    [Fact]
    public void The_tips_close_up_from_the_left_as_they_are_completed_and_stay_hidden_on_the_next_visit()
    {
        var manager = Enter();
        Host.Step(10);
        // Neighbouring tips stand 100 apart.
        Assert.Equal((280f, 380f), (manager.TwoFingerDragTip!.LocalPosition.X, manager.pinchTip!.LocalPosition.X));

        // An upward swipe turns no page, yet it completes both the one-finger tip and the
        // background tip.
        manager.Swiped(SwipeDirection.Up, overCanvas: false);
        manager.TwoFingerDragged(ContinuousGesturePhase.Ended, 0f, overCanvas: false);
        Host.Step(10);

        Assert.Empty(_moves);
        Assert.Equal((false, false, false), (manager.oneFingerDragTip!.ActiveSelf, manager.bgTip!.ActiveSelf, manager.TwoFingerDragTip.ActiveSelf));
        // The other tips are hidden, so the pinch tip closes up to the first place, two steps of
        // 100 left of 380.
        Assert.Equal(180f, manager.pinchTip.LocalPosition.X);
        // Each completed name is stored with a semicolon in front, the first one included.
        Assert.Equal(";Tip_Background;Tip_OneFinger;Tip_TwoFinger", Get<GameRecordStateModel>().GetFinishedPhotoGestureTips());
    }

    [Fact]
    public void A_tip_named_inside_a_longer_completed_name_is_hidden_too()
    {
        // Completed tips are matched as substrings: "XTip_PinchY" contains "Tip_Pinch", so that
        // tip is hidden. A tip whose name is part of another's would be hidden along with it.
        var manager = Enter(finishedTips: "XTip_PinchY");

        Assert.False(manager.pinchTip!.ActiveSelf);
        Assert.True(manager.bgTip!.ActiveSelf);
    }

    [Fact]
    public void Gestures_that_start_over_a_control_do_nothing_and_complete_no_tip()
    {
        var manager = Enter();
        var camera = Camera.Main!.SceneObject;

        manager.DragStarted(new Vector2(640, 360), overCanvas: true);
        // Update and end carry no canvas flag, so the manager has to remember how the drag
        // started.
        manager.DragUpdated(new Vector2(700, 360), new Vector2(60, 0));
        manager.DragEnded(new Vector2(60, 0));
        manager.Swiped(SwipeDirection.Left, overCanvas: true);
        manager.TwoFingerDragged(ContinuousGesturePhase.Ended, 0f, overCanvas: true);
        // Pinched has no canvas argument and goes by this field, so the test sets it directly.
        manager.isCanvasTouched = true;
        manager.Pinched(ContinuousGesturePhase.Updated, 100f, 0.1f);
        manager.Pinched(ContinuousGesturePhase.Ended, 0f, 0.1f);

        Assert.Empty(_moves);
        Assert.Equal(GamePhotoSceneManager.CameraLocalPosition, camera.LocalPosition);
        Assert.Equal("", Get<GameRecordStateModel>().GetFinishedPhotoGestureTips());
    }

    [Fact]
    public void A_drag_beside_her_pages_the_carousel_and_a_swipe_moves_a_whole_page()
    {
        var manager = Enter();

        // This point lies beside the model, so the drag pages the carousel instead of moving her.
        manager.DragStarted(new Vector2(100, 600), overCanvas: false);
        manager.DragUpdated(new Vector2(160, 600), new Vector2(60, 0));
        manager.DragEnded(new Vector2(60, 0));
        manager.Swiped(SwipeDirection.Left, overCanvas: false);

        // Update and end both pass on the total of 60, differing only in the end flag. A left
        // swipe becomes a fixed -1000 with the end flag set, whatever its real length.
        Assert.Equal([(new Vector3(60, 0, 0), false), (new Vector3(60, 0, 0), true), (new Vector3(-1000, 0, 0), true)], _moves);
    }

    /// <summary>
    /// Spreading by 2000 takes the camera in to its near limit of 0.2, and closing by 2000 takes it
    /// out to 5.
    /// </summary>
    [Theory]
    [InlineData(2000f, 0.2f)]
    [InlineData(-2000f, 5f)]
    public void A_pinch_beyond_the_limits_leaves_the_camera_at_the_limit(float delta, float z)
    {
        var manager = Enter();
        // Pinched ignores input that began on a control, so the flag must be off for the camera to
        // move.
        manager.isCanvasTouched = false;

        manager.Pinched(ContinuousGesturePhase.Updated, delta, 1f);

        Assert.Equal(z, Camera.Main!.SceneObject.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_dragged_model_stays_inside_the_screen_margins()
    {
        var manager = Enter();
        var camera = Camera.Main!;
        var model = manager.mCharacterTrans!;
        // A point 0.3 above her root, projected to the screen, so that the drag starts on her and
        // not beside her.
        var grab = camera.WorldToScreenPoint(model.Position + new Vector3(0f, 0.3f, 0f));

        manager.DragStarted(new Vector2(grab.X, grab.Y), overCanvas: false);
        Assert.True(manager.isOperateCharacter);
        // The finger goes far outside the lower left corner, which forces the clamp on both axes.
        manager.DragUpdated(new Vector2(-500, -500), new Vector2(-900, -900));

        // The root follows the finger; the grab offset was taken from her own place.
        var grabbed = camera.WorldToScreenPoint(manager.mSceneRootTrans!.Position + manager.mHitPointOffset);
        // The margin is 40 units scaled by the screen ratio, and it applies to the grabbed point,
        // not to her root.
        Assert.Equal(40f * manager.pRatioX, grabbed.X, 1);
        Assert.Equal(40f * manager.pRatioY, grabbed.Y, 1);
        Assert.Empty(_moves);
    }

    /// <summary>
    /// Offers a fixed device list. An empty one plays a machine without a camera.
    /// </summary>
    private sealed class Cameras(params DeviceCameraInfo[] devices) : ICameraSource
    {
        public IReadOnlyList<DeviceCameraInfo> Devices => devices;

        public DeviceCameraTexture Open(string deviceName, int width, int height, int fps) => new(deviceName, width, height, fps);
    }
}
