/*
 * Lets code read the local notification service as a property of the application object, looking
 * it up on each read.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;

namespace Mirlix.Publishing;

/// <summary>The local notifications as the application object carries them.</summary>
public static class ApplicationPublishingServices
{
    extension(IGameApplication application)
    {
        // Never returns null: a service that was not registered throws at the point of use.
        public ILocalNotificationServices NotificationServices => application.Service<ILocalNotificationServices>() ??
            throw new InvalidOperationException("the application object carries no ILocalNotificationServices: the service list does not name it");
    }
}
