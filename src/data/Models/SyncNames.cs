using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Models;

/// <summary>The lists of table and state names that the synchronisation signals carry.</summary>
internal static class SyncNames
{
    /// <summary>Whether the list holds the name exactly; a missing list names nothing.</summary>
    public static bool Names(IReadOnlyList<string>? names, string name) =>
        names is not null && names.Any(n => string.Equals(n, name, StringComparison.Ordinal));
}
