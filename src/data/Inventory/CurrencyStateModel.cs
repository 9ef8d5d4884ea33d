using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Data.Inventory;

/// <summary>
/// The player's balances ("currencyState"), one per currency key. Increases and decreases are announced before the
/// change and followed by the whole record, then saved; the signals are dispatched synchronously, so a listener runs
/// before the save. Balances are found by exact comparison of the key, the first in list order winning. While no
/// record is loaded, reads answer nothing and changes answer false with an error line.
/// </summary>
public class CurrencyStateModel : StateModel<CurrencyStateData>
{
    [Inject]
    public CurrencyDecreasingSignal currencyDecreasingSignal = null!;

    [Inject]
    public CurrencyIncreasingSignal currencyIncreasingSignal = null!;

    [Inject]
    public UpdateCurrencySignal updateCurrencySignal = null!;

    [Inject]
    public InsufficientCurrencySignal insufficientCurrencySignal = null!;

    private List<GameElementData> Balances => _data?.currencies ?? new List<GameElementData>();

    /// <summary>A copy of the balance of the currency, or null.</summary>
    public GameElementData? GetCurrency(CurrenciesType currency) => Balance(currency.ToString())?.Clone();

    /// <summary>Position of the first balance with the key; -1 when none.</summary>
    public int GetIndex(string? key) => Balances.GetIndex(key);

    public int GetIndex(GameElementData amount) => GetIndex(amount.key);

    public int GetCurrencyAmount(CurrenciesType currency) => GetCurrencyAmount(currency.ToString());

    /// <summary>The balance's value; 0 when no balance has the key.</summary>
    public int GetCurrencyAmount(string? key) => Balance(key)?.value ?? 0;

    public bool IncreaseCurrency(CurrenciesType currency, int value) => IncreaseCurrency(GameElementData.CreateCurrency(currency, value));

    /// <summary>Announces the amount, adds it to the balance of the same key and type (no sign test; without one a
    /// copy of the amount becomes a new balance), announces the record, saves.</summary>
    public bool IncreaseCurrency(GameElementData amount)
    {
        if (_data is null)
        {
            return NoRecord(nameof(IncreaseCurrency));
        }

        currencyIncreasingSignal.Dispatch(amount);
        _data.currencies.Increase(amount);
        updateCurrencySignal.Dispatch(_data);
        return Save();
    }

    /// <summary>Each amount in order (each saves), then one more save, whose result is answered.</summary>
    public bool IncreaseCurrency(IEnumerable<GameElementData> amounts) => EachThenSave(amounts, IncreaseCurrency, nameof(IncreaseCurrency));

    public bool DecreaseCurrency(CurrenciesType currency, int value) => DecreaseCurrency(GameElementData.CreateCurrency(currency, value));

    /// <summary>When the balance suffices: announces the amount, takes it (the subtraction refuses, with an error and
    /// no change, amounts of another type), announces the record. Saves in every case; the answer is the save's and
    /// does not tell whether the currency was taken, so callers test <see cref="SufficientCurrency(GameElementData)"/>
    /// first.</summary>
    public bool DecreaseCurrency(GameElementData amount)
    {
        if (_data is null)
        {
            return NoRecord(nameof(DecreaseCurrency));
        }

        if (SufficientCurrency(amount))
        {
            var index = GetIndex(amount.key);
            currencyDecreasingSignal.Dispatch(amount);
            _data.currencies[index] = _data.currencies[index] - amount;
            updateCurrencySignal.Dispatch(_data);
        }

        return Save();
    }

    /// <summary>Each amount in order (each saves), then one more save, whose result is answered.</summary>
    public bool DecreaseCurrency(IEnumerable<GameElementData> amounts) => EachThenSave(amounts, DecreaseCurrency, nameof(DecreaseCurrency));

    public bool SufficientCurrency(CurrenciesType currency, int value) => SufficientCurrency(GameElementData.CreateCurrency(currency, value));

    /// <summary>Whether the balance of the amount's key (type not compared) holds at least its value. A key without a
    /// balance answers false and sends <see cref="InsufficientCurrencySignal"/>.</summary>
    public bool SufficientCurrency(GameElementData amount)
    {
        var balance = Balance(amount.key);
        if (balance is null)
        {
            if (_data is not null)
            {
                insufficientCurrencySignal.Dispatch(_data);
            }

            return false;
        }

        return balance.value >= amount.value;
    }

    /// <summary>True when every amount is sufficient, stopping at the first that is not; true for none.</summary>
    public bool SufficientCurrency(IEnumerable<GameElementData> amounts) => amounts.All(SufficientCurrency);

    /// <summary>The balance of the restriction's key is at least its value; the restriction's type is not examined.</summary>
    public bool VerifyRestriction(GameElementData restriction) => GetCurrencyAmount(restriction.key) >= restriction.value;

    private bool EachThenSave(IEnumerable<GameElementData> amounts, Func<GameElementData, bool> change, string operation)
    {
        foreach (var amount in amounts)
        {
            change(amount);
        }

        return SaveChange(operation, _ => { });
    }

    private GameElementData? Balance(string? key) =>
        Balances.FirstOrDefault(b => string.Equals(b.key, key, StringComparison.Ordinal));
}
