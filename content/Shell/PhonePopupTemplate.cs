/*
 * Builds the phone popup's object tree in code and fills its components with the data they work
 * on. Register hands Resources a factory under two paths; Build creates the root and its
 * controller, then lays out a header, a sender block and two alternative bodies, one with a
 * message bubble and one for an empty inbox. Nodes are passed on by reference, so each has to
 * exist before BuildSenders, Contents or a component receives it. Contents is the table that joins
 * a message type to a body, text keys, sender, target scene and button keys.
 */
using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Phone;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>
/// The phone popup "PhoneMessage/PhoneMessagePopup": a rounded phone window that rises from the bottom of the
/// screen, with a header of sender faces, the sender's portrait and name, a speech bubble with the message, and
/// its buttons; the texts of every message type are listed here as content items.
/// </summary>
internal static class PhonePopupTemplate
{
    private static readonly Color Header = Color.FromBytes(250, 222, 236);

    public static void Register()
    {
        // Modal templates sit in the framework folder that the modal handles' cascading lookup searches too.
        foreach (var prefix in new[] { "Framework/", "" })
        {
            // Both paths lead to the same Build, and the lambda leaves the building, with its
            // portrait drawing, until Resources calls it.
            Resources.Register(prefix + GamePhoneMessageCommand.TemplatePath, () => Build());
        }
    }

    private static SceneObject Build()
    {
        var root = UiKit.ModalRoot("PhoneMessagePopup");
        var view = root.AddComponent<AppModalView>();
        var controller = root.AddComponent<GamePhoneMessageAutoCountoller>();
        _ = view;

        // Origin and Target are bare markers that give the animation its two end positions. Origin
        // lies 720 units below Target; the window is 440 tall, so centred on Origin its top edge
        // would be at -500.
        var origin = UiKit.Node(root, "Origin", new Vector2(0f, -720f), new Vector2(10f, 10f));
        var target = UiKit.Node(root, "Target", Vector2.Zero, new Vector2(10f, 10f));
        // Everything visible hangs under Window, so moving this one node carries the whole phone
        // while the markers on the root stay put.
        var window = UiKit.Node(root, "Window", Vector2.Zero, new Vector2(780f, 440f));
        var animation = root.AddComponent<GamePhoneMessageAnimation>();
        (animation.AnimGo, animation.originrTrans, animation.targetTrans) = (window, origin, target);
        controller.msgAnim = animation;

        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(780f, 440f), UiKit.Paper, 36);
        // The header hangs near the panel's top and is handed on twice below: DressCode fills its
        // right end and BuildSenders its left.
        var header = UiKit.Node(panel, "Header", new Vector2(0f, 180f), new Vector2(740f, 64f));
        UiKit.Picture(header, UiShapes.RoundedRect(26), Header);
        ShellTemplates.Localised(UiKit.Label(header, "Title", "Messages", 32, new Vector2(40f, 0f), new Vector2(400f, 60f), UiKit.AccentDeep, style: FontStyle.Bold), "txt_phone_title");

        DressCode(header);

        // The sender block covers x from -362 to -162 and both bodies cover -140 to 360, which
        // leaves a gap of 22 units between them. Widening one means moving the other.
        var designerNode = UiKit.Node(panel, "Designer", new Vector2(-262f, 10f), new Vector2(200f, 260f));
        var designer = designerNode.AddComponent<GamePhoneMessageDesignerView>();
        controller.designerTrans = designerNode;
        BuildSenders(designer, header, designerNode);

        var message = UiKit.Node(panel, "LayoutMessage", new Vector2(110f, -16f), new Vector2(500f, 330f));
        var bubble = UiKit.Node(message, "Bubble", new Vector2(0f, 46f), new Vector2(500f, 180f));
        UiKit.Picture(bubble, UiShapes.RoundedRect(24), UiKit.Blush);
        // The text starts empty because its wording depends on the message; the keys are in
        // Contents. Its box is 25 units narrower than the bubble on each side and 15 lower at top
        // and bottom, which keeps words off the rounded edge.
        var text = UiKit.Label(bubble, "ClassContentText", "", 20, Vector2.Zero, new Vector2(450f, 150f), UiKit.Ink, TextAnchor.MiddleLeft);
        text.LineSpacing = 1.15f;
        // The two buttons are 220 wide and centred at -126 and 126, so 32 units separate them.
        // They are added in the order of the invite keys in Contents, later before go; keep both
        // orders alike.
        PopupButton(message, "Later", new Vector2(-126f, -118f), UiKit.Lilac, PhoneMessageCloseStatus.Close);
        PopupButton(message, "Go", new Vector2(126f, -118f), UiKit.Accent, PhoneMessageCloseStatus.Go);

