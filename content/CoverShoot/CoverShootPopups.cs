using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.TShow;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.CoverShoot;

/// <summary>
/// The cover shoot's popups: the cover choice (three magazine cards), the first-visit tutorial and the shot choice
/// (three shot cards, the clock, the save and done buttons). Madame Vela, the editor, presents each of them. Parts
/// that fly in start off screen; the popups' views move them to their places.
/// </summary>
public static class CoverShootPopups
{
    public const string SelectCoverTemplate = GameCoverShootSceneManager.SelectCoverTemplate;
    public const string TutorialTemplate = GameCoverShootSceneManager.TutorialTemplate;
    public const string ShotChoiceTemplate = "UIPrefabs/CoverShoot_SelectPhoto_Prefab";
    public const string Presenter = "Madame Vela";

    private const float OffScreen = -820f;

    /// <summary>Where the shot choice's cards hang (the chosen one ends at (0, 80) of it) and the middle of each
    /// card across the screen, in the canvas's units from the middle of the screen.</summary>
    private static readonly Vector2 ShotsAt = new(-300f, -10f);

    private static readonly float[] ShotColumns = [-480f, -240f, 340f];

    public static void Register()
    {
        // Modal templates sit in the framework folder that the modal handles' cascading lookup searches too.
        foreach (var prefix in new[] { "Framework/", "" })
        {
            Resources.Register(prefix + SelectCoverTemplate, () => SelectCover());
            Resources.Register(prefix + TutorialTemplate, () => Tutorial());
            Resources.Register(prefix + ShotChoiceTemplate, () => ShotChoice());
        }
    }

    public static SceneObject SelectCover()
    {
        var root = UiKit.ModalRoot("CoverShoot_SelectCover");
        root.AddComponent<AppModalView>();
        var view = root.AddComponent<GameCoverShootCoverPopupView>();
        Title(root, "Choose your magazine", "txt_cover_choose_title");

        var cards = UiKit.Node(root, "Covers", new Vector2(110f, 40f), new Vector2(10f, 10f));
        var normal = GameSprites.Card(Color.White, Color.FromBytes(240, 232, 246), Color.FromBytes(220, 210, 232), 16, 3f);
        var selected = GameSprites.Card(UiKit.Accent, UiKit.AccentDeep, Color.FromBytes(255, 236, 120), 16, 6f);
        var nodes = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var card = UiKit.Node(cards, "Cover" + (i + 1), new Vector2(-280f + i * 280f, OffScreen), new Vector2(236f, 320f));
            UiKit.Picture(card, normal, Color.White, raycast: true);
            var photo = UiKit.Node(card, "Photo", Vector2.Zero, new Vector2(216f, 296f));
            UiKit.Picture(photo, CoverShootArt.CardPhoto(i), Color.White);
            var art = UiKit.Node(card, "CoverArt", Vector2.Zero, new Vector2(216f, 296f));
            UiKit.Picture(art, null, Color.White);
            var picture = art.AddComponent<CoverArtPicture>();
            picture.picturePath = CoverShootArt.CoverPath(i);
            var cover = i;
            picture.linePaths = Enumerable.Range(0, 4).Select(k => CoverLineLayout.LinesPath(cover, k / 2, (CoverColumn)(k % 2))).ToArray();
            picture.lineImages = Enumerable.Range(0, 2).Select(b => (Image?)UiKit.Picture(UiKit.Node(art, "Lines" + (b + 1), Vector2.Zero, Vector2.One), null, Color.White)).ToArray();
            picture.faceOnCover = CoverShootArt.CardFace;
            var coverView = card.AddComponent<CoverView>();
            (coverView.mCoverIndex, coverView.mPopupView, coverView.mBGSpr_Normal, coverView.mBGSpr_Select) = ((CoverIndex)i, view, normal, selected);
            card.AddComponent<CoverShootButton>().action = CoverShootButtonAction.SelectCover;
            nodes[i] = card;
        }

