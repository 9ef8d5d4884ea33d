using Norvane.Engine;

namespace Mirlix.Scenes.Transitions;

/// <summary>
/// A transition that covers the switch with a full-screen colour: it rises during the fade-out and falls during the
/// fade-in. With <see cref="fadeOut"/> off the colour is full from the first frame of the fade-out; with
/// <see cref="fadeIn"/> off it stays full until the fade-in ends.
/// </summary>
public class SceneFadeOutIn : OverlaySceneTransition
{
    public Color fadeColor = new(0f, 0f, 0f, 1f);
    public bool fadeIn = true;
    public bool fadeOut = true;

    protected Texture2D? _texture;
    protected Rect _rect;

    protected override Color? CurrentTint
    {
        get
        {
            var opacity = _progress;
            if ((!fadeOut && _stage == Stage.Out) || (!fadeIn && _stage == Stage.In))
            {
                opacity = 1f;
            }

            return new Color(fadeColor.R, fadeColor.G, fadeColor.B, opacity);
        }
    }

    /// <summary>The opacity drawn in the current stage.</summary>
    public float Opacity => CurrentTint?.A ?? 0f;

    protected override void HandleFirstFrame()
    {
        // A white pixel, so the overlay shows the fade colour itself.
        _texture = new Texture2D(1, 1, TextureFormat.RGB24, false) { Name = "fade" };
        _texture.SetPixel(0, 0, Color.White);
        _texture.Apply();
        _rect = new Rect(0f, 0f, Screen.Width, Screen.Height);
        Overlay.Texture = _texture;
        Overlay.ScreenRect = _rect;
    }

    protected override void HandleDestroyed()
    {
        EngineObject.Destroy(_texture);
        base.HandleDestroyed();
    }
}
