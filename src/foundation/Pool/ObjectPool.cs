using System.Numerics;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Pool;

/// <summary>
/// Keeps inactive instances of object templates for reuse, first in first out: released instances go to the end
/// of their template's free list, allocations take from its front. An instance is either handed out (active) or in
/// exactly one free list (inactive, a child of the pool's object). Templates are given directly or by a resource
/// path, resolved once through <see cref="TemplateResolver"/>.
/// </summary>
public class ObjectPool : Component
{
    private readonly Dictionary<SceneObject, LinkedList<SceneObject>> _poolDictionary = new();
    private readonly Dictionary<SceneObject, SceneObject> _allocatedDictionary = new();
    private readonly Dictionary<string, SceneObject> _templatePathDictionary = new(StringComparer.Ordinal);

    /// <summary>Finds the template behind a resource path (null when there is none): the application's asset
    /// service once it exists, the engine's resources until then.</summary>
    public Func<string, SceneObject?> TemplateResolver { get; set; } = static path => Norvane.Engine.Resources.Load<SceneObject>(path);

    /// <summary>An active instance of <paramref name="template"/>, reused from its free list when one waits there.
    /// It stays under the pool's object; the caller reparents it.</summary>
    public SceneObject Allocate(SceneObject template) => Take(template, null, null);

    /// <summary>The same, placed at a world position and rotation.</summary>
    public SceneObject Allocate(SceneObject template, Vector3 position, Quaternion rotation) => Take(template, position, rotation);

    /// <summary>An instance of the template at <paramref name="path"/>; none (with a warning, nothing recorded)
    /// when the path holds no template.</summary>
    public SceneObject? Allocate(string path)
    {
        var template = _templatePathDictionary.TryGetValue(path, out var known) ? known : Resolve(path);
        return template is null ? null : Allocate(template);
    }

    /// <summary>Returns an instance to its template's free list, deactivated; an instance the pool did not hand
    /// out (a second release included) is destroyed. A destroyed instance is taken out of its free list, so it is
    /// never handed out again.</summary>
    public void Release(SceneObject instance)
    {
        if (!_allocatedDictionary.Remove(instance, out var template))
        {
            foreach (var list in _poolDictionary.Values)
            {
                list.Remove(instance);
            }

            Destroy(instance);
            return;
        }

        var free = FreeList(template);
        instance.SetActive(false);
        instance.SetParent(SceneObject, keepWorld: false);
        free.AddLast(instance);
    }

    /// <summary>Puts <paramref name="count"/> new inactive instances at the end of the template's free list.</summary>
    public void AddToPool(SceneObject template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var instance = InstantiateGo(template, null, null);
            _allocatedDictionary[instance] = template;
            Release(instance);
        }
    }

    /// <summary>Resolves the path again (recording it), then fills its template's free list.</summary>
    public void AddToPool(string path, int count)
    {
        var template = Resolve(path);
        if (template is not null)
        {
            AddToPool(template, count);
        }
    }

    /// <summary>True when the template has a free list, even an empty one.</summary>
    public bool IsInPool(SceneObject template) => _poolDictionary.ContainsKey(template);

    /// <summary>False for a path never resolved, else whether its template has a free list.</summary>
    public bool IsInPool(string path) => _templatePathDictionary.TryGetValue(path, out var template) && IsInPool(template);

    public bool IsInstanceAllocated(SceneObject instance) => _allocatedDictionary.ContainsKey(instance);

    /// <summary>Forgets the template: its handed-out instances stay alive untracked (a later release destroys
    /// them), its paths are forgotten, its free instances destroyed.</summary>
    public void RemoveFromPool(SceneObject template)
    {
        foreach (var instance in _allocatedDictionary.Where(kv => kv.Value == template).Select(kv => kv.Key).ToList())
        {
            _allocatedDictionary.Remove(instance);
        }

        foreach (var path in _templatePathDictionary.Where(kv => kv.Value == template).Select(kv => kv.Key).ToList())
        {
            _templatePathDictionary.Remove(path);
        }

        if (_poolDictionary.Remove(template, out var free))
        {
            foreach (var instance in free)
            {
                Destroy(instance);
            }
        }
    }

    public void RemoveFromPool(string path)
    {
        if (_templatePathDictionary.TryGetValue(path, out var template))
        {
            RemoveFromPool(template);
        }
    }

    /// <summary>Destroys every free instance, then every handed-out one (last collected first), and forgets all.</summary>
    public void RemoveFromPoolAll()
    {
        foreach (var instance in _poolDictionary.Values.SelectMany(free => free))
        {
            Destroy(instance);
        }

        foreach (var instance in _allocatedDictionary.Keys.Reverse())
        {
            Destroy(instance);
        }

        _poolDictionary.Clear();
        _allocatedDictionary.Clear();
        _templatePathDictionary.Clear();
    }

    /// <summary>Writes every template with the number of its free instances to the console.</summary>
    public void DebugPrint()
    {
        EngineLog.Log("============DebugPrint");
        foreach (var (template, free) in _poolDictionary)
        {
            EngineLog.Log("=========" + template + " " + free.Count);
        }
    }

    /// <summary>An engine copy of the template under the pool's object: with its local placement, or at the
    /// given world position and rotation.</summary>
    protected SceneObject InstantiateGo(SceneObject template, Vector3? position, Quaternion? rotation) =>
        position is { } p
            ? Instantiate(template, p, rotation ?? Quaternion.Identity, SceneObject)
            : Instantiate(template, SceneObject);

    private SceneObject Take(SceneObject template, Vector3? position, Quaternion? rotation)
    {
        var free = FreeList(template);
        SceneObject instance;
        if (free.First is { } first)
        {
            instance = first.Value;
            free.RemoveFirst();
            if (position is { } p)
            {
                instance.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
            }
        }
        else
        {
            instance = InstantiateGo(template, position, rotation);
        }

        _allocatedDictionary[instance] = template;
        instance.SetActive(true);
        return instance;
    }

    private LinkedList<SceneObject> FreeList(SceneObject template)
    {
        if (!_poolDictionary.TryGetValue(template, out var free))
        {
            free = new LinkedList<SceneObject>();
            _poolDictionary[template] = free;
        }

        return free;
    }

    private SceneObject? Resolve(string path)
    {
        var template = TemplateResolver(path);
        if (template is null)
        {
            CoreLogger.LogWarning(nameof(ObjectPool), $"no object template at \"{path}\": nothing allocated or pooled");
            return null;
        }

        _templatePathDictionary[path] = template;
        return template;
    }
}
