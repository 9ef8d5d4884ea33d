/*
 * Defines the row types of four configuration tables: game parameters, runtime bindings, texts and
 * collectibles. Each row names its table and id through IConfigData, while the config models read
 * its fields directly to answer lookups. Clone follows the fields: rows of plain strings are
 * copied memberwise, and rows with lists also get new lists.
 */
using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Bindings;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;

namespace Mirlix.Data.Configs;

/// <summary>One typed game parameter of "general_parameter_config".</summary>
public class GeneralParameterConfigData : IConfigData
{
    public const string TableName = "general_parameter_config";

    /// <summary>
    /// The model finds the row by this id, then compares type in exact letter case: a row typed
    /// "Int" makes GetInt answer the caller's default.
    /// </summary>
    public string? id;

    /// <summary>One of "string", "int", "float", "bool".</summary>
    public string? type;

    /// <summary>The value written as text.</summary>
    public string? value;

    /// <summary>Free text, only logged.</summary>
    public string? description;

    public string GetTableName() => TableName;

    /// <summary>
    /// A row without an id answers the empty text, so callers never get null.
    /// </summary>
    public string GetId() => id ?? "";

    public string ToLogString() =>
        "GeneralParameterConfigData: Id:" + id + ", Type:" + type + ", Value:" + value + ", Description:" + description;

    public bool IsBlob() => false;

    /// <summary>
    /// A memberwise copy is enough while the fields are strings, which cannot change; a mutable
    /// field would be shared with the copy.
    /// </summary>
    public IConfigData Clone() => (GeneralParameterConfigData)MemberwiseClone();

    public override string ToString() => ToLogString();
}

/// <summary>A row of "ravik_config"; the row "Bindings" carries the runtime bindings.</summary>
public class RAVIKConfigData : IConfigData
{
    public const string TableName = "ravik_config";

    /// <summary>
    /// Must be exactly "Bindings" for RAVIKConfigModel to find the list.
    /// </summary>
    public string? id;
    public List<BindingData> bindings = new();

    /// <summary>The row's own list.</summary>
    public List<BindingData> GetBindings() => bindings;

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => "RavikConfigData: Bindings:" + bindings.ArrayString();

    public bool IsBlob() => false;

    /// <summary>
    /// Built field by field, with each binding cloned through its own Clone; a field added to this
    /// class is lost in copies unless it is also set here.
    /// </summary>
    public IConfigData Clone() => new RAVIKConfigData { id = id, bindings = RecordLists.Copy(bindings, b => b.Clone()) };

    public override string ToString() => ToLogString();
}

/// <summary>A text by key and language, of "text_config".</summary>
public class TextConfigData : IConfigData
{
    public const string TableName = "text_config";

    public string? id;
    /// <summary>
    /// GetText matches this together with lang and ignores id, so one key has a row per language;
    /// of two rows with the same pair, the first wins.
    /// </summary>
    public string? key;
    public string? value;

    /// <summary>The language the text is in.</summary>
    public string? lang;

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => "TextConfigData: Id:" + id + ", Key: " + key + ", Value: " + value + ", Lang:" + lang;

    public bool IsBlob() => false;

    public IConfigData Clone() => (TextConfigData)MemberwiseClone();

    public override string ToString() => ToLogString();
}

/// <summary>A collectible with assets and properties, of "collectible_config".</summary>
public class CollectibleConfigData : IConfigData
{
    public const string TableName = "collectible_config";

    public string? id;
    public string? name;
    public List<AssetData> assets = new();
    public List<GenericPropertyData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() =>
        "CollectibleConfigData: Id:" + id + ", Name: " + name + ", Assets: " + assets.ArrayString() + ", Properties:" + properties.ArrayString();

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        // The copy still shares both lists at this point; the next two assignments separate them
        // from this row's.
        var copy = (CollectibleConfigData)MemberwiseClone();
        copy.assets = RecordLists.Copy(assets);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
