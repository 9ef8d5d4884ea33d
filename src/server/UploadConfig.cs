using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// The view of the configuration upload scene (development builds, in the editor): uploads every row of a
/// configuration model to the server's admin end point, one request per row.
/// </summary>
public class UploadConfig : GameView
{
    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public GeneralParameterConfigModel generalParametersConfigModel = null!;

    [Inject]
    public CategoryConfigModel categoryConfigModel = null!;

    [Inject]
    public TextConfigModel textConfigModel = null!;

    [Inject]
    public ModelSyncService modelSyncService = null!;

    [Inject]
    public RankConfigModel rankConfigModel = null!;

    [Inject]
    public InjectionBinder injectionBinder = null!;

    // The upload scene starts nothing by itself.
    protected override void HandleFirstFrame()
    {
    }

    /// <summary>Starts, on this view, one upload per row of the model.</summary>
    public void UploadConfigModel<T>(ConfigModel<T> model)
        where T : class, IConfigData, new()
    {
        foreach (var record in model.GetAllConfigs())
        {
            StartRoutine(modelSyncService.UploadConfig(record));
        }
    }
}
