using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Dialogs;

/// <summary>
/// The view of the general dialog. The handle hands it the dialog's data before it opens; it shows or hides the
/// title, message, picture, close button and button areas and makes one button per entry, whose click runs the
/// entry's action or signal and then closes the dialog. While open it listens to the back key (through the modal
/// view base): with a close button a press closes it like the close button, without one the press is consumed and
/// the dialog stays, since the caller waits for one of its buttons.
/// </summary>
public class CanvasGeneralDialog : BaseModalView, IModalDataReceiver<GeneralDialogData>
{
    public const string LoggerModule = "CanvasGeneralDialogController";

    public SceneObject? closeBtn;
    public SceneObject? titleContainer;
    public SceneObject? messageContainer;
    public SceneObject? imageContainer;
    public SceneObject? buttonsContainer;
    public SceneObject? buttonsLayeout;
    public SceneObject? buttonTemplate;

    private AppModalView? _appModal;
    private GeneralDialogData? _data;
    private IResourceLibrary? _assetManager;
    private Text? _titleTxt;
    private Text? _messageTxt;

    /// <summary>The data shown, or none before <see cref="SetData"/>.</summary>
    public GeneralDialogData? Data => _data;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        _appModal = SceneObject.GetComponent<AppModalView>();
        _assetManager = GameApplication.HasInstance ? GameApplication.Instance?.AssetManager : null;
        _titleTxt = titleContainer?.GetComponentInChildren<Text>(true);
        _messageTxt = messageContainer?.GetComponentInChildren<Text>(true);
    }

    protected override void HandleFirstFrame() => base.HandleFirstFrame();

    // The dialog is subscribed to the back key from its open to its close by the modal view base.
    public override void SubscribeToBackButtonEvent()
    {
    }

    /// <summary>Does nothing on purpose: the modal view base ends the subscription at the close.</summary>
    public override void UnSubscribeFromBackButtonEvent()
    {
    }

    public override bool HandleBackButtonPress()
    {
        if (_data is { hasCloseButton: false })
        {
            return true;
        }

        Close();
        return true;
    }

    public void SetData(GeneralDialogData data)
    {
        _data = data;
        InitFromData();
    }

    public void Close() => _appModal?.Close();

    public void OnCloseClick() => Close();

    private void InitFromData()
    {
        var data = _data!;
        closeBtn?.SetActive(data.hasCloseButton);
        ShowText(titleContainer, _titleTxt, data.title);
        ShowText(messageContainer, _messageTxt, data.message);
        if (string.IsNullOrEmpty(data.imageTemplatePath))
        {
            imageContainer?.SetActive(false);
        }
        else
        {
            InsertImage(data.imageTemplatePath);
        }

        if (buttonsLayeout is not null)
        {
            for (var i = buttonsLayeout.ChildCount - 1; i >= 0; i--)
            {
                DestroyNow(buttonsLayeout.GetChild(i));
            }
        }

        if (data.buttons.Count == 0)
        {
            buttonsContainer?.SetActive(false);
            return;
        }

        buttonsContainer?.SetActive(true);
        foreach (var button in data.buttons)
        {
            AddButton(button);
        }
    }

    private static void ShowText(SceneObject? container, Text? text, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            container?.SetActive(false);
            return;
        }

        container?.SetActive(true);
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void InsertImage(string path)
    {
        var picture = _assetManager is not null
            ? _assetManager.GetResource<SceneObject>(path)
            : Norvane.Engine.Resources.Load<SceneObject>(path);
        if (picture is null || imageContainer is null)
        {
            CoreLogger.LogWarning(LoggerModule, "InsertImage template" + path + " not found");
            imageContainer?.SetActive(false);
            return;
        }

        for (var i = imageContainer.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(imageContainer.GetChild(i));
        }

        Instantiate(picture, imageContainer);
        imageContainer.SetActive(true);
    }

    private void AddButton(BasicDialogButtonData data)
    {
        if (buttonTemplate is null || buttonsLayeout is null)
        {
            return;
        }

        var instance = Instantiate(buttonTemplate, buttonsLayeout);
        if (instance.GetComponentInChildren<Text>(true) is { } caption)
        {
            caption.Value = data.caption;
        }

        instance.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            data.Dispatch();
            _appModal?.Close();
        });
    }
}
