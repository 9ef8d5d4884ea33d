using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Services;

/// <summary>
/// The kernel's service registry. Providers are registered dormant and initialised on the first request of an
/// interface they implement; a provider whose initializer does not end Done is set aside for good and the next
/// candidate is tried; when no registered provider can serve, the fallback factories make one. Providers are matched
/// by the interfaces their class implements, never by class.
/// </summary>
public class ServiceResolver : IServiceResolver
{
    private readonly List<IService> _activeProviders = new();
    private readonly List<ProviderWithPriority> _dormantProviders = new();
    private readonly List<KeyValuePair<Type, Func<IService?>>> _providerFactories = new();
    private readonly List<IService> _failedProviders = new();
    private readonly List<Type> _unprovidedServices = new();
    private readonly Dictionary<Type, IService> _serviceProviders = new();
    private readonly int _loggerModule;
    private readonly ITaskFactory _taskFactory;

    public ServiceResolver(ITaskFactory taskFactory, int loggerModule)
    {
        _taskFactory = taskFactory;
        _loggerModule = loggerModule;
    }

    /// <summary>A dormant provider and its priority; lower priorities are tried first.</summary>
    public sealed class ProviderWithPriority
    {
        public ProviderWithPriority(IService provider, int priority)
        {
            Provider = provider;
            Priority = priority;
        }

        public IService Provider { get; }

        public int Priority { get; }
    }

    public ITaskFactory TaskFactory => _taskFactory;

    public IEnumerable<IService> ActiveProviders => _activeProviders;

    public IEnumerable<IService> Providers => _dormantProviders.Select(p => p.Provider).Concat(_activeProviders);

    /// <summary>The known service types not served yet.</summary>
    public IReadOnlyList<Type> UnprovidedServices => _unprovidedServices;

    /// <summary>Registers a service type; false (with a warning) for a type that is not an <see cref="IService"/>.</summary>
    public bool AddService(Type type)
    {
        if (!typeof(IService).IsAssignableFrom(type))
        {
            CoreLogger.LogWarning(_loggerModule, string.Format("cannot add incompatible type {0} to loader of {1}", type.Name, nameof(IService)));
            return false;
        }

        if (IsRegistered(type))
        {
            CoreLogger.LogDebug(_loggerModule, string.Format("service {0} already handled by this container", type.Name));
        }
        else
        {
            _unprovidedServices.Add(type);
        }

        return true;
    }

    /// <summary>Registers, without log lines, every service type not known yet; answers how many were added.</summary>
    public int AddServices(IEnumerable<Type> types)
    {
        var added = 0;
        foreach (var type in types)
        {
            if (typeof(IService).IsAssignableFrom(type) && !IsRegistered(type))
            {
                _unprovidedServices.Add(type);
                added++;
            }
        }

        return added;
    }

    public void AddProvider(IService provider, int priority)
    {
        if (IsKnown(provider))
        {
            CoreLogger.LogDebug(_loggerModule, string.Format("provider {0} already handled by this container", provider.GetType().Name));
            return;
        }

        _dormantProviders.Add(new ProviderWithPriority(provider, priority));
    }

    /// <summary>Adds, with priority 0 and without log lines, every provider not known yet; answers how many.</summary>
    public int AddProviders(IEnumerable<IService> providers)
    {
        var added = 0;
        foreach (var provider in providers)
        {
            if (!IsKnown(provider))
            {
                _dormantProviders.Add(new ProviderWithPriority(provider, 0));
                added++;
            }
        }

        return added;
    }

    /// <summary>Registers the fallback factory for provider class <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void AddProvider<T>(Func<T?> factory) where T : class, IService
    {
        var index = _providerFactories.FindIndex(f => f.Key == typeof(T));
        var entry = new KeyValuePair<Type, Func<IService?>>(typeof(T), () => factory());
        if (index >= 0)
        {
            _providerFactories[index] = entry;
        }
        else
        {
            _providerFactories.Add(entry);
        }
    }

    public T? Get<T>() where T : class => Get(typeof(T)) as T;

    /// <summary>Synchronous lookup and activation: the provider serving the type, or none.</summary>
    public IService? Get(Type type)
    {
        var provider = FetchService(type);
        if (provider is not null)
        {
            return provider;
        }

        CoreLogger.LogDebug(_loggerModule, string.Format("adding service {0}, now looking for provider...", type.Name));
        return ActivateNow(type);
    }

    public void Get<T>(Action<TaskEnding, T?> handler) where T : class
    {
        var type = typeof(T);
        if (FetchService(type) is { } known)
        {
            handler(TaskEnding.Done, known as T);
            return;
        }

        CoreLogger.LogDebug(_loggerModule, string.Format("adding service {0}, now looking for provider...", type.Name));
        _taskFactory.FromEnumerableAction(() => Activate(type, provider =>
            handler(provider is null ? TaskEnding.Cancelled : TaskEnding.Done, provider as T))).Start(-1f);
    }

