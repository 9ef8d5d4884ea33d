using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>The component on the persistent "GameRoot" object that owns the game context.</summary>
public class GameRoot : Component, IContextView, IView
{
    private bool _requiresContext;
    private bool _registeredWithContext;
    private readonly bool _autoRegisterWithContext = false;

    /// <summary>The game context; none before <see cref="Init"/>.</summary>
    public Context? context { get; set; }

    Context? IContextView.Context
    {
        get => context;
        set => context = value;
    }

    public bool RequiresContext
    {
        get => _requiresContext;
        set => _requiresContext = value;
    }

    public bool RegisteredWithContext
    {
        get => _registeredWithContext;
        set => _registeredWithContext = value;
    }

    public bool AutoRegisterWithContext => _autoRegisterWithContext;

    /// <summary>Creates the game context, keeps this object across scene loads and puts it under
    /// <paramref name="parent"/>.</summary>
    public void Init(SceneObject parent)
    {
        context = new GameContext(this);
        KeepAcrossLoads(SceneObject);
        SceneObject.SetParent(parent);
    }

    protected override void HandleDestroyed()
    {
        (context as BaseContext)?.Close();
    }
}
