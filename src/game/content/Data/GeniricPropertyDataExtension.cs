namespace Mirlix.Game.Content.Data;

/// <summary>The parsed item extension of a catalogue row (made anew for every lookup).</summary>
public class GeniricPropertyDataExtension
{
    /// <summary>The owning model's name.</summary>
    public string person = "";

    /// <summary>The stored "version" plus one; 1 without the key, 0 for an empty extension text.</summary>
    public int version;

    public string basicType = "";

    public string colorType = "";

    /// <summary>Tags joined by "_".</summary>
    public string tag = "";

    /// <summary>The name of the scene whose item grid shows the item.</summary>
    public string scene = "";
}
