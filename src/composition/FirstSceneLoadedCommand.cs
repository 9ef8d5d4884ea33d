/*
 * Execute logs the injected scene name and, off the desktop, calls ReportLoadingTime, which sends
 * one analytics event; the injected fields must be filled before Execute runs.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>The first scene after start-up: logs it and, on a device, reports the loading time.</summary>
public class FirstSceneLoadedCommand : GameCommand
{
    public enum PlatformType
    {
        IOS_MOBILE = 0,
        IOS_TABLET = 1,
        ANDROID = 2,
        ANDROID_MOBILE = 3,
        ANDROID_TABLET = 4,
    }

    [Inject]
    public string sceneName = "";

    [Inject]
    public AnalyticsService analyticsService = null!;

    [Inject]
    public IAppInfo appInfoService = null!;

    public PlatformType Platform => PlatformType.ANDROID;

    public override void Execute()
    {
        logger.Log("FirstSceneLoadedCommand - Scene name :" + sceneName);
        if (!AppPlatform.IsDesktop)
        {
            ReportLoadingTime();
        }
    }

    /// <summary>
    /// The desktop check sits in Execute, so a direct call here sends the event on a desktop too.
    /// </summary>
    public void ReportLoadingTime()
    {
        // The cast drops the fraction: 12.9 is logged and sent as 12.
        var seconds = (int)Time.RealTimeSinceStartup;
        logger.Log(Tag, "ReportLoadingTime - " + seconds + "s");
        // A null bundle version is sent as empty text. The platform text is a literal, so changing
        // the Platform property does not change the event.
        analyticsService.LogEvent(AnalyticsService.DeltaDnaTarget, "loadingTime", new Dictionary<string, object>
        {
            ["clientVersion"] = appInfoService.BundleVersion ?? "",
            ["loadingTime"] = seconds,
            ["platform"] = "ANDROID",
        }, false);
    }
}
