using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Application;

/// <summary>When the start-up asks the service resolver for a better provider of an application service.</summary>
public enum ServiceResolveTime
{
    /// <summary>Never: the application keeps the provider it started with.</summary>
    Never = 0,

    /// <summary>Before the modules of negative stage are initialised.</summary>
    BeforeModules = 1,

    /// <summary>After the modules of negative stage, before those of stage 0.</summary>
    AfterEarlyModules = 2,
}

/// <summary>One kernel service the application object carries: its contract, the provider the application starts
/// with, and when the start-up asks the service resolver for a better one.</summary>
public abstract class ApplicationService
{
    public abstract Type Contract { get; }

    public ServiceResolveTime ResolveTime { get; init; }

    internal abstract object Initial(IGameApplication application);

    internal abstract void EnqueueResolve(GameApplication application, ITaskQueue queue, bool block);
}

/// <summary>An application service of contract <typeparamref name="T"/>.</summary>
public sealed class ApplicationService<T> : ApplicationService where T : class
{
    private readonly Func<IGameApplication, T> _initial;

    /// <param name="initial">Makes the provider the application starts with.</param>
    public ApplicationService(Func<IGameApplication, T> initial) => _initial = initial;

    public override Type Contract => typeof(T);

    internal override object Initial(IGameApplication application) => _initial(application);

    // A resolver that finds no provider leaves the one the application has.
    internal override void EnqueueResolve(GameApplication application, ITaskQueue queue, bool block) =>
        application.EnqueueResolve<T>(queue, block, provider => application.SetService(provider ?? application.Service<T>()!));
}
