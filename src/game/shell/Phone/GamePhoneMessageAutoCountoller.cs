/*
 * Runs one showing of the phone popup, from the first frame to the closing of its modal. The first
 * frame copies the pending type, fills the matching layout and keeps the chosen item's scene and
 * content key in _GameSceneId and mFlurryKey, which the closing path reads later. A button's
 * status arrives through closeSignal; the listener is dropped at once, and the EndMessageEvent
 * routine waits for the exit animation before it dispatches destorySignal and closes the modal.
 * Analytics calls turn the content key into a label through a static table.
 */
using System.Collections;
using System.Collections.Frozen;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Phone;

/// <summary>
/// The phone popup: on its first frame it takes the pending message type from the game data, styles its texts,
/// shows the layout of that type with one of its texts picked at random (sender, localised text, buttons) and
/// animates in; a button's close status closes it (animating out), tells the map which scene the player chose and
/// logs what happened.
/// </summary>
public class GamePhoneMessageAutoCountoller : GameView
{
    /// <summary>
    /// Goes before both text and caption keys, so key "1.2" is looked up as "txt_message_1.2".
    /// </summary>
    public const string ContentKeyPrefix = "txt_message_";

    /// <summary>The content key whose text quotes today's dress code in place of "XXX".</summary>
    public const string DressCodeKey = "1.2";

    /// <summary>
    /// Channels are fractions of 255: this is 163, 130, 152, and Ink below is 52, 47, 51.
    /// </summary>
    private static readonly Color Plum = new(0.6392157f, 0.50980395f, 0.59607846f, 1f);
    private static readonly Color Ink = new(0.20392157f, 0.18431373f, 0.2f, 1f);

    /// <summary>
    /// Built once for the type and read-only afterwards; lookups are case-sensitive.
    /// </summary>
    private static readonly FrozenDictionary<string, string> s_messageLabels = BuildLabels().ToFrozenDictionary();

    [Inject]
    public GamePhoneMessageCloseSignal closeSignal = null!;

    [Inject]
    public GamePhoneMessageDestorySignal destorySignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginMgr = null!;

    public GamePhoneMessageAnimation? msgAnim;
    public SceneObject? designerTrans;
    /// <summary>
    /// Layouts are matched to a content entry's trans by object name, not by reference, so their
    /// names must differ.
    /// </summary>
    public SceneObject[] contentTransform = [];
    public PhoneMsgContent[] content = [];

    public PhoneMsgType _CurPopupMsgType = PhoneMsgType.None;
    /// <summary>
    /// Stays None until an item is shown; EndMessageEvent sends it when the player chose Go.
    /// </summary>
    public GameSceneId _GameSceneId = GameSceneId.None;
    /// <summary>
    /// The starting value is itself a key of the label table, so a popup that shows no item is
    /// logged as "Empty".
    /// </summary>
    public string mFlurryKey = "empty";

    /// <summary>
    /// True from AddListener until StopListening, which both the closing path and OnUnRegister
    /// call.
    /// </summary>
    private bool _listening;

