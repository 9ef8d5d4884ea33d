using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Norvane.Engine;

/// <summary>Thrown for a bundle whose manifest or files do not follow the bundle format.</summary>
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
/// <item>"texture": "file" (a PNG), optional "filter" ("point", "bilinear", "trilinear") and "wrap" ("repeat",
/// "clamp");</item>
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

/// <summary>
/// The binary form of a mesh in a bundle, little-endian: the magic "NVM1", the vertex count, flags (1 normals,
/// 2 texture coordinates, 4 colours, 8 bone weights), the bind-pose count and the sub-mesh count; then positions
/// (3 floats each), the flagged arrays (normals 3 floats, coordinates 2 floats, colours 4 bytes, bone weights 4
/// indices and 4 weights), the bind poses (16 floats, row by row) and, per sub-mesh, its index count and indices.
/// </summary>
public static class MeshCodec
{
    private const int Magic = 0x314D564E; // "NVM1"

    public static byte[] Encode(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var n = mesh.VertexCount;
        var flags = (mesh.NormalData.Length == n && n > 0 ? 1 : 0) | (mesh.UvData.Length == n && n > 0 ? 2 : 0)
            | (mesh.ColorData.Length == n && n > 0 ? 4 : 0) | (mesh.BoneWeightData.Length == n && n > 0 ? 8 : 0)
            | (mesh.BlendShapeCount > 0 ? 16 : 0);
        w.Write(Magic);
        w.Write(n);
        w.Write(flags);
        w.Write(mesh.BindPoseData.Length);
        w.Write(mesh.SubMeshCount);
        foreach (var v in mesh.VertexData)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }

        if ((flags & 1) != 0)
        {
            foreach (var v in mesh.NormalData)
            {
                w.Write(v.X);
                w.Write(v.Y);
                w.Write(v.Z);
            }
        }

        if ((flags & 2) != 0)
        {
            foreach (var v in mesh.UvData)
            {
                w.Write(v.X);
                w.Write(v.Y);
            }
        }

        if ((flags & 4) != 0)
        {
            foreach (var c in mesh.ColorData)
            {
                w.Write(c.R);
                w.Write(c.G);
                w.Write(c.B);
                w.Write(c.A);
            }
        }

        if ((flags & 8) != 0)
        {
            foreach (var b in mesh.BoneWeightData)
            {
                w.Write(b.BoneIndex0);
                w.Write(b.BoneIndex1);
                w.Write(b.BoneIndex2);
                w.Write(b.BoneIndex3);
                w.Write(b.Weight0);
                w.Write(b.Weight1);
                w.Write(b.Weight2);
                w.Write(b.Weight3);
            }
        }

        foreach (var m in mesh.BindPoseData)
        {
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
            {
                w.Write(f);
            }
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            w.Write(tris.Length);
            foreach (var i in tris)
            {
                w.Write(i);
            }
        }

        if ((flags & 16) != 0)
        {
            // Morph targets: count, then per shape its name, whether it has normal deltas, and the deltas.
            w.Write(mesh.BlendShapeCount);
            for (var s = 0; s < mesh.BlendShapeCount; s++)
            {
                w.Write(mesh.GetBlendShapeName(s));
                var normals = mesh.BlendShapeDeltaNormals(s);
                w.Write(normals.Length > 0);
                WriteVectors(w, mesh.BlendShapeDeltaVertices(s));
                WriteVectors(w, normals);
            }
        }

