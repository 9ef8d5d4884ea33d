using System.Reflection;

namespace Norvane.Engine;

/// <summary>
/// The live world: loaded scenes, the objects kept across loads, every component, and the lifecycle rules that
/// call components back. Only the engine touches it; games use <see cref="SceneObject"/>, <see cref="Component"/>,
/// <see cref="EngineScenes"/> and <see cref="GameLoop"/>.
/// </summary>
/// <remarks>
/// Beside its list of components the world keeps the components whose kind has an update of its own (the frame's update
/// walks go over these only) and its live cameras and canvases: <c>Camera.Main</c>, <c>Camera.AllEnabled</c> and the
/// root canvases filter those and sort them in the order a walk of the hierarchy meets them (<see
/// cref="HierarchyOrder"/>), so no per-frame look-up walks every object. Those lists follow every way into and out of
/// the live world: adding, instantiating, destroying, unloading, and moving a tree between a template and a live
/// parent.
/// </remarks>
internal static class World
{
    private static readonly List<Component> s_components = new();
    private static readonly List<Camera> s_cameras = new();
    private static readonly List<Canvas> s_canvases = new();

    // The components whose kind has an update or a late update of its own, in the order of s_components: the frame
    // walks only these (the others' updates do nothing).
    private static readonly List<Component> s_updaters = new();
    private static readonly Dictionary<Type, bool> s_updates = new();
    private static readonly List<Component> s_pendingFirstFrame = new();
    private static readonly List<EngineObject> s_pendingDestroy = new();
    private static readonly List<Scene> s_scenes = new();
    private static readonly ListSnapshot<Component> s_walk = new();
    private static readonly ListSnapshot<Component> s_firstFrameWalk = new();
    private static Scene s_kept = new("KeptAcrossLoads", -1, kept: true);
    private static Scene? s_active;
    private static Scene? s_building;

    static World() => EngineStatics.Register(Reset);

    internal static IReadOnlyList<Scene> LoadedScenes => s_scenes;

    internal static Scene KeptScene => s_kept;

    internal static Scene? ActiveScene => s_active;

    internal static int ComponentCount => s_components.Count;

    /// <summary>Every live camera of the world (on active objects or not, in no particular order): what a look-up
    /// for cameras filters and sorts instead of walking every object.</summary>
    internal static List<Camera> LiveCameras => s_cameras;

    /// <summary>Every live canvas of the world, kept as <see cref="LiveCameras"/> is.</summary>
    internal static List<Canvas> LiveCanvases => s_canvases;

    /// <summary>The scene new root objects go to: the scene being built, else the active one.</summary>
    internal static Scene ActiveSceneForNewObjects
    {
        get
        {
            if (s_building is not null)
            {
                return s_building;
            }

            if (s_active is null)
            {
                s_active = new Scene("", -1);
                s_active.IsLoaded = true;
                s_scenes.Add(s_active);
            }

            return s_active;
        }
    }

