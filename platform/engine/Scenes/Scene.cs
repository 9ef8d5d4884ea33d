namespace Norvane.Engine;

/// <summary>A loaded scene: a name, its registration index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, bool kept = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsKeptAcrossLoads = kept;
        IsLoaded = kept;
    }

    public string Name { get; }

    /// <summary>Index of the scene in registration order; -1 for the untitled start scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True for the pseudo-scene that holds objects kept across loads.</summary>
    public bool IsKeptAcrossLoads { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots.Where(r => r.IsAlive).ToArray();

    internal IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }

        o.OwnScene = this;
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        if (o.OwnScene == this)
        {
            o.OwnScene = null;
        }
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (_roots.Remove(o))
        {
            _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), o);
        }
    }

    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load. Progress climbs to 0.9 while loading; activation waits for
/// <see cref="AllowActivation"/>, then the scene is built and the operation is done.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, bool additive)
    {
        SceneName = sceneName;
        Additive = additive;
    }

    public string SceneName { get; }

    public bool Additive { get; }

    /// <summary>When false the load stops at progress 0.9 until it is set to true.</summary>
    public bool AllowActivation { get; set; } = true;

    internal int FramesLoading { get; set; }

    internal void SetProgress(float p) => Progress = p;

    internal void Finish() => Complete();
}

/// <summary>Completion of an asynchronous unload (or a finished operation of another kind).</summary>
public sealed class CompletedOperation : AsyncOperation
{
    internal void Finish() => Complete();
}
