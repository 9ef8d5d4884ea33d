using Mirlix.Foundation.Objects;
using Mirlix.Foundation.Pool;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// A modal handle that opens a view made from an object template (by resource path) or borrows an existing scene
/// object, and hands the view's <see cref="IModalDataReceiver{T}"/> its <see cref="Data"/> before the view opens.
/// When the modal has closed, the manager destroys the handle's view: an instance goes back to the application's
/// object pool when the pool handed it out and is destroyed otherwise; a borrowed object goes back to its former
/// parent. A failed open (no template, no <see cref="AppModalView"/>) is logged and reported through
/// <see cref="CloseCompleteEvent"/> at once, leaving nothing behind.
/// </summary>
public class AppModalHandle<T> : IModalHandle
{
    /// <summary>Tag of its console lines.</summary>
    public const string LogTag = "AppModalHandle";

    public string? templatePath;
    public SceneObject? template;
    public SceneObject? originParent;
    public T? Data;
    public ILogger logger = new ConsoleLogger();

    private AppModalView? _view;
    private IResourceLibrary? _assetManager;
    private string _id = "";
    private ObjectPool? _objectPool;

    public AppModalHandle() => Init();

    public AppModalHandle(SceneObject template)
    {
        this.template = template;
        Init();
    }

    public AppModalHandle(string templatePath)
    {
        this.templatePath = templatePath;
        Init();
    }

    public AppModalHandle(SceneObject template, T data)
    {
        this.template = template;
        Data = data;
        Init();
    }

    public AppModalHandle(string templatePath, T data)
    {
        this.templatePath = templatePath;
        Data = data;
        Init();
    }

    public AppModalHandle(string templatePath, IModalMaskType maskType)
    {
        this.templatePath = templatePath;
        Init();
        MaskType = maskType;
    }

    public event Action<IModalHandle>? CloseCompleteEvent;

    public event Action? OpenHandlerEvent;

    public event Action? CloseHandlerEvent;

    event Action<IModalHandle> IModalHandle.CloseCompleteEvent
    {
        add => CloseCompleteEvent += value;
        remove => CloseCompleteEvent -= value;
    }

    event Action IModalHandle.OpenHandlerEvent
    {
        add => OpenHandlerEvent += value;
        remove => OpenHandlerEvent -= value;
    }

    event Action IModalHandle.CloseHandlerEvent
    {
        add => CloseHandlerEvent += value;
        remove => CloseHandlerEvent -= value;
    }

    public IModalMaskType MaskType { get; set; }

    public SceneObject? Parent { get; set; }

    /// <summary>Set for the application's own dialogs, which a change of scene leaves open.</summary>
    public bool OutlastsScenes { get; set; }

    /// <summary>The template's name; before a path's template has been loaded, the last part of the path.</summary>
    public string Name => template?.Name ?? templatePath?.Split('/')[^1] ?? "";

    /// <summary>The held view, or none.</summary>
    public AppModalView? AppModalView => _view;

    public bool IsUsingExistingSceneObject => templatePath is null;

    /// <summary>Whether the view will come from the object pool: the pool holds a free list for the template.</summary>
    public bool IsCached
    {
        get
        {
            if (_objectPool is null)
            {
                return false;
            }

            if (template is not null)
            {
                return _objectPool.IsInPool(template);
            }

            return templatePath is not null && _objectPool.IsInPool(templatePath);
        }
    }

    /// <summary>A free identifier for the caller; nothing in the framework reads it.</summary>
    public string Id
    {
        get => _id;
        set => _id = value;
    }

    public void SetId(string id) => _id = id;

    public void Open()
    {
        if (_view is not null)
        {
            return;
        }

        _view = IsCached ? GetViewFromCache() : CreateView();
        if (_view is null)
        {
            return;
        }

        if (_view.SceneObject.GetComponentOrInterface(typeof(IModalDataReceiver<T>)) is IModalDataReceiver<T> receiver)
        {
            receiver.SetData(Data!);
        }

        _view.CloseCompleteEvent += OnCloseComplete;
        OpenHandlerEvent?.Invoke();
        _view.Open();
    }

