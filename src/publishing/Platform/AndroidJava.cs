using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The Android wrappers' common Java steps: fetching their Java service from the SDK's service-manager
/// object, and calls whose Java failures are logged and answered with a default instead of passed on.</summary>
public static class AndroidJava
{
    public const string ServiceManagerClass = "com.norvane.wexasdk.core.ServiceManager";

    /// <summary>The answer of a getter of the Java service-manager object; none before the native start.</summary>
    public static JavaObject? ServiceObject(AndroidWexaServiceMgr? sm, string getter)
    {
        if (sm?.GetEngineJavaObject() is not { } manager)
        {
            return null;
        }

        try
        {
            return manager.Call<JavaObject>(getter);
        }
        catch (JavaException e)
        {
            EngineLog.Error("AndroidJava: " + getter + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Calls a method of the Java object when there is one; a Java failure is logged.</summary>
    public static void Call(JavaObject? target, string method, params object?[] args)
    {
        if (target is null)
        {
            return;
        }

        try
        {
            target.Call(method, args);
        }
        catch (JavaException e)
        {
            EngineLog.Error("AndroidJava: " + method + " failed: " + e.Message);
        }
    }

    /// <summary>The Java method's answer, or the default without a Java object or on a Java failure (logged).</summary>
    public static T Answer<T>(JavaObject? target, string method, T defaultValue, params object?[] args)
    {
        if (target is null)
        {
            return defaultValue;
        }

        try
        {
            var answer = target.Call<T>(method, args);
            return answer is null ? defaultValue : answer;
        }
        catch (JavaException e)
        {
            EngineLog.Error("AndroidJava: " + method + " failed: " + e.Message);
            return defaultValue;
        }
    }

    /// <summary>Constructs a delegate of the SDK by class name and hands it to a static setter of the service
    /// manager's Java class; false (with the error line) when the delegate or the class is missing.</summary>
    public static bool SetDelegate(string delegateClass, string setter, string missingLine)
    {
        var javaDelegate = JavaObject.Create(delegateClass);
        using var serviceManager = JavaClass.Find(ServiceManagerClass);
        if (javaDelegate is null || serviceManager is null)
        {
            EngineLog.Error(missingLine);
            return false;
        }

        try
        {
            serviceManager.CallStatic(setter, javaDelegate);
            return true;
        }
        catch (JavaException e)
        {
            EngineLog.Error("AndroidJava: " + setter + " failed: " + e.Message);
            return false;
        }
    }
}
