namespace Norvane.Engine;

/// <summary>Base of scene objects and components: a name and a liveness test.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object was destroyed (at the end of the frame of the destroy request).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True when <paramref name="o"/> is present and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o) => World.RequestDestroy(o);

    /// <summary>Destroys the object at once. Prefer <see cref="Destroy"/> during a frame.</summary>
    public static void DestroyNow(EngineObject? o) => World.DestroyNow(o);

    /// <summary>Keeps a root scene object (and everything under it) across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? o)
    {
        var so = o switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is not null)
        {
            World.KeepAcrossLoads(so);
        }
    }

    /// <summary>Instantiates a deep copy of a template tree.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Templates.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, SceneObject? parent = null) =>
        Templates.Instantiate(template, parent, position, rotation);

    public override string ToString() => IsAlive ? $"{Name} ({GetType().Name})" : "null";
}
