namespace Norvane.Injection;

/// <summary>
/// An object (usually a component of a scene object) that registers with a context to receive its
/// injections. <see cref="Context.AddView"/> injects it once and sets <see cref="RegisteredWithContext"/>;
/// <see cref="Context.RemoveView"/> clears it (the owner calls it when the view is destroyed).
/// </summary>
public interface IView
{
    /// <summary>Whether the view expects a context to find it; the framework stores the flag for its owner.</summary>
    bool RequiresContext { get; set; }
    bool RegisteredWithContext { get; set; }
    /// <summary>Whether the view registers by itself when it is created; the framework stores the flag for its owner.</summary>
    bool AutoRegisterWithContext { get; }
}

/// <summary>The object a context is created with (its root view). A context sets it when created with it.</summary>
public interface IContextView
{
    Context? Context { get; set; }
}
