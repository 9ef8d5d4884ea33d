using Norvane.Engine;

namespace Mirlix.Scenes.Transitions;

/// <summary>Base of the transitions drawn as a full-screen overlay picture whose opacity follows the stages.</summary>
public abstract class OverlaySceneTransition : SceneTransition
{
    /// <summary>Overlays of transitions draw above every other overlay.</summary>
    public const int OverlayOrder = 10_000;

    private TextureOverlay? _overlay;

    /// <summary>The overlay that shows the effect, made on first use.</summary>
    protected TextureOverlay Overlay
    {
        get
        {
            if (_overlay is null || !_overlay.IsAlive)
            {
                _overlay = SceneObject.GetComponent<TextureOverlay>() ?? SceneObject.AddComponent<TextureOverlay>();
                _overlay.Order = OverlayOrder;
                _overlay.Enabled = false;
            }

            return _overlay;
        }
    }

    /// <summary>The colour and opacity to draw with in the current stage, or none to draw nothing.</summary>
    protected abstract Color? CurrentTint { get; }

    protected override void HandleLateUpdate()
    {
        var tint = CurrentTint;
        var overlay = Overlay;
        overlay.Enabled = tint is not null;
        if (tint is { } color)
        {
            overlay.Tint = color;
        }
    }
}
