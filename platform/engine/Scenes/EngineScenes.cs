namespace Norvane.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>Unload every loaded scene (objects kept across loads survive), then load.</summary>
    Single = 0,

    /// <summary>Load next to the scenes already loaded.</summary>
    Additive = 1,
}

/// <summary>
/// Scenes registered by name, each with a builder that creates its objects. Loads are carried out at the start
/// of a frame: a synchronous load requested during frame N is in place when frame N+1 begins; an asynchronous
/// load takes a few frames and can hold its activation back.
/// </summary>
/// <remarks>
/// A whole-scene load runs <see cref="Resources.UnloadUnusedAssets"/> once the old scenes are gone and before the new
/// one is made (the two are never in memory together), again in the frame it was built in, after its components' starts
/// and before its first drawing (what the making threw away goes before the drawing sends the pictures and meshes), and
/// two and thirty frames after the load, for what the new scene's first frames threw away.
/// </remarks>
public static class EngineScenes
{
    private static readonly List<(string Name, Action<Scene> Builder)> s_registry = new();
    private static readonly List<SceneLoadOperation> s_pending = new();
    private static readonly List<(Scene Scene, CompletedOperation Op)> s_pendingUnloads = new();

    /// <summary>Frames after a whole-scene load at which its leftovers are collected: once the build frame (where the
    /// new components start) and the first drawn frame are past, and once the scene's opening (its first
    /// second: the pictures it makes, its shaders compiled) is.</summary>
    private const int SettleFrames = 2;

    private const int OpenedFrames = 30;

    private static int s_framesSinceLoad = -1;

    static EngineScenes() => EngineStatics.Register(() =>
    {
        s_framesSinceLoad = -1;
        s_registry.Clear();
        s_pending.Clear();
        s_pendingUnloads.Clear();
        LevelLoaded = null;
        SceneUnloaded = null;
    });

    /// <summary>Raised after a scene was built, with the scene and its load mode.</summary>
    public static event Action<Scene, SceneLoadMode>? LevelLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Scenes unloaded so far; backends that keep copies of what scenes show watch it change.</summary>
    public static int UnloadCount { get; private set; }

