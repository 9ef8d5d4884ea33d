using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Records;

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
