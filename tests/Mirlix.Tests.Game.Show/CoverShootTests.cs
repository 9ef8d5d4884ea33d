/*
 * Drives the cover shoot from the shutter press through the choice of a shot to the choice of a
 * cover, and checks the crop and capture arithmetic beneath it. Tests write the current selection
 * and the captured pictures into the bound GameData, which the views read, so both sides share
 * that state. Time moves by hand: Host.Step(n, 0.05f) runs n frames of 0.05 seconds, and the step
 * counts are picked to land inside or beyond an animation or countdown. Shoot builds the camera
 * and shutter, Popup builds the shot choice with its three cards. Signal listeners have to be
 * attached before the action whose signals they collect.
 */
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show;

public class CoverShootTests : ShellFixture
{
    /// <summary>The shot choice's words for the chosen shot are a random pick: seeded, every run says the same.</summary>
    public CoverShootTests() => RandomSource.Shared = new Random(44);

    private static GameData Data => Get<GameData>();

    /// <summary>
    /// The width is the height times 562 / 768, capped at the screen width: 1080 gives 790.3125 and
    /// 720 gives 526.875, while a screen 500 wide and 1080 high would need 790.3125 and so gets its
    /// full 500.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 790.3125f)]
    [InlineData(1280, 720, 526.875f)]
    [InlineData(500, 1080, 500f)]
    public void The_cover_crop_keeps_562_to_768_within_the_screen(int width, int height, float crop) =>
        Assert.Equal(crop, CoverShotCapture.CropWidth(width, height), 4);

    [Fact]
    public void A_capture_is_the_centred_cover_shaped_part_without_alpha()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();

        var picture = CoverShotCapture.CaptureScreen(camera, 1920, 1080);

