using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Kernel;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Norvane.Engine;

namespace Mirlix.Publishing.RateUs;

/// <summary>The rating popup's record, synchronised with the server; each setter saves at once.</summary>
public class RateUsStateModel : StateModel<RateUsStateData>
{
    public int SatisfactionPoints
    {
        get => _data?.satisfactionPoints ?? 0;
        set => Change(d => d.satisfactionPoints = value);
    }

    public bool NeverShow
    {
        get => _data?.neverShow ?? false;
        set => Change(d => d.neverShow = value);
    }

    /// <summary>The last display, or the earliest date when it never was (or the text does not parse).</summary>
    public DateTime LastDisplayed
    {
        get => DateTime.TryParse(_data?.lastDisplayed, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? DateTime.SpecifyKind(at, DateTimeKind.Utc)
            : DateTime.MinValue;
        set => Change(d => d.lastDisplayed = value.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
    }

    public string LastUpdateVersion
    {
        get => _data?.lastUpdateVersion ?? "";
        set => Change(d => d.lastUpdateVersion = value);
    }

    public void ResetSatisfactionPoints() => SatisfactionPoints = 0;

    private void Change(Action<RateUsStateData> change)
    {
        _data ??= new RateUsStateData();
        change(_data);
        Save();
    }
}
