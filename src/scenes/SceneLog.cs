using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>The scene code's log lines: the framework module "SceneManager", numbers in the invariant culture.</summary>
internal static class SceneLog
{
    public static void Debug(string format, params object?[] args) =>
        CoreLogger.LogDebug(LoggerModules.SceneManager, Format(format, args));

    public static void Info(string format, params object?[] args) =>
        CoreLogger.LogInfo(LoggerModules.SceneManager, Format(format, args));

    public static void Notice(string format, params object?[] args) =>
        CoreLogger.LogNotice(LoggerModules.SceneManager, Format(format, args));

    public static void Warning(string format, params object?[] args) =>
        CoreLogger.LogWarning(LoggerModules.SceneManager, Format(format, args));

    public static void Error(string format, params object?[] args) =>
        CoreLogger.LogError(LoggerModules.SceneManager, Format(format, args));

    public static string Format(string format, params object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The components of <typeparamref name="T"/> that are active and enabled on the object and its
    /// active descendants, in hierarchy order.</summary>
    public static List<T> ActiveInChildren<T>(SceneObject root) where T : class =>
        root.GetComponentsInChildren<T>().Where(c => c is not Component component || component.IsActiveAndEnabled).ToList();
}
