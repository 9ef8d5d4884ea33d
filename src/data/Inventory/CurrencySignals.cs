using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Data.Inventory;

/// <summary>Sent by the currency model with the amount about to be added.</summary>
public class CurrencyIncreasingSignal : Signal<GameElementData>
{
}

/// <summary>Sent by the currency model with the amount about to be taken.</summary>
public class CurrencyDecreasingSignal : Signal<GameElementData>
{
}

/// <summary>Sent by the currency model with its own record after a change; listeners only read it.</summary>
public class UpdateCurrencySignal : Signal<CurrencyStateData>
{
}

/// <summary>Sent by the currency model with its own record when a sufficiency test names a currency that has no
/// balance.</summary>
public class InsufficientCurrencySignal : Signal<CurrencyStateData>
{
}

/// <summary>For listeners of item changes; nothing sends it yet.</summary>
public class UpdateItemsSignal : Signal
{
}

/// <summary>Runs on <see cref="CurrencyIncreasingSignal"/>; carries the amount and does nothing with it.</summary>
public class CurrencyIncreasingCommand : Command
{
    [Inject]
    public GameElementData amount = null!;

    /// <summary>Does nothing on purpose: the signal has no work of its own yet.</summary>
    public override void Execute()
    {
    }
}

/// <summary>Runs on <see cref="CurrencyDecreasingSignal"/>; carries the amount and does nothing with it.</summary>
public class CurrencyDecreasingCommand : Command
{
    [Inject]
    public GameElementData amount = null!;

    /// <summary>Does nothing on purpose: the signal has no work of its own yet.</summary>
    public override void Execute()
    {
    }
}
