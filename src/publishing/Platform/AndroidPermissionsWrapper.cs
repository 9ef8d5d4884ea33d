using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Platform;

/// <summary>
/// The bridge to the SDK's Java permissions object: checks, rationale and requests, with the outcome raised as an
/// event. Off Android there is no Java object: the wrapper answers false to every check, sends nothing, and logs
/// why; it is never none there.
/// </summary>
public sealed class AndroidPermissionsWrapper
{
    private static AndroidPermissionsWrapper? _instace;
    private JavaObject? _androidJavaObject;

    static AndroidPermissionsWrapper() => EngineStatics.Register(() => _instace = null);

    private AndroidPermissionsWrapper()
    {
    }

    public event Action<string[], bool[]>? OnRequestPermissionsResultEvent;

    /// <summary>The shared wrapper. On Android a failed creation of the Java object answers none, and the next
    /// request tries again.</summary>
    public static AndroidPermissionsWrapper? Instance
    {
        get
        {
            if (_instace is not null)
            {
                return _instace;
            }

            var wrapper = new AndroidPermissionsWrapper();
            if (WexaPlatform.Current == WexaPlatformKind.Android && !wrapper.CreateJavaObject())
            {
                return null;
            }

            _instace = wrapper;
            return wrapper;
        }
    }

    private bool CreateJavaObject()
    {
        var activity = WexaUtils.CurrentActivity;
        if (activity is null)
        {
            EngineLog.Error("failed to get activity java object.");
            return false;
        }

        var javaDelegate = JavaObject.Create("com.norvane.wexasdk.engine.EngineAndroidPermissionsDelegate");
        if (javaDelegate is null)
        {
            EngineLog.Error("failed to create delegate java object.");
            return false;
        }

        _androidJavaObject = JavaObject.Create("com.norvane.wexasdk.core.utils.permissions.AndroidPermissionsWrapper", activity, javaDelegate);
        if (_androidJavaObject is null)
        {
            EngineLog.Error("was not able to initiate java object.");
            return false;
        }

        return true;
    }

    private JavaObject? JavaObjectOrLog()
    {
        if (_androidJavaObject is null)
        {
            NotInitiated();
        }

        return _androidJavaObject;
    }

    /// <summary>An error on Android; elsewhere there never is a Java object, so it is only noted.</summary>
    private static void NotInitiated()
    {
        if (WexaPlatform.Current == WexaPlatformKind.Android)
        {
            EngineLog.Error("java object is not initiated.");
        }
        else
        {
            EngineLog.Log("java object is not initiated.");
        }
    }

    public bool CheckSelfPermission(string permission) => AndroidJava.Answer(JavaObjectOrLog(), "checkSelfPermission", false, permission);

    public bool ShouldShowRequestPermissionRationale(string permission) =>
        AndroidJava.Answer(JavaObjectOrLog(), "shouldShowRequestPermissionRationale", false, permission);

    /// <summary>Sends one request for all the names, joined by ";".</summary>
    public void RequestPermissions(string[]? permissions)
    {
        var target = JavaObjectOrLog();
        if (target is null)
        {
            return;
        }

        if (permissions is null)
        {
            NotInitiated();
            return;
        }

        AndroidJava.Call(target, "requestPermissions", string.Concat(permissions.Select(p => p + ";")).TrimEnd(';'));
    }

    public void PassOnRequestPermissionsResult(string[] permissions, bool[] granted) => OnRequestPermissionsResultEvent?.Invoke(permissions, granted);

    public void OnRequestPermissionsResult(string message)
    {
        var (permissions, granted) = WexaEventSystem.ParsePermissionResults(message);
        PassOnRequestPermissionsResult(permissions, granted);
    }
}
