using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The game shell's content: its templates, the phone popup, the map scene and the shell's sounds.</summary>
public static class ShellContent
{
    public static void Register()
    {
        ShellTemplates.Register();
        PhonePopupTemplate.Register();
        ShellSoundClips.Register();
        MapScene.Register();
        MapPortrait.Register();
    }

    /// <summary>Adds the shell's part of the application object: the dialog canvas beside the game shell.</summary>
    public static void DecorateApplication(SceneObject application) => ShellTemplates.DecorateApplication(application);
}
