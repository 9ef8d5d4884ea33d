using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;

namespace Mirlix.Kernel.Application;

/// <summary>
/// The service list of the application object, which the composition root fills as the system loads: the
/// services the application carries (see <see cref="ApplicationService"/>), the contracts its service resolver
/// knows, the resolver's fallback providers, and steps that run when the application object is created.
/// </summary>
public sealed class ApplicationServices
{
    private readonly List<ApplicationService> _carried = new();
    private readonly List<Type> _contracts = new();
    private readonly List<Action<IGameApplication, ServiceResolver>> _fallbacks = new();
    private readonly List<Action<IGameApplication>> _created = new();

    /// <summary>The services the application carries, in the order the start-up resolves them.</summary>
    public IReadOnlyList<ApplicationService> Carried => _carried;

    /// <summary>The contracts the service resolver is told of, in order.</summary>
    public IReadOnlyList<Type> Contracts => _contracts;

    public ApplicationServices Carry<T>(Func<IGameApplication, T> initial, ServiceResolveTime resolve = ServiceResolveTime.Never)
        where T : class
    {
        _carried.Add(new ApplicationService<T>(initial) { ResolveTime = resolve });
        return this;
    }

    public ApplicationServices Know(params Type[] contracts)
    {
        _contracts.AddRange(contracts);
        return this;
    }

    /// <summary>Adds a fallback provider factory to every new service resolver.</summary>
    public ApplicationServices Fallback(Action<IGameApplication, ServiceResolver> add)
    {
        _fallbacks.Add(add);
        return this;
    }

    /// <summary>Adds a step that runs when the application object is created.</summary>
    public ApplicationServices OnCreated(Action<IGameApplication> step)
    {
        _created.Add(step);
        return this;
    }

    internal void AddFallbacks(IGameApplication application, ServiceResolver resolver)
    {
        foreach (var add in _fallbacks)
        {
            add(application, resolver);
        }
    }

    internal void RunCreated(IGameApplication application)
    {
        foreach (var step in _created)
        {
            step(application);
        }
    }
}
