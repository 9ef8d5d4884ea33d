/*
 * Turns the event-based Android permission wrapper into calls that log first and then ask the
 * shared instance. The two queries return their answer directly and read a missing instance as
 * false. A request returns a promise, which a one-time event handler resolves with the paired
 * names and answers.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Platform;

/// <summary>The permission wrapper's promise form: the first outcome after a request resolves it.</summary>
public class WExaAndroidPermissionsWrapper : IAndroidPermissionWrapper
{
    public const string Tag = "WExaAndroidPermissionsWrapper";

    /// <summary>
    /// Must be injected before any method is called, since each one logs before doing its work.
    /// </summary>
    [Inject]
    public ILogger logger = null!;

    public bool IsPermissionGranted(string permission)
    {
        logger.Log(Tag, "IsPermissionGranted :" + permission);
        return AndroidPermissionsWrapper.Instance?.CheckSelfPermission(permission) ?? false;
    }

    public bool ShouldShowRequestPermissionRationale(string permission)
    {
        logger.Log(Tag, "ShouldShowRequestPermissionRationale :" + permission);
        return AndroidPermissionsWrapper.Instance?.ShouldShowRequestPermissionRationale(permission) ?? false;
    }

    public IPromise<PermissionRequestResult> RequestPermissions(List<string> permissions)
    {
        logger.Log(Tag, "RequestPermissions: " + string.Join(", ", permissions));
        var promise = new Promise<PermissionRequestResult>();
        if (AndroidPermissionsWrapper.Instance is not { } wrapper)
        {
            return promise;
        }

        void Handler(string[] names, bool[] granted)
        {
            // Unsubscribes before resolving, so a listener that starts another request from the
            // promise does not meet this handler again.
            wrapper.OnRequestPermissionsResultEvent -= Handler;
            promise.Resolve(PermissionRequestResult.Create(names, granted));
        }

        // Subscribed before the request goes out, so an outcome raised during the call itself is
        // still received.
        wrapper.OnRequestPermissionsResultEvent += Handler;
        wrapper.RequestPermissions(permissions.ToArray());
        return promise;
    }
}
