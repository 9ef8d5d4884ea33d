/*
 * Describes a notification service in which Initialize is the one member an implementation must
 * write. The others have default bodies that post, schedule and cancel nothing, so a minimal
 * implementation is a working no-op.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Popups;

/// <summary>The notification service of the framework context: posting, scheduling, cancelling and badges.</summary>
public interface INotificationService
{
    /// <summary>
    /// The default does not track Initialize and answers true even before it has run.
    /// </summary>
    bool IsInitialised() => true;

    /// <summary>Initialises the service; true when it is ready.</summary>
    bool Initialize();

    void PostNotification(string title, string text, int id, string? notificationProfile)
    {
    }

    void ScheduleNotification(DateTime triggerDateTime, string title, string text, int id, string? notificationProfile)
    {
    }

    void ScheduleNotificationRepeating(DateTime firstTriggerDateTime, int intervalSeconds, string title, string text, int id, string? notificationProfile)
    {
    }

    /// <summary>
    /// The defaults share no state, so an implementation that can be switched off must override
    /// this together with SetNotificationsEnabled.
    /// </summary>
    bool NotificationsEnabled() => true;

    void SetNotificationsEnabled(bool enabled)
    {
    }

    void CancelNotification(int id)
    {
    }

    void HideNotification(int id)
    {
    }

    void CancelAllNotifications()
    {
    }

    void HideAllNotifications()
    {
    }

    int GetBadge() => 0;

    void SetBadge(int badgeNumber)
    {
    }
}