        // This body has the same position and size as LayoutMessage, so the two are alternatives
        // for one place. Its title and text have fixed localisation keys, since they do not vary
        // with the message.
        var empty = UiKit.Node(panel, "LayoutEmpty", new Vector2(110f, -16f), new Vector2(500f, 330f));
        ShellTemplates.Localised(UiKit.Label(empty, "ClassEmptyTitle", "", 60, new Vector2(0f, 92f), new Vector2(480f, 80f), UiKit.AccentDeep), "txt_phone_empty_title");
        ShellTemplates.Localised(UiKit.Label(empty, "ClassEmptyContent", "", 40, new Vector2(0f, -4f), new Vector2(480f, 110f), UiKit.Ink), "txt_message_empty");
        // Ok reports the same Close status as Later and the corner X; Go is the one button with a
        // status of its own.
        PopupButton(empty, "Ok", new Vector2(0f, -118f), UiKit.Accent, PhoneMessageCloseStatus.Close);

        // The X lies inside the panel's corner, 6 units from the top and right edges. Its left
        // edge is at 332 and the dress code ends at 331, so neither can grow towards the other.
        var close = UiKit.Node(panel, "CloseButton", new Vector2(358f, 188f), new Vector2(52f, 52f));
        UiKit.Picture(close, UiShapes.Circle(64), UiKit.Accent, raycast: true);
        UiKit.Label(close, "Cross", "×", 34, new Vector2(0f, 2f), new Vector2(52f, 52f), Color.White, style: FontStyle.Bold);
        var closing = close.AddComponent<GamePhoneMessageButtonView>();
        closing.btnStatus = PhoneMessageCloseStatus.Close;
        // The back key closes the popup as its X does, the newest popup first.
        closing.handleBackButton = true;

