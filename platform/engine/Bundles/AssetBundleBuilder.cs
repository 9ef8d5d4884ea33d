/*
 * Collects assets in memory and turns them into a bundle: one JSON manifest plus numbered payload
 * files. An Add call resolves its references to asset names at once and queues a closure that will
 * write its manifest entry; textures, meshes and texts also store their bytes. No JSON is written
 * until ToArchive, WriteArchive or WriteFolder asks Files for the result, which then runs the
 * closures in the order they were queued. Textures therefore have to be added before the materials
 * that use them, and meshes and materials before the models that use them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Norvane.Engine;

/// <summary>
/// Writes an asset bundle (<see cref="BundleFormat"/>) from objects in memory: content generators and tests make
/// textures, materials, meshes and object templates in code and store them as a bundle folder or archive. A
/// material or model may refer only to textures, meshes and materials added before it (they are found by
/// identity); anything else is an error at the time it is added.
/// </summary>
public sealed class AssetBundleBuilder
{
    private readonly string _name;
    /// <summary>
    /// One manifest writer for each asset, in the order added. That order reaches the manifest and
    /// matters when no main asset is set, since the last entry then counts as the main one.
    /// </summary>
    private readonly List<Action<Utf8JsonWriter>> _assets = new();
    /// <summary>
    /// Payload bytes by path inside the bundle. Entries are only ever added, so the count can serve
    /// as the next free file number, shared by the asset kinds: a texture, a mesh and a text added
    /// in turn become textures/0.png, meshes/1.mesh and texts/2.txt.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a source object to its asset name by reference, so two equal but separate objects stay
    /// distinct.
    /// </summary>
    private readonly Dictionary<object, string> _names = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Names in use across all asset kinds, ignoring case: after a texture "Rock", a mesh "rock" is
    /// refused.
    /// </summary>
    private readonly HashSet<string> _taken = new(StringComparer.OrdinalIgnoreCase);
    private string? _main;

    public AssetBundleBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
    }

    /// <param name="readable">False for a picture the game only draws: it loads no longer readable, so its pixels
    /// are let go once the drawing backend holds them.</param>
    public AssetBundleBuilder AddTexture(string name, Texture2D texture, bool readable = true)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The texture itself goes along as the source, which is what lets a later material find
        // it. Bytes added through the public AddPng have no source object, so no material can
        // refer to them.
        return AddPng(name, texture.EncodeToPNG(), texture.FilterMode, texture.WrapMode, readable, texture);
    }

    /// <summary>Adds a texture from PNG bytes as they are (see <see cref="AddTexture"/> for
    /// <paramref name="readable"/>).</summary>
    public AssetBundleBuilder AddPng(string name, byte[] png, FilterMode filter = FilterMode.Bilinear,
        TextureWrapMode wrap = TextureWrapMode.Repeat, bool readable = true) => AddPng(name, png, filter, wrap, readable, null);

    /// <summary>
    /// Names its texture by asset name rather than by object, and the name is written as given,
    /// without a lookup. A rect or pivot left null is omitted from the entry; a rect of 0, 0, 32,
    /// 16 is written as the array [0, 0, 32, 16].
    /// </summary>
    public AssetBundleBuilder AddSprite(string name, string textureAsset, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Claim(name);
        _assets.Add(w =>
        {
            Head(w, name, "sprite");
            w.WriteString("texture", textureAsset);
            if (rect is { } r)
            {
                Numbers(w, "rect", r.X, r.Y, r.Width, r.Height);
            }

            if (pivot is { } p)
            {
                Numbers(w, "pivot", p.X, p.Y);
            }

            w.WriteNumber("pixelsPerUnit", pixelsPerUnit);
        });
        return this;
    }

    public AssetBundleBuilder AddMaterial(string name, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Properties without a texture are dropped. The closing ToList makes the lookups run now,
        // so a texture not yet added fails in this call and before the name is claimed.
        var textures = material.TexturePropertyNames
            .Select(p => (Property: p, Texture: material.GetTexture(p)))
            .Where(t => t.Texture is not null)
            .Select(t => (t.Property, Asset: NameOf(t.Texture!, $"material {name}")))
            .ToList();
        // The values are copied into lists because the closure runs later; changes made to the
        // material in between must not reach the bundle.
        var colors = material.ColorValues.ToList();
        var floats = material.FloatValues.ToList();
        var vectors = material.VectorValues.ToList();
        var shader = material.Shader.Name;
        var queue = material.RenderQueue;
        Claim(name, material);
        _assets.Add(w =>
        {
            Head(w, name, "material");
            w.WriteString("shader", shader);
            w.WriteNumber("renderQueue", queue);
            w.WriteStartObject("colors");
            foreach (var (key, c) in colors)
            {
                Numbers(w, key, c.R, c.G, c.B, c.A);
            }

            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, f) in floats)
            {
                w.WriteNumber(key, f);
            }

            w.WriteEndObject();
            w.WriteStartObject("vectors");
            foreach (var (key, v) in vectors)
            {
                Numbers(w, key, v.X, v.Y, v.Z, v.W);
            }

            w.WriteEndObject();
            w.WriteStartObject("textures");
            foreach (var (property, asset) in textures)
            {
                w.WriteString(property, asset);
            }

            w.WriteEndObject();
        });
        return this;
    }

    public AssetBundleBuilder AddMesh(string name, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var file = $"meshes/{_files.Count}.mesh";
        // Encoded at the time of the call, so later edits to the mesh do not show in the bundle.
        _files[file] = MeshCodec.Encode(mesh);
        Claim(name, mesh);
        _assets.Add(w =>
        {
            Head(w, name, "mesh");
            w.WriteString("file", file);
        });
        return this;
    }

    public AssetBundleBuilder AddText(string name, string text)
    {
        var file = $"texts/{_files.Count}.txt";
        // A null text is stored as an empty file.
        _files[file] = BundleFormat.Utf8(text ?? "");
        Claim(name);
        _assets.Add(w =>
        {
            Head(w, name, "text");
            w.WriteString("file", file);
        });
        return this;
    }

    /// <summary>Adds an object template (or a live tree): its nodes with their placement, layer, tag and activity,
    /// and the meshes and materials of their renderers. Skinned renderers name their bones by node name, so the
    /// bones must be nodes of the same tree.</summary>
    public AssetBundleBuilder AddModel(string name, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Walks the whole tree before the name is claimed: a missing mesh, material or bone throws
        // here, leaving the name free and no entry queued.
        var writeRoot = Node(root, name);
        Claim(name);
        _assets.Add(w =>
        {
            Head(w, name, "model");
            w.WritePropertyName("root");
            writeRoot(w);
        });
        return this;
    }

    /// <summary>Names the bundle's main asset (without it the last asset added is the main one).</summary>
    public AssetBundleBuilder SetMainAsset(string name)
    {
        // The asset must already have been added. The check ignores case, while the manifest gets
        // the name as spelled in this call.
        if (!_taken.Contains(name))
        {
            throw new ArgumentException($"the bundle holds no asset named {name}", nameof(name));
        }

        _main = name;
        return this;
    }

    /// <summary>The bundle as archive bytes.</summary>
    public byte[] ToArchive()
    {
        using var stream = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block has to
        // end before the bytes are taken from the stream.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (file, bytes) in Files())
            {
                // Disposed on each pass, because an archive in Create mode allows only one open
                // entry at a time.
                using var entry = zip.CreateEntry(file, CompressionLevel.Optimal).Open();
                entry.Write(bytes);
            }
        }

        return stream.ToArray();
    }

    /// <summary>Writes the archive to <paramref name="path"/> (through a temporary file, so a reader never sees half of it).</summary>
    public void WriteArchive(string path)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Placed beside the target, so the move stays within one folder and replaces an older
        // archive in one step.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, ToArchive());
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Writes the bundle as a folder of files.</summary>
    public void WriteFolder(string folder)
    {
        foreach (var (file, bytes) in Files())
        {
            var path = Path.Combine(folder, file);
            // Needed for each file, as payload paths carry a subfolder such as textures. Other
            // files already in the folder are left alone.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>
    /// Shared end of both texture routes. The array is kept by reference, so the caller must leave
    /// its contents unchanged until the bundle is written.
    /// </summary>
    private AssetBundleBuilder AddPng(string name, byte[] png, FilterMode filter, TextureWrapMode wrap, bool readable, object? source)
    {
        ArgumentNullException.ThrowIfNull(png);
        var file = $"textures/{_files.Count}.png";
        _files[file] = png;
        Claim(name, source);
        _assets.Add(w =>
        {
            Head(w, name, "texture");
            w.WriteString("file", file);
            w.WriteString("filter", filter.ToString().ToLowerInvariant());
            w.WriteString("wrap", wrap.ToString().ToLowerInvariant());
            if (!readable)
            {
                // Only the drawn-only pictures say so: a readable texture's entry reads as it always did.
                w.WriteBoolean("readable", false);
            }
        });
        return this;
    }

    /// <summary>
    /// Yields the manifest first, then the payloads. The manifest is built anew on each enumeration
    /// and the closures only read what they captured, so one builder can be written several times,
    /// with assets added in between.
    /// </summary>
    private IEnumerable<(string File, byte[] Bytes)> Files()
    {
        using var manifest = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream; reading the manifest before
        // that could give incomplete JSON.
        using (var w = new Utf8JsonWriter(manifest, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", BundleFormat.FormatName);
            w.WriteNumber("formatVersion", BundleFormat.FormatVersion);
            w.WriteString("name", _name);
            if (_main is not null)
            {
                w.WriteString("main", _main);
            }

            w.WriteStartArray("assets");
            foreach (var write in _assets)
            {
                w.WriteStartObject();
                write(w);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        yield return (BundleFormat.ManifestFile, manifest.ToArray());
        foreach (var (file, bytes) in _files)
        {
            yield return (file, bytes);
        }
    }

    /// <summary>
    /// Reserves a name and, given a source object, makes it available to NameOf. If one object is
    /// added under two names, later users get the newer name, while entries already queued keep the
    /// older one.
    /// </summary>
    private void Claim(string name, object? source = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_taken.Add(name))
        {
            throw new ArgumentException($"the bundle already holds an asset named {name}", nameof(name));
        }

        if (source is not null)
        {
            _names[source] = name;
        }
    }

    private string NameOf(object asset, string user) =>
        _names.TryGetValue(asset, out var name)
            ? name
            : throw new InvalidOperationException($"{user} uses {asset}, which was not added to the bundle before it");

    /// <summary>
    /// Reads one node and its subtree now and returns a closure that writes them later as nested
    /// JSON objects.
    /// </summary>
    private Action<Utf8JsonWriter> Node(SceneObject node, string model)
    {
        string? mesh = null;
        string[] materials = [];
        string[] bones = [];
        string? rootBone = null;
        // A skinned renderer with a mesh takes precedence. Otherwise a node needs both a mesh
        // filter with a mesh and a mesh renderer; with only one of them it is written as a plain
        // node without a mesh.
        if (node.GetComponent<SkinnedMeshRenderer>() is { SharedMesh: { } skinnedMesh } skinned)
        {
            mesh = NameOf(skinnedMesh, $"model {model}");
            materials = Materials(skinned.SharedMaterials, model);
            bones = skinned.Bones.Select(b => b?.Name ?? throw new InvalidOperationException($"model {model} has a missing bone")).ToArray();
            rootBone = skinned.RootBone?.Name;
        }
        else if (node.GetComponent<MeshFilter>() is { SharedMesh: { } plainMesh } && node.GetComponent<MeshRenderer>() is { } renderer)
        {
            mesh = NameOf(plainMesh, $"model {model}");
            materials = Materials(renderer.SharedMaterials, model);
        }

        // ToList forces the recursion to happen now. Left lazy, the children would be read, and
        // their errors raised, only while the manifest is being written.
        var children = node.Children.Select(c => Node(c, model)).ToList();
        var (name, position, rotation, scale, layer, tag, active) =
            (node.Name, node.LocalPosition, node.LocalRotation, node.LocalScale, node.Layer, node.Tag, node.ActiveSelf);
        return w =>
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            Numbers(w, "position", position.X, position.Y, position.Z);
            Numbers(w, "rotation", rotation.X, rotation.Y, rotation.Z, rotation.W);
            Numbers(w, "scale", scale.X, scale.Y, scale.Z);
            w.WriteNumber("layer", layer);
            // The tag is written only when it differs from the default.
            if (tag != SceneObject.Untagged)
            {
                w.WriteString("tag", tag);
            }

            w.WriteBoolean("active", active);
            if (mesh is not null)
            {
                w.WriteString("mesh", mesh);
                Strings(w, "materials", materials);
                if (bones.Length > 0)
                {
                    Strings(w, "bones", bones);
                }

                if (rootBone is not null)
                {
                    w.WriteString("rootBone", rootBone);
                }
            }

            w.WriteStartArray("children");
            foreach (var child in children)
            {
                child(w);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        };
    }

    /// <summary>
    /// Keeps slot order. An empty slot throws instead of being skipped, since skipping would shift
    /// the names after it: stone, empty, moss would become stone, moss.
    /// </summary>
    private string[] Materials(IEnumerable<Material?> materials, string model) =>
        materials.Select(m => m is null ? throw new InvalidOperationException($"model {model} has an empty material slot") : NameOf(m, $"model {model}")).ToArray();

    /// <summary>
    /// Writes the two fields every asset entry begins with; Files has already opened the object
    /// around them.
    /// </summary>
    private static void Head(Utf8JsonWriter w, string name, string kind)
    {
        w.WriteString("name", name);
        w.WriteString("kind", kind);
    }

    /// <summary>
    /// Writes the values as a JSON array. JSON has no NaN or infinity, so the writer throws on
    /// them, and that surfaces when the bundle is written, not when the asset is added.
    /// </summary>
    private static void Numbers(Utf8JsonWriter w, string key, params float[] values)
    {
        w.WriteStartArray(key);
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter w, string key, IEnumerable<string> values)
    {
        w.WriteStartArray(key);
        foreach (var v in values)
        {
            w.WriteStringValue(v);
        }

        w.WriteEndArray();
    }
}
