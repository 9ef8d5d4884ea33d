using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Records;

/// <summary>Operations on property lists. Every getter finds the property or creates it, so reading a missing
/// property adds it with the getter's type and default. Ids are compared exactly; numbers are read in the invariant
/// culture.</summary>
public static class GenericPropertyListExtensions
{
    /// <summary>Position of the first property with the id; without one, (id, type, default) is appended and its
    /// position answered.</summary>
    public static int GetIndexOrCreate(this List<GenericPropertyData> list, string id, PropertyType type, string? defaultValue)
    {
        var index = list.FindIndex(p => string.Equals(p.id, id, StringComparison.Ordinal));
        if (index >= 0)
        {
            return index;
        }

        list.Add(new GenericPropertyData(id, type, defaultValue));
        return list.Count - 1;
    }

    /// <summary>True exactly when the value is "true" (case-sensitive).</summary>
    public static bool GetBoolProperty(this List<GenericPropertyData> list, string id) =>
        list[list.GetIndexOrCreate(id, PropertyType.Bool, "False")].value == "true";

    /// <summary>The value read as a decimal number (a parse failure raises), as a floating value.</summary>
    public static float GetIntProperty(this List<GenericPropertyData> list, string id) =>
        ParseNumber(list[list.GetIndexOrCreate(id, PropertyType.Int, "0")].value);

    public static float GetFloatProperty(this List<GenericPropertyData> list, string id) =>
        ParseNumber(list[list.GetIndexOrCreate(id, PropertyType.Float, "0")].value);

    public static string? GetStringProperty(this List<GenericPropertyData> list, string id) =>
        list[list.GetIndexOrCreate(id, PropertyType.String, null)].value;

    public static string? GetImageProperty(this List<GenericPropertyData> list, string id) => list.GetStringProperty(id);

    public static void SetProperty(this List<GenericPropertyData> list, string id, bool value)
    {
        var text = value ? "true" : "false";
        list[list.GetIndexOrCreate(id, PropertyType.Bool, text)].value = text;
    }

    /// <summary>Sets the value text; an existing property keeps its type.</summary>
    public static void SetProperty(this List<GenericPropertyData> list, string id, PropertyType type, string? value) =>
        list[list.GetIndexOrCreate(id, type, value)].value = value;

    private static float ParseNumber(string? text) =>
        float.Parse(text ?? throw new FormatException("the property has no value"),
            NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
}
