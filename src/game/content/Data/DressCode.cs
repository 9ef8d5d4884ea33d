using Mirlix.Foundation;

namespace Mirlix.Game.Content.Data;

/// <summary>A dress code: a master style and the deputy styles that may go with it.</summary>
public class DressCode
{
    public readonly string masterProperty;

    public readonly string[] deputyProperties;

    public DressCode(string master, string[] deputies)
    {
        masterProperty = master;
        deputyProperties = deputies;
    }

    public string getMasterProperty() => masterProperty;

    public string randromDeputyProperty() => deputyProperties[RandomSource.Shared.Next(0, deputyProperties.Length)];
}

/// <summary>Turns a text key into the player's language; the game's localisation table answers it.</summary>
public interface IGameLocalization
{
    string Get(string key);
}
