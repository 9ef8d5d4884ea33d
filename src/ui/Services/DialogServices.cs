using Mirlix.Kernel;

namespace Mirlix.UI;

/// <summary>A modal window opened through the modality manager.</summary>
public interface IModalHandle
{
}

/// <summary>What a general dialog shows.</summary>
public class GeneralDialogData
{
    public string title = "";
    public string message = "";
}

/// <summary>The general dialog service: shows a dialog as a modal window.</summary>
public interface IGeneralDialogService : IService
{
    /// <summary>Shows the dialog; answers its handle, or none when nothing was shown.</summary>
    IModalHandle? Show(GeneralDialogData dialogData, bool overriding, bool closeOnOutsideTap, bool stacking);
}

/// <summary>The modality manager: the stack of modal windows.</summary>
public interface IModalityManager : IService
{
    bool IsModalPresent { get; }

    string ModalName { get; }

    /// <summary>Opens the modal window of the handle; answers the handle.</summary>
    IModalHandle Add(IModalHandle handle, bool overriding, bool stacking);

    void CloseAllModals();
}

/// <summary>The fallback general dialog service: shows nothing.</summary>
public class NullGeneralDialogService : NullService, IGeneralDialogService
{
    public IModalHandle? Show(GeneralDialogData dialogData, bool overriding, bool closeOnOutsideTap, bool stacking) => null;
}

/// <summary>The fallback modality manager: always reports a modal present and opens nothing.</summary>
public class NullModalityManager : NullService, IModalityManager
{
    public bool IsModalPresent => true;

    public string ModalName => "NullModal";

    public IModalHandle Add(IModalHandle handle, bool overriding, bool stacking) => handle;

    public void CloseAllModals()
    {
    }
}
