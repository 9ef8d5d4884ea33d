/*
 * Loads the build's version record from the engine's resources on the first read of Instance and
 * keeps the answer, found or not, until the registered reset clears it.
 */
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The build data the build fills in: versions, names and build time. A resource named
/// "WexaSerializedData"; none when the build carries none.</summary>
public sealed class WexaSerializedData
{
    public const string ResourceName = "WexaSerializedData";

    private static WexaSerializedData? s_instance;
    private static bool s_loaded;

    static WexaSerializedData() => EngineStatics.Register(() => (s_instance, s_loaded) = (null, false));

    public string engineVersion = "";
    public string productName = "";
    public string bundleIdentifier = "";
    public string bundleVersion = "";
    public string androidBundleVersionCode = "";
    public string wexaVersion = "";
    public string buildTime = "";
    public string engineScriptingBackend = "";

    public static WexaSerializedData? Instance
    {
        get
        {
            // The flag decides, not the instance: without the resource the load gives null, and
            // that answer is kept instead of being looked up again on each read.
            if (!s_loaded)
            {
                s_instance = Resources.Load<WexaSerializedData>(ResourceName);
                s_loaded = true;
            }

            return s_instance;
        }
    }

    /// <summary>
    /// An empty field still takes its place, leaving two spaces in a row.
    /// </summary>
    public override string ToString() => string.Join(" ", engineVersion, productName, bundleIdentifier, bundleVersion,
        androidBundleVersionCode, buildTime, engineScriptingBackend, wexaVersion);
}
