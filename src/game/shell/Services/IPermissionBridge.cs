namespace Mirlix.Game.Shell.Services;

/// <summary>The platform's runtime-permission bridge as the permission requests use it.</summary>
public interface IPermissionBridge
{
    /// <summary>Raised on the main thread with the permission names and the parallel grants when the system answers.</summary>
    event Action<IReadOnlyList<string>, IReadOnlyList<bool>>? OnRequestPermissionsResultEvent;

    bool CheckSelfPermission(string permission);

    bool ShouldShowRequestPermissionRationale(string permission);

    /// <summary>Opens the system's permission dialog.</summary>
    void RequestPermissions(IReadOnlyList<string> permissions);
}
