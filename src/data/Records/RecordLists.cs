/*
 * Builds new lists for record clones: the typed overloads hand each element's own Clone to the
 * generic Copy, which walks the source, so adding to or removing from one list leaves the other as
 * it was.
 */
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Records;

/// <summary>Item-by-item copies of the lists that records carry, for their deep clones. A missing list copies as an
/// empty one.</summary>
internal static class RecordLists
{
    public static List<GameElementData> Copy(List<GameElementData>? list) => Copy(list, e => e.Clone());

    public static List<AssetData> Copy(List<AssetData>? list) => Copy(list, e => e.Clone());

    public static List<GenericPropertyData> Copy(List<GenericPropertyData>? list) => Copy(list, e => e.Clone());

    public static List<ItemData> Copy(List<ItemData>? list) => Copy(list, e => e.Clone());

    /// <summary>
    /// Strings cannot change, so a new list with the same references is enough.
    /// </summary>
    public static List<string> Copy(List<string>? list) => list is null ? new List<string>() : new List<string>(list);

    public static List<T> Copy<T>(List<T>? list, Func<T, T> clone)
        where T : class
    {
        var copy = new List<T>(list?.Count ?? 0);
        if (list is not null)
        {
            foreach (var item in list)
            {
                // A null element stays null in its place, keeping count and order.
                copy.Add(item is null ? item! : clone(item));
            }
        }

        return copy;
    }
}
