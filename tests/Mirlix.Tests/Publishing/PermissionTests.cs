/*
 * Checks the Android permission wrapper against the fake Java objects of the SDK fixture, and its
 * quiet behaviour on the desktop. Requests go out as a native call and come back as a message to
 * the event receiver, which resolves the waiting promises.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class PermissionTests : PublishingFixture
{
    private readonly WExaAndroidPermissionsWrapper _wrapper = new() { logger = new ConsoleLogger() };

    [Fact]
    public void A_request_sends_the_names_joined_and_the_first_outcome_resolves_every_waiting_promise()
    {
        var results = new List<PermissionRequestResult>();
        _wrapper.RequestPermissions(["android.permission.CAMERA", "android.permission.WRITE_EXTERNAL_STORAGE"]).Then(results.Add);
        _wrapper.RequestPermissions(["android.permission.CAMERA"]).Then(results.Add);
        Assert.True(Sdk.Log.Has("AndroidPermissionsWrapper.requestPermissions(android.permission.CAMERA;android.permission.WRITE_EXTERNAL_STORAGE)"));

        // The text alternates names and flags, and the flags are read whatever their case: "True"
        // grants and "false" refuses. One message settles both requests made above.
        Send("OnPermissionsRequestResult", "android.permission.CAMERA;True;android.permission.WRITE_EXTERNAL_STORAGE;false");

        Assert.Equal(2, results.Count);
        Assert.True(results[0].IsGranted("android.permission.CAMERA"));
        Assert.False(results[0].IsGranted("android.permission.WRITE_EXTERNAL_STORAGE"));
        // This permission is absent from the message, and a missing name counts as not granted.
        Assert.False(results[1].IsGranted("android.permission.RECORD_AUDIO"));
    }

    [Fact]
    public void The_checks_ask_the_java_permissions_object()
    {
        Sdk.Permissions.Answer("checkSelfPermission", true);
        Assert.True(_wrapper.IsPermissionGranted("android.permission.CAMERA"));
        Assert.False(_wrapper.ShouldShowRequestPermissionRationale("android.permission.CAMERA"));
    }

    [Fact]
    public void Without_an_activity_the_wrapper_is_none_and_the_next_request_tries_again()
    {
        // Without the player class the activity lookup fails, so Instance is null and an error is
        // logged.
        Sdk.Remove(Mirlix.Publishing.Sdk.WexaUtils.EnginePlayerClassName);
        Assert.Null(AndroidPermissionsWrapper.Instance);
        Assert.Contains("failed to get activity java object.", Errors);

        // The failure is not remembered: once the class and its activity field are back, reading
        // Instance again builds a wrapper.
        Sdk.Class(Mirlix.Publishing.Sdk.WexaUtils.EnginePlayerClassName).Fields["currentActivity"] = Sdk.Activity;
        Assert.NotNull(AndroidPermissionsWrapper.Instance);
    }
}

public class DesktopPermissionTests : PublishingFixture
{
    /// <summary>
    /// The fixture defaults to Android, so the desktop platform has to be passed to the base
    /// constructor.
    /// </summary>
    public DesktopPermissionTests()
        : base(WexaPlatformKind.Standalone)
    {
    }

    [Fact]
    public void Off_android_the_wrapper_exists_answers_false_and_sends_nothing_without_an_error()
    {
        var wrapper = AndroidPermissionsWrapper.Instance;

        Assert.NotNull(wrapper);
        Assert.False(wrapper.CheckSelfPermission("android.permission.CAMERA"));
        wrapper.RequestPermissions(["android.permission.CAMERA"]);
        Assert.Contains("java object is not initiated.", Lines);
        Assert.Empty(Errors);
        // Neither the check nor the request may reach the native side; the only trace is the
        // ordinary log line above.
        Assert.Empty(Sdk.Log.Lines);
    }
}