    /// <summary>Lookup without activation; a provider already active for another type serves this one too.</summary>
    public IService? FetchService(Type type)
    {
        if (_serviceProviders.TryGetValue(type, out var served))
        {
            return served;
        }

        if (_unprovidedServices.Contains(type))
        {
            var active = _activeProviders.FirstOrDefault(p => Implements(p, type));
            if (active is not null)
            {
                CoreLogger.LogDebug(_loggerModule, string.Format("adding service {0}, provided by {1}", type.Name, active.GetType().Name));
                _serviceProviders[type] = active;
            }

            return active;
        }

        CoreLogger.LogNotice(_loggerModule, string.Format("requested service {0} is not known to this container!", type.Name));
        return null;
    }

    /// <summary>Runs the provider's initializer inside the call; true when it ended Done.</summary>
    public bool InitNow(IService provider) => provider.GetInitializer(this).Handle() == TaskEnding.Done;

    /// <summary>Activates a provider for every service type not served yet. Nothing in the system calls it.</summary>
    public void StartProviders()
    {
        CoreLogger.LogDebug(_loggerModule, "resolver starting all providers...");
        foreach (var type in _unprovidedServices.ToList())
        {
            if (Get(type) is { } provider)
            {
                CoreLogger.LogDebug(_loggerModule, string.Format("resolver will now provide for service {0} with {1}", type.Name, provider.GetType().Name));
            }
        }
    }

    public bool Init() => true;

    private static bool Implements(IService provider, Type type) => type.IsInterface && type.IsInstanceOfType(provider);

    private bool IsRegistered(Type type) => _unprovidedServices.Contains(type) || _serviceProviders.ContainsKey(type);

    private bool IsKnown(IService provider) =>
        _dormantProviders.Any(p => ReferenceEquals(p.Provider, provider)) ||
        _failedProviders.Any(p => ReferenceEquals(p, provider)) ||
        _activeProviders.Any(p => ReferenceEquals(p, provider));

    private List<ProviderWithPriority> Candidates(Type type) =>
        _dormantProviders.Where(p => Implements(p.Provider, type)).OrderBy(p => p.Priority).ToList();

    private IEnumerable<Func<IService?>> FactoriesFor(Type type) =>
        _providerFactories.Where(f => type.IsInterface && type.IsAssignableFrom(f.Key)).Select(f => f.Value).ToList();

    private IService? ActivateNow(Type type)
    {
        foreach (var candidate in Candidates(type))
        {
            if (InitNow(candidate.Provider))
            {
                return ActivateDormant(type, candidate);
            }

            FailDormant(type, candidate);
        }

        foreach (var factory in FactoriesFor(type))
        {
            var made = factory();
            if (made is null)
            {
                continue;
            }

            if (InitNow(made))
            {
                return ActivateMade(type, made);
            }

            CoreLogger.LogDebug(_loggerModule, string.Format("failed to initalize provider for service {0}", type.Name));
        }

        return null;
    }

    // The asynchronous activation: the same order and bookkeeping, each initializer started as a task and awaited
    // (checked right after its start, then once per frame) before the next candidate is tried.
    private IEnumerator Activate(Type type, Action<IService?> handOver)
    {
        foreach (var candidate in Candidates(type))
        {
            TaskEnding? ending = null;
            candidate.Provider.GetInitializer(this).Start(e => ending = e, -1f);
            while (ending is null)
            {
                yield return null;
            }

            if (ending == TaskEnding.Done)
            {
                handOver(ActivateDormant(type, candidate));
                yield break;
            }

            FailDormant(type, candidate);
        }

        foreach (var factory in FactoriesFor(type))
        {
            var made = factory();
            if (made is null)
            {
                continue;
            }

            TaskEnding? ending = null;
            made.GetInitializer(this).Start(e => ending = e, -1f);
            while (ending is null)
            {
                yield return null;
            }

            if (ending == TaskEnding.Done)
            {
                handOver(ActivateMade(type, made));
                yield break;
            }

            CoreLogger.LogDebug(_loggerModule, string.Format("failed to initalize provider for service {0}", type.Name));
        }

        handOver(null);
    }

    private IService ActivateDormant(Type type, ProviderWithPriority candidate)
    {
        _dormantProviders.Remove(candidate);
        return ActivateMade(type, candidate.Provider);
    }

    private IService ActivateMade(Type type, IService provider)
    {
        CoreLogger.LogDebug(_loggerModule, string.Format("successfully iniialized provider {0} for service {1}", provider.GetType().Name, type.Name));
        _serviceProviders[type] = provider;
        _activeProviders.Add(provider);
        _unprovidedServices.Remove(type);
        return provider;
    }

    private void FailDormant(Type type, ProviderWithPriority candidate)
    {
        CoreLogger.LogDebug(_loggerModule, string.Format("failed to initalize provider {0} for service {1}", candidate.Provider.GetType().Name, type.Name));
        _dormantProviders.Remove(candidate);
        _failedProviders.Add(candidate.Provider);
    }
}
