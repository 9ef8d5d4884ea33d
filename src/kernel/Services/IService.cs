using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Services;

/// <summary>A provider of kernel services. Its initializer task tells whether it is usable: the ending Done
/// means usable, any other ending means failed.</summary>
public interface IService
{
    ITask GetInitializer(IServiceResolver resolver);
}

/// <summary>Maps each kernel service interface to one provider, initialising providers on first request.</summary>
public interface IServiceResolver
{
    /// <summary>The provider of <typeparamref name="T"/>, activating one when none serves yet; none when no provider
    /// and no fallback can.</summary>
    T? Get<T>() where T : class;

    /// <summary>The asynchronous form: the handler gets Done and the provider, or Cancelled and none.</summary>
    void Get<T>(Action<TaskEnding, T?> handler) where T : class;

    IEnumerable<IService> ActiveProviders { get; }

    /// <summary>The dormant providers followed by the active ones.</summary>
    IEnumerable<IService> Providers { get; }

    ITaskFactory TaskFactory { get; }
}

/// <summary>Base of the providers that are engine components: the initializer runs <see cref="InitService"/> as a
/// routine task of the resolver's task factory.</summary>
public class MonoService : Norvane.Engine.Component, IService
{
    protected ITaskFactory? _taskFactory;

    public virtual ITask GetInitializer(IServiceResolver resolver)
    {
        _taskFactory = resolver.TaskFactory;
        return _taskFactory.FromEnumerableAction(() => InitService(resolver));
    }

    /// <summary>The provider's initialisation routine; the base one has no steps, so the task ends Done at once.</summary>
    protected virtual IEnumerator InitService(IServiceResolver resolver)
    {
        yield break;
    }
}

/// <summary>Base of the do-nothing fallback providers: plain objects whose initializer ends Done at once.</summary>
public class NullService : IService
{
    public virtual ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);
}
