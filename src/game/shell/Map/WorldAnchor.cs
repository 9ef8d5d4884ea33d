using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Map;

/// <summary>
/// Keeps a screen element over a point of the world as the main camera sees it (hidden behind the camera). It gives
/// way to the screen's bars (<see cref="keepClearOf"/>): while what it draws would overlap what one of them draws,
/// it is hidden, and once clear it fades back in, so a pinch or a drag that carries a building under the title, the
/// portrait or the phone never lays its label over them. The labels share each bar's rectangle (<see
/// cref="DrawnArea"/>), worked out once a frame.
/// </summary>
public class WorldAnchor : Component
{
    /// <summary>How long a label takes to come back once clear of the bars.</summary>
    public const float FadeInSeconds = 0.2f;

    public SceneObject? target;

    /// <summary>The screen elements (with their children) the element never lies over.</summary>
    public SceneObject[] keepClearOf = [];

    private readonly List<Graphic> _own = new();
    private readonly List<DrawnArea> _bars = new();
    private CanvasGroup? _group;

    protected override void HandleFirstFrame()
    {
        if (keepClearOf.Length > 0)
        {
            _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            _own.AddRange(SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true));
            foreach (var bar in keepClearOf)
            {
                if (bar is not null && bar.IsAlive)
                {
                    _bars.Add(bar.GetComponent<DrawnArea>() ?? bar.AddComponent<DrawnArea>());
                }
            }
        }

        Place();
    }

    protected override void HandleLateUpdate() => Place();

    private void Place()
    {
        if (target is null || Camera.Main is not { } camera || GetComponent<RectTransform>() is not { } rect
            || SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(target.Position);
        rect.AnchoredPosition = screen.Z > 0f ? canvas.RootCanvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) : new Vector2(-10000f, -10000f);
        if (_group is not null)
        {
            _group.Alpha = OverBar() ? 0f : System.Math.Min(1f, _group.Alpha + Time.UnscaledDeltaTime / FadeInSeconds);
        }
    }

    /// <summary>Whether what the element draws overlaps the rectangle around what a bar draws.</summary>
    private bool OverBar()
    {
        if (DrawnArea.Of(_own) is not { } own)
        {
            return false;
        }

        foreach (var bar in _bars)
        {
            if (bar.IsAlive && bar.Current is { } drawn && drawn.Overlaps(own))
            {
                return true;
            }
        }

        return false;
    }
}
