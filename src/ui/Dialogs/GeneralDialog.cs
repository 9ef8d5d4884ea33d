using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Scenes;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Dialogs;

/// <summary>What the general dialog shows. An empty title, message or picture path hides that area.</summary>
public class GeneralDialogData
{
    public string? title = "Title";
    public string? message = "Message";

    /// <summary>Resource path of an object template shown as the picture.</summary>
    public string? imageTemplatePath = "";

    /// <summary>Whether the dialog has a close button. A dialog without one waits for one of its buttons: the back
    /// key does not close it.</summary>
    public bool hasCloseButton = true;

    /// <summary>The buttons, in display order.</summary>
    public List<BasicDialogButtonData> buttons = new();
}

/// <summary>A dialog button that only closes the dialog.</summary>
public class BasicDialogButtonData
{
    public string caption = "Caption";

    public BasicDialogButtonData()
    {
    }

    public BasicDialogButtonData(string caption) => this.caption = caption;

    /// <summary>What the button does before the dialog closes; nothing here.</summary>
    public virtual void Dispatch()
    {
    }
}

/// <summary>A dialog button that runs an action.</summary>
public class DialogButtonData : BasicDialogButtonData
{
    public Action dispatchAction = static () => { };

    public DialogButtonData()
    {
    }

    public DialogButtonData(string caption, Action action)
        : base(caption) => dispatchAction = action;

    public override void Dispatch() => dispatchAction();
}

/// <summary>A dialog button that dispatches a signal with its arguments.</summary>
public class SignalDialogButtonData : BasicDialogButtonData
{
    public BaseSignal? signal;
    public List<object?>? args;

    public SignalDialogButtonData()
    {
    }

    public SignalDialogButtonData(string caption, BaseSignal signal)
        : base(caption) => this.signal = signal;

    public SignalDialogButtonData(string caption, BaseSignal signal, List<object?> args)
        : base(caption)
    {
        this.signal = signal;
        this.args = args;
    }

    public override void Dispatch() => signal?.DispatchArgs((args ?? new List<object?>()).ToArray());
}

/// <summary>The general dialog service, a kernel service: shows one generic message box as a modal.</summary>
public interface IGeneralDialogService : IService
{
    /// <summary>Shows the dialog; answers its handle, which reports when the dialog has closed.</summary>
    IModalHandle Show(GeneralDialogData data, bool isOverriding, bool isCloseOnOutSideTap, bool stacking);
}

/// <summary>The general dialog service component: each dialog is a modal of the modal service made from
/// <see cref="TemplatePath"/>. Its dialogs are the application's (a failed save, the server's handshake and
/// connection, a result to tell): they outlast the scene they were shown in, so a change of scene leaves them
/// open.</summary>
public class GeneralDialogService : MonoService, IGeneralDialogService
{
    public const string TemplatePath = "GamePopups/GenericDialog";

    private IModalityManager? _modalityManager;

    protected override IEnumerator InitService(IServiceResolver resolver)
    {
        _modalityManager = resolver.Get<IModalityManager>();
        return base.InitService(resolver);
    }

    public IModalHandle Show(GeneralDialogData data, bool isOverriding, bool isCloseOnOutSideTap, bool stacking)
    {
        var handle = new AppModalHandle<GeneralDialogData>(TemplatePath, data)
        {
            MaskType = isCloseOnOutSideTap ? IModalMaskType.CloseOnOutSideTap : IModalMaskType.Masked,
            OutlastsScenes = true,
        };
        if (_modalityManager is null)
        {
            CoreLogger.LogWarning(ModalityManager.LoggerModule, "the general dialog service has no modal service: \"" + data.title + "\" is not shown");
            return new ClosedModalHandle(handle.Name);
        }

        return _modalityManager.Add(handle, isOverriding, stacking);
    }
}

/// <summary>
/// The fallback dialog service: it shows nothing and answers a handle that has closed already, so a caller that
/// waits for the dialog's end goes on.
/// </summary>
public class NullGeneralDialogService : NullService, IGeneralDialogService
{
    public IModalHandle Show(GeneralDialogData data, bool isOverriding, bool isCloseOnOutSideTap, bool stacking) =>
        new ClosedModalHandle("NullGeneralDialog");
}
