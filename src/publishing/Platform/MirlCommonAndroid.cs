using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The bridge to the studio's own Android plugin: the current language and whether an app is installed.</summary>
public static class MirlCommonAndroid
{
    public const string PluginClass = "com.mirlix.mirlcommonplugin.MirlCommonPlugin";

    private static JavaObject? _plugin;
    private static bool s_initialized;

    static MirlCommonAndroid() => EngineStatics.Register(() => (_plugin, s_initialized) = (null, false));

    // The plugin's share outcomes: subscription only, nothing in this build raises them.
#pragma warning disable CS0067
    public static event Action? shareContentSucceeded;

    public static event Action? shareContentCancelled;

    public static event Action<string>? shareContentFailed;
#pragma warning restore CS0067

    private static JavaObject? Plugin
    {
        get
        {
            if (!s_initialized)
            {
                s_initialized = true;
                _plugin = JavaClass.Find(PluginClass)?.CallStatic<JavaObject>("instance");
            }

            return _plugin;
        }
    }

    public static string? GetCurrentLanguage() =>
        WexaPlatform.Current == WexaPlatformKind.Android ? Plugin?.Call<string>("getCurrentLanguage") : "en-US";

    public static bool IsAppInstalled(string pAppPackageName) =>
        WexaPlatform.Current == WexaPlatformKind.Android && (Plugin?.Call<bool>("isAppInstalled", pAppPackageName) ?? false);
}
