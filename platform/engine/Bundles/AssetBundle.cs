using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Norvane.Engine;

/// <summary>
/// A loaded asset bundle (<see cref="BundleFormat"/>): a set of named textures, sprites, materials, meshes, object
/// templates and texts read from a folder or an archive. Assets are made on first load and kept, so every load of a
/// name answers the same object until the bundle is unloaded; only pictures and sounds that nothing uses any
/// more after a whole-scene load are made again (<see cref="LetGoOfMadeAssets"/>). Names compare without case.
/// </summary>
/// <remarks>
/// Bundles hold data only, and no file name of a manifest may leave the bundle. A texture entry with "readable": false
/// loads no longer readable (its CPU pixels go after the upload); without it (every older bundle) a texture stays
/// readable.
/// </remarks>
public sealed class AssetBundle
{
    /// <summary>The largest file a bundle may hold (a guard against archives that claim absurd sizes).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly List<AssetBundleRequest> s_requests = new();
    private static readonly List<WeakReference<AssetBundle>> s_open = new();

    private readonly Dictionary<string, BundleFormat.Entry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly MadeAssets _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _order = new();
    private readonly Func<string, byte[]?> _readFile;
    private readonly IDisposable? _archive;
    private readonly string? _main;

    static AssetBundle() => EngineStatics.Register(() =>
    {
        s_requests.Clear();
        s_open.Clear();
    });

    private AssetBundle(string name, IEnumerable<BundleFormat.Entry> entries, Func<string, byte[]?> readFile, IDisposable? archive, string? main)
    {
        Name = name;
        foreach (var entry in entries)
        {
            _entries[entry.Name] = entry;
            _order.Add(entry.Name);
        }

        _main = main is not null && _entries.ContainsKey(main) ? main : null;

        _readFile = readFile;
        _archive = archive;
        s_open.RemoveAll(static b => !b.TryGetTarget(out var open) || open.IsUnloaded);
        s_open.Add(new WeakReference<AssetBundle>(this));
    }

    /// <summary>At a whole-scene load (see <see cref="Resources.LetGoOfMadeAssets"/>): every open bundle holds the
    /// pictures and sounds it made only weakly. What something still uses is answered again as the same
    /// object; what nothing uses goes with the next collection and is made again from the bundle's file on its next
    /// load.</summary>
    internal static void LetGoOfMadeAssets()
    {
        foreach (var weak in s_open)
        {
            if (weak.TryGetTarget(out var bundle) && !bundle.IsUnloaded)
            {
                bundle.LetGo();
            }
        }
    }

    private void LetGo() => _loaded.LetGoOfPicturesAndSounds();

    /// <summary>The bundle's name from its manifest (the file name when the manifest names none).</summary>
    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The names of the assets, in manifest order.</summary>
    public IReadOnlyList<string> AssetNames => _entries.Keys.ToArray();

    /// <summary>The name of the bundle's main asset: the one its manifest names "main", else its last asset (a bundle
    /// lists what an asset uses before the asset itself); null for an empty bundle.</summary>
    public string? MainAssetName => _main ?? (_order.Count > 0 ? _order[^1] : null);

    /// <summary>The main asset (see <see cref="MainAssetName"/>), or null.</summary>
    public object? MainAsset => MainAssetName is { } main ? LoadAsset(main) : null;

    public bool Contains(string name) => !IsUnloaded && _entries.ContainsKey(name);

    /// <summary>The kind of an asset ("texture", "material", ...), or null when the bundle has no such asset.</summary>
    public string? KindOf(string name) => _entries.TryGetValue(name, out var entry) ? entry.Kind : null;

    /// <summary>Reads a bundle folder (holding "manifest.json") or archive. A <see cref="BundleFormatException"/>
    /// or an I/O exception tells what is wrong with it.</summary>
    public static AssetBundle LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            var root = Path.GetFullPath(path);
            var manifest = ReadFolderFile(root, BundleFormat.ManifestFile)
                ?? throw new BundleFormatException($"bundle folder {path} has no {BundleFormat.ManifestFile}");
            (string Name, List<BundleFormat.Entry> Entries, string? Main) read;
            try
            {
                read = BundleFormat.ReadManifest(manifest);
            }
            catch (Exception e) when (BundleFormat.IsReadingFailure(e))
            {
                throw new BundleFormatException("the bundle is damaged: " + e.Message, e);
            }

