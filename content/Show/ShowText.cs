using Mirlix.Content.Shell;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>The show's texts follow the game's language: each label and button caption carries its key.</summary>
internal static class ShowText
{
    public static Text Key(Text text, string key) => ShellTemplates.Localised(text, key);

    public static Button Key(Button button, string key)
    {
        if (button.SceneObject.FindChild("Label")?.GetComponent<Text>() is { } label)
        {
            ShellTemplates.Localised(label, key);
        }

        return button;
    }
}
