using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>
/// A handle whose modal has already closed without being shown: every handler added to its close events is called
/// at once, so a caller that waits for the modal's end goes on. The fallback dialog service answers with one.
/// </summary>
public sealed class ClosedModalHandle : IModalHandle
{
    public ClosedModalHandle(string name) => Name = name;

    public event Action<IModalHandle> CloseCompleteEvent
    {
        add => value?.Invoke(this);
        remove { }
    }

    public event Action OpenHandlerEvent
    {
        add { }
        remove { }
    }

    public event Action CloseHandlerEvent
    {
        add => value?.Invoke();
        remove { }
    }

    public IModalMaskType MaskType { get; set; } = IModalMaskType.Masked;

    public SceneObject? Parent { get; set; }

    public string Name { get; }

    /// <summary>Does nothing on purpose: a closed handle shows nothing.</summary>
    public void Open()
    {
    }

    /// <summary>Does nothing on purpose: the handle is closed already.</summary>
    public void Close()
    {
    }

    /// <summary>Does nothing on purpose: a closed handle has no view to move.</summary>
    public void MoveToBackground()
    {
    }

    /// <summary>Does nothing on purpose: a closed handle has no view to move.</summary>
    public void RetunToForeground()
    {
    }

    /// <summary>Does nothing on purpose: a closed handle has no view to destroy.</summary>
    public void Destroy()
    {
    }
}
