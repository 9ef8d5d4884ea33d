/*
 * Setup registers the sync delegate, starts the native SDK and stores the Java object that the
 * start returns. The other wrappers reach their Java services through that object, so before a
 * successful Setup they get null from GetEngineJavaObject, and the setters and reports here do
 * nothing.
 */
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The Android manager: starts the native SDK through the Java service manager and holds the Java
/// service-manager object that every Android wrapper asks for its own service.</summary>
public sealed class AndroidWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root), IWexaAndroidService
{
    private JavaObject? _serviceManagerJavaObject;
    private JavaClass? _serviceManagerJavaClass;

    /// <summary>
    /// A failed lookup isn't cached, so the next access tries again.
    /// </summary>
    public override JavaClass? JavaClass => _serviceManagerJavaClass ??= JavaClass.Find(AndroidJava.ServiceManagerClass);

    public JavaObject? GetEngineJavaObject() => _serviceManagerJavaObject;

    public override string GetStore() => "google";

    /// <summary>The native start.</summary>
    public override bool Setup(string? configJson, string? language)
    {
        try
        {
            // Registered before engineStart so that the delegate is already in place for messages
            // sent during the start.
            JavaClass?.CallStatic("setEngineSyncDelegate", new EngineSyncDelegate());
            var startup = JavaObject.Create("com.norvane.wexasdk.engine.EngineStartupDelegate");
            if (startup is null)
            {
                EngineLog.Error("AndroidWexaServiceManager::Setup NULL Startup delegate ");
                return false;
            }

            _serviceManagerJavaObject = JavaClass?.CallStatic<JavaObject>("engineStart", configJson, WexaUtils.CurrentActivity, language, startup);
        }
        catch (JavaException e)
        {
            // Falls through instead of returning: on a first start the field is still null, so the
            // check below reports the failure.
            EngineLog.Error("AndroidWexaServiceManager::Setup failed: " + e.Message);
        }

        // Also covers a missing Java class and a start that answered null.
        if (_serviceManagerJavaObject is null)
        {
            EngineLog.Error("AndroidWexaServiceManager::Setup NULL WEXA Service Manager ");
            return false;
        }

        return true;
    }

    public override void SetLanguage(string? language) => AndroidJava.Call(_serviceManagerJavaObject, "setLanguage", language);

    public override void ReportLevel(int level) => AndroidJava.Call(_serviceManagerJavaObject, "reportLevel", level);

    public override void SetSceneName(string? name) => AndroidJava.Call(_serviceManagerJavaObject, "setSceneName", name);
}