            var (name, entries, main) = read;
            return new AssetBundle(name.Length > 0 ? name : Path.GetFileName(root), entries, file => ReadFolderFile(root, file), null, main);
        }

        return LoadFromMemory(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a bundle archive from its bytes; <paramref name="fallbackName"/> names a bundle whose
    /// manifest has no name.</summary>
    public static AssetBundle LoadFromMemory(byte[] archiveBytes, string fallbackName = "")
    {
        ArgumentNullException.ThrowIfNull(archiveBytes);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(archiveBytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (BundleFormat.IsReadingFailure(e))
        {
            throw new BundleFormatException("the bundle is not an archive: " + e.Message, e);
        }

        try
        {
            var files = archive.Entries
                .Where(e => !e.FullName.EndsWith('/'))
                .GroupBy(e => e.FullName.Replace('\\', '/'), StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
            byte[]? Read(string file)
            {
                if (!files.TryGetValue(file, out var entry))
                {
                    return null;
                }

                if (entry.Length > MaxFileBytes)
                {
                    throw new BundleFormatException($"file {file} of the bundle is larger than {MaxFileBytes} bytes");
                }

                // Read straight into the array kept: a large file is not held twice.
                using var stream = entry.Open();
                var bytes = new byte[entry.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }

            var manifest = Read(BundleFormat.ManifestFile) ?? throw new BundleFormatException($"the bundle has no {BundleFormat.ManifestFile}");
            var (name, entries, main) = BundleFormat.ReadManifest(manifest);
            return new AssetBundle(name.Length > 0 ? name : fallbackName, entries, Read, archive, main);
        }
        catch (Exception e) when (BundleFormat.IsReadingFailure(e))
        {
            archive.Dispose();
            throw new BundleFormatException("the bundle is damaged: " + e.Message, e);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>The asset of that name (made on first load), or null when the bundle has none or is unloaded. An
    /// asset whose data is broken logs a warning and answers null.</summary>
    public object? LoadAsset(string name)
    {
        if (IsUnloaded || name is null || !_entries.TryGetValue(name, out var entry))
        {
            return null;
        }

        if (_loaded.TryGet(name, out var made))
        {
            return made;
        }

        try
        {
            made = Make(entry, new HashSet<string>(StringComparer.OrdinalIgnoreCase));
        }
        catch (Exception e) when (e is BundleFormatException or IOException || BundleFormat.IsReadingFailure(e))
        {
            EngineLog.Warning($"asset {name} of bundle {Name} could not be loaded: {e.Message}");
            return null;
        }

        return made;
    }

    /// <summary>The asset when it is of type <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name) as T;

    /// <summary>The asset when it is of <paramref name="type"/> (any type when null), else null.</summary>
    public object? LoadAsset(string name, Type? type)
    {
        var asset = LoadAsset(name);
        return asset is not null && (type is null || type.IsInstanceOfType(asset)) ? asset : null;
    }

    /// <summary>Loads the asset; the request is done at the start of the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null)
    {
        var request = new AssetBundleRequest(LoadAsset(name, type));
        s_requests.Add(request);
        return request;
    }

    /// <summary>Releases the bundle's files. With <paramref name="unloadAllLoadedObjects"/> the objects made from it
    /// are destroyed too; otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var made in _loaded.All().ToArray())
            {
                if (made is EngineObject engineObject)
                {
                    EngineObject.DestroyNow(engineObject);
                }
            }
        }

        _loaded.Clear();
        _archive?.Dispose();
    }

    public override string ToString() => $"AssetBundle {Name}";

    internal static void StepRequests()
    {
        if (s_requests.Count == 0)
        {
            return;
        }

        var due = s_requests.ToArray();
        s_requests.Clear();
        foreach (var request in due)
        {
            request.Finish();
        }
    }

    private static byte[]? ReadFolderFile(string root, string file)
    {
        var path = Path.GetFullPath(Path.Combine(root, file));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
        {
            return null;
        }

        if (new FileInfo(path).Length > MaxFileBytes)
        {
            throw new BundleFormatException($"file {file} of the bundle is larger than {MaxFileBytes} bytes");
        }

        return File.ReadAllBytes(path);
    }

    // Makes one asset, loading the assets it refers to first; `making` catches a chain of references that loops.
    private object Make(BundleFormat.Entry entry, HashSet<string> making)
    {
        if (_loaded.TryGet(entry.Name, out var made))
        {
            return made;
        }

        if (!making.Add(entry.Name))
        {
            throw new BundleFormatException($"asset {entry.Name} refers to itself");
        }

        made = entry.Kind switch
        {
            "texture" => MakeTexture(entry),
            "sprite" => MakeSprite(entry, making),
            "material" => MakeMaterial(entry, making),
            "mesh" => MeshCodec.Decode(ReadFile(entry), entry.Name),
            "model" => MakeModel(entry, making),
            _ => new TextAsset(entry.Name, System.Text.Encoding.UTF8.GetString(ReadFile(entry))),
        };
        if (made is EngineObject named && entry.Kind != "model")
        {
            named.Name = entry.Name;
        }

        _loaded.Set(entry.Name, made);
        making.Remove(entry.Name);
        return made;
    }

    private byte[] ReadFile(BundleFormat.Entry entry)
    {
        var file = BundleFormat.SafeFileName(BundleFormat.Text(entry.Element, "file"), entry.Name);
        return _readFile(file) ?? throw new BundleFormatException($"asset {entry.Name} names the missing file {file}");
    }

    private T Reference<T>(string? name, string owner, HashSet<string> making) where T : class
    {
        if (string.IsNullOrEmpty(name) || !_entries.TryGetValue(name, out var entry))
        {
            throw new BundleFormatException($"asset {owner} refers to '{name}', which the bundle does not hold");
        }

        return Make(entry, making) as T
            ?? throw new BundleFormatException($"asset {owner} refers to '{name}', which is not a {typeof(T).Name.ToLowerInvariant()}");
    }

    private Texture2D MakeTexture(BundleFormat.Entry entry)
    {
        var texture = Texture2D.FromImage(ReadFile(entry), entry.Name)
            ?? throw new BundleFormatException($"texture {entry.Name} is not an image");
        texture.FilterMode = BundleFormat.Text(entry.Element, "filter") switch
        {
            "point" => FilterMode.Point,
            "trilinear" => FilterMode.Trilinear,
            _ => FilterMode.Bilinear,
        };
        texture.WrapMode = BundleFormat.Text(entry.Element, "wrap") switch
        {
            "clamp" => TextureWrapMode.Clamp,
            _ => TextureWrapMode.Repeat,
        };
        if (entry.Element.TryGetProperty("readable", out var readable) && readable.ValueKind == JsonValueKind.False)
        {
            texture.Apply(makeNoLongerReadable: true);
        }

        return texture;
    }

    private Sprite MakeSprite(BundleFormat.Entry entry, HashSet<string> making)
    {
        var texture = Reference<Texture>(BundleFormat.Text(entry.Element, "texture"), entry.Name, making);
        var rect = BundleFormat.Numbers(entry.Element, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = BundleFormat.Numbers(entry.Element, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        try
        {
            return Sprite.Create(texture, rect, pivot, BundleFormat.Number(entry.Element, "pixelsPerUnit", 100f));
        }
        catch (ArgumentException e)
        {
            throw new BundleFormatException($"sprite {entry.Name}: {e.Message}", e);
        }
    }

    private Material MakeMaterial(BundleFormat.Entry entry, HashSet<string> making)
    {
        var e = entry.Element;
        var shaderName = BundleFormat.Text(e, "shader") ?? Shader.Lit;
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            EngineLog.Warning($"material {entry.Name} of bundle {Name} asks for the unknown shader {shaderName}; it is drawn with {Shader.Lit}");
            shader = Shader.Find(Shader.Lit)!;
        }

        var material = new Material(shader);
        if (e.TryGetProperty("renderQueue", out var queue) && queue.ValueKind == JsonValueKind.Number)
        {
            material.RenderQueue = queue.GetInt32();
        }

        foreach (var property in BundleFormat.Properties(e, "colors"))
        {
            var c = BundleFormat.Numbers(property.Value, 4, property.Name);
            material.SetColor(property.Name, new Color(c[0], c[1], c[2], c[3]));
        }

        foreach (var property in BundleFormat.Properties(e, "floats"))
        {
            if (property.Value.ValueKind != JsonValueKind.Number)
            {
                throw new BundleFormatException($"material {entry.Name}: '{property.Name}' must be a number");
            }

            material.SetFloat(property.Name, property.Value.GetSingle());
        }

        foreach (var property in BundleFormat.Properties(e, "vectors"))
        {
            var v = BundleFormat.Numbers(property.Value, 4, property.Name);
            material.SetVector(property.Name, new Vector4(v[0], v[1], v[2], v[3]));
        }

        foreach (var property in BundleFormat.Properties(e, "textures"))
        {
            material.SetTexture(property.Name, Reference<Texture>(property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null, entry.Name, making));
        }

        return material;
    }

    private SceneObject MakeModel(BundleFormat.Entry entry, HashSet<string> making)
    {
        if (!entry.Element.TryGetProperty("root", out var rootNode) || rootNode.ValueKind != JsonValueKind.Object)
        {
            throw new BundleFormatException($"model {entry.Name} has no root node");
        }

        var nodes = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var skinned = new List<(SkinnedMeshRenderer Renderer, JsonElement Node)>();
        var root = MakeNode(rootNode, null, entry.Name, nodes, skinned, making, 0);
        foreach (var (renderer, node) in skinned)
        {
            renderer.Bones = BundleFormat.Items(node, "bones").Select(b => Bone(b.ValueKind == JsonValueKind.String ? b.GetString() : null)).ToArray();
            if (BundleFormat.Text(node, "rootBone") is { } rootBone)
            {
                renderer.RootBone = Bone(rootBone);
            }
        }

        return root;

        SceneObject? Bone(string? name) =>
            name is not null && nodes.TryGetValue(name, out var bone)
                ? bone
                : throw new BundleFormatException($"model {entry.Name} names the bone '{name}', which is not one of its nodes");
    }

    private SceneObject MakeNode(JsonElement node, SceneObject? parent, string model, Dictionary<string, SceneObject> nodes,
        List<(SkinnedMeshRenderer, JsonElement)> skinned, HashSet<string> making, int depth)
    {
        if (depth > 64)
        {
            throw new BundleFormatException($"model {model} nests its nodes deeper than 64 levels");
        }

        var name = BundleFormat.Text(node, "name") ?? "";
        var o = SceneObject.CreateTemplate(parent is null ? model : name);
        if (parent is not null)
        {
            o.SetParent(parent, keepWorld: false);
        }

        nodes.TryAdd(name, o);
        if (BundleFormat.Numbers(node, "position", 3) is { } p)
        {
            o.LocalPosition = new Vector3(p[0], p[1], p[2]);
        }

        if (BundleFormat.Numbers(node, "rotation", 4) is { } q)
        {
            o.LocalRotation = Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        if (BundleFormat.Numbers(node, "scale", 3) is { } s)
        {
            o.LocalScale = new Vector3(s[0], s[1], s[2]);
        }

        o.Layer = (int)BundleFormat.Number(node, "layer", 0f);
        if (BundleFormat.Text(node, "tag") is { Length: > 0 } tag && Tags.IsKnown(tag))
        {
            o.Tag = tag;
        }

        if (BundleFormat.Text(node, "mesh") is { } meshName)
        {
            var mesh = Reference<Mesh>(meshName, model, making);
            var materials = BundleFormat.Items(node, "materials")
                .Select(m => (Material?)Reference<Material>(m.ValueKind == JsonValueKind.String ? m.GetString() : null, model, making))
                .ToArray();
            if (BundleFormat.Items(node, "bones").Any())
            {
                var renderer = o.AddComponent<SkinnedMeshRenderer>();
                renderer.SharedMesh = mesh;
                renderer.SharedMaterials = materials;
                skinned.Add((renderer, node));
            }
            else
            {
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                o.AddComponent<MeshRenderer>().SharedMaterials = materials;
            }

            if (mesh.BlendShapeCount > 0)
            {
                // A mesh with morph targets is drawn through a morph component, all channels at 0 %.
                o.AddComponent<MeshMorph>();
            }
        }

        foreach (var child in BundleFormat.Items(node, "children"))
        {
            MakeNode(child, o, model, nodes, skinned, making, depth + 1);
        }

        if (node.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False)
        {
            o.SetActive(false);
        }

        return o;
    }
}

/// <summary>An asynchronous load of an asset from a bundle; done at the next frame start.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(object? asset) => Asset = asset;

    /// <summary>The asset, or null when the bundle had none of that name and type.</summary>
    public object? Asset { get; }

    internal void Finish() => Complete();
}
