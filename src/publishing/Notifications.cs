using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;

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

/// <summary>The notification service of the framework context.</summary>
public interface INotificationService
{
    void Initialize();
}

/// <summary>The fallback notification service: nothing to initialise.</summary>
public class NullNotificationService : NullService, INotificationService
{
    /// <summary>Does nothing on purpose: no notifications to set up.</summary>
    public void Initialize()
    {
    }
}
