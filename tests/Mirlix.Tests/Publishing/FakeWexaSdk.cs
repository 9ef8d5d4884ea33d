/*
 * Builds a scripted Java side in its constructor: each class it creates is registered with
 * JavaRuntime under its Java name, and the service manager's getters hand out the fake objects
 * kept in the properties. Classes and objects share one Log, so calls to different services can be
 * checked in one place. Answers can still be changed after construction, and later calls then get
 * the new ones; Remove takes a class out of the runtime by its name.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Tests.Publishing;

/// <summary>
/// A stand-in of the native publishing SDK under its own class names: the static service manager whose
/// "engineStart" answers the service-manager object, that object's getters answering one fake per service, the
/// SDK's delegate classes, the engine utilities and the player class with its activity. Every call is logged;
/// tests script answers, remove classes or make methods throw.
/// </summary>
public sealed class FakeWexaSdk
{
    public const string Delegates = "com.norvane.wexasdk.engine.";

    public FakeWexaSdk()
    {
        ServiceManagerClass = Class(AndroidJava.ServiceManagerClass);
        ServiceManager = new FakeJavaObject("ServiceManagerObject", Log);
        LifeCycle = new FakeJavaObject("AppLifeCycleMgr", Log);
        Locations = new FakeJavaObject("LocationMgr", Log);
        RewardedAds = new FakeJavaObject("RewardedAds", Log);
        Analytics = new FakeJavaObject("Analytics", Log);
        ExternalConfiguration = new FakeJavaObject("ExtConfiguration", Log);
        AppsFlyer = new FakeJavaObject("AppsFlyer", Log);
        NativeCampaign = new FakeJavaObject("NativeCampaign", Log);
        ServiceManagerClass.Answer("engineStart", ServiceManager);
        ServiceManager.Answer("getAppLifeCycleMgr", LifeCycle).Answer("getLocationMgr", Locations)
            .Answer("getRewardedAdsService", RewardedAds).Answer("getAnalytics", Analytics)
            .Answer("getExtConfiguration", ExternalConfiguration).Answer("getAppsFlyer", AppsFlyer)
            .Answer("getNativeCampaign", NativeCampaign);
        // The lambda below reads ResumeOrdinal on every call, so a test may set the property at
        // any time and the next onResume answers an enum object with that ordinal.
        ResumeOrdinal = (int)AppLifeCycleResumeState.ALCRS_NONE;
        LifeCycle.Answers["onResume"] = _ => Enumeration(ResumeOrdinal);
        foreach (var name in new[] { "EngineStartupDelegate", "EngineLocationMgrDelegate", "EngineWebViewDelegate", "EngineRewardedAdsDelegate", "EngineAnalyticsDelegate", "EngineConfigurationDelegate", "EngineAndroidPermissionsDelegate" })
        {
            Constructible(Delegates + name);
        }

        Class("com.norvane.wexasdk.engine.EngineUtils");
        Activity = new FakeJavaObject("Activity", Log);
        Class(WexaUtils.EnginePlayerClassName).Fields["currentActivity"] = Activity;
        Permissions = new FakeJavaObject("AndroidPermissionsWrapper", Log);
        // Every construction yields the same Permissions object, unlike the default of
        // Constructible, so a test can script it before the code under test creates the wrapper.
        Class("com.norvane.wexasdk.core.utils.permissions.AndroidPermissionsWrapper").Constructor = _ => Permissions;
        // The first constructor argument becomes part of the object's name, which keeps the JSON
        // text visible wherever that name is logged.
        Constructible("org.json.JSONObject", args => new FakeJavaObject("JSONObject " + args.FirstOrDefault(), Log));
        Constructible("java.util.HashMap");
        Constructible("com.norvane.wexasdk.core.AppLauncher");
    }

    public JavaCallLog Log { get; } = new();

    public FakeJavaClass ServiceManagerClass { get; }

    public FakeJavaObject ServiceManager { get; }

    public FakeJavaObject LifeCycle { get; }

    public FakeJavaObject Locations { get; }

    public FakeJavaObject RewardedAds { get; }

    public FakeJavaObject Analytics { get; }

    public FakeJavaObject ExternalConfiguration { get; }

    public FakeJavaObject AppsFlyer { get; }

    public FakeJavaObject NativeCampaign { get; }

    public FakeJavaObject Activity { get; }

    public FakeJavaObject Permissions { get; }

    /// <summary>The resume state the Java life cycle manager answers.</summary>
    public int ResumeOrdinal { get; set; }

    /// <summary>
    /// Registers the fake at once and returns it, so callers can go on to set its fields, answers
    /// or constructor.
    /// </summary>
    public FakeJavaClass Class(string name)
    {
        var fake = new FakeJavaClass(name, Log);
        JavaRuntime.Register(fake);
        return fake;
    }

    /// <summary>
    /// Without a make function each construction yields a new object named after the class; the
    /// constructor arguments are then ignored.
    /// </summary>
    public FakeJavaClass Constructible(string name, Func<object?[], IJavaObjectImpl?>? make = null)
    {
        var fake = Class(name);
        fake.Constructor = make ?? (_ => new FakeJavaObject(name, Log));
        return fake;
    }

    public void Remove(string name) => JavaRuntime.Unregister(name);

    /// <summary>
    /// Imitates a Java enum value as far as its ordinal method, the one call that is scripted here.
    /// </summary>
    private FakeJavaObject Enumeration(int ordinal)
    {
        var value = new FakeJavaObject("ResumeState", Log);
        value.Answer("ordinal", ordinal);
        return value;
    }
}
