using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a place in the hierarchy (parent and ordered
/// children), a local placement (position, rotation, scale) and a list of components.
/// A scene object created with <see cref="CreateTemplate"/> belongs to no scene: it never runs and serves only to be
/// instantiated.
/// </summary>
/// <remarks>
/// Euler angles are degrees, applied roll (z), then pitch (x, positive looks down), then yaw (y, positive turns right),
/// and read back in 0..360 from the turned axes, so a pitch near ±90 keeps its yaw and roll; with the forward axis
/// exactly vertical the roll reads 0. <c>LookAt</c> keeps the up axis as close to world up as it can and, looking
/// straight along it, the roll the object had. A tree moved out of a template by <see cref="SetParent"/> joins the live
/// world and wakes as its new parent's activity allows; a live tree moved under a template is disabled and leaves the
/// world (its routines stop) until it is moved back. Nothing is parented or instantiated under a destroyed object.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private string _tag = Untagged;

    /// <summary>Creates a live root object in the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, false)
    {
    }

    private SceneObject(string name, bool template)
    {
        Name = name;
        IsTemplate = template;
        if (!template)
        {
            World.Adopt(this, World.ActiveSceneForNewObjects);
        }
    }

    /// <summary>Creates a template root: an object outside every scene that never runs.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, true);

    internal static SceneObject CreateRaw(string name, bool template, Scene? scene)
    {
        var o = new SceneObject(name, true) { IsTemplate = template };
        if (!template)
        {
            World.Adopt(o, scene ?? World.ActiveSceneForNewObjects);
        }

        return o;
    }

    /// <summary>True for template trees (never updated, never found by queries).</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The scene the object belongs to; the scene of its root. Null for templates.</summary>
    public Scene? Scene => Root.OwnScene;

    internal Scene? OwnScene { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer number 0..31 used by cameras and ray casts.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it is live and not a template.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o._parent)
            {
                if (!o._activeSelf || !o.IsAlive)
                {
                    return false;
                }
            }

            return !IsTemplate;
        }
    }

    public SceneObject? Parent => _parent;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
            {
                o = o._parent;
            }

            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The children list itself, for engine walks that must not box an enumerator.</summary>
    internal List<SceneObject> ChildList => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => ComponentList;

    public int SiblingIndex
    {
        get => _parent is null ? (Scene?.IndexOfRoot(this) ?? 0) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null)
            {
                Scene?.MoveRoot(this, value);
                return;
            }

            _parent._children.Remove(this);
            _parent._children.Insert(System.Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            World.OnActiveChanged(this, nowActive);
        }
    }

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: point * matrix).</summary>
    public Matrix4x4 LocalToWorld => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set => _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's (the same order as LocalToWorld's matrices).
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/> with its up axis as close
    /// to <paramref name="up"/> (default: world up) as that allows; the roll is never flipped near the vertical.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        var u = up is { } given && given.LengthSquared() > 1e-12f ? Vector3.Normalize(given) : Vector3.UnitY;
        var right = Vector3.Cross(u, dir);
        if (right.LengthSquared() < 1e-10f)
        {
            // Looking along the up axis itself: any roll will do, so keep the one the object has.
            right = Vector3.Cross(Up, dir);
            if (right.LengthSquared() < 1e-10f)
            {
                right = Vector3.Cross(Vector3.UnitZ, dir);
            }
        }

        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(dir, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            dir.X, dir.Y, dir.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its scene), keeping its world
    /// placement when <paramref name="keepWorld"/> is true, else its local values.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent {Name} under its own descendant {parent!.Name}");
            }
        }

        if (parent is { IsAlive: false })
        {
            // Under a destroyed parent the object would be reachable by no walk and never destroyed.
            throw new InvalidOperationException($"cannot parent {Name} under destroyed object {parent.Name}");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = ActiveInHierarchy;
        var wasTemplate = IsTemplate;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            OwnScene?.RemoveRoot(this);
        }

        var previousScene = Scene ?? OwnScene;
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            OwnScene = null;
            IsTemplateTree(parent.IsTemplate);
        }
        else
        {
            var scene = previousScene ?? World.ActiveSceneForNewObjects;
            if (!IsTemplate)
            {
                scene.AddRoot(this);
            }
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // A tree that crossed between a template and the live world joins or leaves the world's lists here, so
        // the frame walks and the look-ups that follow those lists see it as a walk of the scenes would.
        if (IsTemplate && !wasTemplate)
        {
            World.LeaveWorld(this);
        }
        else if (!IsTemplate && wasTemplate)
        {
            World.JoinWorld(this);
        }

        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            World.OnActiveChanged(this, nowActive);
        }
    }

    private void IsTemplateTree(bool template)
    {
        if (IsTemplate == template)
        {
            return;
        }

        IsTemplate = template;
        foreach (var c in _children)
        {
            c.IsTemplateTree(template);
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        // The path's parts are read in place (animation poses look their targets up every frame).
        var current = this;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (c.IsAlive && part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This object and its descendants in hierarchy order (depth first, parent before children).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf)
        {
            yield break;
        }

        yield return this;
        for (var i = 0; i < _children.Count; i++)
        {
            foreach (var d in _children[i].SelfAndDescendants(includeInactive))
            {
                yield return d;
            }
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>First live component of type <typeparamref name="T"/> (class or interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c.IsAlive && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
        {
            if (c.IsAlive && c is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>First component of the type on this object or below it, in hierarchy order; only active objects
    /// unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        return FirstBelow<T>(this, includeInactive, null);
    }

    /// <summary>First live component of the type on this object or below it, in hierarchy order, that
    /// <paramref name="match"/> accepts; only active objects unless <paramref name="includeInactive"/>. The walk
    /// allocates nothing.</summary>
    public T? GetComponentInChildren<T>(Func<T, bool> match, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(match);
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        return FirstBelow(this, includeInactive, match);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return list;
        }

        AllBelow(this, includeInactive, list);
        return list;
    }

    // The walks of SelfAndDescendants' order (depth first, parent before children; below an inactive object nothing
    // unless includeInactive), without an enumerator per object.
    private static T? FirstBelow<T>(SceneObject o, bool includeInactive, Func<T, bool>? match) where T : class
    {
        if (!includeInactive && !o._activeSelf)
        {
            return null;
        }

        foreach (var c in o.ComponentList)
        {
            if (c.IsAlive && c is T t && (match is null || match(t)))
            {
                return t;
            }
        }

        for (var i = 0; i < o._children.Count; i++)
        {
            if (FirstBelow(o._children[i], includeInactive, match) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void AllBelow<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !o._activeSelf)
        {
            return;
        }

        foreach (var c in o.ComponentList)
        {
            if (c.IsAlive && c is T t)
            {
                into.Add(t);
            }
        }

        for (var i = 0; i < o._children.Count; i++)
        {
            AllBelow(o._children[i], includeInactive, into);
        }
    }

    /// <summary>First component of the type on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var o = this; o is not null; o = o._parent)
        {
            list.AddRange(o.GetComponents<T>());
        }

        return list;
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            OwnScene?.RemoveRoot(this);
            OwnScene = null;
        }
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void CopyPlacementFrom(SceneObject source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _activeSelf = source._activeSelf;
        _tag = source._tag;
        Layer = source.Layer;
    }

    // ---- queries over the loaded scenes ----

    /// <summary>The first active object with this name among the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) =>
        World.AllLiveObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>Every active object with this tag. An unknown tag is an error.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        Tags.Check(tag);
        return World.AllLiveObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();
    }

    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    /// <summary>Every live component of a type on active objects of the loaded scenes (kept objects included).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.CollectComponents(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindAll{T}(bool)"/> returns,
    /// allocating nothing: for code that looks every frame.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        World.CollectComponents(results, includeInactive);
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => FindAll<T>(includeInactive).FirstOrDefault();
}

/// <summary>The registered tags. Asking for objects with a tag that was never registered is an error.</summary>
public static class Tags
{
    private static readonly HashSet<string> s_defaults = new() { SceneObject.Untagged, "MainCamera", "Player", "Respawn", "Finish", "EditorOnly", "GameController" };
    private static HashSet<string> s_tags = new(s_defaults);

    static Tags() => EngineStatics.Register(() => s_tags = new HashSet<string>(s_defaults));

    public static void Register(string tag) => s_tags.Add(tag);

    public static bool IsKnown(string tag) => s_tags.Contains(tag);

    internal static void Check(string tag)
    {
        if (!s_tags.Contains(tag))
        {
            throw new ArgumentException($"Tag: {tag} is not defined.", nameof(tag));
        }
    }
}
