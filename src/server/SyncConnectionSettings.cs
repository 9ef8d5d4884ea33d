using System.Globalization;
using Mirlix.Kernel.Application;
using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>
/// The synchronisation's part of the "connection" configuration: the sync type, the start-up wait, whether uploads
/// are on, and the most rows one answer may bring. A missing section or key keeps the value it was read with.
/// </summary>
internal sealed class SyncConnectionSettings
{
    public ModelSyncService.SyncType SyncType { get; private set; } = ModelSyncService.SyncType.OnDemand;

    public float SyncLoopLength { get; private set; }

    public bool DataSyncEnabled { get; private set; }

    public int MaxDownloadRows { get; private set; }

    /// <summary>Reads the configuration over the given values; a "syncType" that is no type's name logs an error and
    /// leaves OnDemand.</summary>
    public static SyncConnectionSettings Read(float syncLoopLength, bool dataSyncEnabled, int maxDownloadRows)
    {
        var settings = new SyncConnectionSettings
        {
            SyncLoopLength = syncLoopLength,
            DataSyncEnabled = dataSyncEnabled,
            MaxDownloadRows = maxDownloadRows,
        };
        var config = GameApplication.GetConfiguration("connection");
        var typeText = "Continuous";
        if (!config.IsNull)
        {
            if (config.ContainsKey("syncType"))
            {
                typeText = config["syncType"]?.ToString() ?? "";
            }

            if (config.ContainsKey("syncLoopLength") &&
                float.TryParse(config["syncLoopLength"]?.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var length))
            {
                settings.SyncLoopLength = length;
            }

            if (config.ContainsKey("syncEnabled") && bool.TryParse(config["syncEnabled"]?.ToString(), out var enabled))
            {
                settings.DataSyncEnabled = enabled;
            }

            if (config.ContainsKey("maxDownloadRows"))
            {
                if (int.TryParse(config["maxDownloadRows"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rows) && rows > 0)
                {
                    settings.MaxDownloadRows = rows;
                }
                else
                {
                    EngineLog.Warning(ModelSyncService.Tag + " the connection setting \"maxDownloadRows\" is not a positive number: " +
                                      ModelSyncService.DefaultMaxDownloadRows.ToString(CultureInfo.InvariantCulture) + " holds");
                }
            }
        }

        if (Enum.TryParse<ModelSyncService.SyncType>(typeText, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) &&
            !int.TryParse(typeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            settings.SyncType = parsed;
        }
        else
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
                "Wrong configuraton in connection config file, the {0} key is not of the type SyncType \n Message received:{1}", "syncType",
                "Requested value '" + typeText + "' was not found."));
        }

        return settings;
    }
}
