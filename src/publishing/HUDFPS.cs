using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>
/// A small frames-per-second window that content can place in a scene: every <see cref="frequency"/> seconds it
/// shows the average of the frames since the last update, green from 30, yellow above 15, red below. The window
/// starts at <see cref="startRect"/> (from the top left of the screen) on a canvas of its own and can be dragged.
/// </summary>
public class HUDFPS : Component
{
    public Rect startRect = new(10f, 10f, 75f, 50f);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;

    private float accum;
    private int frames;
    private Color color = Color.White;
    private string sFPS = "";
    private Text? _label;
    private RectTransform? _window;

    /// <summary>The text the window shows.</summary>
    public string Shown => _label?.Value ?? "";

    /// <summary>The colour the text is shown in.</summary>
    public Color ShownColor => _label?.Color ?? Color.White;

    /// <summary>The window's position from the top left of the canvas.</summary>
    public Vector2 WindowPosition => _window is null ? Vector2.Zero : new Vector2(_window.AnchoredPosition.X, -_window.AnchoredPosition.Y);

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        BuildWindow();
        StartRoutine(Measure());
    }

    protected override void HandleUpdate()
    {
        if (Time.DeltaTime > 0f)
        {
            accum += Time.TimeScale / Time.DeltaTime;
        }

        frames++;
    }

    private IEnumerator Measure()
    {
        while (true)
        {
            var fps = frames > 0 ? accum / frames : 0f;
            sFPS = fps.ToString("F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            color = fps >= 30f ? Color.Green : fps > 15f ? Color.Yellow : Color.Red;
            accum = 0f;
            frames = 0;
            Show();
            yield return new WaitSeconds(frequency);
        }
    }

    private void Show()
    {
        if (_label is not null)
        {
            _label.Value = sFPS + " FPS";
            _label.Color = updateColor ? color : Color.White;
        }
    }

    private void BuildWindow()
    {
        var root = new SceneObject("HUDFPS Canvas");
        root.SetParent(SceneObject, false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 32000;
        root.AddComponent<CanvasScaler>();
        if (SceneObject.FindFirst<EventSystem>() is null)
        {
            root.AddComponent<EventSystem>();
        }

        var window = new SceneObject("Window");
        window.SetParent(root, false);
        _window = window.AddComponent<RectTransform>();
        (_window.AnchorMin, _window.AnchorMax, _window.Pivot) = (new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        (_window.SizeDelta, _window.AnchoredPosition) = (new Vector2(startRect.Width, startRect.Height), new Vector2(startRect.X, -startRect.Y));
        var box = window.AddComponent<Image>();
        (box.Sprite, box.Color, box.Type) = (UiShapes.RoundedRect(12), new Color(0.1f, 0.08f, 0.14f, 0.78f), ImageType.Sliced);
        window.AddComponent<Drag>().Owner = this;

        var text = new SceneObject("Label");
        text.SetParent(window, false);
        var rect = text.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        _label = text.AddComponent<Text>();
        (_label.FontSize, _label.Alignment, _label.RaycastTarget) = (16, TextAnchor.MiddleCenter, false);
        Show();
    }

    private void DragBy(Vector2 screenDelta)
    {
        if (!allowDrag || _window is null)
        {
            return;
        }

        var scale = _window.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        _window.AnchoredPosition += screenDelta / (scale > 0f ? scale : 1f);
    }

    /// <summary>Moves the window with the pointer.</summary>
    private sealed class Drag : Component, IDragHandler
    {
        public HUDFPS? Owner { get; set; }

        public void OnDrag(PointerEventData eventData) => Owner?.DragBy(eventData.Delta);
    }
}
