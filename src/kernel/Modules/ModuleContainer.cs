using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Modules;

/// <summary>
/// Discovers the module components under the application object, initialises them by stage range (blocking or
/// side by side), starts and stops the ready ones once, and hands them out by their exact class.
/// </summary>
public class ModuleContainer : IModuleContainer
{
    private readonly OrderedDictionary<Type, IModule> _modules = new();
    private readonly OrderedDictionary<Type, IModule> _availableModules = new();
    private readonly OrderedDictionary<Type, IModule> _failedModules = new();
    private bool _started;
    private bool _stopped;
    private readonly ITaskFactory _taskFactory;
    private readonly IServiceResolver _serviceResolver;
    private readonly Dictionary<IModule, ITask> _modulesInInitState = new(ReferenceEqualityComparer.Instance);

    /// <param name="taskFactory">Makes the parallel task of a non-blocking initialisation.</param>
    /// <param name="root">The object whose active module components (itself and below) are the available modules.</param>
    /// <param name="serviceResolver">Handed to the modules.</param>
    public ModuleContainer(ITaskFactory taskFactory, SceneObject root, IServiceResolver serviceResolver)
    {
        _taskFactory = taskFactory;
        _serviceResolver = serviceResolver;
        foreach (var module in root.GetComponentsInChildren<IModule>())
        {
            // Modules are keyed by class: a second component of a class already found is left out.
            if (!_availableModules.TryAdd(module.GetType(), module))
            {
                CoreLogger.LogWarning(LoggerModules.GameApplication,
                    string.Format("second module of class {0} found under the application object - it is ignored", module.GetType().Name));
            }
        }
    }

    public IServiceResolver ServiceResolver => _serviceResolver;

    public ITaskFactory TaskFactory => _taskFactory;

    /// <summary>The modules that initialised with the ending Done, in the order they became ready.</summary>
    public IEnumerable<IModule> Modules => _modules.Values;

    /// <summary>Blocking initialisation of the available modules whose stage lies between the two, both included.</summary>
    public void Init(int fromStage, int toStage)
    {
        Log(string.Format("requested blocking initialization of modules stages {0} to {1}", fromStage, toStage));
        var taken = new List<Type>();
        foreach (var (type, module) in InRange(fromStage, toStage))
        {
            Log(string.Format("located module {0}", type.Name));
            taken.Add(type);
            if (InitializerOf(type, module) is not { } initializer)
            {
                continue;
            }

            var ending = HandleNow(type, initializer);
            if (ending == TaskEnding.Done)
            {
                Log(string.Format("successfully initialized module {0}", type.Name));
                _modules[type] = module;
            }
            else
            {
                Log(string.Format("failed to initalize module {0}: {1}", type.Name, ending));
                _failedModules[type] = module;
            }
        }

        foreach (var type in taken)
        {
            _availableModules.Remove(type);
        }
    }

    /// <summary>Non-blocking initialisation: the modules of the range initialise side by side; the handler runs once
    /// every one has reported (at once when the range holds none).</summary>
    public void Init(int fromStage, int toStage, Action handler)
    {
        Log(string.Format("requesgted non blocking initialization of modules stages {0} to {1}; total available: {2}",
            fromStage, toStage, _availableModules.Count));
        var taken = new List<Type>();
        var initializers = new List<ITask>();
        var pending = 0;
        foreach (var (type, module) in InRange(fromStage, toStage))
        {
            taken.Add(type);
            if (InitializerOf(type, module) is not { } initializer)
            {
                continue;
            }

            initializers.Add(initializer);
            pending++;
            Log(string.Format("located module {0} - starting init", type.Name));
            initializer.Done += ending =>
            {
                pending--;
                if (ending == TaskEnding.Done)
                {
                    Log(string.Format("successfully done with module {0} ({1}); {2} modules remaining", type.Name, ending, pending));
                    _modules[type] = module;
                }
                else
                {
                    Log(string.Format("failed with module {0} ({1}); {2} modules remaining", type.Name, ending, pending));
                    _failedModules[type] = module;
                }
            };
        }

        var parallel = _taskFactory.Parallelize(initializers);
        foreach (var type in taken)
        {
            _availableModules.Remove(type);
        }

        parallel.Start(_ => handler(), -1f);
    }

    /// <summary>Starts the ready modules, once; a module that throws is logged and the others still start.</summary>
    public void Start()
    {
        if (_started)
        {
            CoreLogger.LogWarning(LoggerModules.GameApplication, "Start called twice!");
            return;
        }

        foreach (var (type, module) in _modules.ToList())
        {
            Log(string.Format("starting module {0}", type.Name));
            try
            {
                module.StartModule();
            }
            catch (Exception e)
            {
                CoreLogger.LogError(LoggerModules.GameApplication, string.Format("failed to initialize module {0}:{1}", type.Name, e));
            }
        }

        _started = true;
    }