    internal static void Reset()
    {
        // Objects of the old world are cut loose: they no longer run and read as destroyed.
        foreach (var c in s_components)
        {
            c.IsAlive = false;
            RoutineScheduler.StopAllOn(c);
        }

        foreach (var scene in s_scenes.Append(s_kept))
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var o in root.SelfAndDescendants())
                {
                    o.IsAlive = false;
                }
            }
        }

        s_components.Clear();
        s_cameras.Clear();
        s_canvases.Clear();
        s_updaters.Clear();
        s_pendingFirstFrame.Clear();
        s_pendingDestroy.Clear();
        s_scenes.Clear();
        s_kept = new Scene("KeptAcrossLoads", -1, kept: true);
        s_active = null;
        s_building = null;
    }

    internal static void SetBuilding(Scene? scene) => s_building = scene;

    internal static void AddScene(Scene scene) => s_scenes.Add(scene);

    internal static void RemoveScene(Scene scene)
    {
        s_scenes.Remove(scene);
        if (s_active == scene)
        {
            s_active = s_scenes.FirstOrDefault(s => s.Name != "" || s_scenes.Count == 1);
        }
    }

    internal static void SetActive(Scene scene) => s_active = scene;

    internal static IEnumerable<SceneObject> AllLiveObjects()
    {
        foreach (var scene in s_scenes.ToArray().Append(s_kept))
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var o in root.SelfAndDescendants())
                {
                    if (o.IsAlive)
                    {
                        yield return o;
                    }
                }
            }
        }
    }

    /// <summary>Adds the live components of type <typeparamref name="T"/> of every live object (on active objects
    /// only, unless <paramref name="includeInactive"/>) to <paramref name="into"/>, in the order of
    /// <see cref="AllLiveObjects"/>, without allocating.</summary>
    internal static void CollectComponents<T>(List<T> into, bool includeInactive)
        where T : class
    {
        for (var s = 0; s <= s_scenes.Count; s++)
        {
            var roots = (s < s_scenes.Count ? s_scenes[s] : s_kept).Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                CollectComponents(roots[r], into, includeInactive);
            }
        }
    }

    private static void CollectComponents<T>(SceneObject o, List<T> into, bool includeInactive)
        where T : class
    {
        if (o.IsAlive && (includeInactive || o.ActiveInHierarchy))
        {
            foreach (var c in o.ComponentList)
            {
                if (c.IsAlive && c is T t)
                {
                    into.Add(t);
                }
            }
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectComponents(children[i], into, includeInactive);
        }
    }

    internal static void Adopt(SceneObject o, Scene scene) => scene.AddRoot(o);

    internal static void KeepAcrossLoads(SceneObject o)
    {
        if (o.IsTemplate || !o.IsAlive)
        {
            return;
        }

        var root = o.Root;
        if (root.OwnScene == s_kept)
        {
            return;
        }

        if (root != o)
        {
            EngineLog.Warning("KeepAcrossLoads only works for root objects; keeping the root " + root.Name);
        }

        root.OwnScene?.RemoveRoot(root);
        s_kept.AddRoot(root);
    }

    // ---- components ----

    internal static Component AddComponent(SceneObject owner, Component c)
    {
        if (!owner.IsAlive)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {owner.Name}");
        }

        c.Attach(owner);
        owner.ComponentList.Add(c);
        if (owner.IsTemplate)
        {
            return c;
        }

        Register(c);
        if (owner.ActiveInHierarchy)
        {
            Wake(c);
        }

        return c;
    }

    /// <summary>Registers a copied component (from instantiate) without calling it back yet.</summary>
    internal static void RegisterCopied(Component c) => Register(c);

    /// <summary>A tree that stopped being a template (moved under a live parent) joins the world's lists; the
    /// activation that follows the move wakes it. A component that was created live before, and left before its
    /// first frame, waits for that frame again.</summary>
    internal static void JoinWorld(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.ComponentList)
            {
                if (!c.IsAlive)
                {
                    continue;
                }

                Register(c);
                if (c.CreatedCalled && !c.FirstFrameCalled)
                {
                    s_pendingFirstFrame.Add(c);
                }
            }
        }
    }

    /// <summary>A live tree that became part of a template (moved under a template parent) is disabled and leaves
    /// the world's lists: it no longer updates, draws or is found until it is moved back.</summary>
    internal static void LeaveWorld(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToArray())
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (!c.IsAlive)
                {
                    continue;
                }

                Sleep(c);
                Unregister(c);
            }
        }
    }

    private static void Register(Component c)
    {
        s_components.Add(c);
        if (c is Camera camera)
        {
            s_cameras.Add(camera);
        }
        else if (c is Canvas canvas)
        {
            s_canvases.Add(canvas);
        }

        if (Updates(c.GetType()))
        {
            s_updaters.Add(c);
        }
    }

    /// <summary>True when a component kind overrides <see cref="Component.HandleUpdate"/> or
    /// <see cref="Component.HandleLateUpdate"/>.</summary>
    internal static bool Updates(Type type)
    {
        lock (s_updates)
        {
            if (!s_updates.TryGetValue(type, out var updates))
            {
                updates = Overrides(type, nameof(Component.HandleUpdate)) || Overrides(type, nameof(Component.HandleLateUpdate));
                s_updates[type] = updates;
            }

            return updates;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        try
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            return type.GetMethod(method, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }

    /// <summary>Creation and enable callbacks of a component whose object is active.</summary>
    internal static void Wake(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (!c.CreatedCalled)
        {
            c.CreatedCalled = true;
            s_pendingFirstFrame.Add(c);
            Call(c, static x => x.HandleCreated());
        }

        if (c.IsAlive && c.Enabled && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.HandleEnabled());
        }
    }

    internal static void OnActiveChanged(SceneObject o, bool nowActive)
    {
        if (o.IsTemplate)
        {
            return;
        }

        foreach (var d in o.SelfAndDescendants(includeInactive: !nowActive).ToArray())
        {
            if (nowActive && !d.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in d.ComponentList.ToArray())
            {
                if (nowActive)
                {
                    Wake(c);
                }
                else
                {
                    Sleep(c);
                }
            }
        }
    }

    private static void Sleep(Component c)
    {
        RoutineScheduler.StopAllOn(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.HandleDisabled());
        }
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        var owner = c.SceneObjectOrNull;
        if (owner is null || owner.IsTemplate || !c.IsAlive || !owner.ActiveInHierarchy || !c.CreatedCalled)
        {
            return;
        }

        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.HandleEnabled());
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.HandleDisabled());
        }
    }

    // ---- frame phases ----

    internal static void RunFirstFrames()
    {
        if (s_pendingFirstFrame.Count == 0)
        {
            return;
        }

        var count = s_pendingFirstFrame.Count;
        var batch = s_firstFrameWalk.Take(s_pendingFirstFrame);
        s_pendingFirstFrame.Clear();
        try
        {
            RunFirstFrames(batch, count);
        }
        finally
        {
            s_firstFrameWalk.Return(batch, count);
        }
    }

    private static void RunFirstFrames(Component[] batch, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var c = batch[i];
            if (!c.IsAlive || c.FirstFrameCalled)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                s_pendingFirstFrame.Add(c); // runs once it is enabled and active
                continue;
            }

            c.FirstFrameCalled = true;
            Call(c, static x => x.HandleFirstFrame());
        }
    }

    internal static void RunUpdates(bool late)
    {
        var count = s_updaters.Count;
        var components = s_walk.Take(s_updaters);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.FirstFrameCalled && c.IsActiveAndEnabled)
                {
                    Call(c, late ? static x => x.HandleLateUpdate() : static x => x.HandleUpdate());
                }
            }
        }
        finally
        {
            s_walk.Return(components, count);
        }
    }

    internal static void Broadcast(Action<Component> callback)
    {
        var count = s_components.Count;
        var components = s_walk.Take(s_components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.CreatedCalled && c.SceneObjectOrNull is { } o && o.ActiveInHierarchy)
                {
                    Call(c, callback);
                }
            }
        }
        finally
        {
            s_walk.Return(components, count);
        }
    }

    internal static void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // ---- destruction ----

    internal static void RequestDestroy(EngineObject? o)
    {
        if (o is null || !o.IsAlive)
        {
            return;
        }

        switch (o)
        {
            case SceneObject so when so.IsTemplate:
                DestroyNow(so);
                return;
            case Component c when c.SceneObjectOrNull is { IsTemplate: true }:
                DestroyNow(c);
                return;
            case Component c:
                c.DestroyRequested = true;
                break;
        }

        if (!s_pendingDestroy.Contains(o))
        {
            s_pendingDestroy.Add(o);
        }
    }

    internal static void FlushDestroyed()
    {
        while (s_pendingDestroy.Count > 0)
        {
            var batch = s_pendingDestroy.ToArray();
            s_pendingDestroy.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
        }
    }

    internal static void DestroyNow(EngineObject? o)
    {
        if (o is null || !o.IsAlive)
        {
            return;
        }

        switch (o)
        {
            case SceneObject so:
                DestroyTree(so);
                so.DetachForDestroy();
                break;
            case Component c:
                DestroyComponent(c);
                c.SceneObjectOrNull?.ComponentList.Remove(c);
                break;
            default:
                // Assets (meshes, materials, textures, clips): they only stop being alive; backends drop their copies.
                o.IsAlive = false;
                break;
        }
    }

    private static void DestroyTree(SceneObject root)
    {
        var objects = root.SelfAndDescendants().ToArray();
        foreach (var so in objects)
        {
            foreach (var c in so.ComponentList.ToArray())
            {
                DestroyComponent(c);
            }
        }

        foreach (var so in objects)
        {
            so.IsAlive = false;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        RoutineScheduler.StopAllOn(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.HandleDisabled());
        }

        if (c.CreatedCalled)
        {
            Call(c, static x => x.HandleDestroyed());
        }

        RoutineScheduler.StopAllOn(c);
        c.IsAlive = false;
        Unregister(c);
    }

    private static void Unregister(Component c)
    {
        s_components.Remove(c);
        if (c is Camera camera)
        {
            s_cameras.Remove(camera);
        }
        else if (c is Canvas canvas)
        {
            s_canvases.Remove(canvas);
        }

        s_updaters.Remove(c);
        s_pendingFirstFrame.Remove(c);
    }
}