        // The controller gets both bodies here, and each content entry names one of them as its
        // trans. A further body has to be added to this list as well as to the entries that use
        // it.
        controller.contentTransform = [message, empty];
        controller.content = Contents(message, empty);
        return root;
    }

    /// <summary>Today's dress code on the right of the header: the master style over the deputy one.</summary>
    private static void DressCode(SceneObject header)
    {
        // Two lines share the 56-unit height: the bold master line above the centre and the
        // smaller deputy line below it. Both start empty and use the same view component, told
        // apart by isMaster.
        var code = UiKit.Node(header, "DressCode", new Vector2(236f, 0f), new Vector2(190f, 56f));
        var master = UiKit.Label(code, "Master", "", 20, new Vector2(0f, 12f), new Vector2(190f, 28f), UiKit.AccentDeep, style: FontStyle.Bold);
        master.SceneObject.AddComponent<GamePhonePropertyTextView>().isMaster = true;
        var deputy = UiKit.Label(code, "Deputy", "", 17, new Vector2(0f, -13f), new Vector2(190f, 24f), UiKit.Ink);
        deputy.SceneObject.AddComponent<GamePhonePropertyTextView>().isMaster = false;
    }

    /// <summary>
    /// Adds one answer button to a body. The caption stays empty and gets no localisation key here,
    /// because the same button reads differently from message to message; the status says how the
    /// popup is closed.
    /// </summary>
    private static void PopupButton(SceneObject layout, string name, Vector2 position, Color colour, PhoneMessageCloseStatus status)
    {
        var node = UiKit.Node(layout, name + "Button", position, new Vector2(220f, 64f));
        UiKit.Picture(node, UiShapes.RoundedRect(22), colour, raycast: true);
        UiKit.Label(node, "ClassBtnText", "", 30, Vector2.Zero, new Vector2(200f, 56f), Color.White, style: FontStyle.Bold);
        node.AddComponent<GamePhoneMessageButtonView>().btnStatus = status;
    }

    private static void BuildSenders(GamePhoneMessageDesignerView designer, SceneObject header, SceneObject block)
    {
        var frame = UiKit.Node(block, "PortraitFrame", new Vector2(0f, 40f), new Vector2(150f, 150f));
        // The white circle is 150 wide behind a portrait of 128, which leaves a rim of about 11
        // units.
        UiKit.Picture(frame, UiShapes.Circle(128), Color.White);
        var portrait = UiKit.Node(frame, "Portrait", Vector2.Zero, new Vector2(128f, 128f));
        // The portrait and the three header faces start without a sprite; the view holds these
        // images together with the sprites to put in them.
        designer.image = UiKit.Picture(portrait, null, Color.White);
        designer.text = UiKit.Label(block, "DesignerName", "", 35, new Vector2(0f, -70f), new Vector2(220f, 50f), UiKit.Ink, style: FontStyle.Bold);

        var faces = UiKit.Node(header, "TitleFaces", new Vector2(-300f, 0f), new Vector2(200f, 64f));
        // Scales faces laid out at 128 units down to about 59, so they fit the 64-unit header;
        // their centres, 140 apart, end up about 64 apart.
        faces.LocalScale = new Vector3(0.46f);
        // The first face alone gets an accent circle behind it, and the view holds that circle
        // separately from the face.
        var backdrop = UiKit.Node(faces, "TitleSender0Bg", new Vector2(-120f, 0f), new Vector2(150f, 150f));
        designer.titleSender0bg = UiKit.Picture(backdrop, UiShapes.Circle(128), UiKit.Accent);
        designer.titleSender0 = UiKit.Picture(UiKit.Node(faces, "TitleSender0", new Vector2(-120f, 0f), new Vector2(128f, 128f)), null, Color.White);
        designer.titleSender1 = UiKit.Picture(UiKit.Node(faces, "TitleSender1", new Vector2(20f, 0f), new Vector2(128f, 128f)), null, Color.White);
        designer.titleSender2 = UiKit.Picture(UiKit.Node(faces, "TitleSender2", new Vector2(160f, 0f), new Vector2(128f, 128f)), null, Color.White);

        // The name is both the caption and the key of the portrait. Portraits.Of looks it up with
        // Single, so a name that is missing from Portraits.Senders, or is there twice, throws
        // while the popup is being built. The sprites are fetched at that moment and show the
        // models' outfits as they are then.
        PhoneSenderInfos Info(string name) => new() { name = name, sprite = Portraits.Of(name) };
        // Groups the people by sender type; a message names the type, not the person. The four
        // groups hold the same nine names as Portraits.Senders, so a new sender belongs in both
        // places.
        designer.designer =
        [
            new DesignerDataMode { senderType = PhoneSenderType.BoyDesigner, senderInfos = [Info("Leon"), Info("Mateo")] },
            new DesignerDataMode { senderType = PhoneSenderType.GirlDesigner, senderInfos = [Info("Aria"), Info("Noemi")] },
            new DesignerDataMode { senderType = PhoneSenderType.Designer, senderInfos = [Info("Madame Vela")] },
            new DesignerDataMode { senderType = PhoneSenderType.Friends, senderInfos = [Info("Ruv"), Info("Diziz"), Info("Dodod"), Info("Zorizi")] },
        ];
        // The header faces follow the order of Portraits.Senders, not the grouping above.
        designer.allSenderHeader = Portraits.Senders.Select(s => Portraits.Of(s.Name)).ToArray();
        designer.emptySender = Portraits.Empty();
    }

    /// <summary>
    /// Lists the possible messages of each type. Type None uses the empty body and the other
    /// entries use the message body; several items under one type are alternative messages for the
    /// same event.
    /// </summary>
    private static PhoneMsgContent[] Contents(SceneObject message, SceneObject empty)
    {
        string[] invite = ["btn_later", "btn_go"];
        string[] thanks = ["btn_thanks"];
        // The scene decides the captions: "2.1" has scene None and gets the single thanks key,
        // while "2.5" leads to Spa and gets later and go. Items share these two arrays, so treat
        // them as read-only.
        PhoneContentItem Item(string key, GameSceneId scene, PhoneSenderType sender) =>
            new() { contentLocalization = key, btnSceneId = scene, sender = sender, btnLocalization = scene == GameSceneId.None ? thanks : invite };
        PhoneMsgContent Entry(PhoneMsgType type, SceneObject layout, params PhoneContentItem[] items) =>
            new() { name = type.ToString(), type = type, trans = layout, content = items };

        const PhoneSenderType boy = PhoneSenderType.BoyDesigner;
        const PhoneSenderType girl = PhoneSenderType.GirlDesigner;
        const PhoneSenderType chief = PhoneSenderType.Designer;
        const PhoneSenderType friend = PhoneSenderType.Friends;
        // The None and FirstPlay entries are written out without Item because they need a single
        // btn_ok, which Item cannot give. They leave btnSceneId at its default, and None leaves
        // its sender so too.
        return
        [
            Entry(PhoneMsgType.None, empty, new PhoneContentItem { contentLocalization = "empty", btnLocalization = ["btn_ok"] }),
            Entry(PhoneMsgType.FirstPlay, message, new PhoneContentItem { contentLocalization = "1.1", sender = chief, btnLocalization = ["btn_ok"] }),
            Entry(PhoneMsgType.FirstPlayNext, message, Item("1.2", GameSceneId.Dress, chief)),
            Entry(PhoneMsgType.FirstPlayNextTwo, message, Item("1.3", GameSceneId.TShow, chief)),
            Entry(PhoneMsgType.FirstMainFinish, message, Item("1.5", GameSceneId.None, chief)),
            Entry(PhoneMsgType.WinMain, message,
                Item("2.1", GameSceneId.None, chief), Item("2.2", GameSceneId.None, girl), Item("2.3", GameSceneId.None, boy),
                Item("2.4", GameSceneId.None, chief), Item("2.5", GameSceneId.Spa, friend), Item("2.6", GameSceneId.None, boy),
                Item("2.7", GameSceneId.None, girl), Item("2.8", GameSceneId.None, chief), Item("2.9", GameSceneId.Spa, friend)),
            Entry(PhoneMsgType.LoseMain, message,
                Item("3.1", GameSceneId.Dress, girl), Item("3.2", GameSceneId.MakeUp, girl), Item("3.3", GameSceneId.TShow, chief),
                Item("3.4", GameSceneId.Spa, friend)),
            Entry(PhoneMsgType.EndDress, message,
                Item("4.1", GameSceneId.None, girl), Item("4.2", GameSceneId.None, boy), Item("4.3", GameSceneId.None, girl),
                Item("4.4", GameSceneId.MakeUp, friend), Item("4.5", GameSceneId.None, boy), Item("4.6", GameSceneId.None, friend),
                Item("4.7", GameSceneId.Spa, friend), Item("4.8", GameSceneId.CoverShoot, chief)),
            Entry(PhoneMsgType.EndMakeUp, message,
                Item("5.1", GameSceneId.None, girl), Item("5.2", GameSceneId.None, friend), Item("5.3", GameSceneId.None, girl),
                Item("5.4", GameSceneId.PhotoStudio, friend), Item("5.5", GameSceneId.CoverShoot, chief)),
            Entry(PhoneMsgType.EndSpa, message,
                Item("6.1", GameSceneId.None, friend), Item("6.2", GameSceneId.None, girl), Item("6.3", GameSceneId.None, friend),
                Item("6.4", GameSceneId.TShow, chief)),
            Entry(PhoneMsgType.Idle, message,
                Item("7.1", GameSceneId.Dress, girl), Item("7.2", GameSceneId.Haute, chief), Item("7.3", GameSceneId.Mall, friend),
                Item("7.4", GameSceneId.MakeUp, girl), Item("7.5", GameSceneId.TShow, boy), Item("7.6", GameSceneId.Spa, friend),
                Item("7.7", GameSceneId.CoverShoot, boy)),
        ];
    }
}
