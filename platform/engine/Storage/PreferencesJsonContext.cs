using System.Text.Json.Serialization;

namespace Norvane.Engine;

/// <summary>The serialization code of "preferences.json" (key to kind and value), generated at build time so the
/// first read and write of a start need no reflection nor run-time compiled code.</summary>
[JsonSerializable(typeof(Dictionary<string, string[]>))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext
{
}
