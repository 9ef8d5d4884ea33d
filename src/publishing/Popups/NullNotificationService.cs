/*
 * Answers the notification interface without asking the platform for anything, so callers can run
 * unchanged and get no error. The one piece of state is the enabled flag, which
 * SetNotificationsEnabled writes and NotificationsEnabled reads back; the posting and scheduling
 * methods do not consult it.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Norvane.Engine;

namespace Mirlix.Publishing.Popups;

/// <summary>The only notification service of this build: logs each call and delivers nothing.</summary>
public class NullNotificationService : NullService, INotificationService
{
    public const bool IS_INITIALIZED = true;

    /// <summary>
    /// Lives in memory only, so each new instance starts enabled again.
    /// </summary>
    private bool notificationsEnabled = true;

    public bool IsInitialised() => IS_INITIALIZED;

    /// <summary>
    /// Changes no state: IsInitialised is true even before this is called, and a repeated call only
    /// adds a log line.
    /// </summary>
    public bool Initialize()
    {
        EngineLog.Log("Init Notification Service");
        return true;
    }

    public void PostNotification(string title, string text, int id, string? notificationProfile) => EngineLog.Log("post Notification");

    public void ScheduleNotification(DateTime triggerDateTime, string title, string text, int id, string? notificationProfile) =>
        EngineLog.Log("schedule Notification");

    public void ScheduleNotificationRepeating(DateTime firstTriggerDateTime, int intervalSeconds, string title, string text, int id, string? notificationProfile) =>
        EngineLog.Log("schedule repeating Notification");

    public bool NotificationsEnabled() => notificationsEnabled;

    public void SetNotificationsEnabled(bool enabled) => notificationsEnabled = enabled;

    public void CancelNotification(int id) => EngineLog.Log("cancel Notification id: " + id);

    public void HideNotification(int id) => EngineLog.Log("hide Notification id: " + id);

    public void CancelAllNotifications() => EngineLog.Log("cancel all Notifications");

    public void HideAllNotifications() => EngineLog.Log("hide all Notifications");

    /// <summary>
    /// Stays 0 whatever SetBadge was given, because SetBadge drops its argument.
    /// </summary>
    public int GetBadge() => 0;

    public void SetBadge(int badgeNumber)
    {
    }
}
