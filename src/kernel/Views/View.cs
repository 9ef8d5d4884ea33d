using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Kernel.Views;

/// <summary>
/// A component that registers with an injection context to receive its injections. On creation, and again on its
/// first frame when it is still unregistered, it looks for a context view on its object or above it and
/// registers with that view's context; on destruction it leaves the context it joined.
/// </summary>
public abstract class View : Component, IView
{
    private Context? _context;

    // Registration state belongs to the live object: a copy starts unregistered.
    [field: NotCopied]
    public bool RequiresContext { get; set; } = true;

    [field: NotCopied]
    public bool RegisteredWithContext { get; set; }

    public virtual bool AutoRegisterWithContext => true;

    /// <summary>The context the view registered with, or none.</summary>
    public Context? RegisteredContext => RegisteredWithContext ? _context : null;

    protected override void HandleCreated()
    {
        if (AutoRegisterWithContext && !RegisteredWithContext)
        {
            BubbleToContext();
        }
    }

    protected override void HandleFirstFrame()
    {
        if (AutoRegisterWithContext && !RegisteredWithContext)
        {
            BubbleToContext();
        }
    }

    protected override void HandleDestroyed()
    {
        if (_context is not null && RegisteredWithContext)
        {
            _context.RemoveView(this);
        }

        _context = null;
    }

    /// <summary>Registers the view with <paramref name="context"/> (which injects it), once.</summary>
    protected void RegisterWith(Context context)
    {
        if (RegisteredWithContext)
        {
            return;
        }

        _context = context;
        context.AddView(this);
    }

    /// <summary>Leaves the context the view registered with.</summary>
    protected void LeaveContext()
    {
        if (_context is not null && RegisteredWithContext)
        {
            _context.RemoveView(this);
        }
    }

    private void BubbleToContext()
    {
        for (var node = SceneObject; node is not null; node = node.Parent)
        {
            foreach (var root in node.GetComponents<IContextView>())
            {
                if (root.Context is { } context)
                {
                    RegisterWith(context);
                    return;
                }
            }
        }
    }
}
