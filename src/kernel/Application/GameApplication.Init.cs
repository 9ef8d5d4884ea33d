using System.Collections;
using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Application;

public partial class GameApplication
{
    /// <summary>
    /// The kernel's start-up, a resumable routine. Its first step fills the start-up queue (resolvers, service
    /// providers, the pre-stage services, the logger configuration, the modules of negative stage, the asset and
    /// scene services, the modules of stage 0 and of positive stage, the logger configuration again) and lets it
    /// run. With <paramref name="block"/> the queue is handled at once and the modules are started; otherwise the
    /// routine waits for the queue, starts the modules, waits until the start-up command chain reports the context
    /// services ready and raises <see cref="InitDone"/>. A start-up slower than <see cref="initTimeout"/> warns once.
    /// </summary>
    public IEnumerator Init(bool block)
    {
        if (s_initInProgress)
        {
            CoreLogger.LogError(LoggerModules.GameApplication, "attempt to initialize kernel while already doing so!");
            yield break;
        }

        Time.TargetFrameRate = targetFrameRate;
        _warnedLate = false;
        s_instance = this;
        s_initInProgress = true;
        var queue = GetComponent<TaskQueue>() ?? SceneObject.AddComponent<TaskQueue>();
        _taskQueue = queue;
        queue.Active = false;
        StartTimeline.Mark("kernel start");
        FillQueue(queue, block);
        var start = Time.GameTime;
        queue.Active = true;

        if (block)
        {
            queue.HandleAll();
            ModuleContainerOrNew.Start();
            yield break;
        }

        while (!_queueDone)
        {
            WarnWhenLate(start);
            yield return null;
        }

        ModuleContainerOrNew.Start();
        StartTimeline.Mark("kernel modules started");
        if (ModuleContainerOrNew.Get<IContextRoot>() is null)
        {
            CoreLogger.LogWarning(LoggerModules.GameApplication,
                "no context root among the modules: the start-up command chain cannot run, the kernel is done without it");
        }
        else
        {
            // Waited for within this routine: a routine of its own would be seen done only a frame after it ended.
            yield return WaitForContextServices(start);
        }

        InitDone();
        StartTimeline.Mark("kernel ready");
        CoreLogger.LogDebug(LoggerModules.GameApplication, "GameApplication succesfully finished Init!");
    }

    private bool _warnedLate;

    private ModuleContainer ModuleContainerOrNew => (ModuleContainer)ModuleContainer;

    // The start-up command chain reports the context services ready once it has run; a start that takes too long
    // warns here as it does during the queue, and a chain that failed has been reported as an error already.
    private IEnumerator WaitForContextServices(float start)
    {
        while (!ContextServicesInitDone)
        {
            WarnWhenLate(start);
            yield return null;
        }
    }

    // Once per start: a start that waits (for the game server, for a dialog nobody answers) warns when it is late
    // and is quiet after that.
    private void WarnWhenLate(float start)
    {
        if (!_warnedLate && Time.GameTime - start > initTimeout)
        {
            _warnedLate = true;
            CoreLogger.LogWarning(LoggerModules.GameApplication, "timeout in creating GameApplication object");
        }
    }

    private void FillQueue(ITaskQueue queue, bool block)
    {
        queue.Enqueue(() =>
        {
            CreateServiceResolver();
            CreateModuleContainer();
        }, "Create Resolvers").Done += ending =>
            CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format("done creating module containers: {0}", ending));
        queue.Enqueue(() => _serviceResolver!.AddProviders(GetComponentsInChildren<IService>()),
            "Add Service Providers to Service Resolver").Done += ending =>
            CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format("done finding service providers: {0}", ending));
        EnqueueResolve<IConfigurationService>(queue, block, provider => _configurationService = provider);
        EnqueueResolves(queue, block, ServiceResolveTime.BeforeModules);
        queue.Enqueue(LoadLoggerConfig, "");
        EnqueueModules(queue, block, int.MinValue, -1);
        EnqueueResolves(queue, block, ServiceResolveTime.AfterEarlyModules);
        EnqueueModules(queue, block, 0, 0);
        EnqueueModules(queue, block, 1, int.MaxValue);
        queue.Enqueue(LoadLoggerConfig, "");
        queue.Enqueue(() =>
        {
            s_earlyAccess = false;
            s_initInProgress = false;
            _queueDone = true;
        }, "");
    }

    // Blocking: one task that asks the resolver at once. Otherwise one task that asks it asynchronously, then a
    // waiting task "find service {0}" that ends once the answer came.
    private void EnqueueResolves(ITaskQueue queue, bool block, ServiceResolveTime time)
    {
        foreach (var service in s_services.Carried.Where(service => service.ResolveTime == time))
        {
            service.EnqueueResolve(this, queue, block);
        }
    }

    internal void EnqueueResolve<T>(ITaskQueue queue, bool block, Action<T?> setter) where T : class
    {
        if (block)
        {
            queue.Enqueue(() => setter(_serviceResolver!.Get<T>()), "");
            return;
        }

        var answered = false;
        T? provider = null;
        queue.Enqueue(() => _serviceResolver!.Get<T>((_, found) =>
        {
            provider = found;
            setter(found);
            answered = true;
        }), "");
        queue.FromPredicate(() => answered, string.Format("find service {0}", typeof(T).Name)).Done += ending =>
            CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format(CultureInfo.InvariantCulture,
                "done preparing service {0}: {1}; provider is: {2}", typeof(T).Name, ending, provider?.GetType().Name ?? "null"));
    }

    private void EnqueueModules(ITaskQueue queue, bool block, int fromStage, int toStage)
    {
        if (block)
        {
            queue.Enqueue(() => ModuleContainerOrNew.Init(fromStage, toStage), "");
            return;
        }

        var done = false;
        queue.Enqueue(() => ModuleContainerOrNew.Init(fromStage, toStage, () => done = true), "");
        queue.FromPredicate(() => done, "");
    }
}
