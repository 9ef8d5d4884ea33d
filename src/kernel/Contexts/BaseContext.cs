using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Kernel.Contexts;

/// <summary>
/// The common base of the two contexts: signals run commands (one signal-command binder per context), the
/// mediation binder adds components to the objects of registering views, and the context view's scene object is
/// injectable as <see cref="SceneObject"/> (the routine runner attaches to it).
/// </summary>
public class BaseContext : Context
{
    static BaseContext() => EngineStatics.Register(Reset);

    public BaseContext(Component view)
        : base(view)
    {
    }

    /// <summary>The component the context was created with.</summary>
    public Component View => (Component)ContextView;

    public override Context Start() => base.Start();

    protected override void AddCoreComponents()
    {
        base.AddCoreComponents();
        CommandBinder = new SignalCommandBinder(InjectionBinder);
        MediationBinder.AddComponent = (view, type) => ((Component)view).SceneObject.AddComponent(type);
    }

    protected override void MapBindings()
    {
        base.MapBindings();
        InjectionBinder.Bind<SceneObject>().ToValue(View.SceneObject);
    }

    /// <summary>Dispatches this context's <see cref="StartSignal"/>.</summary>
    public void SendStartSignal() => InjectionBinder.GetInstance<StartSignal>().Dispatch();

    /// <summary>Dispatches this context's <see cref="OnDestroySignal"/>.</summary>
    public void SendOnDestroySignal() => InjectionBinder.GetInstance<OnDestroySignal>().Dispatch();

    /// <summary>Ends the context with its view: dispatches <see cref="OnDestroySignal"/> and leaves the first
    /// context.</summary>
    public void Close()
    {
        SendOnDestroySignal();
        FirstContext?.RemoveContext(this);
    }
}

/// <summary>A serialisable reference to an object template, by value or by resource path.</summary>
[Serializable]
public class TemplateData
{
    public SceneObject? itemTemplate;
    public string itemTemplatePath = "";

    /// <summary>The template, loaded from the path when it is not set and the path is not empty.</summary>
    public SceneObject? Template
    {
        get
        {
            if (itemTemplate is null && !string.IsNullOrEmpty(itemTemplatePath))
            {
                itemTemplate = Resources.Load<SceneObject>(itemTemplatePath);
            }

            return itemTemplate;
        }
    }
}

/// <summary>A serialisable text of base-64 data.</summary>
[Serializable]
public class Base64Data
{
    public string data = "";
}
