using System.Globalization;

namespace Mirlix.Data;

/// <summary>How a property's value text is meant to be read; stored as its number.</summary>
public enum PropertyType
{
    Bool = 0,
    Float = 1,
    Image = 2,
    Int = 3,
    Template = 4,
    String = 5,
}

/// <summary>A free named value attached to configuration rows, items and states.</summary>
public class GenericPropertyData
{
    /// <summary>The property's name, unique within one list.</summary>
    public string? id;

    public PropertyType type;

    /// <summary>The value as text ("true" or "false" for booleans, decimal digits for numbers).</summary>
    public string? value;

    public GenericPropertyData()
    {
    }

    public GenericPropertyData(string? id, PropertyType type, string? value)
    {
        this.id = id;
        this.type = type;
        this.value = value;
    }

    public GenericPropertyData Clone() => new(id, type, value);

    public override string ToString() => "[GenericPropertyData: Id=" + id + ", Type=" + type + ", Value=" + value + "]";
}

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
