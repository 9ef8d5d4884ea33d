using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Documents;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Norvane.Injection;

namespace Mirlix.Data.Models;

/// <summary>Text values of the "connection" section of the local configuration, such as the game server's address.</summary>
public class ConfigurationService
{
    /// <summary>The answer for a key that is missing.</summary>
    public const string NotAvailable = "N/A";

    private DataElement? _connConfig;

    /// <summary>Keeps the "connection" section of the configuration, read once.</summary>
    [PostConstruct]
    public void Init()
    {
        var section = GameApplication.GetConfiguration("")["connection"];
        _connConfig = section is null || section.IsNull ? null : section;
    }

    /// <summary>The key's value as text; "N/A" when the section or the key is missing.</summary>
    public string GetConfigParam(string key) =>
        _connConfig is not null && _connConfig.ContainsKey(key) && _connConfig[key] is { } value ? value.ToString() : NotAvailable;

    /// <summary>The game server's base address ("server").</summary>
    public string GetServerUrl() => GetConfigParam("server");
}
