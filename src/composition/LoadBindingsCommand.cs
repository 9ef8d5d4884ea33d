using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Bindings;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The first command of the start-up chain: turns each runtime binding record of "ravik_config" into one binding
/// of the framework context, then binds the Null provider of every fallback interface that is still unbound. A
/// record may only bind an allowed interface to one of its allowed providers (<see cref="RuntimeBindingTypes"/>);
/// any other record is refused and its interface keeps the fallback.
/// </summary>
public class LoadBindingsCommand : Command
{
    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public RAVIKConfigModel ravikConfigModel = null!;

    public override void Execute()
    {
        CoreLogger.LogDebug(nameof(LoadBindingsCommand), "Execute");
        StartTimeline.Mark("load bindings command");
        try
        {
            // The row comes from the server's sync: one bad record must never keep the others or the Null
            // providers from binding.
            foreach (var record in ravikConfigModel.GetBindings() ?? new List<BindingData>())
            {
                if (record is null)
                {
                    EngineLog.Warning("BindingLoading - skipped an empty binding record");
                    continue;
                }

                try
                {
                    Consume(record);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    EngineLog.Warning("BindingLoading - skipped a malformed binding record: " + e.Message);
                }
            }
        }
        finally
        {
            LoadNullBindings();
        }
    }

    /// <summary>Binds the Null provider of every fallback interface that has no binding yet.</summary>
    public void LoadNullBindings()
    {
        foreach (var (key, provider) in RuntimeBindingTypes.Fallbacks)
        {
            LoadNullProvider(key, provider);
        }
    }

    public void LoadNullProvider(Type key, Type nullProvider)
    {
        if (InjectionBinder.HasBinding(key))
        {
            return;
        }

        EngineLog.Log("LoadBindingsCommand - no provider for " + key.Name + " loaded from ravik_config json bindings, loading null provider " + nullProvider.Name);
        InjectionBinder.Bind(key).To(nullProvider).ToSingleton().CrossContext();
    }

    private void Consume(BindingData record)
    {
        var registry = RuntimeBindingTypes.Registry;
        if (record.Bind is { Length: > 0 } && record.To is { Length: > 0 } &&
            registry.TryResolve(record.Bind, out var key) && registry.TryResolve(record.To, out var provider) &&
            !RuntimeBindingTypes.IsAllowed(key, provider))
        {
            EngineLog.Log("BindingLoading - did not load binding: " + record);
            return;
        }

        var json = RecordJson.ToJson(new List<BindingData> { record });
        try
        {
            InjectionBinder.ConsumeBindings(json, registry);
            EngineLog.Log("BindingLoading - Successfully binded: " + record);
        }
        catch (InjectionException)
        {
            EngineLog.Log("BindingLoading - did not load binding: " + record);
        }
        catch (BinderException e)
        {
            EngineLog.Log("BindingLoading - did not load binding: " + record);
            EngineLog.Warning(e.Message);
        }
    }
}
