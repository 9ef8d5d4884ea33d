/*
 * Plays the phone message popup from the pending message to the scene handed to the map, and
 * checks the sender view and the ringing phone button. Open puts a message type into GameData,
 * dispatches the signal that creates the popup and steps two frames, so the popup is ready to
 * inspect. Closing goes through GamePhoneMessageCloseSignal or a button, and the result comes back
 * through GamePhoneMessageDestorySignal once the closing animation has ended. Tests that open
 * several popups must step past that animation first, because Popup finds the first one in the
 * scene.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Phone;
using Mirlix.Game.Shell.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class PhoneMessageTests : ShellFixture
{
    protected override bool WithTitle => false;

    private readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// The recorder goes in before any popup exists, so the event logged on opening is caught too.
    /// xUnit builds a new instance for each test, which gives each an empty recorder.
    /// </summary>
    public PhoneMessageTests() => Framework.GetInstance<GamePluginManager>().flurryAnalystics = _analytics;

    private static GameData Data => Get<GameData>();

    private static GamePhoneMessageAutoCountoller? Popup => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>();

    /// <summary>
    /// The popup must exist as soon as the signal returns, since it is looked up before any frame
    /// runs. That gap is where beforeFirstFrame can change it. The pending type is set after the
    /// message data is initialised, so it is the value the popup finds.
    /// </summary>
    private GamePhoneMessageAutoCountoller Open(PhoneMsgType pending, Action<GamePhoneMessageAutoCountoller>? beforeFirstFrame = null)
    {
        Data.InitMesssageData();
        Data.curMsg = pending;
        Get<GamePhoneMessageSignal>().Dispatch();
        var popup = Popup!;
        beforeFirstFrame?.Invoke(popup);
        Host.Step(2);
        return popup;
    }

    /// <summary>
    /// Names are compared without regard to case, and the component order is kept, so a comparison
    /// with two button texts checks their order as well.
    /// </summary>
    private static List<string> Texts(SceneObject root, string name) =>
        root.GetComponentsInChildren<Text>().Where(t => t.SceneObject.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(t => t.Value).ToList();

    [Fact]
    public void The_popup_takes_the_pending_message_and_shows_its_layout_text_sender_and_buttons()
    {
        var popup = Open(PhoneMsgType.FirstPlayNextTwo);

        // Opening uses the message up: the type moves to the popup and nothing is left pending in
        // GameData.
        Assert.False(Data.hasMsg);
        Assert.Equal(PhoneMsgType.FirstPlayNextTwo, popup._CurPopupMsgType);
        // The key 1.3 is also the ending of the text key txt_message_1.3 checked below, so the
        // message type fixes the scene, the analytics key and the text together.
        Assert.Equal((GameSceneId.TShow, "1.3"), (popup._GameSceneId, popup.mFlurryKey));
        Assert.False(popup.SceneObject.FindChild("Window/Panel/LayoutEmpty")!.ActiveSelf);
        Assert.Equal(new[] { GameLocalization.Get("txt_message_1.3") }, Texts(popup.SceneObject, "ClassContentText"));
        Assert.Equal(new[] { "Later", "Let's go!" }, Texts(popup.SceneObject, "ClassBtnText"));
        Assert.Equal("Madame Vela", popup.designerTrans!.GetComponent<GamePhoneMessageDesignerView>()!.text!.Value);
        Assert.Contains("Phone_Invitation_Message Message=First_Time_Flow_Go_To_Show", _analytics.Events);
    }

    [Fact]
    public void With_nothing_pending_the_empty_layout_shows_without_a_sender_and_its_one_button()
    {
        var popup = Open(PhoneMsgType.None);
        var designer = popup.designerTrans!.GetComponent<GamePhoneMessageDesignerView>()!;

        Assert.False(popup.SceneObject.FindChild("Window/Panel/LayoutMessage")!.ActiveSelf);
        // The sender picture's parent is what gets switched off, so the image's own active flag
        // would not show this.
        Assert.False(designer.image!.SceneObject.Parent!.ActiveSelf);
        Assert.Equal("portrait_empty", designer.titleSender0!.Sprite!.Name);
        Assert.Equal(new[] { "OK" }, Texts(popup.SceneObject, "ClassBtnText"));
        Assert.Contains("Phone_Invitation_Message Message=Empty", _analytics.Events);
    }

    [Fact]
    public void The_dress_code_message_quotes_the_styles_in_red_and_a_one_button_text_hides_the_second_button()
    {
        var popup = Open(PhoneMsgType.FirstPlayNext);
        var text = Texts(popup.SceneObject, "ClassContentText").Single();
        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Close);
        // Forty frames carry the first popup through its closing animation; otherwise the next
        // Open could return the old popup.
        Host.Step(40);
        var first = Open(PhoneMsgType.FirstPlay);

        Assert.DoesNotContain("XXX", text);
        // Both styles are compared with the values held in GameData, so the test holds whichever
        // dress code was drawn.
        Assert.Contains("<color=red>" + Data.CurMasterProperty + "</color> & <color=red>" + Data.CurDeputyProperty + "</color>", text);
        Assert.False(first.SceneObject.FindChild("Window/Panel/LayoutMessage/GoButton")!.ActiveSelf);
        Assert.Equal(GameLocalization.Get("txt_message_1.1"), Texts(first.SceneObject, "ClassContentText").Single());
    }

    /// <summary>
    /// Only Go passes the popup's scene on. Later and Close both report None and log the same
    /// event.
    /// </summary>
    [Theory]
    [InlineData(PhoneMessageCloseStatus.Go, GameSceneId.TShow, "Phone_Invitation_Accepted Message=First_Time_Flow_Go_To_Show")]
    [InlineData(PhoneMessageCloseStatus.Later, GameSceneId.None, "Phone_Clicked_Close Message=First_Time_Flow_Go_To_Show")]
    [InlineData(PhoneMessageCloseStatus.Close, GameSceneId.None, "Phone_Clicked_Close Message=First_Time_Flow_Go_To_Show")]
    public void A_button_closes_the_popup_once_and_tells_the_map_the_chosen_scene(PhoneMessageCloseStatus status, GameSceneId chosen, string logged)
    {
        var gone = new List<(GameSceneId, PhoneMsgType)>();
        Get<GamePhoneMessageDestorySignal>().AddListener((scene, type) => gone.Add((scene, type)));
        var popup = Open(PhoneMsgType.FirstPlayNextTwo);
        var button = popup.GetComponentsInChildren<GamePhoneMessageButtonView>().FirstOrDefault(b => b.btnStatus == status);
        if (button is null)
        {
            // The template has no button of that status: a button of another popup might send it.
            button = popup.SceneObject.AddComponent<GamePhoneMessageButtonView>();
            button.btnStatus = status;
        }

        // Three close requests follow each other, and only the first may count. In the Later and
        // Close cases the last one, a Go, would turn the chosen scene from None into TShow if it
        // were accepted.
        button.OnButtonClick();
        button.OnButtonClick();
        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Go);
        Host.Step(10);
        // Ten frames fall inside the closing animation, so the map must not have been told yet;
        // thirty more take it past the end.
        var whileAnimating = gone.Count;
        Host.Step(30);

        Assert.Equal(0, whileAnimating);
        Assert.Equal(new[] { (chosen, PhoneMsgType.FirstPlayNextTwo) }, gone);
        // Accepted and closed events are counted together, so logging one of each for the same
        // popup fails as well.
        Assert.Single(_analytics.Events, e => e.StartsWith("Phone_Invitation_Accepted", StringComparison.Ordinal) || e.StartsWith("Phone_Clicked_Close", StringComparison.Ordinal));
        Assert.Contains(logged, _analytics.Events);
        Assert.Null(Popup);
        // Comparing two booleans checks both directions: the scene entry is logged for Go and is
        // absent for the other two.
        Assert.Equal(chosen == GameSceneId.TShow, _analytics.Events.Contains("Scene_Entry_via_Phone Scene=Fashion_Show"));
    }

    [Fact]
    public void A_popup_without_its_animation_closes_at_once()
    {
        var gone = 0;
        Get<GamePhoneMessageDestorySignal>().AddListener((_, _) => gone++);
        // The animation is removed before the first frame, so the popup never has one to wait for,
        // and two frames are enough where the other tests need up to forty.
        Open(PhoneMsgType.FirstPlay, popup => popup.msgAnim = null);

        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Close);
        Host.Step(2);

        Assert.Equal(1, gone);
        Assert.Null(Popup);
    }

    [Fact]
    public void The_title_faces_differ_from_the_sender_and_a_face_without_a_candidate_keeps_its_picture()
    {
        var a = UiSprite.FromTexture(new UiTexture(2, 2, "a"));
        var b = UiSprite.FromTexture(new UiTexture(2, 2, "b"));
        var keep = UiSprite.FromTexture(new UiTexture(2, 2, "keep"));
        var designer = Make<GamePhoneMessageDesignerView>(d =>
        {
            d.designer = [new DesignerDataMode { senderType = PhoneSenderType.Designer, senderInfos = [new PhoneSenderInfos { name = "A", sprite = a }] }];
            // The sender's own face a goes to the first title picture. Without it the list leaves
            // only b, which the second takes, and the third finds no candidate and keeps its
            // sprite.
            d.allSenderHeader = [a, b];
            d.image = new SceneObject("image").AddComponent<Image>();
            d.text = new SceneObject("text").AddComponent<Text>();
            d.titleSender0 = new SceneObject("t0").AddComponent<Image>();
            d.titleSender1 = new SceneObject("t1").AddComponent<Image>();
            d.titleSender2 = new SceneObject("t2").AddComponent<Image>();
            d.titleSender2.Sprite = keep;
        });

        // Assigning the property is what fills in the name and the pictures, so the fields above
        // must be set first.
        designer.SenderType = PhoneSenderType.Designer;

        Assert.Equal(("A", "a", "b", "keep"), (designer.text!.Value, designer.titleSender0!.Sprite!.Name, designer.titleSender1!.Sprite!.Name, designer.titleSender2!.Sprite!.Name));
    }

    [Fact]
    public void A_friend_writing_is_one_of_the_other_models()
    {
        // The sender of this message is drawn at random; a fixed seed makes the run repeatable.
        Mirlix.Foundation.RandomSource.Shared = new Random(7);
        Data.curRole = GameCharacterTypes.Diziz;
        var popup = Open(PhoneMsgType.LoseMain);
        var designer = popup.designerTrans!.GetComponent<GamePhoneMessageDesignerView>()!;
        // Reopens the popup until a friend is drawn, at most 40 times. If none turns up, the
        // assertion on the sender type fails instead of the loop running on.
        for (var i = 0; i < 40 && designer.SenderType != PhoneSenderType.Friends; i++)
        {
            Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Close);
            Host.Step(40);
            popup = Open(PhoneMsgType.LoseMain);
            designer = popup.designerTrans!.GetComponent<GamePhoneMessageDesignerView>()!;
        }

        Assert.Equal(PhoneSenderType.Friends, designer.SenderType);
        // The current role is Diziz, so that name is left out of the accepted ones.
        Assert.Contains(designer.text!.Value, new[] { "Ruv", "Dodod", "Zorizi" });
    }

    [Fact]
    public void The_phone_rings_once_per_start_while_a_message_is_pending_and_the_map_allows_it()
    {
        var phone = Make<UIMessageButtonView>();
        phone.canUpdateMsg = true;
        Data.curMsg = PhoneMsgType.Idle;

        // Starts the ring, stops it by withdrawing the map's permission, and starts it again while
        // the same message is still pending. The ten frames in between give the phone time to turn
        // back upright.
        Host.Step(5);
        var ringing = phone._AnimStatus;
        phone.canUpdateMsg = false;
        Host.Step(10);
        var angle = phone.SceneObject.LocalEulerAngles.Z;
        phone.canUpdateMsg = true;
        Host.Step(2);

        Assert.True(ringing);
        Assert.True(MathF.Abs(angle) < 0.01f, "the phone turned back to 0 degrees, not " + angle);
        Assert.True(phone._AnimStatus);
        // Two starts give two events, although the phone rang over several frames each time.
        Assert.Equal(2, _analytics.Events.Count(e => e == "Phone_Ring Phone_Ring=Phone_Ring"));
    }
}
