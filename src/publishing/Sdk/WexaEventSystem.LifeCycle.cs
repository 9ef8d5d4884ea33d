using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The receiver's life-cycle messages and the input blocking while SDK content covers the screen.
public partial class WexaEventSystem
{
    private readonly List<CanvasGroup> _addedCanvasGroupsComponenets = new();
    private readonly List<CanvasGroup> _existedCanvasGroupsComponenets = new();
    private bool _touchesBlocked;
    private int _prevLevelIndex = -1;
    private int _numOfCanvases = -1;

    public bool TouchesBlocked => _touchesBlocked;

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
        foreach (var name in new[] { "didFinishLaunchingWithOptions", "willFinishLaunchingWithOptions", "applicationDidFinishLaunching", "applicationWillEnterForeground" })
        {
            _handlers[name] = _ => Native(name, null);
        }
    }

    private static void Native(string name, Action? then)
    {
        EngineLog.Log("NATIVE CALL " + name);
        then?.Invoke();
    }

    private void onResumed()
    {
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
            _touchesBlocked = true;
            onBlockTouches?.Invoke(true);
            var canvases = BlockableCanvases();
            _numOfCanvases = canvases.Count;
            _prevLevelIndex = EngineScenes.ActiveSceneIndex;
            foreach (var canvas in canvases)
            {
                var group = canvas.GetComponent<CanvasGroup>();
                if (group is null)
                {
                    group = canvas.SceneObject.AddComponent<CanvasGroup>();
                    _addedCanvasGroupsComponenets.Add(group);
                }
                else if (group.Interactable && !_existedCanvasGroupsComponenets.Contains(group) && !_addedCanvasGroupsComponenets.Contains(group))
                {
                    _existedCanvasGroupsComponenets.Add(group);
                }

                group.Interactable = false;
                group.BlocksRaycasts = false;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    public void UnblockTouches()
    {
        OnBlockTouchesEvent?.Invoke(false);
        _touchesBlocked = false;
        onBlockTouches?.Invoke(false);
        foreach (var group in _existedCanvasGroupsComponenets.Where(g => g.IsAlive))
        {
            (group.Interactable, group.BlocksRaycasts) = (true, true);
        }

        _existedCanvasGroupsComponenets.Clear();
        foreach (var group in _addedCanvasGroupsComponenets.Where(g => g.IsAlive))
        {
            (group.Interactable, group.BlocksRaycasts) = (true, true);
            EngineObject.DestroyNow(group);
        }

        _addedCanvasGroupsComponenets.Clear();
    }

    /// <summary>The game's canvases: the simulated SDK's own overlays stay usable.</summary>
    private static List<Canvas> BlockableCanvases() =>
        SceneObject.FindAll<Canvas>().Where(c => c.SceneObject.Root.GetComponent<WexaDebugOverlay>() is null).ToList();

    /// <summary>While blocked, canvases of a newly loaded scene, and new canvases, are blocked too.</summary>
    private void BlockTouchesIfNeeded()
    {
        if (!_touchesBlocked)
        {
            return;
        }

        if (EngineScenes.ActiveSceneIndex != _prevLevelIndex || BlockableCanvases().Count != _numOfCanvases)
        {
            BlockTouches();
        }
    }
}
