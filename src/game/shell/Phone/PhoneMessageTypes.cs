using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Phone;

/// <summary>What a button of the phone popup means.</summary>
public enum PhoneMessageCloseStatus
{
    None = 0,
    Close = 1,
    Go = 2,
    Later = 3,
}

/// <summary>One text a message type may show: its content key, where Go leads, who sends it and its button
/// captions (each the localisation of "txt_message_" + key).</summary>
[Serializable]
public class PhoneContentItem
{
    public string contentLocalization = "";
    public GameSceneId btnSceneId;
    public PhoneSenderType sender;
    public string[] btnLocalization = [];
}

/// <summary>The texts of one message type and the layout that shows them.</summary>
[Serializable]
public class PhoneMsgContent
{
    public string name = "";
    public PhoneMsgType type;
    public SceneObject? trans;
    public PhoneContentItem[] content = [];
}

/// <summary>A button of the open phone popup was pressed.</summary>
public class GamePhoneMessageCloseSignal : Signal<PhoneMessageCloseStatus>
{
}

/// <summary>The phone popup is gone: the scene chosen with Go (None otherwise) and the type it showed.</summary>
public class GamePhoneMessageDestorySignal : Signal<GameSceneId, PhoneMsgType>
{
}

/// <summary>Opens the phone popup.</summary>
public class GamePhoneMessageCommand : Command
{
    public const string TemplatePath = "PhoneMessage/PhoneMessagePopup";

    [Inject]
    public IModalityManager modalityManager = null!;

    public override void Execute() => modalityManager.Add(new AppModalHandle(TemplatePath), true, false);
}
