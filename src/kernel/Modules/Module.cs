using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Modules;

/// <summary>A staged building block of the kernel: initialised by stage during start-up, then started with the rest.</summary>
public interface IModule
{
    /// <summary>The task whose ending Done means the module is ready; none when the module cannot initialise.</summary>
    ITask? GetInitializer(IModuleContainer moduleContainer);

    void StartModule();

    void StopModule();

    void Terminate();

    void UpdateModule(float deltaTime);

    int Stage { get; }
}

/// <summary>Finds the modules under the application object and hands them out by class.</summary>
public interface IModuleContainer
{
    /// <summary>The ready module of class <typeparamref name="T"/>, initialising an available one on demand; none
    /// otherwise.</summary>
    T? Get<T>() where T : class, IModule;

    /// <summary>The asynchronous form.</summary>
    void Get<T>(Action<TaskEnding, T?> handler) where T : class, IModule;

    IServiceResolver ServiceResolver { get; }

    ITaskFactory TaskFactory { get; }
}

/// <summary>
/// Base of the ordinary modules: a task-factory component whose initializer runs <see cref="ModuleInitializer"/>
/// on the module itself. Its stage is the serialized <see cref="loadingStage"/>.
/// </summary>
public abstract class Module : Mirlix.Foundation.Tasks.TaskFactory, IModule
{
    protected IModuleContainer? _moduleContainer;
    protected IServiceResolver? _serviceResolver;

    /// <summary>The stage number: negative stages initialise before the asset and scene services, 0 and above after.</summary>
    public int loadingStage;

    public virtual ITask? GetInitializer(IModuleContainer moduleContainer)
    {
        _moduleContainer = moduleContainer;
        _serviceResolver = moduleContainer.ServiceResolver;
        return FromEnumerableAction(ModuleInitializer);
    }

    /// <summary>Does nothing here; a module overrides it to start.</summary>
    public virtual void StartModule()
    {
    }

    /// <summary>Does nothing here; a module overrides it to stop.</summary>
    public virtual void StopModule()
    {
    }

    /// <summary>Does nothing here; a module overrides it to end.</summary>
    public virtual void Terminate()
    {
    }

    /// <summary>Does nothing here; a module overrides it to act per frame.</summary>
    public virtual void UpdateModule(float deltaTime)
    {
    }

    public virtual int Stage => loadingStage;

    /// <summary>The module's initialisation routine.</summary>
    protected abstract IEnumerator ModuleInitializer();
}