    /// <summary>Registers (or replaces) a scene builder. The registration order gives the scene indices.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        var i = s_registry.FindIndex(e => e.Name == name);
        if (i >= 0)
        {
            s_registry[i] = (name, builder);
        }
        else
        {
            s_registry.Add((name, builder));
        }
    }

    /// <summary>Forgets every registered scene (content registers them again).</summary>
    public static void ClearRegistry() => s_registry.Clear();

    public static bool IsRegistered(string name) => s_registry.Any(e => e.Name == name);

    public static IReadOnlyList<string> RegisteredNames => s_registry.Select(e => e.Name).ToArray();

    public static int IndexOf(string name) => s_registry.FindIndex(e => e.Name == name);

    public static Scene? ActiveScene => World.ActiveScene;

    /// <summary>True while a requested load has not been built yet.</summary>
    public static bool IsLoadingLevel => s_pending.Count > 0;

    public static string ActiveSceneName => World.ActiveScene?.Name ?? "";

    public static int ActiveSceneIndex => World.ActiveScene?.BuildIndex ?? -1;

    public static IReadOnlyList<Scene> LoadedScenes => World.LoadedScenes.Where(s => s.IsLoaded).ToArray();

    public static Scene? GetLoaded(string name) => World.LoadedScenes.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    /// <summary>Requests a load that takes effect at the start of the next frame. False for an unknown scene.</summary>
    public static bool Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = LoadAsync(name, mode);
        if (op is null)
        {
            return false;
        }

        op.FramesLoading = int.MaxValue / 2; // no loading frames: build at the next frame start
        return true;
    }

    /// <summary>Starts an asynchronous load; null (with an error) for a scene that is not registered.</summary>
    public static SceneLoadOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!IsRegistered(name))
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return null;
        }

        var op = new SceneLoadOperation(name, mode == SceneLoadMode.Additive);
        s_pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, inside the call. Used by hosts and tests; games use <see cref="Load"/>.</summary>
    public static Scene? LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!IsRegistered(name))
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return null;
        }

        return Build(name, mode == SceneLoadMode.Additive);
    }

    /// <summary>Unloads a loaded scene at the start of the next frame.</summary>
    public static CompletedOperation? UnloadAsync(string name)
    {
        var scene = GetLoaded(name);
        if (scene is null)
        {
            EngineLog.Warning($"Scene '{name}' couldn't be unloaded because it is not loaded");
            return null;
        }

        var op = new CompletedOperation();
        s_pendingUnloads.Add((scene, op));
        return op;
    }

    public static bool SetActiveScene(string name)
    {
        var scene = GetLoaded(name);
        if (scene is null)
        {
            return false;
        }

        World.SetActive(scene);
        return true;
    }

    /// <summary>Before the frame is drawn: in the frame a whole scene was built in, what its making and its
    /// components' starts threw away (bundle files read, pictures decoded, the old scene's last references) is
    /// collected before its first drawing sends the pictures and meshes it shows and compiles their programs, so the
    /// two are not in memory together.</summary>
    internal static void BeforeDraw()
    {
        if (s_framesSinceLoad == 0)
        {
            Resources.UnloadUnusedAssets();
        }
    }

    /// <summary>Frame start: carries out due unloads and moves pending loads on.</summary>
    internal static void StepLoads()
    {
        if (s_framesSinceLoad >= 0)
        {
            s_framesSinceLoad++;
            if (s_framesSinceLoad is SettleFrames or OpenedFrames)
            {
                Resources.UnloadUnusedAssets();
            }

            if (s_framesSinceLoad >= OpenedFrames)
            {
                s_framesSinceLoad = -1;
            }
        }

        foreach (var (scene, op) in s_pendingUnloads.ToArray())
        {
            s_pendingUnloads.RemoveAll(u => u.Op == op);
            Unload(scene);
            op.Finish();
        }

        foreach (var op in s_pending.ToArray())
        {
            op.FramesLoading++;
            if (op.FramesLoading < 2)
            {
                op.SetProgress(0.5f);
                continue;
            }

            op.SetProgress(0.9f);
            if (!op.AllowActivation)
            {
                continue;
            }

            s_pending.Remove(op);
            Build(op.SceneName, op.Additive);
            op.Finish();
        }
    }

    private static Scene Build(string name, bool additive)
    {
        var index = IndexOf(name);
        var builder = s_registry[index].Builder;
        if (!additive && World.LoadedScenes.Count > 0)
        {
            foreach (var old in World.LoadedScenes.ToArray())
            {
                Unload(old);
            }

            // What only the old scenes held goes before the new scene is made, so the two are never in memory
            // together: the catalogue's and the bundles' pictures and sounds too, made again on demand.
            Resources.LetGoOfMadeAssets();
            Resources.UnloadUnusedAssets();
        }

        StartTimeline.Mark("scene " + name + " building");
        var scene = new Scene(name, index);
        World.AddScene(scene);
        if (!additive)
        {
            World.SetActive(scene);

            // The old scene's light goes with it: a scene looks the same whichever scene came before it.
            RenderSettings.Reset();
        }

        World.SetBuilding(scene);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            World.SetBuilding(null);
        }

        StartTimeline.Mark("scene " + name + " built");
        scene.IsLoaded = true;
        var mode = additive ? SceneLoadMode.Additive : SceneLoadMode.Single;
        World.Broadcast(c => c.HandleLevelLoaded(index));
        try
        {
            LevelLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        if (!additive)
        {
            // What the making of the scene and its first frames (the components' starts) threw away goes once they
            // have run.
            s_framesSinceLoad = 0;
        }

        return scene;
    }

    private static void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            World.DestroyNow(root);
        }

        scene.IsLoaded = false;
        World.RemoveScene(scene);
        UnloadCount++;
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
