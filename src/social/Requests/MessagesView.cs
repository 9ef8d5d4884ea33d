using System.Globalization;
using Mirlix.Economy;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Requests;

/// <summary>What the messages badge counts.</summary>
public enum MessagesViewCounterType
{
    /// <summary>Ended live events.</summary>
    Events = 0,

    /// <summary>New friend requests.</summary>
    Requests = 1,

    /// <summary>Both added up.</summary>
    All = 2,
}

/// <summary>
/// The messages badge: the number of messages waiting for the player, with a "new messages" look while there are
/// some and a "no new messages" look otherwise. It is updated when it registers and whenever a friend request
/// arrives or a live event ends; it does not poll.
/// </summary>
public class MessagesView : MainView
{
    [Inject]
    public RequestStateModel requestsStateModel = null!;

    [Inject]
    public RequestReceivedSignal requestReceivedSignal = null!;

    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public EventEndedSignal eventEndedSignal = null!;

    public Text? newCounter;

    public MessagesViewCounterType messagesType = MessagesViewCounterType.All;

    public List<SceneObject> newMessagesArrivedUI = new();

    public List<SceneObject> noNewMessagesUI = new();

    protected override void OnRegister()
    {
        base.OnRegister();
        UpdateBadge();
    }

    protected override void AddListeners()
    {
        requestReceivedSignal.AddListener(OnRequestsReceived);
        eventEndedSignal.AddListener(OnEventEnded);
    }

    protected override void RemoveListeners()
    {
        requestReceivedSignal?.RemoveListener(OnRequestsReceived);
        eventEndedSignal?.RemoveListener(OnEventEnded);
    }

    /// <summary>The number of waiting messages of the badge's kind.</summary>
    public int Count() => messagesType switch
    {
        MessagesViewCounterType.Events => eventSystemService.GetEndedEvents().Count,
        MessagesViewCounterType.Requests => requestsStateModel.NewRequestsCount(),
        MessagesViewCounterType.All => eventSystemService.GetEndedEvents().Count + requestsStateModel.NewRequestsCount(),
        _ => 0,
    };

    public void UpdateBadge()
    {
        var count = Count();
        var any = count > 0;
        foreach (var node in newMessagesArrivedUI)
        {
            node.SetActive(any);
        }

        foreach (var node in noNewMessagesUI)
        {
            node.SetActive(!any);
        }

        if (any && newCounter is not null)
        {
            newCounter.Value = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnRequestsReceived(List<RequestStateData> requests) => UpdateBadge();

    private void OnEventEnded(string eventId) => UpdateBadge();
}
