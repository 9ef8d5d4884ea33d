using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;

namespace Mirlix.Data.Configs;

/// <summary>
/// Typed game parameters by id ("general_parameter_config"), each read with the caller's default. A missing id or a
/// row of another type logs one warning and answers the default; a value that does not parse answers the default
/// silently. Numbers are read in the invariant culture, so the stored texts mean the same on every device.
/// </summary>
public class GeneralParameterConfigModel : ConfigModel<GeneralParameterConfigData>
{
    private static readonly NumberStyles IntegerStyle = NumberStyles.Integer;
    private static readonly NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>The stored text of a row of type "string" (an empty value is answered as the empty text).</summary>
    public string GetString(string id, string defaultValue) =>
        Typed(nameof(GetString), id, "string", defaultValue, text => (true, text));

    public int GetInt(string id, int defaultValue) =>
        Typed(nameof(GetInt), id, "int", defaultValue,
            text => (int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var v), v));

    public float GetFloat(string id, float defaultValue) =>
        Typed(nameof(GetFloat), id, "float", defaultValue,
            text => (float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out var v), v));

    /// <summary>"True" or "False" in any letter case, white space around it allowed.</summary>
    public bool GetBool(string id, bool defaultValue) =>
        Typed(nameof(GetBool), id, "bool", defaultValue, text => (bool.TryParse(text, out var v), v));

    private TValue Typed<TValue>(string operation, string id, string expectedType, TValue defaultValue,
        Func<string, (bool Parsed, TValue Value)> convert)
    {
        var row = Find(id);
        if (row is null)
        {
            CoreLogger.LogWarning(_loggerModule, operation + ": id=\"" + id + "\" not found. Returning default value.");
            return defaultValue;
        }

        if (!string.Equals(row.type, expectedType, StringComparison.Ordinal))
        {
            CoreLogger.LogWarning(_loggerModule, operation + ": called for id=\"" + id + "\" that stored as type=" + row.type +
                                                 ". Returning default value.");
            return defaultValue;
        }

        if (row.value is null)
        {
            return defaultValue;
        }

        var (parsed, value) = convert(row.value);
        return parsed ? value : defaultValue;
    }
}
