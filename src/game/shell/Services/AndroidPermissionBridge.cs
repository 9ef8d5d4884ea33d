/*
 * Adapts the Android permission wrapper to the interface that the permission requests use.
 * Questions and requests go straight through to the wrapper, while its answers come back through
 * one handler hooked up in the constructor and are passed on to whoever is subscribed at that
 * moment. A caller has to subscribe before it calls RequestPermissions, or the answer could arrive
 * with nobody listening.
 */
using Mirlix.Game.Shell.Localization;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;

namespace Mirlix.Game.Shell.Services;

/// <summary>The permission requests' bridge over the publishing layer's Android permission wrapper.</summary>
public sealed class AndroidPermissionBridge : IPermissionBridge
{
    private readonly AndroidPermissionsWrapper _wrapper;
    private Action<IReadOnlyList<string>, IReadOnlyList<bool>>? _result;

    public AndroidPermissionBridge(AndroidPermissionsWrapper wrapper)
    {
        _wrapper = wrapper;
        // The lambda reads _result when an answer arrives, so later subscribers are reached and an
        // answer without subscribers is dropped.
        _wrapper.OnRequestPermissionsResultEvent += (names, grants) => _result?.Invoke(names, grants);
    }

    public event Action<IReadOnlyList<string>, IReadOnlyList<bool>>? OnRequestPermissionsResultEvent
    {
        add => _result += value;
        remove => _result -= value;
    }

    /// <summary>The bridge over the shared wrapper, or none where the platform has no permission object.</summary>
    public static AndroidPermissionBridge? Create() => AndroidPermissionsWrapper.Instance is { } wrapper ? new AndroidPermissionBridge(wrapper) : null;

    public bool CheckSelfPermission(string permission) => _wrapper.CheckSelfPermission(permission);

    public bool ShouldShowRequestPermissionRationale(string permission) => _wrapper.ShouldShowRequestPermissionRationale(permission);

    public void RequestPermissions(IReadOnlyList<string> permissions) => _wrapper.RequestPermissions(permissions.ToArray());
}
