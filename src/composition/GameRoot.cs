using Mirlix.Kernel;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>The component on the persistent "GameRoot" object that owns the game context.</summary>
public class GameRoot : Component, IContextView, IView
{
    /// <summary>The game context; none before <see cref="Init"/>.</summary>
    public Context? context { get; set; }

    Context? IContextView.Context { get => context; set => context = value; }

    // Registration state belongs to the live object: a copy starts unregistered.
    [field: NotCopied]
    public bool RequiresContext { get; set; }

    [field: NotCopied]
    public bool RegisteredWithContext { get; set; }

    /// <summary>A root makes its context; it never registers with one.</summary>
    public bool AutoRegisterWithContext => false;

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
