using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Objects;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// The modal service, a kernel service on the application object. It keeps one current modal, a stack of modals
/// that a newer one hides (the last entry is the top) and a queue of modals waiting their turn, and shows the dim
/// mask of the modals canvas while an episode of modals lasts. Every view is placed under the canvas it found on
/// the application object at start. Close completion may run inside <see cref="Add"/> (a modal closing at once when
/// it is moved to the background), inside a failed open and inside a close that completes at once, so every step
/// reads the fields afresh.
/// </summary>
public class ModalityManager : MonoService, IModalityManager
{
    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "ModalsService";

    private readonly List<IModalHandle> _queueModals = new();
    private readonly List<IModalHandle> _sustainedModals = new();
    private IModalHandle? _current;
    private IModalsCanvas? _modalsCanvas;
    private SceneObject? _modalsParent;

    /// <summary>The scene object every view is placed under, or none when no canvas was found.</summary>
    public SceneObject? ModalsParent => _modalsParent;

    /// <summary>The current modal, or none.</summary>
    public IModalHandle? Current => _current;

    /// <summary>The stacked modals, the top last.</summary>
    public IReadOnlyList<IModalHandle> Stack => _sustainedModals;

    /// <summary>The queued modals, the next first.</summary>
    public IReadOnlyList<IModalHandle> Queue => _queueModals;

    public bool IsModalPresent => _current is not null;

    public string ModalName => _current?.Name ?? "";

    protected override IEnumerator InitService(IServiceResolver resolver)
    {
        Start();
        yield break;
    }

    /// <summary>Finds the canvas under the application object and its mask.</summary>
    public void Start()
    {
        var canvas = SceneObject.GetComponentInChildren<Canvas>();
        if (canvas is null)
        {
            CoreLogger.LogError(LoggerModule, "cannot find parent canvas in scene");
            return;
        }

        _modalsParent = canvas.SceneObject;
        _modalsCanvas = _modalsParent.GetComponentOrInterface(typeof(IModalsCanvas)) as IModalsCanvas;
        if (_modalsCanvas is not null)
        {
            _modalsCanvas.MaskClickEvent += OnMaskClick;
        }
    }

    public IModalHandle Add(IModalHandle handle, bool isOverriding, bool isStacking)
    {
        if (_current is null)
        {
            ShowMaskFor(handle);
            Open(handle);
            return handle;
        }

        if (isStacking && isOverriding)
        {
            _sustainedModals.Add(_current);
            Open(handle);
        }
        else if (isStacking || isOverriding)
        {
            var hiding = _current;
            hiding.MoveToBackground();

            // A current modal that was closing has completed its close just now, and what waited behind it may
            // have become current in its place: that one is hidden in turn. When the close ended the episode, the
            // mask went with it and the new modal starts a new one.
            while (_current is { } now && now != hiding)
            {
                hiding = now;
                hiding.MoveToBackground();
            }

            if (_current is { } hidden)
            {
                _sustainedModals.Add(hidden);
            }
            else
            {
                ShowMaskFor(handle);
            }

            Open(handle);
        }
        else
        {
            _queueModals.Add(handle);
        }

        return handle;
    }

    /// <summary>
    /// Ends every modal: the stacked and queued ones are taken out first, so none of them comes back; the current
    /// one and the stacked ones are closed (their views are given back or destroyed when their close completes, and
    /// they stop listening to the back key); the queued ones, never opened, are dropped.
    /// </summary>
    public void CloseAllModals()
    {
        if (_current is null)
        {
            return;
        }

        var stacked = _sustainedModals.ToList();
        _sustainedModals.Clear();
        _queueModals.Clear();
        _current.Close();
        for (var i = stacked.Count - 1; i >= 0; i--)
        {
            stacked[i].Close();
        }
    }

    public IReadOnlyList<string> CloseSceneModals()
    {
        // As in CloseAllModals, what goes is taken out of the stack and the queue before anything closes, so that
        // a close that completes at once brings forward only a modal that stays.
        var closed = new List<string>();
        var stacked = _sustainedModals.Where(h => !h.OutlastsScenes).ToList();
        _sustainedModals.RemoveAll(h => !h.OutlastsScenes);
        closed.AddRange(_queueModals.Where(h => !h.OutlastsScenes).Select(h => h.Name));
        _queueModals.RemoveAll(h => !h.OutlastsScenes);
        if (_current is { OutlastsScenes: false } current)
        {
            closed.Insert(0, current.Name);
            current.Close();
        }

        for (var i = stacked.Count - 1; i >= 0; i--)
        {
            closed.Add(stacked[i].Name);
            stacked[i].Close();
        }

        return closed;
    }

    private void ShowMaskFor(IModalHandle handle)
    {
        if (_modalsCanvas is not null && handle.MaskType != IModalMaskType.NonMasked)
        {
            _modalsCanvas.ShowMask();
        }
    }

    private void Open(IModalHandle handle)
    {
        _current = handle;
        handle.Parent = _modalsParent;
        handle.CloseCompleteEvent += OnCloseComplete;
        handle.Open();
    }

    private void OnCloseComplete(IModalHandle handle)
    {
        handle.CloseCompleteEvent -= OnCloseComplete;
        handle.Destroy();
        if (handle == _current)
        {
            _current = null;
        }
        else
        {
            _sustainedModals.Remove(handle);
            _queueModals.Remove(handle);
            return;
        }

        if (_sustainedModals.Count > 0)
        {
            var top = _sustainedModals[^1];
            _sustainedModals.RemoveAt(_sustainedModals.Count - 1);
            _current = top;
            top.RetunToForeground();
        }
        else if (_queueModals.Count > 0)
        {
            var next = _queueModals[0];
            _queueModals.RemoveAt(0);
            Open(next);
        }
        else
        {
            _modalsCanvas?.HideMask();
        }
    }

    private void OnMaskClick()
    {
        if (_current is { MaskType: IModalMaskType.CloseOnOutSideTap } current)
        {
            current.Close();
        }
    }
}

/// <summary>The canvas of the modals: it holds the dim mask and reports taps on it.</summary>
public class ModalsCanvas : Component, IModalsCanvas
{
    /// <summary>The dim mask; it carries an event trigger for the taps.</summary>
    public SceneObject? mask;

    private EventTrigger? _maskEventTrigger;

    public event Action? MaskClickEvent;

    event Action IModalsCanvas.MaskClickEvent
    {
        add => MaskClickEvent += value;
        remove => MaskClickEvent -= value;
    }

    protected override void HandleCreated()
    {
        _maskEventTrigger = mask?.GetComponent<EventTrigger>();
        _maskEventTrigger?.AddTriggertListener(EventTriggerType.PointerClick, _ => OnMaskClick());
    }

    public void ShowMask() => mask?.SetActive(true);

    public void HideMask() => mask?.SetActive(false);

    private void OnMaskClick() => MaskClickEvent?.Invoke();
}
