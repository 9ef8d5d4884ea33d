using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The scenes' buttons that lead to another scene.</summary>
internal static class SceneButtons
{
    /// <summary>
    /// Makes <paramref name="button"/> lead to <paramref name="target"/>: a scene button of the UI layer (touch
    /// blocking of the UI layer stops it), grown while pressed. A back-to-map button takes the back key too
    /// (<paramref name="backKey"/>), so Escape leads where the button leads.
    /// </summary>
    public static GameLoadLevelButtonView LoadLevel(Button button, GameSceneId target, bool backKey = false,
        ButtonLayerType layer = ButtonLayerType.UI) => LoadLevel(button.SceneObject, target, backKey, layer);

    /// <inheritdoc cref="LoadLevel(Button, GameSceneId, bool, ButtonLayerType)"/>
    public static GameLoadLevelButtonView LoadLevel(SceneObject button, GameSceneId target, bool backKey = false,
        ButtonLayerType layer = ButtonLayerType.UI)
    {
        var view = button.AddComponent<GameLoadLevelButtonView>();
        view.targetSceneId = target;
        view.handleBackButton = backKey;
        view.type = layer;
        view.useAnimation = true;
        return view;
    }
}
