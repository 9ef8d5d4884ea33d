using System.Reflection;
using Mirlix.Game.Content;

namespace Mirlix.Game.Shell;

/// <summary>Today's dress code as the shell shows and reports it: the raw style names and their localised texts,
/// read from the game data; empty texts while no dress code has been drawn.</summary>
public static class DressCodeTexts
{
    /// <summary>The raw master style.</summary>
    public static string Master(GameData data) => Read(data, "CurDefaultMasterProperty");

    /// <summary>The raw deputy style.</summary>
    public static string Deputy(GameData data) => Read(data, "CurDefaultDeputyProperty");

    /// <summary>The localised master style.</summary>
    public static string LocalisedMaster(GameData data) => Read(data, "CurMasterProperty");

    /// <summary>The localised deputy style.</summary>
    public static string LocalisedDeputy(GameData data) => Read(data, "CurDeputyProperty");

    private static string Read(GameData data, string member)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var type = data.GetType();
        var value = type.GetProperty(member, Public)?.GetValue(data) ?? type.GetField(member, Public)?.GetValue(data);
        return value as string ?? "";
    }
}
