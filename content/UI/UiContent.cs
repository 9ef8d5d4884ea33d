using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Content.UI;

/// <summary>
/// The content of the UI framework: the popups and the developer tools as object templates, the framework's
/// master mixer with its two layer groups, its sound table and its synthesised clips, and the parts of the
/// application object that serve every scene (the modal and dialog services, the event system and the modals
/// canvas).
/// </summary>
public static class UiContent
{
    public static void Register()
    {
        // The popups sit in the framework folder that the modal handles' cascading lookup searches, and under
        // their bare paths for plain lookups.
        foreach (var prefix in new[] { "Framework/", "" })
        {
            Resources.Register(prefix + GeneralDialogService.TemplatePath, () => PopupTemplates.GenericDialog());
            Resources.Register(prefix + PopupTemplates.SettingsPath, () => PopupTemplates.SettingsModal());
        }

        Resources.Register(Mirlix.Composition.InitCommand.DebugCanvasPath, () => DebugTemplates.DebugCanvasTemplate());
        Resources.Register(DebugPanel.TestSuiteTemplatePath, () => DebugTemplates.TestSuiteTemplate());
        Resources.Register(TestSuiteView.RowTemplatePath, () => DebugTemplates.TestRowTemplate());
        Resources.Register("Framework/" + SoundManagerPlayer.MixerName, () => AudioMixer.Create(SoundManagerPlayer.MixerName, "Music", "Main"));
        Resources.Register(SoundMapping.ResourceName, () => new SoundMapping());
        FrameworkSounds.Register();
    }

    /// <summary>Adds the UI framework's parts to the application object's template.</summary>
    public static void DecorateApplication(SceneObject application)
    {
        application.AddComponent<ModalityManager>();
        application.AddComponent<GeneralDialogService>();
        var events = SceneObject.CreateTemplate("EventSystem");
        events.SetParent(application, keepWorld: false);
        events.AddComponent<EventSystem>();
        events.AddComponent<SharedEventSystem>();
        PopupTemplates.AddModalsCanvas(application);
    }
}
