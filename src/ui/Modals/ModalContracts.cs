using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Modals;

/// <summary>How the dim mask behind a modal behaves.</summary>
public enum IModalMaskType
{
    /// <summary>The mask is shown behind the modal.</summary>
    Masked = 0,

    /// <summary>The mask is shown, and a tap on it closes the current modal.</summary>
    CloseOnOutSideTap = 1,

    /// <summary>No mask.</summary>
    NonMasked = 2,
}

/// <summary>
/// The modal service: one current modal, a stack of modals hidden under newer ones, a first-in first-out queue of
/// modals waiting their turn, and one dim mask behind them.
/// </summary>
public interface IModalityManager : IService
{
    /// <summary>Shows, stacks or queues the modal of the handle; answers the same handle.</summary>
    IModalHandle Add(IModalHandle handle, bool isOverriding, bool isStacking);

    /// <summary>True while a modal is current.</summary>
    bool IsModalPresent { get; }

    /// <summary>The current modal's name, empty when none is current.</summary>
    string ModalName { get; }

    /// <summary>Closes the current modal and every stacked one, and drops the queued ones.</summary>
    void CloseAllModals();

    /// <summary>Closes the modals of the scene that is left, as <see cref="CloseAllModals"/> does, but keeps those
    /// whose handle outlasts scenes (<see cref="IModalHandle.OutlastsScenes"/>: the application's own dialogs); the
    /// first of those kept comes to the front once the others are gone. Answers the names of the modals closed or
    /// dropped.</summary>
    IReadOnlyList<string> CloseSceneModals();
}

/// <summary>The canvas that holds the dim mask of the modals.</summary>
public interface IModalsCanvas
{
    /// <summary>Raised when the player taps the mask.</summary>
    event Action MaskClickEvent;

    void ShowMask();

    void HideMask();
}

/// <summary>
/// One modal window: it knows its view template, creates or borrows the view when opened, hands it its data and
/// gives it back when the modal has closed. Callers build a handle and add it to the modal service, which alone
/// opens, backgrounds, restores and destroys it.
/// </summary>
public interface IModalHandle
{
    /// <summary>Raised with the handle once its modal has closed, and also when opening failed.</summary>
    event Action<IModalHandle> CloseCompleteEvent;

    /// <summary>Raised just before the view opens.</summary>
    event Action OpenHandlerEvent;

    /// <summary>Raised when the view has closed, just before <see cref="CloseCompleteEvent"/>.</summary>
    event Action CloseHandlerEvent;

    IModalMaskType MaskType { get; set; }

    /// <summary>Where the view is placed; valid once the handle has been opened.</summary>
    SceneObject? Parent { get; set; }

    string Name { get; }

    /// <summary>Whether the modal belongs to the application rather than to the scene it was opened in, so that a
    /// change of scene leaves it open (<see cref="IModalityManager.CloseSceneModals"/>).</summary>
    bool OutlastsScenes => false;

    void Open();

    void Close();

    void MoveToBackground();

    void RetunToForeground();

    void Destroy();
}

/// <summary>A view component that takes its handle's data before it opens.</summary>
public interface IModalDataReceiver<T>
{
    void SetData(T data);
}

/// <summary>The fallback modal service: reports a modal present and never shows anything.</summary>
public class NullModalityManager : NullService, IModalityManager
{
    public bool IsModalPresent => true;

    public string ModalName => "NullModal";

    public IModalHandle Add(IModalHandle handle, bool isOverriding, bool isStacking) => handle;

    /// <summary>Does nothing on purpose: the fallback never shows a modal.</summary>
    public void CloseAllModals()
    {
    }

    /// <summary>Closes nothing on purpose: the fallback never shows a modal.</summary>
    public IReadOnlyList<string> CloseSceneModals() => [];
}
