using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Data.Records;

/// <summary>What a typed amount counts; stored as its number.</summary>
public enum GameElementType
{
    Currency = 0,
    Item = 1,
    State = 2,
}

/// <summary>A typed amount: a cost, a restriction, a reward, a currency balance or a progress counter.</summary>
public class GameElementData
{
    public GameElementType type;

    /// <summary>The currency name ("soft"), the item id, or the state counter's name ("xp").</summary>
    public string? key;

    public int value;

    public GameElementData()
    {
    }

    public GameElementData(GameElementType type, string? key, int value)
    {
        this.type = type;
        this.key = key;
        this.value = value;
    }

    public GameElementData Clone() => new(type, key, value);

    /// <summary>A Currency amount keyed by the enumeration value's name (soft gives "soft").</summary>
    public static GameElementData CreateCurrency(Enum currency, int amount) => new(GameElementType.Currency, currency.ToString(), amount);

    public static GameElementData CreateItem(string itemId, int amount) => new(GameElementType.Item, itemId, amount);

    public static GameElementData CreateState(string counterName, int amount) => new(GameElementType.State, counterName, amount);

    public override string ToString() => "[GameElementData: Type=" + type + ", Key=" + key + ", Value = " + value + "]";

    /// <summary>Amounts are equal when their types and keys are; the values are not compared.</summary>
    public static bool operator ==(GameElementData? a, GameElementData? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return a.type == b.type && string.Equals(a.key, b.key, StringComparison.Ordinal);
    }

    public static bool operator !=(GameElementData? a, GameElementData? b) => !(a == b);

    public override bool Equals(object? obj) => obj is GameElementData other && this == other;

    public override int GetHashCode() => HashCode.Combine(type, key);

    /// <summary>Grows <paramref name="a"/> itself by b's value and returns it; amounts of different types and a
    /// negative b are refused with an error and leave a unchanged. Keys are not compared.</summary>
    public static GameElementData operator +(GameElementData a, GameElementData b)
    {
        if (!CanCombine(a, b))
        {
            return a;
        }

        a.value += b.value;
        return a;
    }

    /// <summary>Lowers <paramref name="a"/> itself by b's value and returns it; refused (with an error, a unchanged)
    /// for different types, a negative b or too small an a. Keys are not compared.</summary>
    public static GameElementData operator -(GameElementData a, GameElementData b)
    {
        if (!CanCombine(a, b))
        {
            return a;
        }

        if (a.value < b.value)
        {
            EngineLog.Error("Not enough " + a.key + " of type " + a.type);
            return a;
        }

        a.value -= b.value;
        return a;
    }

    private static bool CanCombine(GameElementData? a, GameElementData? b)
    {
        if (a is null || b is null)
        {
            EngineLog.Error("Tried to modify GameElementData with a missing amount.");
            return false;
        }

        if (a.type != b.type)
        {
            EngineLog.Error("Tried to modify GameElementData of different types.");
            return false;
        }

        if (b.value < 0)
        {
            EngineLog.Error("Value cannot be negative");
            return false;
        }

        return true;
    }
}
