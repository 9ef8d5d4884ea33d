namespace Norvane.Engine;

/// <summary>A text resource (JSON, CSV, plain text) with its bytes.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);

    public override string ToString() => Text;
}

/// <summary>An asynchronous resource load; done at the next frame start.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(object? asset)
    {
        Asset = asset;
    }

    public object? Asset { get; }

    internal void Finish() => Complete();
}

/// <summary>
/// The resource catalogue: assets keyed by path ("Config/gameConfig", "LocalFramework/GameMainController").
/// Content registers assets, or factories that make them on first load (each factory runs once). Object templates
/// are scene objects made with <see cref="SceneObject.CreateTemplate"/>; instantiate them to use them.
/// A path that holds nothing answers null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    private static readonly MadeAssets s_made = new(StringComparer.Ordinal);
    private static readonly List<ResourceRequest> s_requests = new();

    static Resources() => EngineStatics.Register(() =>
    {
        s_factories.Clear();
        s_made.Clear();
        s_requests.Clear();
        CollectsUnusedAssets = true;
    });

    /// <summary>Whether <see cref="UnloadUnusedAssets"/> runs its collection (on unless switched off). A host that
    /// never looks at memory, such as a test of the game's logic, switches it off: a full collection of a big heap
    /// costs more than the rest of a scene load, and nothing is missed but the memory it would free.</summary>
    public static bool CollectsUnusedAssets { get; set; } = true;

    /// <summary>At a whole-scene load, before the old scenes' leftovers are collected: the pictures and sounds
    /// made so far are held no longer. One that something still uses is answered again as it is (the same object);
    /// one that nothing uses any more goes with the collection and is made again by its factory when it is asked for
    /// next. Other assets (texts, templates, materials, meshes, which the game may change in place, data) stay as they
    /// are.</summary>
    public static void LetGoOfMadeAssets()
    {
        s_made.LetGoOfPicturesAndSounds();
        AssetBundle.LetGoOfMadeAssets();
    }

    /// <summary>Releases loaded assets that nothing refers to any more. Assets are plain objects here, so this is one
    /// full, compacting collection of the managed heap (the large objects, such as texture pixels and bundle files,
    /// included), after which the drawing backend lets go of the device copies of what was collected; the operation
    /// is done at once. A scene loaded in place of the others does it by itself once the old scenes are gone.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        if (CollectsUnusedAssets)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        var op = new CompletedOperation();
        op.Finish();
        return op;
    }

    /// <summary>Registers an asset made on first load.</summary>
    public static void Register(string path, Func<object> factory)
    {
        path = Normalize(path);
        s_factories[path] = factory;
        s_made.Remove(path);
    }

    /// <summary>Registers a ready asset.</summary>
    public static void Register(string path, object asset) => Register(path, () => asset);

    public static void RegisterText(string path, string text) =>
        Register(path, () => new TextAsset(Path.GetFileName(path), text));

    public static void Unregister(string path)
    {
        path = Normalize(path);
        s_factories.Remove(path);
        s_made.Remove(path);
    }

    /// <summary>Forgets every registration (content registers again after a reset).</summary>
    public static void ClearRegistry()
    {
        s_factories.Clear();
        s_made.Clear();
    }

    public static bool Exists(string path) => s_factories.ContainsKey(Normalize(path));

    public static IEnumerable<string> Paths => s_factories.Keys;

    public static object? Load(string path)
    {
        path = Normalize(path);
        if (s_made.TryGet(path, out var made))
        {
            return made;
        }

        if (!s_factories.TryGetValue(path, out var factory))
        {
            return null;
        }

        try
        {
            made = factory();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }

        s_made.Set(path, made);
        return made;
    }

    /// <summary>The asset at a path when it is of type <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Every asset of the type directly or deeper inside a folder, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        return s_factories.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => Load(k) as T)
            .Where(a => a is not null)
            .Select(a => a!)
            .ToArray();
    }

    /// <summary>Loads asynchronously: the request is done at the start of the next frame.</summary>
    public static ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(Load(path));
        s_requests.Add(request);
        return request;
    }

    internal static void StepRequests()
    {
        if (s_requests.Count == 0)
        {
            return;
        }

        var due = s_requests.ToArray();
        s_requests.Clear();
        foreach (var r in due)
        {
            r.Finish();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
