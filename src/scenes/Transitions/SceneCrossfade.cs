using Norvane.Engine;

namespace Mirlix.Scenes.Transitions;

/// <summary>
/// A transition that keeps the old scene's last picture on screen: from the start of the fade-out the main camera
/// renders into a texture that is drawn over the whole screen at full opacity, and over the new scene that picture
/// fades away with the fade-in.
/// </summary>
public class SceneCrossfade : OverlaySceneTransition
{
    protected RenderTexture? _targetTexture;

    public RenderTexture? TargetTexture => _targetTexture;

    protected override Color? CurrentTint => _stage switch
    {
        Stage.Out or Stage.Limbo => new Color(1f, 1f, 1f, 1f),
        Stage.In => new Color(1f, 1f, 1f, _progress),
        _ => null,
    };

    protected override void OnActivate()
    {
        _targetTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = "crossfade" };
        Overlay.Texture = _targetTexture;
        base.OnActivate();
    }

    protected override void OnStartTransitionOut()
    {
        if (Camera.Main is { } main)
        {
            main.TargetTexture = _targetTexture;
        }
    }

    protected override void HandleDestroyed()
    {
        EngineObject.Destroy(_targetTexture);
        base.HandleDestroyed();
    }
}
