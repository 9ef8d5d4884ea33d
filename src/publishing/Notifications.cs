using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>A local notification scheduled on the device.</summary>
public sealed record LocalNotification(string Title, string Body, string Image, DateTime Time);

/// <summary>The kernel's local notification service.</summary>
public interface ILocalNotificationServices : IService
{
    /// <summary>Schedules a notification and answers it.</summary>
    LocalNotification Schedule(string title, string body, string image, DateTime time);

    IReadOnlyList<LocalNotification> Pending { get; }
}

/// <summary>The fallback local notifications: scheduled notifications are only kept in a pending list.</summary>
public class NullNotifications : ILocalNotificationServices
{
    private readonly List<LocalNotification> _pending = new();

    public IReadOnlyList<LocalNotification> Pending => _pending;

    public LocalNotification Schedule(string title, string body, string image, DateTime time)
    {
        var notification = new LocalNotification(title, body, image, time);
        _pending.Add(notification);
        return notification;
    }

    public ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);
}

/// <summary>A notification as the platform reports it.</summary>
public sealed class NotificationData
{
    public string title = "";
    public string text = "";
    public int id;
    public Dictionary<string, string> userData = new();
}

/// <summary>A notification was tapped (nothing dispatches it in this build).</summary>
public class NotificationClickedSignal : Norvane.Injection.Signal<NotificationData>
{
}

/// <summary>Notifications arrived (nothing dispatches it in this build).</summary>
public class NotificationsReceivedSignal : Norvane.Injection.Signal<List<NotificationData>>
{
}

/// <summary>Sharing a text with an image and a store link.</summary>
public interface IShareService
{
    void ShareWithImage(string shareSubject, string shareBodyText, string appStoreUrl, string shareHeadLine)
    {
    }
}

/// <summary>Shares nothing.</summary>
public class NullShareServiceProvider : IShareService
{
    [Norvane.Injection.PostConstruct]
    public void Init() => EngineLog.Log("NullShareServiceProvider - Initialisaion complete");

    public void ShareWithImage(string shareSubject, string shareBodyText, string appStoreUrl, string shareHeadLine) =>
        EngineLog.Log("NullShareServiceProvider - Sharing an image");
}

/// <summary>Shares through the SDK's share service when the build has one; this build's SDK has none, so a share
/// has no effect.</summary>
public class ShareService : IShareService
{
    private IWexaShare? _wexaShare;

    [Norvane.Injection.PostConstruct]
    public void Init()
    {
        EngineLog.Log("ShareService : Init");
        _wexaShare = WEXAMgr.Instance.GetShare();
    }

    public void ShareWithImage(string shareSubject, string shareBodyText, string appStoreUrl, string shareHeadLine) =>
        _wexaShare?.ShareWithImage(shareSubject, shareBodyText, appStoreUrl, shareHeadLine);
}