        w.Flush();
        return stream.ToArray();
    }

    private static void WriteVectors(BinaryWriter w, ReadOnlySpan<Vector3> vectors)
    {
        foreach (var v in vectors)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
        }
    }

    private static Vector3[] ReadVectors(BinaryReader r, int n, string name)
    {
        if ((long)n * 12 > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new BundleFormatException($"mesh {name} has a blend shape its data cannot hold");
        }

        var vectors = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            vectors[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }

        return vectors;
    }

    /// <summary>The mesh of the bytes; a <see cref="BundleFormatException"/> for anything malformed (counts are
    /// checked against the bytes before anything is allocated).</summary>
    public static Mesh Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var r = new BinaryReader(new MemoryStream(data));
            if (data.Length < 20 || r.ReadInt32() != Magic)
            {
                throw new BundleFormatException($"mesh {name} is not in the mesh format");
            }

            var n = r.ReadInt32();
            var flags = r.ReadInt32();
            var poses = r.ReadInt32();
            var subMeshes = r.ReadInt32();
            var perVertex = 12 + ((flags & 1) != 0 ? 12 : 0) + ((flags & 2) != 0 ? 8 : 0) + ((flags & 4) != 0 ? 4 : 0) + ((flags & 8) != 0 ? 32 : 0);
            if (n < 0 || poses < 0 || subMeshes < 1 || (long)n * perVertex + (long)poses * 64 + (long)subMeshes * 4 > data.Length - 20)
            {
                throw new BundleFormatException($"mesh {name} has counts its data cannot hold");
            }

            var vertices = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                vertices[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }

            var mesh = new Mesh(name) { Vertices = vertices };
            if ((flags & 1) != 0)
            {
                var normals = new Vector3[n];
                for (var i = 0; i < n; i++)
                {
                    normals[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }

                mesh.Normals = normals;
            }

            if ((flags & 2) != 0)
            {
                var uv = new Vector2[n];
                for (var i = 0; i < n; i++)
                {
                    uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                }

                mesh.Uv = uv;
            }

            if ((flags & 4) != 0)
            {
                var colors = new Color32[n];
                for (var i = 0; i < n; i++)
                {
                    colors[i] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
                }

                mesh.Colors = colors;
            }

            if ((flags & 8) != 0)
            {
                var weights = new BoneWeight[n];
                for (var i = 0; i < n; i++)
                {
                    weights[i] = new BoneWeight
                    {
                        BoneIndex0 = r.ReadInt32(), BoneIndex1 = r.ReadInt32(), BoneIndex2 = r.ReadInt32(), BoneIndex3 = r.ReadInt32(),
                        Weight0 = r.ReadSingle(), Weight1 = r.ReadSingle(), Weight2 = r.ReadSingle(), Weight3 = r.ReadSingle(),
                    };
                }

                mesh.BoneWeights = weights;
            }

            var bindPoses = new Matrix4x4[poses];
            for (var p = 0; p < poses; p++)
            {
                var f = new float[16];
                for (var k = 0; k < 16; k++)
                {
                    f[k] = r.ReadSingle();
                }

                bindPoses[p] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }

            mesh.BindPoses = bindPoses;
            mesh.SubMeshCount = subMeshes;
            for (var s = 0; s < subMeshes; s++)
            {
                var count = r.ReadInt32();
                if (count < 0 || (long)count * 4 > r.BaseStream.Length - r.BaseStream.Position)
                {
                    throw new BundleFormatException($"mesh {name} has a sub-mesh its data cannot hold");
                }

                var tris = new int[count];
                for (var i = 0; i < count; i++)
                {
                    tris[i] = r.ReadInt32();
                }

                mesh.SetTriangles(tris, s);
            }

            if ((flags & 16) != 0)
            {
                var shapes = r.ReadInt32();
                if (shapes < 0 || (long)shapes * n * 12 > r.BaseStream.Length - r.BaseStream.Position)
                {
                    throw new BundleFormatException($"mesh {name} has blend shapes its data cannot hold");
                }

                for (var s = 0; s < shapes; s++)
                {
                    var shapeName = r.ReadString();
                    var withNormals = r.ReadBoolean();
                    var deltas = ReadVectors(r, n, name);
                    mesh.AddBlendShape(shapeName, deltas, withNormals ? ReadVectors(r, n, name) : null);
                }
            }

            return mesh;
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or IndexOutOfRangeException)
        {
            throw new BundleFormatException($"mesh {name} is malformed: {e.Message}", e);
        }
    }
}