    /// <summary>Stops and terminates the ready modules, once, after <see cref="Start"/>.</summary>
    public void Stop()
    {
        if (!_started)
        {
            CoreLogger.LogWarning(LoggerModules.GameApplication, "Stop called before Start!");
            return;
        }

        if (_stopped)
        {
            CoreLogger.LogWarning(LoggerModules.GameApplication, "Stop called twice!");
            return;
        }

        foreach (var (type, module) in _modules.ToList())
        {
            Log(string.Format("stopping and terminating module {0}", type.Name));
            module.StopModule();
            module.Terminate();
        }

        _stopped = true;
    }

    // Modules are keyed by class; a module asked for by an interface is the first available one of that kind.
    private Type ModuleType(Type asked) => asked.IsInterface
        ? _modules.Keys.FirstOrDefault(asked.IsAssignableFrom) ?? _availableModules.Keys.FirstOrDefault(asked.IsAssignableFrom) ?? asked
        : asked;

    public T? Get<T>() where T : class, IModule
    {
        var type = ModuleType(typeof(T));
        if (_modules.TryGetValue(type, out var ready))
        {
            return (T)ready;
        }

        if (!_availableModules.TryGetValue(type, out var module))
        {
            return null;
        }

        if (_modulesInInitState.ContainsKey(module))
        {
            CoreLogger.LogError(LoggerModules.GameApplication, string.Format("module {0} is initializing and cannot be retrieved at the moment", type.Name));
            return null;
        }

        var initializer = module.GetInitializer(this);
        if (initializer is null)
        {
            Log(string.Format("unable to retrieve initializer for module {0} failed", type.Name));
            _failedModules[type] = module;
            _availableModules.Remove(type);
            return null;
        }

        _modulesInInitState[module] = initializer;
        TaskEnding ending;
        try
        {
            ending = HandleNow(type, initializer);
        }
        finally
        {
            _modulesInInitState.Remove(module);
        }

        _availableModules.Remove(type);
        if (ending != TaskEnding.Done)
        {
            Log(string.Format("failed to initialize module {0}", type.Name));
            _failedModules[type] = module;
            return null;
        }

        Log(string.Format("successfully initialized module {0}", type.Name));
        _modules[type] = module;
        if (_started)
        {
            module.StartModule();
            Log(string.Format("starting module {0}", type.Name));
        }

        return (T)module;
    }

    public void Get<T>(Action<TaskEnding, T?> handler) where T : class, IModule
    {
        var type = ModuleType(typeof(T));
        if (_modules.TryGetValue(type, out var ready))
        {
            handler(TaskEnding.Done, (T)ready);
            return;
        }

        if (!_availableModules.TryGetValue(type, out var module))
        {
            handler(TaskEnding.Cancelled, null);
            return;
        }

        var running = _modulesInInitState.FirstOrDefault(e => e.Key.GetType() == type);
        if (running.Value is not null)
        {
            running.Value.Done += ending => handler(ending, ending == TaskEnding.Done ? (T)running.Key : null);
            return;
        }

        var initializer = module.GetInitializer(this);
        if (initializer is null)
        {
            Log(string.Format("unable to retrieve initializer for module {0} failed", type.Name));
            _failedModules[type] = module;
            _availableModules.Remove(type);
            handler(TaskEnding.Cancelled, null);
            return;
        }

        _modulesInInitState[module] = initializer;
        initializer.Start(ending =>
        {
            _modulesInInitState.Remove(module);
            _availableModules.Remove(type);
            if (ending != TaskEnding.Done)
            {
                Log(string.Format("failed to initialize module {0}", type.Name));
                _failedModules[type] = module;
                handler(ending, null);
                return;
            }

            Log(string.Format("successfully initialized module {0}", type.Name));
            _modules[type] = module;
            handler(TaskEnding.Done, (T)module);
            if (_started)
            {
                module.StartModule();
                Log(string.Format("starting module {0}", type.Name));
            }
        }, -1f);
    }

    // The initializer of a module a range takes: none for a module that is ready already, or (recorded as failed,
    // with an error) for one that has no initializer.
    private ITask? InitializerOf(Type type, IModule module)
    {
        if (_modules.ContainsKey(type))
        {
            return null;
        }

        var initializer = module.GetInitializer(this);
        if (initializer is null)
        {
            CoreLogger.LogError(LoggerModules.GameApplication, string.Format("failed to retrieve initializer for module {0}", type.Name));
            _failedModules[type] = module;
        }

        return initializer;
    }

    private static void Log(string message) => CoreLogger.LogDebug(LoggerModules.GameApplication, message);

    private List<KeyValuePair<Type, IModule>> InRange(int fromStage, int toStage) =>
        _availableModules.Where(e => e.Value.Stage >= fromStage && e.Value.Stage <= toStage).ToList();

    // A synchronous run lets the work's exceptions through; here one counts as the ending Exception, so a broken
    // module is recorded as failed like one whose task reported it.
    private static TaskEnding HandleNow(Type type, ITask initializer)
    {
        try
        {
            return initializer.Handle();
        }
        catch (Exception e)
        {
            CoreLogger.LogError(LoggerModules.GameApplication, string.Format("module {0} raised during its initialization: {1}", type.Name, e.Message));
            return TaskEnding.Exception;
        }
    }
}
