namespace Norvane.Engine;

/// <summary>Delivery of UI events to the components of an object and up its hierarchy.</summary>
public static class UiEvents
{
    /// <summary>Calls the handler on every active, enabled component of <paramref name="target"/> that takes
    /// the event; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy)
        {
            return false;
        }

        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && Takes<T>(c))
            {
                any = true;
                Guard(() => call(handler));
            }
        }

        return any;
    }

    /// <summary>The object or nearest ancestor with a component that takes the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            if (!o.IsAlive)
            {
                return null;
            }

            foreach (var c in o.Components)
            {
                if (c is T && Takes<T>(c))
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Delivers the event to the nearest object at or above <paramref name="start"/> that takes it;
    /// returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }

    internal static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static bool Takes<T>(Component c) =>
        c.IsAlive && c.Enabled && c.SceneObject.ActiveInHierarchy && (c is not IEventFilter f || f.Handles(typeof(T)));
}
