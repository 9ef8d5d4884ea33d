using System.Collections;

namespace Norvane.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls, in this order over a component's life:
/// <see cref="HandleCreated"/> (inside AddComponent or Instantiate, as soon as the object is active),
/// <see cref="HandleEnabled"/>, <see cref="HandleFirstFrame"/> (once, at the start of its first frame),
/// <see cref="HandleUpdate"/> and <see cref="HandleLateUpdate"/> every frame while enabled and active,
/// <see cref="HandleDisabled"/>, and <see cref="HandleDestroyed"/> when it is destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool CreatedCalled;
    internal bool FirstFrameCalled;
    internal bool EnabledCalled;
    internal bool DestroyRequested;
    internal readonly List<Routine> Routines = new();

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The name of the scene object.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
        }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the engine updates this component. Disabling calls <see cref="HandleDisabled"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    // ---- callbacks ----

    protected internal virtual void HandleCreated()
    {
    }

    protected internal virtual void HandleEnabled()
    {
    }

    protected internal virtual void HandleFirstFrame()
    {
    }

    protected internal virtual void HandleUpdate()
    {
    }

    protected internal virtual void HandleLateUpdate()
    {
    }

    protected internal virtual void HandleDisabled()
    {
    }

    protected internal virtual void HandleDestroyed()
    {
    }

    protected internal virtual void HandleApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void HandleApplicationPause(bool paused)
    {
    }

    protected internal virtual void HandleApplicationQuit()
    {
    }

    protected internal virtual void HandleLevelLoaded(int levelIndex)
    {
    }

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- routines ----

    /// <summary>Starts a resumable routine hosted on this component. Its first step runs inside this call.
    /// The routine stops when it ends, when it is stopped, or when this component or its object goes away.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => RoutineScheduler.Start(this, routine, name);

    public Routine StartRoutine(Func<IEnumerator> routineFactory, string? name = null) =>
        RoutineScheduler.Start(this, routineFactory(), name);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every running routine of this component with the given name.</summary>
    public void StopRoutine(string name)
    {
        foreach (var r in Routines.ToArray())
        {
            if (r.Name == name)
            {
                r.Stop();
            }
        }
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray())
        {
            r.Stop();
        }
    }

    public override string ToString() => IsAlive && _sceneObject is not null ? $"{Name} ({GetType().Name})" : "null";
}
