using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Map;

/// <summary>Keeps a screen element over a point of the world as the main camera sees it (hidden behind the camera).</summary>
public class WorldAnchor : Component
{
    public SceneObject? target;

    protected override void HandleLateUpdate() => Place();

    protected override void HandleFirstFrame() => Place();

    private void Place()
    {
        if (target is null || Camera.Main is not { } camera || GetComponent<RectTransform>() is not { } rect
            || SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(target.Position);
        rect.AnchoredPosition = screen.Z > 0f ? canvas.RootCanvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) : new Vector2(-10000f, -10000f);
    }
}
