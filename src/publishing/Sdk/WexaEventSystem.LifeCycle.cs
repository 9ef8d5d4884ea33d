/*
 * Routes the native life-cycle messages to the life-cycle manager and keeps the UI's input blocked
 * while SDK content is shown. The receiver's constructor calls AddLifeCycleHandlers once the table
 * exists. The resume messages meet in onResumed, which raises the state the manager answers.
 * Blocking is switched by the location and splash handlers and checked again in each update.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The receiver's life-cycle messages and the input blocking while SDK content covers the screen.
public partial class WexaEventSystem
{
    private readonly WexaTouchBlocker _touchBlocker = new();

    public bool TouchesBlocked => _touchBlocker.Blocked;

    /// <summary>
    /// Looked up at each use, so the handlers can be registered before a manager exists; while
    /// there is none, the calls are skipped.
    /// </summary>
    private static IWexaAppLifeCycleManager? LifeCycle => WEXAMgr.Instance.GetAppLifecycleManager();

    private void AddLifeCycleHandlers()
    {
        _handlers["onPaused"] = _ => LifeCycle?.OnPaused();
        _handlers["onResumed"] = _ => onResumed();
        _handlers["onStart"] = _ => LifeCycle?.OnStart();
        _handlers["onStop"] = _ => LifeCycle?.OnStop();
        _handlers["OnNativeAndroidStart"] = _ => Native("OnNativeAndroidStart", () => LifeCycle?.OnStart());
        _handlers["OnNativeAndroidStop"] = _ => Native("OnNativeAndroidStop", () => LifeCycle?.OnStop());
        _handlers["OnNativeAndroidResume"] = _ => Native("OnNativeAndroidResume", onResumed);
        _handlers["OnNativeAndroidDestroy"] = _ => Native("OnNativeAndroidDestroy", MarkQuitting);
        _handlers["OnNativeAndroidBackPressed"] = _ => Native("OnNativeAndroidBackPressed", null);
        _handlers["applicationDidEnterBackground"] = applicationDidEnterBackground;
        _handlers["applicationDidBecomeActive"] = _ => Native("applicationDidBecomeActive", onResumed);
        _handlers["applicationWillResignActive"] = applicationWillResignActive;
        // These messages are only logged. Listing them makes them known names, and each lambda
        // captures its own name.
        foreach (var name in new[] { "didFinishLaunchingWithOptions", "willFinishLaunchingWithOptions", "applicationDidFinishLaunching", "applicationWillEnterForeground" })
        {
            _handlers[name] = _ => Native(name, null);
        }
    }

    private static void Native(string name, Action? then)
    {
        // Logged before the action, so the line is there even if the action throws; a null action
        // means logging only.
        EngineLog.Log("NATIVE CALL " + name);
        then?.Invoke();
    }

    private void onResumed()
    {
        // Without a manager there is no state to report, so no resume event is raised.
        if (LifeCycle is not { } manager)
        {
            return;
        }

        var state = manager.OnResume();
        EngineLog.Log("wexaService resume with state:" + state);
        RaiseResume(state);
    }

    public void applicationDidEnterBackground(string _) => Native("applicationDidEnterBackground", () => LifeCycle?.OnPaused());

    public void applicationWillResignActive(string _) =>
        Native("applicationWillResignActive", () => LifeCycle?.ApplicationWillResignActive());

    // ---- input blocking ----

    public void BlockTouches()
    {
        try
        {
            OnBlockTouchesEvent?.Invoke(true);
            // Set between the two events: on a first block, OnBlockTouchesEvent subscribers still
            // read TouchesBlocked as false, while onBlockTouches subscribers read true.
            _touchBlocker.Blocked = true;
            onBlockTouches?.Invoke(true);
            _touchBlocker.BlockCanvases();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    public void UnblockTouches()
    {
        OnBlockTouchesEvent?.Invoke(false);
        _touchBlocker.Blocked = false;
        onBlockTouches?.Invoke(false);
        _touchBlocker.ReleaseCanvases();
    }

    /// <summary>While blocked, canvases of a newly loaded scene, and new canvases, are blocked too.</summary>
    private void BlockTouchesIfNeeded()
    {
        // Checked in each update after the messages are delivered. Blocking again raises both
        // events with true once more, so subscribers must accept a repeated true without a false
        // in between.
        if (_touchBlocker.NeedsBlockingAgain())
        {
            BlockTouches();
        }
    }
}
