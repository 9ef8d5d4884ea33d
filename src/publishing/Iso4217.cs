using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>The minor-unit exponents of the ISO 4217 currencies, from the text resource "iso_4217" (the published
/// list: "CcyNtry" entries with "Ccy" and "CcyMnrUnts").</summary>
public static class Iso4217
{
    public const string ResourceName = "iso_4217";

    private static Dictionary<string, int>? s_exponents;

    static Iso4217() => EngineStatics.Register(() => s_exponents = null);

    /// <summary>The currency's minor-unit exponent, or none when the list does not have it.</summary>
    public static int? MinorUnits(string code)
    {
        s_exponents ??= Load();
        return s_exponents.TryGetValue(code.ToUpperInvariant(), out var exponent) ? exponent : null;
    }

    /// <summary>The amount in the currency's minor units, truncated; 0 (with a warning) for an unknown code.</summary>
    public static long ToMinorUnits(string amount, string code)
    {
        if (MinorUnits(code) is not { } exponent)
        {
            EngineLog.Warning("Failed to find currency for: " + code);
            return 0;
        }

        if (!decimal.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            EngineLog.Warning("Not a currency amount: " + amount);
            return 0;
        }

        for (var i = 0; i < exponent; i++)
        {
            value *= 10;
        }

        return (long)decimal.Truncate(value);
    }

    private static Dictionary<string, int> Load()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        if (Resources.Load<TextAsset>(ResourceName) is not { } asset)
        {
            EngineLog.Warning("Iso4217: the resource " + ResourceName + " is missing");
            return table;
        }

        try
        {
            foreach (var entry in XDocument.Parse(asset.Text).Descendants("CcyNtry"))
            {
                var code = entry.Element("Ccy")?.Value.Trim();
                if (!string.IsNullOrEmpty(code) && int.TryParse(entry.Element("CcyMnrUnts")?.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var units))
                {
                    table[code] = units;
                }
            }
        }
        catch (XmlException e)
        {
            EngineLog.Warning("Iso4217: the currency list does not parse: " + e.Message);
        }

        return table;
    }
}
