/*
 * Defines the promise-based permission contract and the result it delivers, which Create builds by
 * pairing two parallel arrays and IsGranted then searches by name.
 */
using Mirlix.Kernel;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Platform;

/// <summary>The outcome of a permission request, one pair per permission in the reported order.</summary>
public sealed class PermissionRequestResult
{
    public List<Tuple<string, bool>> permissions = new();

    public static PermissionRequestResult Create(string[] perms, bool[] isGranted)
    {
        var result = new PermissionRequestResult();
        // Stops at the shorter array: three names with two answers give two pairs, and the third
        // permission then counts as not granted.
        for (var i = 0; i < perms.Length && i < isGranted.Length; i++)
        {
            result.permissions.Add(Tuple.Create(perms[i], isGranted[i]));
        }

        return result;
    }

    /// <summary>
    /// A permission that was not reported finds no tuple and reads as false; for a duplicate name
    /// the first pair decides.
    /// </summary>
    public bool IsGranted(string permission) => permissions.FirstOrDefault(p => p.Item1 == permission)?.Item2 ?? false;

    public override string ToString() => "[" + string.Join(", ", permissions.Select(p => p.Item1 + ":" + p.Item2)) + "]";
}

/// <summary>Runtime permissions with a promise for the outcome.</summary>
public interface IAndroidPermissionWrapper
{
    bool IsPermissionGranted(string permission);

    bool ShouldShowRequestPermissionRationale(string permission);

    IPromise<PermissionRequestResult> RequestPermissions(List<string> permissions);
}
