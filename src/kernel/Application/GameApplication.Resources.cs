using Mirlix.Foundation.Documents;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Application;

/// <summary>A kernel service that answers configuration documents by id.</summary>
public interface IConfigurationService : IService
{
    DataElement GetConfiguration(string id);
}

public partial class GameApplication
{
    private static readonly string s_frameworkResourcePath = "Framework";
    private static readonly string s_applicationResourceName = "Norvane_Application";
    private static readonly string s_defaultConfigName = "gameConfig";
    private static readonly Dictionary<string, DataElement> s_config = new(StringComparer.Ordinal);

    /// <summary>The folders of the framework resource cascade, searched in this order: the platform's local
    /// folder, the local folder, the platform's framework folder, the framework folder. A resource in an earlier
    /// folder overrides one of the same name in a later folder.</summary>
    public static IReadOnlyList<string> FrameworkFolders
    {
        get
        {
            var platform = AppPlatform.PlatformName;
            return [platform + "/LocalFramework", "LocalFramework", platform + "/" + s_frameworkResourcePath, s_frameworkResourcePath];
        }
    }

    /// <summary>The name of the application object's template among the framework resources.</summary>
    public static string ApplicationResourceName => s_applicationResourceName;

    /// <summary>The first resource of type <typeparamref name="T"/> found in the cascade, or none (with a warning).</summary>
    public static T? LoadFrameworkResource<T>(string name) where T : class
    {
        var folders = FrameworkFolders;
        for (var i = 0; i < folders.Count; i++)
        {
            if (Norvane.Engine.Resources.Load<T>(folders[i] + "/" + name) is { } found)
            {
                return found;
            }

            if (i + 1 < folders.Count)
            {
                CoreLogger.LogInfo(LoggerModules.GameApplication, string.Format("resource {0} not found in {1}, looking in {2}...", name, folders[i], folders[i + 1]));
            }
        }

        CoreLogger.LogWarning(LoggerModules.GameApplication, string.Format("resource {0} not found in framework paths!", name));
        return null;
    }

    /// <summary>The same for a plain engine resource.</summary>
    public static object? LoadFrameworkResource(string name) => LoadFrameworkResource<object>(name);

    /// <summary>Every resource of type <typeparamref name="T"/> of that name in the cascade, in cascade order.</summary>
    public static List<T> LoadCascadingFrameworkResource<T>(string name) where T : class =>
        FrameworkFolders.Select(folder => Norvane.Engine.Resources.Load<T>(folder + "/" + name)).OfType<T>().ToList();

    /// <summary>
    /// The configuration "Config/{id}" ("gameConfig" for an empty id): every text of that path in the cascade,
    /// the first parsed and each later one merged into it (top-level keys the earlier ones lack). The result is
    /// cached for the run; a configuration that no folder holds answers the null document and is searched again on
    /// the next call. A text that is not valid JSON is left out with an error line.
    /// </summary>
    public static DataElement GetConfiguration(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            id = s_defaultConfigName;
        }

        var path = "Config/" + id;
        if (s_config.TryGetValue(path, out var cached))
        {
            return cached;
        }

        DataElement? result = null;
        var folders = FrameworkFolders;
        foreach (var folder in folders)
        {
            if (Norvane.Engine.Resources.Load<TextAsset>(folder + "/" + path) is not { } text)
            {
                continue;
            }

            DataElement document;
            try
            {
                document = DataElement.Parse(text.Text);
            }
            catch (DocumentParseException e)
            {
                CoreLogger.LogError(LoggerModules.GameApplication, string.Format("configuration {0}/{1} is not valid JSON and is left out: {2}", folder, path, e.Message));
                continue;
            }

            if (result is null)
            {
                result = document;
            }
            else
            {
                result.Merge(document);
            }
        }

        if (result is null)
        {
            return DataElement.Null;
        }

        s_config[path] = result;
        return result;
    }

    /// <summary>Applies "Config/logger" to the logger: every registered module and the default module get the
    /// "Default" entry's severity (0 without one), then each entry sets the threshold of the module it names.</summary>
    public void LoadLoggerConfig()
    {
        var document = GetConfiguration("logger");
        if (document.IsNull)
        {
            return;
        }

        var defaultThreshold = document.ContainsKey(CoreLogger.DefaultModuleName)
            ? CoreLogger.Severity.ParseSeverity(document[CoreLogger.DefaultModuleName]?.ToString())
            : 0;
        CoreLogger.LogDebug(LoggerModules.GameApplication, "/////////////////////////// setting logger thresholds ////////////////////////");
        foreach (var module in CoreLogger.Modules.ToList())
        {
            CoreLogger.SetThreshold(module, defaultThreshold);
        }

        CoreLogger.SetThreshold(defaultThreshold);
        foreach (var (module, severity) in document.GetDataPairs())
        {
            CoreLogger.SetThreshold(module, CoreLogger.Severity.ParseSeverity(severity?.ToString()));
        }
    }

    /// <summary>The configuration service made with the application: it answers <see cref="GetConfiguration(string)"/>.</summary>
    public sealed class ConfigurationServiceAdaptor : IConfigurationService
    {
        public DataElement GetConfiguration(string id) => GameApplication.GetConfiguration(id);

        public Mirlix.Foundation.Tasks.ITask GetInitializer(IServiceResolver resolver) =>
            resolver.TaskFactory.FromEnumerableAction(Mirlix.Foundation.Tasks.EnumerableAction.NullAction);
    }
}
