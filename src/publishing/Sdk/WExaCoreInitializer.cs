/*
 * Starts the SDK for the start-up chain and passes on what the receiver reports. Init subscribes
 * to the receiver before it calls WEXAMgr.Setup, so reports raised during set-up are not missed.
 * From then on OnWexaReady and OnWexaResumed dispatch the injected signals, which must be in place
 * before Init.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// Sets the SDK up through <see cref="WEXAMgr"/> and turns the SDK's ready and restart reports into the game's
/// signals. A desktop player that does not simulate the SDK resolves at once without touching it.
/// </summary>
public class WExaCoreInitializer : IWexaCoreInitializer
{
    /// <summary>
    /// One promise for all callers: a repeated Init returns it, resolved or not, without a second
    /// set-up.
    /// </summary>
    private readonly Promise initializedPromise = new();
    private bool _firstSceneLoaded;
    private bool _started;

    [Inject]
    public WexaSessionStartSignal wexaSessionStartSignal = null!;

    [Inject]
    public WexaRestartAppSignal wexaRestartAppSignal = null!;

    [Inject]
    public FirstSceneLoadedSignal firstSceneLoadedSignal = null!;

    public bool FirstSceneLoaded => _firstSceneLoaded;

    public IPromise Init()
    {
        if (_started)
        {
            return initializedPromise;
        }

        _started = true;
        // Registered ahead of the inert exit, so the flag follows the first scene load on a
        // desktop player too.
        firstSceneLoadedSignal.AddOnce(_ => _firstSceneLoaded = true);
        if (WexaPlatform.IsInertStandalone)
        {
            initializedPromise.Resolve();
            return initializedPromise;
        }

        if (WexaEventSystem.Instance is { } receiver)
        {
            receiver.onWexaReady += OnWexaReady;
            receiver.onResumeEvent += OnWexaResumed;
        }

        EngineLog.Log("--------- Initializing WEXA Core");
        var ok = WEXAMgr.Instance.Setup(null, null);
        // Resolved whatever Setup answered, so a failed set-up does not hold the chain. Waiting
        // callers are released before AppIsReady is called.
        initializedPromise.Resolve();
        if (ok)
        {
            WEXAMgr.Instance.AppIsReady();
        }

        return initializedPromise;
    }

    public void OnWexaReady()
    {
        EngineLog.Log("WexaCoreInitialzer : WEXA is Ready - attempting to display session start");
        wexaSessionStartSignal.Dispatch();
    }

    public void OnWexaResumed(AppLifeCycleResumeState state)
    {
        EngineLog.Log("Wexa.OnWexaResumed :" + state + ", First scene loaded: " + _firstSceneLoaded);
        WEXAMgr.Instance.AppIsReady();
        if (state == AppLifeCycleResumeState.ALCRS_RESTART_APP)
        {
            EngineLog.Log("OnWexaResumed.AppRestart -" + _firstSceneLoaded);
            // A restart reported before the first scene has loaded is only logged; no signal goes
            // out.
            if (_firstSceneLoaded)
            {
                wexaRestartAppSignal.Dispatch();
            }
        }
    }

    public void CollectAnalytics() => EngineLog.Log("WEXA Core Initalizer.CollectAnalytics");
}
