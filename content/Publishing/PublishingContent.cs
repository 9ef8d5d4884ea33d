using System.Reflection;
using Mirlix.Publishing;
using Norvane.Engine;

namespace Mirlix.Content.Publishing;

/// <summary>The publishing bridge's content: the ISO 4217 currency list and the build data.</summary>
public static class PublishingContent
{
    public static void Register()
    {
        Resources.RegisterText(Iso4217.ResourceName, ReadText("iso_4217.xml"));
        Resources.Register(WexaSerializedData.ResourceName, () => new WexaSerializedData
        {
            engineVersion = "Norvane",
            productName = AppPlatform.ProductName,
            bundleIdentifier = AppPlatform.Identifier,
            bundleVersion = AppPlatform.Version,
            androidBundleVersionCode = "1",
            wexaVersion = "bridge",
            buildTime = "",
            engineScriptingBackend = ".NET",
        });
    }

    private static string ReadText(string name)
    {
        var assembly = Assembly.GetExecutingAssembly();
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("." + name, StringComparison.Ordinal));
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
