// A typed weak reference. Its name is the platform's, so this namespace is imported on purpose.
namespace Mirlix.Foundation.Containers;

/// <summary>A weak reference whose <see cref="Target"/> is typed: the referent while it is alive, null once it
/// has been reclaimed.</summary>
public class WeakReference<T> : System.WeakReference
    where T : class
{
    public WeakReference(T? target)
        : base(target)
    {
    }

    public WeakReference(T? target, bool trackResurrection)
        : base(target, trackResurrection)
    {
    }

    /// <summary>The referent, or null once reclaimed; writing replaces it. A referent of another type set through
    /// the untyped base raises a cast error here.</summary>
    public new T? Target
    {
        get => (T?)base.Target;
        set => base.Target = value;
    }
}