    /// <summary>
    /// Shrinks the animated object to nothing so the popup is not seen at full size before
    /// HandleFirstFrame starts the animation. When AnimGo is null, the object that carries the
    /// animation is scaled instead.
    /// </summary>
    protected override void HandleCreated()
    {
        base.HandleCreated();
        if (msgAnim is not null)
        {
            (msgAnim.AnimGo ?? msgAnim.SceneObject).LocalScale = System.Numerics.Vector3.Zero;
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        closeSignal.AddListener(OnCloseBtnClicked);
        _listening = true;
    }

    protected override void OnUnRegister()
    {
        StopListening();
        base.OnUnRegister();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        // Copied once, so the type sent on closing is the one shown here even if the game data
        // changes meanwhile.
        _CurPopupMsgType = gameData.useCurMsg;
        SetStyle();
        var designer = designerTrans?.GetComponent<GamePhoneMessageDesignerView>();
        // The first entry of the type wins. Without one, the layouts are left untouched and
        // mFlurryKey keeps "empty".
        var entry = content.FirstOrDefault(c => c.type == _CurPopupMsgType);
        if (entry is not null)
        {
            foreach (var layout in contentTransform)
            {
                // An entry without a trans gives a null name here, which no named layout equals,
                // so those layouts are hidden.
                if (layout.Name != entry.trans?.Name)
                {
                    layout.SetActive(false);
                }
                else if (entry.content.Length > 0)
                {
                    // The upper bound of Next is exclusive: three items give index 0, 1 or 2.
                    var item = entry.content[RandomSource.Shared.Next(entry.content.Length)];
                    _GameSceneId = item.btnSceneId;
                    if (designer is not null)
                    {
                        // The setter does the drawing: assigning the type fills the sender block
                        // and the title faces straight away.
                        designer.SenderType = item.sender;
                    }

                    SetContent(layout, item);
                    mFlurryKey = item.contentLocalization;
                }
            }
        }

        // Runs after the layouts, so for type None the empty sender block replaces whatever sender
        // an item may have set.
        if (_CurPopupMsgType == PhoneMsgType.None && designer is not null)
        {
            designer.SenderType = PhoneSenderType.None;
        }

        if (msgAnim is not null)
        {
            StartRoutine(msgAnim.StartAnim());
        }

        // Must follow the loop that sets mFlurryKey: an item with key "2.5" is logged as
        // "Show_Win_Go_To_Spa".
        PhoneFlurryWhichMessage("Phone_Invitation_Message", mFlurryKey);
    }

    /// <summary>
    /// Stops listening first, because each button blocks only its own repeats; a second button
    /// pressed during the exit animation would otherwise start another close. Only Go leads to a
    /// scene; Close, Later and None all count as a plain close.
    /// </summary>
    public void OnCloseBtnClicked(PhoneMessageCloseStatus status)
    {
        StopListening();
        PupupClose(status == PhoneMessageCloseStatus.Go);
    }

    /// <summary>
    /// Does not drop the listener itself; OnCloseBtnClicked does that before calling it.
    /// </summary>
    public void PupupClose(bool switchScene)
    {
        ShellSounds.Play(soundManager, ShellSounds.PopupButton);
        StartRoutine(EndMessageEvent(switchScene));
        PhoneFlurryWhichMessage(switchScene ? "Phone_Invitation_Accepted" : "Phone_Clicked_Close", mFlurryKey);
    }

    /// <summary>Animates out (when the popup has its animation), tells the map and closes the popup's modal.</summary>
    public IEnumerator EndMessageEvent(bool switchScene)
    {
        if (msgAnim is not null)
        {
            // Waits for the exit animation to finish, so the signal and the closing of the modal
            // come after it.
            yield return StartRoutine(msgAnim.EndAnim());
        }

        if (switchScene)
        {
            // Dispatched before Close, while the modal is still open. An item whose btnSceneId is
            // None sends None even on Go, and the log call below then reports an error instead of
            // an event.
            destorySignal.Dispatch(_GameSceneId, _CurPopupMsgType);
            PhoneFlurryEnterWitchScene(_GameSceneId);
        }
        else
        {
            // The message type is still sent, so listeners learn which message was dismissed.
            destorySignal.Dispatch(GameSceneId.None, _CurPopupMsgType);
        }

        GetComponent<AppModalView>()?.Close();
    }

    /// <summary>Styles every active text of the popup by the lower-case name of its object.</summary>
    public void SetStyle()
    {
        foreach (var text in SceneObject.GetComponentsInChildren<Text>())
        {
            // Lower-casing makes the match ignore case: an object named "ClassBtnText" takes the
            // "classbtntext" branch. Texts with other names keep their scene style.
            switch (text.SceneObject.Name.ToLowerInvariant())
            {
                case "classemptytitle":
                    Style(text, FontStyle.Bold, Plum, 60);
                    break;
                case "classemptycontent":
                    Style(text, FontStyle.Bold, Plum, 40);
                    break;
                case "classcontenttext":
                    // A null style keeps the font style set in the scene; only colour and size
                    // change.
                    Style(text, null, Ink, 20);
                    break;
                case "designername":
                    Style(text, null, Ink, 35);
                    break;
                case "classbtntext":
                    Style(text, null, Color.White, 30);
                    break;
            }
        }
    }

    /// <summary>Fills a layout with a content item: its localised text and its button captions; buttons without
    /// a caption are hidden.</summary>
    public void SetContent(SceneObject layout, PhoneContentItem item)
    {
        // Index of the next unused caption. Captions go to button texts in the order the search
        // returns them: with one caption and three button texts, the first gets it and the other
        // two buttons are hidden.
        var nextButton = 0;
        foreach (var text in layout.GetComponentsInChildren<Text>())
        {
            switch (text.SceneObject.Name.ToLowerInvariant())
            {
                case "classcontenttext":
                    var value = GameLocalization.Get(ContentKeyPrefix + item.contentLocalization);
                    if (item.contentLocalization == DressCodeKey)
                    {
                        // Each "XXX" becomes the master and deputy styles, both in red rich-text
                        // tags and joined by " & ".
                        value = value.Replace("XXX", "<color=red>" + gameData.CurMasterProperty + "</color> & <color=red>" + gameData.CurDeputyProperty + "</color>");
                    }

                    text.Value = value;
                    break;
                case "classbtntext":
                    if (nextButton < item.btnLocalization.Length)
                    {
                        text.Value = GameLocalization.Get(ContentKeyPrefix + item.btnLocalization[nextButton++]);
                    }
                    else
                    {
                        // Hides the parent rather than the text, so the object around the caption
                        // disappears with it.
                        text.SceneObject.Parent?.SetActive(false);
                    }

                    break;
            }
        }
    }

    /// <summary>Logs <paramref name="eventName"/> with the analytics label of a content key; unknown keys log nothing.</summary>
    public void PhoneFlurryWhichMessage(string eventName, string? key)
    {
        // The null check comes first because a dictionary lookup throws on a null key.
        if (key is not null && s_messageLabels.TryGetValue(key, out var label))
        {
            pluginMgr.LogEvent(eventName, "Message", label);
        }
    }

    /// <summary>Logs the scene entered through the phone.</summary>
    public void PhoneFlurryEnterWitchScene(GameSceneId sceneId)
    {
        // These three do not count as scenes entered from the phone: they write an engine error
        // and send no analytics event.
        if (sceneId is GameSceneId.None or GameSceneId.Map or GameSceneId.CoverPage)
        {
            EngineLog.Error("PhoneFlurryEnterWitchScene error");
            return;
        }

        pluginMgr.LogEvent("Scene_Entry_via_Phone", "Scene", GamePluginManager.GetFlurryStringBySceneId(sceneId));
    }

    /// <summary>The analytics label of a message by its content key.</summary>
    public static string? MessageLabel(string key) => s_messageLabels.GetValueOrDefault(key);

    /// <summary>
    /// The flag makes repeated calls harmless: after a close, the later call from OnUnRegister does
    /// nothing.
    /// </summary>
    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            closeSignal.RemoveListener(OnCloseBtnClicked);
        }
    }

    private static void Style(Text text, FontStyle? style, Color color, int size)
    {
        if (style is { } s)
        {
            text.FontStyle = s;
        }

        text.Color = color;
        text.FontSize = size;
    }

    /// <summary>
    /// Turns rows of one label with many keys into a key-to-label map. A new message key needs a
    /// row here, or PhoneFlurryWhichMessage sends nothing for it. Assignment by index means a key
    /// listed twice would take the later label without an error.
    /// </summary>
    private static Dictionary<string, string> BuildLabels()
    {
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string label, params string[] keys)
        {
            foreach (var key in keys)
            {
                labels[key] = label;
            }
        }

        Add("First_Time_Flow", "1.1");
        Add("First_Time_Flow_Go_To_Boutique", "1.2");
        Add("First_Time_Flow_Go_To_Show", "1.3");
        Add("Invitation_Get_Ready", "1.5");
        Add("Show_Win_Thank_You_for_Attending", "2.1", "2.2", "2.3", "2.4", "2.6", "2.7", "2.8");
        Add("Show_Win_Go_To_Spa", "2.5", "2.9");
        Add("You_Can_Do_Better_Go_To_Boutique", "3.1");
        Add("You_Can_Do_Better_Go_To_Make_up", "3.2");
        Add("You_Can_Do_Better_Go_To_show", "3.3");
        Add("You_Can_Do_Better_Go_To_Spa", "3.4");
        Add("Thank_You_for_Attending", "4.1", "4.2", "4.3", "4.5", "4.6", "5.1", "5.2", "5.3", "6.1", "6.2", "6.3");
        Add("Invitation_Go_To_Make_up", "4.4", "7.4");
        Add("Invitation_Go_To_Spa", "4.7", "7.6");
        Add("Invitation_Go_To_Cover_Shoot", "4.8", "5.5", "7.7");
        Add("Invitation_Go_To_Photo_Booth", "5.4");
        Add("Invitation_Go_To_show", "6.4", "7.5");
        Add("Invitation_Go_To_Boutique", "7.1", "7.3");
        Add("Invitation_Go_To_Designer_Shop", "7.2");
        // Pairs with the initial value of mFlurryKey; changing one without the other would drop
        // the event for popups without an item.
        Add("Empty", "empty");
        return labels;
    }
}