        (view.mCoverBG1, view.mCoverBG2, view.mCoverBG3) = (nodes[0], nodes[1], nodes[2]);
        (view.mCharacter, view.mTalk) = Presenting(root, "Which magazine will you grace? Tap a cover, then start the shoot!", "txt_cover_choose_talk");
        var start = Button(root, "StartShoot", "Start shooting", "txt_cover_start", new Vector2(490f, -275f), new Vector2(240f, 70f), UiKit.Accent);
        start.AddComponent<CoverShootButton>().action = CoverShootButtonAction.ConfirmCover;
        return root;
    }

    public static SceneObject Tutorial()
    {
        var root = UiKit.ModalRoot("CoverShoot_Tutorial");
        root.AddComponent<AppModalView>();
        var view = root.AddComponent<GameCoverShootTurorialPopupView>();
        var panel = UiKit.Panel(root, "Card", new Vector2(60f, 40f), new Vector2(600f, 330f), UiKit.Paper, 30);
        UiKit.Label(panel, "Title", "How to shoot a cover", 36, new Vector2(0f, 118f), new Vector2(560f, 52f), UiKit.AccentDeep, style: FontStyle.Bold);
        var steps = new[]
        {
            ("1", "Tap the shutter for each of her three poses.", "txt_cover_tutorial_1"),
            ("2", "Your cover frames every picture.", "txt_cover_tutorial_2"),
            ("3", "Then pick the best shot and save it.", "txt_cover_tutorial_3"),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            var (number, text, key) = steps[i];
            var y = 52f - i * 58f;
            var badge = UiKit.Node(panel, "Step" + number, new Vector2(-240f, y), new Vector2(44f, 44f));
            UiKit.Picture(badge, UiShapes.Circle(64), UiKit.Lilac);
            UiKit.Label(badge, "Number", number, 24, Vector2.Zero, new Vector2(44f, 44f), Color.White, style: FontStyle.Bold);
            ShellTemplates.Localised(UiKit.Label(panel, "Text" + number, text, 23, new Vector2(30f, y), new Vector2(460f, 50f), UiKit.Ink, TextAnchor.MiddleLeft), key);
        }

        var ok = Button(panel, "Ok", "Got it!", "txt_cover_ok", new Vector2(0f, -124f), new Vector2(200f, 62f), UiKit.Accent);
        ok.AddComponent<CoverShootButton>().action = CoverShootButtonAction.CloseTutorial;
        (view.mCharacter, view.mTalk) = Presenting(root, "Ready? Let's make her a star!", "txt_cover_tutorial_talk");
        return root;
    }

    public static SceneObject ShotChoice()
    {
        var root = UiKit.ModalRoot("CoverShoot_SelectPhoto");
        root.AddComponent<AppModalView>();
        var view = root.AddComponent<GameCoverShootPhotoPopupView>();
        root.AddComponent<CoverShotCountdownStarter>();
        Title(root, "Choose your cover shot", "txt_cover_shot_title");

        var clock = UiKit.Node(root, "Clock", new Vector2(500f, 300f), new Vector2(170f, 58f));
        UiKit.Picture(clock, UiShapes.RoundedRect(26), UiKit.Ink.WithAlpha(0.85f));
        var dot = UiKit.Node(clock, "Dot", new Vector2(-56f, 0f), new Vector2(16f, 16f));
        UiKit.Picture(dot, UiShapes.Circle(32), Color.FromBytes(255, 90, 110));
        view.mClockText = UiKit.Label(clock, "Time", "00:30", 30, new Vector2(14f, 0f), new Vector2(120f, 50f), Color.White, style: FontStyle.Bold);

        // The shots stand around her, not over her: the camera stays on the close portrait after the third shot, her
        // face in the middle of the screen, and a card over it would leave only her hair to see (the back of her
        // head, as it reads). Two cards on her left, one on her right; the chosen card comes to rest at (0, 80) of
        // "Shots", on her left beside her face.
        var cards = UiKit.Node(root, "Shots", ShotsAt, new Vector2(10f, 10f));
        var normal = CoverShootArt.SlotFrame(false);
        var selected = CoverShootArt.SlotFrame(true);
        var views = new PhotoView[3];
        for (var i = 0; i < 3; i++)
        {
            var card = UiKit.Node(cards, "Shot" + (i + 1), new Vector2(ShotColumns[i] - ShotsAt.X, OffScreen), new Vector2(228f, 308f));
            UiKit.Picture(card, normal, Color.White, raycast: true);
            var picture = UiKit.Node(card, "Picture", Vector2.Zero, new Vector2(210f, 287f));
            var slot = card.AddComponent<PhotoView>();
            (slot.mPhotoIndex, slot.mPhotoContent, slot.mBGSpr_Normal, slot.mBGSpr_Select, slot.mPopupView) =
                ((PhotoIndex)i, UiKit.Picture(picture, null, Color.White), normal, selected, view);
            card.AddComponent<CoverShootButton>().action = CoverShootButtonAction.SelectShot;
            views[i] = slot;
        }

        (view.mPhotoView1, view.mPhotoView2, view.mPhotoView3) = (views[0], views[1], views[2]);
        (view.mCharacter, view.mPeopleTalk) = Presenting(root, "Gorgeous! Which one goes on the cover?", "txt_cover_shot_talk");

        view.mBtnOk = Button(root, "Ok", "OK", "txt_cover_ok_short", new Vector2(490f, -275f), new Vector2(170f, 70f), UiKit.Accent);
        view.mBtnOk.AddComponent<CoverShootButton>().action = CoverShootButtonAction.ConfirmShot;
        view.mBtnOk.SetActive(false);
        view.mBtnSave = Button(root, "Save", "Save", "txt_cover_save", new Vector2(390f, -275f), new Vector2(150f, 66f), UiKit.Mint);
        view.mBtnSave.AddComponent<GameCommonIdButtonView>().selfButtonId = GameButtonID.CoverShoot_SavePhoto;
        view.mBtnSave.SetActive(false);
        view.mBtnDone = Button(root, "Done", "Done", "txt_cover_done", new Vector2(555f, -275f), new Vector2(150f, 66f), UiKit.Lilac);
        // Done closes the popup and leads to the map.
        view.mBtnDone.GetComponent<Button>()!.OnClick.AddPersistentListener(view, v => v.popupViewDisAppear());
        SceneButtons.LoadLevel(view.mBtnDone, GameSceneId.Map, layer: ButtonLayerType.Popup);
        view.mBtnDone.SetActive(false);
        CoverPreview(root);
        return root;
    }

    /// <summary>The cover as it stands: a small framed copy on the right of the chosen shot (nothing before a shot
    /// is chosen).</summary>
    private static void CoverPreview(SceneObject root)
    {
        var cover = UiKit.Node(root, "CoverPreview", new Vector2(566f, 60f), new Vector2(128f, 176f));
        UiKit.Picture(cover, UiShapes.RoundedRect(10), UiKit.Paper);
        var photo = UiKit.Node(cover, "ShowPhoto", Vector2.Zero, new Vector2(116f, 164f));
        UiKit.Picture(photo, null, Color.White);
        photo.AddComponent<ShowPhotoView>();
    }

    private static void Title(SceneObject root, string text, string key)
    {
        var plate = UiKit.Node(root, "TitlePlate", new Vector2(0f, 300f), new Vector2(560f, 66f));
        UiKit.Picture(plate, UiShapes.RoundedRect(30), UiKit.Paper.WithAlpha(0.95f));
        ShellTemplates.Localised(UiKit.Label(plate, "Title", text, 34, Vector2.Zero, new Vector2(540f, 60f), UiKit.AccentDeep, style: FontStyle.Bold), key);
    }

    /// <summary>The editor's figure low on the left, between the scene's film strip (and its Map button) and her
    /// speech bubble, clear of both (her view raises it to y 95 of its anchor); the bubble at the foot (slid in to x 40
    /// of its anchor, grown from nothing), its tail towards her.</summary>
    private static (SceneObject Character, SceneObject Talk) Presenting(SceneObject root, string text, string key)
    {
        var characterAnchor = UiKit.Node(root, "PresenterAnchor", new Vector2(-290f, -322f), new Vector2(10f, 10f));
        var character = UiKit.Node(characterAnchor, "Presenter", new Vector2(0f, -420f), new Vector2(164f, 200f));
        var badge = UiKit.Node(character, "Portrait", new Vector2(0f, 18f), new Vector2(150f, 150f));
        UiKit.Picture(badge, Portraits.Of(Presenter), Color.White);
        var plate = UiKit.Node(character, "NamePlate", new Vector2(0f, -74f), new Vector2(164f, 36f));
        UiKit.Picture(plate, UiShapes.RoundedRect(16), UiKit.AccentDeep);
        UiKit.Label(plate, "Name", Presenter, 19, Vector2.Zero, new Vector2(156f, 32f), Color.White, style: FontStyle.Bold);

        var talkAnchor = UiKit.Node(root, "TalkAnchor", new Vector2(20f, -275f), new Vector2(10f, 10f));
        var talk = UiKit.Node(talkAnchor, "Talk", new Vector2(-300f, 0f), new Vector2(470f, 96f));
        talk.LocalScale = Vector3.Zero;
        UiKit.Picture(talk, UiShapes.RoundedRect(28), UiKit.Paper);
        var tail = UiKit.Node(talk, "Tail", new Vector2(-226f, -14f), new Vector2(24f, 24f));
        tail.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        UiKit.Picture(tail, UiShapes.RoundedRect(4), UiKit.Paper);
        ShellTemplates.Localised(UiKit.Label(talk, "Text", text, 22, Vector2.Zero, new Vector2(430f, 86f), UiKit.Ink), key);
        return (character, talk);
    }

    private static SceneObject Button(SceneObject parent, string name, string caption, string key, Vector2 position, Vector2 size, Color colour)
    {
        var button = UiKit.Button(parent, name, caption, position, size, colour, 28);
        if (button.SceneObject.FindChild("Label")?.GetComponent<Text>() is { } label)
        {
            ShellTemplates.Localised(label, key);
        }

        return button.SceneObject;
    }
}
