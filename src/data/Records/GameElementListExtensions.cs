using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Data.Records;

/// <summary>Operations on lists of typed amounts. Keys are compared exactly.</summary>
public static class GameElementListExtensions
{
    /// <summary>Grows the first entry of the amount's key and type by its value (no sign check); without one, a copy
    /// of the amount is appended.</summary>
    public static void Increase(this List<GameElementData> list, GameElementData amount)
    {
        var index = IndexOfKeyAndType(list, amount);
        if (index >= 0)
        {
            list[index].value += amount.value;
            EngineLog.Log("<color=yellow>GameElementListExtensions</color> " + amount.value);
            return;
        }

        list.Add(amount.Clone());
        EngineLog.Log("<color=yellow>GameElementListExtensions - first</color> " + amount.value);
    }

    /// <summary>The first entry of the amount's key and type takes its value; without one, a copy of the amount is
    /// appended.</summary>
    public static void Set(this List<GameElementData> list, GameElementData amount)
    {
        var index = IndexOfKeyAndType(list, amount);
        if (index >= 0)
        {
            list[index].value = amount.value;
            return;
        }

        list.Add(amount.Clone());
    }

    /// <summary>Position of the first entry with the amount's key, whatever its type; -1 when none.</summary>
    public static int GetIndex(this List<GameElementData> list, GameElementData amount) => list.GetIndex(amount.key);

    /// <summary>Position of the first entry with the key; -1 when none.</summary>
    public static int GetIndex(this List<GameElementData> list, string? key) =>
        list.FindIndex(e => string.Equals(e.key, key, StringComparison.Ordinal));

    private static int IndexOfKeyAndType(List<GameElementData> list, GameElementData amount) =>
        list.FindIndex(e => e.type == amount.type && string.Equals(e.key, amount.key, StringComparison.Ordinal));
}
