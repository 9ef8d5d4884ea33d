using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Popups;

/// <summary>A local notification of the game: title, body, image and time.</summary>
public interface ILocalGameNotifiation
{
    string Title { get; }

    string Image { get; }

    string Body { get; }

    DateTime Time { get; }
}

/// <summary>A scheduled local notification; its values are set once.</summary>
public sealed class LocalGameNotification : ILocalGameNotifiation
{
    private readonly string _body;
    private readonly string _title;
    private readonly string _image;
    private readonly DateTime _time;

    public LocalGameNotification(string title, string body, string image, DateTime time)
    {
        _title = title;
        _body = body;
        _image = image;
        _time = time;
    }

    public string Title => _title;

    public string Image => _image;

    public string Body => _body;

    public DateTime Time => _time;
}

/// <summary>The kernel's local notification service.</summary>
public interface ILocalNotificationServices : IService
{
    /// <summary>Schedules a notification and answers it.</summary>
    ILocalGameNotifiation Schedule(string title, string body, string image, DateTime time);

    /// <summary>The scheduled notifications, in scheduling order.</summary>
    IEnumerable<ILocalGameNotifiation> Pending { get; }
}

/// <summary>The fallback local notifications: scheduled notifications are only kept in a pending list, never
/// delivered.</summary>
public class NullNotifications : ILocalNotificationServices
{
    private readonly List<LocalGameNotification> _pending = new();

    public IEnumerable<ILocalGameNotifiation> Pending => _pending;

    public ILocalGameNotifiation Schedule(string title, string body, string image, DateTime time)
    {
        var notification = new LocalGameNotification(title, body, image, time);
        _pending.Add(notification);
        return notification;
    }

    public ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);
}

/// <summary>The local notifications as a component of the application object: it keeps the scheduled ones in a
/// <see cref="NullNotifications"/> of its own.</summary>
public class EngineNotifications : Component, ILocalNotificationServices
{
    private readonly NullNotifications _null = new();

    public IEnumerable<ILocalGameNotifiation> Pending => _null.Pending;

    public ILocalGameNotifiation Schedule(string title, string body, string image, DateTime time) => _null.Schedule(title, body, image, time);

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