        // The fractional width of 790.3125 ends up as 790 whole pixels. The two checks after this
        // one hold the capture to leaving no render target behind, on the camera or as the active
        // one, since later drawing would otherwise go there instead of to the screen.
        Assert.Equal((790, 1080, TextureFormat.RGB24), (picture.Width, picture.Height, picture.Format));
        Assert.Null(camera.TargetTexture);
        Assert.Null(RenderTexture.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_as_wide_as_the_cover_shows_what_the_middle_of_the_screen_wide_one_does(bool orthographic)
    {
        // The capture renders only the cover's part: every point must land where the crop of the whole picture had it.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.SceneObject.Position = new Vector3(0.3f, 1.2f, -2f);
        var whole = new RenderTexture(1280, 720, 24);
        // 526 is the whole-pixel part of the 526.875 crop for a height of 720. Both targets share
        // that height, so the picture keeps its scale and loses width at the sides alone.
        var part = new RenderTexture(526, 720, 24);
        foreach (var point in new[] { new Vector3(0.1f, 1.1f, 0.5f), new Vector3(0.6f, 1.5f, 1.5f), new Vector3(0.2f, 0.9f, 3f) })
        {
            camera.TargetTexture = whole;
            var inWhole = camera.WorldToScreenPoint(point);
            camera.TargetTexture = part;
            var inPart = camera.WorldToScreenPoint(point);
            // The centred part begins (1280 - 526) / 2 = 377 pixels from the left of the whole
            // picture, so a point at X 640 there has to land at 263 here, with Y unchanged. Points
            // at different depths are used because a perspective camera places them differently,
            // while an orthographic one does not.
            Assert.Equal(inWhole.X - (1280 - 526) / 2f, inPart.X, 2);
            Assert.Equal(inWhole.Y, inPart.Y, 2);
        }

        camera.TargetTexture = null;
    }

    [Fact]
    public void Three_shots_fill_the_three_slots_then_the_shutter_hides_and_opens_the_shot_choice()
    {
        var (shutter, drift) = Shoot();
        var resets = Heard<CameraResetSignal, int>();
        var slots = new List<PhotoIndex>();
        Get<PhotoSpriteChangeSingnal>().AddListener((slot, _) => slots.Add(slot));

        for (var shot = 0; shot < 3; shot++)
        {
            // The first press starts a shot. The second comes 0.15 seconds later, while the drift
            // is stopped for that shot, and must be ignored: the slot list below would hold more
            // than three entries otherwise. The 1.5 seconds after it let the shot finish before
            // the next round.
            shutter.Press();
            Host.Step(3, 0.05f);
            Assert.Same(drift.SceneObject, Camera.Main!.SceneObject);
            Assert.False(drift.CanShowCameraAni);
            shutter.Press();
            Host.Step(30, 0.05f);
        }

        Assert.Equal([PhotoIndex.Photo0_ID, PhotoIndex.Photo1_ID, PhotoIndex.Photo2_ID], slots);
        // A reset goes out between shots and carries the index of the shot to come, so the third
        // shot, which has no successor, sends none.
        Assert.Equal([1, 2], resets);
        Assert.Equal(PhotoIndex.Photo2_ID, Data.CurSelectPhotoIndex);
        Assert.EndsWith("Mirlix_Vestra_CoverShoot_2.png", Data.getCurPhotoPath());
        Assert.True(File.Exists(Data.getCurPhotoPath()));
        // Once written, a shot is only shown: its pixels go once the device holds them, and it can be shown again.
        Assert.All(slots, slot =>
        {
            var shot = Data.getPhotoSprite(slot)!;
            Assert.False(((Texture2D)shot.Texture!).IsReadable);
            Assert.NotNull(CoverShotCapture.ToUiSprite(shot));
        });
        // After the third shot the shutter is back in its starting state, with the count at 0 and
        // the frame off, and hidden behind the modal that its template name opened.
        Assert.False(shutter.SceneObject.ActiveSelf);
        Assert.Equal(0, shutter.mClickTime);
        Assert.False(shutter.mPhotoBG!.ActiveSelf);
        Assert.True(Get<IModalityManager>().IsModalPresent);
    }

    [Fact]
    public void A_shot_that_cannot_be_written_leaves_the_shutter_usable()
    {
        var (shutter, _) = Shoot();
        var hidden = 0;
        Get<Mirlix.Scenes.Transitions.HideUISplashScreenSignal>().AddListener(_ => hidden++);
        // A directory standing at the path of shot 0 makes the file write fail. It has to exist
        // before the press.
        Directory.CreateDirectory(GamePluginManager.ScreenshotPath(GameCameraPhotoButtonView.ShotName + 0));

        shutter.Press();
        Host.Step(10, 0.05f);

        // In order: no longer busy, frame off, no shot counted, and the splash screen hidden
        // exactly once. A flag left set here would block further presses after a failed write.
        Assert.Equal((false, false, 0, 1), (shutter.isCameraing, shutter.mPhotoBG!.ActiveSelf, shutter.mClickTime, hidden));
        Assert.Null(Data.getPhotoSprite(PhotoIndex.Photo0_ID));
        Assert.True(Host.Log.Contains("cannot write"));
    }

    [Fact]
    public void Resetting_the_shoot_frees_the_captured_pictures()
    {
        var texture = new Texture2D(4, 4);
        var first = CoverShotCapture.Picture(texture);
        Data.setCoverPhotoAttribute(PhotoIndex.Photo1_ID, first, "a.png");
        var second = CoverShotCapture.Picture(new Texture2D(4, 4));
        Data.setCoverPhotoAttribute(PhotoIndex.Photo1_ID, second, "b.png");
        // Putting a second picture into an occupied slot has to release the first one's texture,
        // or repeated shots would pile up textures. The step lets the release take effect before
        // the check.
        Host.Step();
        Assert.False(texture.IsAlive);

        Data.resetCoverPhotoAttribute();
        Host.Step();

        Assert.False(second.Texture.IsAlive);
        Assert.Null(Data.getPhotoSprite(PhotoIndex.Photo1_ID));
    }

    [Fact]
    public void The_countdown_runs_to_zero_and_starts_the_choice_once()
    {
        var popup = Popup();
        Data.CurSelectPhotoIndex = PhotoIndex.Photo1_ID;
        popup.StartCountdown();
        Assert.Equal("00:30", popup.mClockText!.Value);
        // 21 steps are 1.05 seconds, just past the first whole second, so the clock reads 29.
        Host.Step(21, 0.05f);
        Assert.Equal("00:29", popup.mClockText.Value);

        // 35 more seconds run well past the 30, which shows that the clock stops at 00:00 and
        // leaves time for the cards to move. Photo1 is held by the second card, so that one stays
        // as the chosen view while the other two end up at height 768.
        Host.Step(700, 0.05f);

        Assert.Equal("00:00", popup.mClockText.Value);
        Assert.Same(popup.mPhotoView2, popup.ChosenView);
        Assert.True(popup.mBtnSave!.ActiveSelf);
        Assert.Equal(768, popup.mPhotoView1!.SceneObject.LocalPosition.Y, 1);
        Assert.Equal(768, popup.mPhotoView3!.SceneObject.LocalPosition.Y, 1);
    }

    [Fact]
    public void Ok_stops_the_clock_freezes_the_cards_and_save_sends_the_chosen_shot_each_time()
    {
        var popup = Popup();
        // The picture may be null here because saving sends the stored path, not the sprite.
        Data.setCoverPhotoAttribute(PhotoIndex.Photo0_ID, null, "/shots/zero.png");
        Data.CurSelectPhotoIndex = PhotoIndex.Photo0_ID;
        var saved = Heard<PhotoAlbumSaveImageSignal, string>();
        // These two seconds pass before the countdown starts and must not count. The 45 steps
        // after the start are 2.25 seconds, which leaves the clock at 00:28.
        Host.Step(40, 0.05f);
        popup.StartCountdown();
        Host.Step(45, 0.05f);

        popup.BtnSelectShotOKClick();
        // A repeated OK must change nothing. Three seconds later the clock still has to read
        // 00:28, and the tap on the second card must not move the selection away from Photo0.
        popup.BtnSelectShotOKClick();
        Host.Step(60, 0.05f);
        popup.mPhotoView2!.PhotoClicked();
        var ids = Get<GameCommonIdButtonSignal>();
        ids.Dispatch(GameButtonID.CoverShoot_SavePhoto);
        // An id other than the save one sends no path, so the three dispatches yield two saves.
        ids.Dispatch(GameButtonID.None);
        ids.Dispatch(GameButtonID.CoverShoot_SavePhoto);

        Assert.Equal("00:28", popup.mClockText!.Value);
        Assert.Equal(PhotoIndex.Photo0_ID, Data.CurSelectPhotoIndex);
        Assert.Equal(["/shots/zero.png", "/shots/zero.png"], saved);
    }

    [Fact]
    public void A_slot_marks_its_selection_and_only_its_own_slot_flies_a_new_shot_in()
    {
        var normal = UiSprite.FromTexture(new UiTexture(2, 2));
        var selected = UiSprite.FromTexture(new UiTexture(2, 2));
        // Builds a slot whose own Image shows the selection frame and whose child Image holds the
        // shot. The fields are filled inside the Make callback, before the first step runs.
        PhotoView Slot(PhotoIndex index) => Make<PhotoView>(view =>
        {
            view.mPhotoIndex = index;
            view.mBGSpr_Normal = normal;
            view.mBGSpr_Select = selected;
            view.SceneObject.AddComponent<Image>();
            var content = new SceneObject("content");
            content.SetParent(view.SceneObject, keepWorld: false);
            view.mPhotoContent = content.AddComponent<Image>();
        });
        var zero = Slot(PhotoIndex.Photo0_ID);
        var one = Slot(PhotoIndex.Photo1_ID);
        Host.Step();
        Assert.False(one.mPhotoContent!.SceneObject.ActiveSelf);

        Data.CurSelectPhotoIndex = PhotoIndex.Photo1_ID;
        // Storing the picture is what makes the slots react, and they do so at once: the checks
        // below run without a step in between. The selection is set first so that slot one is
        // already the current one when its picture arrives.
        Data.setCoverPhotoAttribute(PhotoIndex.Photo1_ID, CoverShotCapture.Picture(new Texture2D(3, 5)), "x.png");

        Assert.Same(selected, one.GetComponent<Image>()!.Sprite);
        Assert.Same(normal, zero.GetComponent<Image>()!.Sprite);
        Assert.Equal(Vector3.One, one.SceneObject.LocalScale);
        Assert.True(one.IsFlying);
        Assert.False(zero.IsFlying);
        Assert.Equal((3, 5), (one.mPhotoContent.Sprite!.Texture.Width, one.mPhotoContent.Sprite.Texture.Height));
        // Two seconds are enough for the flight to end.
        Host.Step(40, 0.05f);
        Assert.False(one.IsFlying);
    }

    [Fact]
    public void Cover_cards_ignore_taps_while_the_popup_is_busy_and_the_confirmation_reports_once()
    {
        var analytics = new RecordingAnalytics();
        Framework.GetInstance<GamePluginManager>().flurryAnalystics = analytics;
        var normal = UiSprite.FromTexture(new UiTexture(2, 2));
        var selected = UiSprite.FromTexture(new UiTexture(2, 2));
        var popup = Make<GameCoverShootCoverPopupView>();
        var cards = new[] { CoverIndex.Zorevivido_ID, CoverIndex.Vezi_ID, CoverIndex.MirlBook_ID }.Select(index =>
            Make<CoverView>(card =>
            {
                card.mCoverIndex = index;
                card.mPopupView = popup;
                card.mBGSpr_Normal = normal;
                card.mBGSpr_Select = selected;
                card.SceneObject.AddComponent<Image>();
            })).ToArray();
        var confirmed = 0;
        Get<CoverShootSelectCoverSignal>().AddListener(() => confirmed++);
        Host.Step();
        Assert.Same(selected, cards[0].GetComponent<Image>()!.Sprite);

        // This tap follows the popup's creation by a single step, while it is still busy, so the
        // first cover stays selected. The same tap is accepted two seconds later.
        cards[2].CoverClicked();
        Assert.Equal(CoverIndex.Zorevivido_ID, Data.CurSelectCoverIndex);
        Host.Step(40, 0.05f);
        cards[2].CoverClicked();
        // Confirming makes the popup busy again, so the tap on the second card right after it is
        // dropped and the third cover remains the choice that is reported.
        popup.selectCoverShoot();
        cards[1].CoverClicked();
        Host.Step(25, 0.05f);

        Assert.Equal(CoverIndex.MirlBook_ID, Data.CurSelectCoverIndex);
        Assert.Equal([normal, normal, selected], cards.Select(c => c.GetComponent<Image>()!.Sprite));
        Assert.Equal(["Cover_Shoot_Selection Selected=Blue_Magazine"], analytics.Events);
        Assert.Equal(1, confirmed);
    }

    private (GameCameraPhotoButtonView Shutter, CoverShootCameraAni Drift) Shoot()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().Depth = -100;
        // The camera is switched off while the drift component is added, so that its positions and
        // angles, one per shot, are in place before it starts. Switching it on then moves the
        // camera to the first position, as checked below.
        camera.SetActive(false);
        var drift = camera.AddComponent<CoverShootCameraAni>();
        drift.mCameraPos = [new Vector3(0, 1, -2), new Vector3(0.1f, 1, -2), new Vector3(-0.1f, 1, -2)];
        drift.mCameraAngel = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        camera.SetActive(true);
        var shutter = Make<GameCameraPhotoButtonView>(view =>
        {
            view.mPhotoBG = new SceneObject("frame");
            view.mPhotoBG.AddComponent<Image>();
            view.mPhotoBG.SetActive(false);
            view.targetTemplateStr = "UIPrefabs/TestShotChoice";
        });
        // The third shot opens this template by the name given to the shutter, so it must be
        // registered before the shots are taken.
        Resources.Register("UIPrefabs/TestShotChoice", () =>
        {
            var template = SceneObject.CreateTemplate("choice");
            template.AddComponent<AppModalView>();
            return template;
        });
        Assert.True(drift.CanShowCameraAni);
        Assert.Equal(new Vector3(0, 1, -2), camera.LocalPosition);
        return (shutter, drift);
    }

    private GameCoverShootPhotoPopupView Popup()
    {
        PhotoView Card(PhotoIndex index) => Make<PhotoView>(view => view.mPhotoIndex = index);
        return Make<GameCoverShootPhotoPopupView>(popup =>
        {
            // Views are numbered from 1 and photos from 0, so view n holds photo n - 1. The cards
            // exist before the popup does, hence their link back to it is set in this callback.
            popup.mPhotoView1 = Card(PhotoIndex.Photo0_ID);
            popup.mPhotoView2 = Card(PhotoIndex.Photo1_ID);
            popup.mPhotoView3 = Card(PhotoIndex.Photo2_ID);
            foreach (var card in new[] { popup.mPhotoView1, popup.mPhotoView2, popup.mPhotoView3 })
            {
                card.mPopupView = popup;
            }

            popup.mClockText = new SceneObject("clock").AddComponent<Text>();
            popup.mBtnOk = new SceneObject("ok");
            popup.mBtnSave = new SceneObject("save");
            popup.mBtnSave.SetActive(false);
            popup.mBtnDone = new SceneObject("done");
        });
    }
}
