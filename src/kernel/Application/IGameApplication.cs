using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Application;

/// <summary>Something with a place in the scene tree.</summary>
public interface ITransform
{
    SceneObject Transform { get; }
}

/// <summary>Something that answers the components of its object.</summary>
public interface IComponentContainer
{
    T? GetComponent<T>() where T : class;
}

/// <summary>
/// The kernel as the rest of the system sees it: the kernel services, the task factory, routine host and frame
/// dispatcher, the service resolver, the module container and the application events. It also stands in for the
/// scene controller when no scene controller is alive. Each subsystem reads the services it brings through
/// accessors of its own over <see cref="Service{T}"/>.
/// </summary>
public interface IGameApplication : ISceneController, IComponentContainer, ITransform
{
    /// <summary>The provider of kernel service <typeparamref name="T"/> the application carries; none when the
    /// service list has no such service.</summary>
    T? Service<T>() where T : class;

    /// <summary>Replaces the provider of kernel service <typeparamref name="T"/>.</summary>
    void SetService<T>(T service) where T : class;

    IApplicationEvents ApplicationEvents { get; }

    /// <summary>The configuration service; none when no provider component serves it.</summary>
    IConfigurationService? Configuration { get; }

    IServiceResolver ServiceResolver { get; }

    IModuleContainer ModuleContainer { get; }

    /// <summary>Set by the start-up command chain once the context services are ready.</summary>
    bool ContextServicesInitDone { get; set; }

    /// <summary>A shared handler of popup results; it only logs them.</summary>
    Action<object?> PopupResultHandler { get; }
}
