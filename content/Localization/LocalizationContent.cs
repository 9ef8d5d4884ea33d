using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Content.Localization;

/// <summary>The game's texts: the combined localisation table in the six languages the game selects.</summary>
public static class LocalizationContent
{
    public static void Register() => Resources.Register(GameLocalization.ResourceName, () => new TextAsset(GameLocalization.ResourceName, ReadTable()));

    /// <summary>The packaged table as text.</summary>
    public static string ReadTable()
    {
        var assembly = typeof(LocalizationContent).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith(".Localization.GameLocalization.csv", StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
