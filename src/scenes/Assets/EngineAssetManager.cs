using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes.Assets;

/// <summary>
/// The asset service used when the application object carries no asset service component: it serves the resources
/// packaged with the application only, without catalogue or bundles. Its cascading lookup searches the framework
/// resource folders first.
/// </summary>
public class EngineAssetManager : IAssetManager
{
    /// <summary>Logger module of its warnings.</summary>
    public const string LoggerModule = "EngineResourceManager";

    private static Func<IEnumerator>? s_bundleCacher;
    private static Func<IEnumerator>? s_resourceCacher;

    private readonly IRoutineFactory _owner;

    static EngineAssetManager() => EngineStatics.Register(() => s_bundleCacher = s_resourceCacher = null);

    /// <param name="owner">The routine host its loaders run on (the application object).</param>
    public EngineAssetManager(IRoutineFactory owner) => _owner = owner;

    public virtual ITask<T> LoadResource<T>(string name) where T : class
    {
        var loader = new ResourceLoader<T>(GetResource<T>(name));
        _owner.StartRoutine(() => Resulter(loader));
        return loader;
    }

    /// <summary>Loads every named resource with one loader each; as the loaders end when they are started, the
    /// handler is called before this returns.</summary>
    public virtual void LoadResources(IEnumerable<string> resourceNames, Action<DefaultingDictionary<string, object?>> handler) =>
        AssetLoading.LoadAll(this, resourceNames, handler);

    public virtual Func<IEnumerator> GetBundleCacher(IEnumerable<string> bundleNames) => s_bundleCacher ??= EnumerableAction.NullAction;

    public virtual Func<IEnumerator> GetResourceCacher(IEnumerable<string> resourceNames) => s_resourceCacher ??= EnumerableAction.NullAction;

    public virtual ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);

    public virtual T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

    public virtual T? GetResource<T>(string name, bool isCascading) where T : class
    {
        object? found = null;
        if (isCascading)
        {
            found = GameApplication.LoadFrameworkResource(name) as T;
        }

        found ??= Resources.Load(name);
        if (found is null)
        {
            CoreLogger.LogWarning(LoggerModule, string.Format("resource {0} not found in framework paths!", name));
        }

        return found as T;
    }

    /// <summary>A routine that hands the handler no document and ends; this service makes no request.</summary>
    public IEnumerator LoadValue(string url, Action<Mirlix.Foundation.Documents.DataElement?>? handler)
    {
        handler?.Invoke(null);
        yield break;
    }

    // Starts the loader one frame after it was made, for callers that do not start it themselves; a loader the caller
    // started already has ended, and is not ended again.
    private static IEnumerator Resulter<T>(ResourceLoader<T> loader) where T : class
    {
        yield return null;
        loader.Start(static _ => { }, -1f);
    }

    /// <summary>A task over one packaged resource; it ends Done as soon as it is started.</summary>
    public sealed class ResourceLoader<T> : ITask<T> where T : class
    {
        private string _name = "";
        private readonly string? _asset;
        private TaskState _taskState = TaskState.Ready;
        private float _startTime;
        private T? _resource;

        /// <summary>A loader of a resource already at hand.</summary>
        public ResourceLoader(T? resource)
        {
            _startTime = Time.GameTime;
            _resource = resource;
            _name = "ResourceLoader:" + (resource switch
            {
                null => "",
                EngineObject engineObject => engineObject.Name,
                TextAsset text => text.Name,
                _ => resource.ToString(),
            });
        }

        /// <summary>A loader that loads the resource at <paramref name="asset"/> when started.</summary>
        public ResourceLoader(string asset) => _asset = asset;

        public event Action<TaskEnding>? Done;

        public event Action<T>? ResultSet;

        public T Result => _resource!;

        public TaskState State => _taskState;

        public float StartTime => _startTime;

        public string? Name
        {
            get => _name;
            set => _name = value ?? "";
        }

        public float Progress => 1f;

        /// <summary>Ends the task Done (the timeout is ignored). A task ends once: a later start does not end it
        /// again, it only tells its own handler how the task ended.</summary>
        public ITask Start(Action<TaskEnding> resultHandler, float timeout)
        {
            if (_taskState == TaskState.Done)
            {
                resultHandler(TaskEnding.Done);
                return this;
            }

            _taskState = TaskState.Started;
            Done += resultHandler;
            if (_asset is not null)
            {
                _resource = Resources.Load<T>(_asset);
                if (_resource is null)
                {
                    CoreLogger.LogWarning(LoggerModule, string.Format("resource {0} not found in project!", _asset));
                }
            }

            _startTime = Time.GameTime;
            _taskState = TaskState.Done;
            Done?.Invoke(TaskEnding.Done);
            if (_resource is not null)
            {
                ResultSet?.Invoke(_resource);
            }

            return this;
        }

        public ITask Start(float timeout) => Start(static _ => { }, timeout);

        public void Cancel() =>
            CoreLogger.LogWarning(LoggerModules.SceneManager, string.Format("resource loader {0} received Cancel, which is not supported!", _name));

        public void Cancel(Action<TaskEnding> resultHandler)
        {
            Done += resultHandler;
            Cancel();
        }

        public TaskEnding Handle() => TaskEnding.Done;
    }
}
