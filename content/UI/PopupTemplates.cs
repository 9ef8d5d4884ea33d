/*
 * Builds the object templates of two popups, and the canvas under the application object that
 * modals use. UiContent registers GenericDialog and SettingsModal as resource factories and calls
 * AddModalsCanvas while it decorates the application object. Each popup starts from a full-size
 * root carrying the view and animator components, with a Window node inside that holds the shadow
 * and panel. Parts are then handed to the components through fields, and clicks are wired as
 * persistent listeners, so a part that is added or replaced must be assigned or wired here too.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Settings;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Content.UI;

/// <summary>
/// The framework's popups: the general dialog "GamePopups/GenericDialog" and the settings window
/// "GamePopups/SettingsModal", and the modals canvas with its dim mask that the application object carries.
/// </summary>
internal static class PopupTemplates
{
    /// <summary>
    /// Taken from the command that opens the settings, so the path it asks for and the path
    /// UiContent registers cannot drift apart.
    /// </summary>
    public const string SettingsPath = OpenSettingCommand.TemplatePath;

    /// <summary>Draw order of the modals canvas: above the scenes' canvases.</summary>
    public const int ModalsSortingOrder = 100;

    /// <summary>The canvas of the modals under the application object: its mask starts hidden.</summary>
    public static void AddModalsCanvas(SceneObject application)
    {
        var node = SceneObject.CreateTemplate("ModalsCanvas");
        node.SetParent(application, keepWorld: false);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = ModalsSortingOrder;
        node.AddComponent<CanvasScaler>();
        var mask = UiKit.Fill(node, "Mask");
        // With no sprite this is a plain tinted rectangle. It is a raycast target so that the
        // pointer hits the mask, and the EventTrigger on it, instead of what lies behind.
        UiKit.Picture(mask, null, UiKit.Dim, raycast: true);
        mask.AddComponent<EventTrigger>();
        mask.SetActive(false);
        // The component gets the mask by reference, since the mask is inactive at this point and
        // has to be switched on later.
        node.AddComponent<ModalsCanvas>().mask = mask;
    }

    /// <summary>
    /// The general dialog: a rounded window that pops in, with a title, an optional picture, a message, a row of
    /// buttons made from a button template, and a round close button in its corner. The window grows with what it
    /// shows.
    /// </summary>
    public static SceneObject GenericDialog()
    {
        var root = UiKit.ModalRoot("GenericDialog");
        var view = root.AddComponent<AnimatorModalView>();
        var animator = root.AddComponent<PanelAnimator>();
        var dialog = root.AddComponent<CanvasGeneralDialog>();

        // Window has no picture of its own. It groups the shadow and the panel, so the animator
        // moves both together while the root keeps filling the canvas.
        var window = UiKit.Node(root, "Window", new Vector2(0f, 10f), new Vector2(640f, 420f));
        animator.target = window;
        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(640f, 420f), UiKit.Paper);
        var column = panel.AddComponent<VerticalLayoutGroup>();
        // Padding of 40 on both sides of the 640 wide panel leaves 560, the width given to every
        // row below. Change these numbers together.
        column.Padding = new RectOffset(40f, 40f, 40f, 40f);
        column.Spacing = 22f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        var fit = panel.AddComponent<FitToContent>();
        fit.minHeight = 220f;
        // UiKit.Panel names the shadow after the panel, "Panel" + "Shadow", and puts it beside the
        // panel under the window. Renaming the panel breaks this lookup. The shadow is a separate
        // object, so the fitter needs it to keep it in step with the panel's height.
        fit.shadow = window.FindChild("PanelShadow")!.GetComponent<RectTransform>();

        var title = UiKit.Node(panel, "Title", Vector2.Zero, new Vector2(560f, 48f));
        var titleText = UiKit.Label(title, "Text", "Title", 34, Vector2.Zero, new Vector2(560f, 48f), UiKit.AccentDeep, style: FontStyle.Bold);
        titleText.RectTransform.Stretch();

        var picture = UiKit.Node(panel, "Picture", Vector2.Zero, new Vector2(560f, 140f));

        var message = UiKit.Node(panel, "Message", Vector2.Zero, new Vector2(560f, 60f));
        var messageText = UiKit.Label(message, "Text", "Message", 25, Vector2.Zero, new Vector2(560f, 60f), UiKit.Ink);
        messageText.RectTransform.Stretch();
        messageText.LineSpacing = 1.1f;
        // Registers the message as a text whose content drives the fitting; the title is not in
        // this list and keeps its 48 high row.
        fit.fitTexts.Add(messageText);

        var buttons = UiKit.Node(panel, "Buttons", Vector2.Zero, new Vector2(560f, 68f));
        var row = UiKit.Fill(buttons, "Layout");
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 20f;
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;

        var close = UiKit.CloseButton(panel, Vector2.Zero);
        var closeRect = close.SceneObject.GetComponent<RectTransform>()!;
        // Both anchors sit on the panel's top right corner, so the button stays there when the
        // panel changes height. The column does not move it, because CloseButton adds
        // LayoutIgnore.
        closeRect.AnchorMin = closeRect.AnchorMax = Vector2.One;
        closeRect.AnchoredPosition = new Vector2(-14f, -14f);
        close.OnClick.AddPersistentListener(dialog, d => d.OnCloseClick());

        dialog.closeBtn = close.SceneObject;
        dialog.titleContainer = title;
        dialog.messageContainer = message;
        dialog.imageContainer = picture;
        dialog.buttonsContainer = buttons;
        dialog.buttonsLayeout = row;
        // Built without a parent, so the sample button is not among the dialog's children and is
        // reachable only through this field.
        dialog.buttonTemplate = DialogButton();
        _ = view;
        return root;
    }

    /// <summary>One button of the general dialog.</summary>
    private static SceneObject DialogButton() =>
        UiKit.Button(null, "DialogButton", "Caption", Vector2.Zero, new Vector2(236f, 64f), UiKit.Accent, 25).SceneObject;

    /// <summary>The settings window: switches for sound, music and vibration, and a close button.</summary>
    public static SceneObject SettingsModal()
    {
        var root = UiKit.ModalRoot("SettingsModal");
        var view = root.AddComponent<AnimatorModalView>();
        var animator = root.AddComponent<PanelAnimator>();
        root.AddComponent<BaseModalView>();

        var window = UiKit.Node(root, "Window", new Vector2(0f, 10f), new Vector2(520f, 460f));
        animator.target = window;
        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(520f, 460f), UiKit.Paper);
        UiKit.Label(panel, "Title", "Settings", 36, new Vector2(0f, 172f), new Vector2(440f, 56f), UiKit.AccentDeep, style: FontStyle.Bold);

        // The rows are 70 high and 86 apart, which leaves gaps of 16. The last one ends at -127
        // and the Done button starts at -146, so a fourth row needs a taller window and a lower
        // button.
        var sound = SettingRow<SoundToggleButtonView>(panel, "Sound", new Vector2(0f, 80f), UiKit.Accent);
        var music = SettingRow<MusicToggleButtonView>(panel, "Music", new Vector2(0f, -6f), UiKit.Lilac);
        var vibration = SettingRow<VibrationToggleButtonView>(panel, "Vibration", new Vector2(0f, -92f), UiKit.Mint);
        sound.Button.OnClick.AddPersistentListener(sound.View, v => v.OnClick());
        music.Button.OnClick.AddPersistentListener(music.View, v => v.OnClick());
        vibration.Button.OnClick.AddPersistentListener(vibration.View, v => v.OnClick());

        var done = UiKit.Button(panel, "Done", "Done", new Vector2(0f, -176f), new Vector2(220f, 60f), UiKit.AccentDeep);
        done.OnClick.AddPersistentListener(view, v => v.Close());
        // The panel reaches 260 to the right and 230 up from its centre, so this places the
        // button's centre 28 inside both edges.
        var close = UiKit.CloseButton(panel, new Vector2(232f, 202f));
        close.OnClick.AddPersistentListener(view, v => v.Close());
        return root;
    }

    /// <summary>
    /// Makes one switch row: a button with an on icon and an off icon at its left and a view of
    /// type T on the same object. Returns both, so that the caller can wire the click to the view
    /// with its exact type.
    /// </summary>
    private static (Button Button, T View) SettingRow<T>(SceneObject panel, string name, Vector2 position, Color color)
        where T : Component, new()
    {
        var button = UiKit.Button(panel, name, "", position, new Vector2(380f, 70f), color, 26);
        var node = button.SceneObject;
        var on = UiKit.Node(node, "OnIcon", new Vector2(-150f, 0f), new Vector2(34f, 34f));
        var onIcon = UiKit.Picture(on, UiShapes.Checkmark(48), Color.White);
        var off = UiKit.Node(node, "OffIcon", new Vector2(-150f, 0f), new Vector2(26f, 26f));
        var offIcon = UiKit.Picture(off, UiShapes.Ring(48, 7f), Color.White.WithAlpha(0.85f));
        // Finds the caption that UiKit.Button creates under the name "Label". It is empty here,
        // and the view receives it to fill in.
        var label = node.FindChild("Label")!.GetComponent<Text>()!;
        var view = node.AddComponent<T>();
        // The constraint on T does not promise these fields, so they are set by runtime type. The
        // first case also takes types derived from LayerToggleButtonView. A new kind of view needs
        // its own case to receive its label and icons.
        switch (view)
        {
            case LayerToggleButtonView layer:
                (layer._label, layer._OnIcon, layer._OffIcon) = (label, onIcon, offIcon);
                break;
            case VibrationToggleButtonView vibration:
                (vibration._label, vibration._OnIcon, vibration._OffIcon) = (label, onIcon, offIcon);
                break;
        }

        return (button, view);
    }
}
