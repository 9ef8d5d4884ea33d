using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Norvane.Engine;

/// <summary>Thrown for a bundle whose manifest or files do not follow the bundle format.</summary>
/// <remarks>
/// Every failure to read an archive is one of these, a damaged zip or a value of the wrong kind included: a bundle
/// request fails with its text, a damaged cached copy is deleted and fetched again (<see cref="BundleCache"/>), and an
/// asset that cannot be made answers none.
/// </remarks>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message)
        : base(message)
    {
    }

    public BundleFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// The on-disk form of an asset bundle: a folder, or a zip archive of the same files, holding "manifest.json" and
/// the files it names. The manifest is an object {"format": "norvane.bundle", "formatVersion": 1, "name": ...,
/// "assets": [...]}; each asset has a "name" (how callers ask for it), a "kind" and the fields of its kind:
/// <list type="bullet">
/// <item>"texture": "file" (a PNG), optional "filter" ("point", "bilinear", "trilinear"), "wrap" ("repeat",
/// "clamp") and "readable" (false for a picture that is only drawn: its pixels are let go once the drawing backend
/// holds them; without it, or with any other value, the texture stays readable, as in bundles written before);</item>
/// <item>"sprite": "texture" (an asset name), optional "rect" [x, y, w, h] in pixels, "pivot" [x, y],
/// "pixelsPerUnit";</item>
/// <item>"material": "shader" (a shader name), optional "renderQueue", "colors" {name: [r, g, b, a]}, "floats"
/// {name: f}, "vectors" {name: [x, y, z, w]}, "textures" {name: asset name};</item>
/// <item>"mesh": "file" (the binary mesh form of <see cref="MeshCodec"/>);</item>
/// <item>"model": "root", a node {"name", "position", "rotation" (quaternion x, y, z, w), "scale", "active",
/// "layer", "tag", "mesh", "materials" [...], "bones" [node names], "rootBone", "children" [...]}; it loads as an
/// object template, a node with bones drawing its mesh skinned;</item>
/// <item>"text": "file", loaded as a text asset.</item>
/// </list>
/// An optional "main" names the bundle's main asset; without it the last asset is the main one.
/// A bundle holds data only: nothing in it names code, and every file name stays inside the bundle.
/// </summary>
public static class BundleFormat
{
    public const string ManifestFile = "manifest.json";
    public const string FormatName = "norvane.bundle";
    public const int FormatVersion = 1;

    /// <summary>The file extension of bundle archives on a bundle server.</summary>
    public const string ArchiveExtension = ".engine3d";

    public static readonly string[] Kinds = ["texture", "sprite", "material", "mesh", "model", "text"];

    /// <summary>One asset of a manifest: its name, kind and the manifest element that describes it.</summary>
    internal sealed record Entry(string Name, string Kind, JsonElement Element);

    /// <summary>Whether an exception is one that reading untrusted bundle data can raise (a damaged archive, a
    /// value of the wrong kind or size, ...) rather than the format's own error or a fault of the process.</summary>
    internal static bool IsReadingFailure(Exception e) =>
        e is not BundleFormatException and (InvalidDataException or FormatException or OverflowException or ArgumentException
            or InvalidOperationException or NotSupportedException or EndOfStreamException or KeyNotFoundException
            or IndexOutOfRangeException or JsonException);

    internal static (string Name, List<Entry> Entries, string? Main) ReadManifest(byte[] manifest)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(manifest);
        }
        catch (JsonException e)
        {
            throw new BundleFormatException("the manifest is not JSON: " + e.Message, e);
        }

        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new BundleFormatException("the manifest is not an object");
        }

        if (Text(root, "format") != FormatName)
        {
            throw new BundleFormatException($"the manifest's format is not {FormatName}");
        }

        if (!root.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() > FormatVersion)
        {
            throw new BundleFormatException($"the manifest's format version is missing or newer than {FormatVersion}");
        }

        var entries = new List<Entry>();
        if (root.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
        {
            foreach (var asset in assets.EnumerateArray())
            {
                var name = Text(asset, "name");
                var kind = Text(asset, "kind");
                if (string.IsNullOrEmpty(name))
                {
                    throw new BundleFormatException("an asset has no name");
                }

                if (!Kinds.Contains(kind))
                {
                    throw new BundleFormatException($"asset {name} has the unknown kind '{kind}'");
                }

                entries.Add(new Entry(name, kind!, asset.Clone()));
            }
        }

        return (Text(root, "name") ?? "", entries, Text(root, "main"));
    }

    /// <summary>A file name of a manifest as a relative path inside the bundle; anything that could leave the
    /// bundle (rooted, "..", a drive) is refused.</summary>
    internal static string SafeFileName(string? file, string asset)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            throw new BundleFormatException($"asset {asset} names no file");
        }

        var normal = file.Replace('\\', '/');
        if (normal.StartsWith('/') || normal.Contains(':') || normal.Split('/').Any(part => part is ".." or "." or ""))
        {
            throw new BundleFormatException($"asset {asset} names the file '{file}', which is not inside the bundle");
        }

        return normal;
    }

    internal static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    internal static float Number(JsonElement element, string key, float fallback) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number
            ? value.GetSingle()
            : fallback;

    internal static float[]? Numbers(JsonElement element, string key, int count)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out var value))
        {
            return null;
        }

        return Numbers(value, count, key);
    }

    internal static float[] Numbers(JsonElement value, int count, string what)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new BundleFormatException($"'{what}' must be an array of {count} numbers");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new BundleFormatException($"'{what}' must be an array of {count} numbers");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    internal static IEnumerable<JsonProperty> Properties(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Object
            ? value.EnumerateObject()
            : [];

    internal static IEnumerable<JsonElement> Items(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : [];

    internal static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