    public void Close() => _view?.Close();

    public void MoveToBackground() => _view?.MoveToBackground();

    public void RetunToForeground() => _view?.RetunToForeground();

    public void Destroy()
    {
        if (_view is null)
        {
            return;
        }

        var view = _view;
        _view = null;
        view.CloseCompleteEvent -= OnCloseComplete;
        var node = view.SceneObject;
        if (IsUsingExistingSceneObject)
        {
            if (originParent is null)
            {
                EngineObject.Destroy(node);
            }
            else
            {
                node.SetParent(originParent, keepWorld: true);
            }

            return;
        }

        if (_objectPool is not null && _objectPool.IsInstanceAllocated(node))
        {
            _objectPool.Release(node);
        }
        else
        {
            EngineObject.Destroy(node);
        }
    }

    private void Init()
    {
        var application = GameApplication.HasInstance ? GameApplication.Instance : null;
        _assetManager = application?.AssetManager;
        _objectPool = application?.GetComponent<ObjectPool>();
        MaskType = IModalMaskType.Masked;
    }

    private AppModalView? CreateView()
    {
        SceneObject node;
        if (IsUsingExistingSceneObject)
        {
            if (template is null || !template.IsAlive)
            {
                logger.LogError(LogTag, "Open without a template object");
                ReportFailedOpen();
                return null;
            }

            node = template;
            originParent = node.Parent;
        }
        else
        {
            template = _assetManager is not null
                ? _assetManager.GetResource<SceneObject>(templatePath!, true)
                : Norvane.Engine.Resources.Load<SceneObject>(templatePath!);
            if (template is null)
            {
                logger.LogError(LogTag, "Open template " + templatePath + " not found");
                ReportFailedOpen();
                return null;
            }

            node = Parent is not null ? EngineObject.Instantiate(template, Parent) : EngineObject.Instantiate(template);
        }

        return PlacedView(node, "Open " + node.Name + " does not contain AppModalBase component");
    }

    private AppModalView? GetViewFromCache()
    {
        var node = template is not null ? _objectPool!.Allocate(template) : _objectPool!.Allocate(templatePath!);
        if (node is null)
        {
            logger.LogError(LogTag, "GetViewFromCache the pool has no object for " + (templatePath ?? Name));
            ReportFailedOpen();
            return null;
        }

        return PlacedView(node, "GetViewFromCache " + node.Name + " dous not contain AppModalBase component");
    }

    // The view object goes under the handle's parent (keeping its local placement); an object without a modal
    // view is logged with <paramref name="missingView"/>, destroyed and reported as a failed open.
    private AppModalView? PlacedView(SceneObject node, string missingView)
    {
        if (Parent is not null && node.Parent != Parent)
        {
            node.SetParent(Parent, keepWorld: false);
        }

        var view = node.GetComponent<AppModalView>();
        if (view is null)
        {
            logger.LogError(LogTag, missingView);
            EngineObject.Destroy(node);
            ReportFailedOpen();
            return null;
        }

        return view;
    }

    private void ReportFailedOpen() => CloseCompleteEvent?.Invoke(this);

    private void OnCloseComplete()
    {
        CloseHandlerEvent?.Invoke();
        CloseCompleteEvent?.Invoke(this);
    }
}

/// <summary>A modal handle whose view takes no data.</summary>
public class AppModalHandle : AppModalHandle<object>
{
    public AppModalHandle(SceneObject template)
        : base(template)
    {
    }

    public AppModalHandle(string templatePath)
        : base(templatePath)
    {
    }

    public AppModalHandle(string templatePath, IModalMaskType maskType)
        : base(templatePath, maskType)
    {
    }
}
