using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Requests;

/// <summary>
/// The send-request button for one friend: hidden offline, while the game services are signed out and for the
/// player's own id; it shows "sent" while this player has an open request of its type to the friend.
/// </summary>
public class SendRequestView : MainView
{
    [Inject]
    public RequestsManager requestManager = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    public Button? sendRequestButton;
    public UiSprite? requestSent;
    public UiSprite? requestAvailable;
    public RequestType requestType;

    /// <summary>The friends the view stands for; the first is the one whose state the button shows.</summary>
    public List<string> friendID = new();

    private string Friend => friendID.FirstOrDefault() ?? "";

    protected override void OnRegister()
    {
        base.OnRegister();
        if (!networkCheck.HasInternetConnection() || !socialService.IsAuthenticated || requestManager.IsPlayerID(Friend))
        {
            SceneObject.SetActive(false);
            return;
        }

        ShowLook(requestManager.HasOpenRequest(Friend, requestType));
    }

    public void OnClick()
    {
        if (requestManager.HasOpenRequest(Friend, requestType))
        {
            return;
        }

        requestManager.SendRequest(friendID, requestType);
        ShowLook(true);
        EngineLog.Log("<b>RequestManagerView:</b> SendRequest fired!");
    }

    private void ShowLook(bool sent)
    {
        if (sendRequestButton is null)
        {
            return;
        }

        sendRequestButton.Interactable = !sent;
        if (sendRequestButton.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sent ? requestSent : requestAvailable;
        }
    }
}
