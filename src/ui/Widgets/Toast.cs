using System.Numerics;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>A short message over the game: a dark rounded strip that fades out after a moment, above every scene and
/// popup, letting taps through. It lies near the bottom of the screen, or as low as it can where that would cover a
/// button the player can tap then (one that a tap at its middle reaches: the buttons of a popup, not those under its
/// mask), or else as high as it can; with no free place at all it stays at the bottom. A new message replaces the
/// one still showing; each line of the message is a line of the strip.</summary>
public sealed class Toast : Component
{
    public const string ObjectName = "Toast";
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.4f;

    /// <summary>How long a message of more than one line stays: long enough to read an address.</summary>
    public const float LongShowSeconds = 4f;

    private const float LineHeight = 34f;

    /// <summary>The strip's distance to the screen's edges and to the buttons it keeps clear of, in canvas units.</summary>
    private const float Margin = 12f;

    private float mShownAt;
    private float mShowFor = ShowSeconds;
    private bool mFading;

    /// <summary>The message shown.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Seconds the message stays before it fades.</summary>
    public float ShowFor => mShowFor;

    public static Toast Show(string message)
    {
        if (SceneObject.Find(ObjectName) is { } old)
        {
            EngineObject.Destroy(old);
        }

        var lines = message.TrimEnd().Split('\n');
        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = 400;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var strip = new SceneObject("Strip");
        strip.SetParent(root, keepWorld: false);
        var rect = strip.AddComponent<RectTransform>();
        var longest = lines.Max(l => l.Length);
        var height = 64f + (lines.Length - 1) * LineHeight;
        rect.SizeDelta = new Vector2(MathF.Min(1180f, 120f + longest * 13f), height);
        rect.AnchoredPosition = new Vector2(0f, FreeCentreY(root.GetComponent<CanvasScaler>()!.ScaleFactorFor(Screen.Size), rect.SizeDelta));
        var back = strip.AddComponent<Image>();
        back.Sprite = UiShapes.RoundedRect(30);
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.16f, 0.1f, 0.2f, 0.86f);
        back.RaycastTarget = false;
        var label = new SceneObject("Text");
        label.SetParent(strip, keepWorld: false);
        label.AddComponent<RectTransform>().SizeDelta = rect.SizeDelta - new Vector2(40f, 8f);
        var text = label.AddComponent<Text>();
        text.Value = message.TrimEnd();
        text.FontSize = 26;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var toast = root.AddComponent<Toast>();
        toast.Message = message;
        toast.mShownAt = Time.RealTimeSinceStartup;
        toast.mShowFor = lines.Length > 1 ? LongShowSeconds : ShowSeconds;
        return toast;
    }

    /// <summary>The height of the strip's centre on its canvas (units from the canvas's middle, y up) where it covers
    /// no button the player can tap now.</summary>
    private static float FreeCentreY(float scale, Vector2 size)
    {
        var half = Screen.Size / scale / 2f;
        var buttons = TappableButtons().Select(r => Rect.MinMax(
            (r.X - Screen.Width / 2f) / scale, (r.Y - Screen.Height / 2f) / scale,
            (r.XMax - Screen.Width / 2f) / scale, (r.YMax - Screen.Height / 2f) / scale)).ToList();
        var (left, right) = (-size.X / 2f, size.X / 2f);
        List<Rect> Covered(float bottom) =>
            buttons.Where(b => b.Overlaps(Rect.MinMax(left, bottom - Margin / 2f, right, bottom + size.Y + Margin / 2f))).ToList();

        var lowest = -half.Y + Margin;
        for (var bottom = lowest; bottom + size.Y <= half.Y - Margin;)
        {
            var covered = Covered(bottom);
            if (covered.Count == 0)
            {
                return bottom + size.Y / 2f;
            }

            bottom = covered.Max(b => b.YMax) + Margin;
        }

        for (var bottom = half.Y - Margin - size.Y; bottom >= lowest;)
        {
            var covered = Covered(bottom);
            if (covered.Count == 0)
            {
                return bottom + size.Y / 2f;
            }

            bottom = covered.Min(b => b.Y) - Margin - size.Y;
        }

        return lowest + size.Y / 2f;
    }

    /// <summary>The window rectangles (pixels, y up) of the buttons a tap reaches now: active click handlers in the
    /// window whose middle no popup, mask or screen covers.</summary>
    private static IEnumerable<Rect> TappableButtons()
    {
        UiLayout.Update();
        foreach (var button in SceneObject.FindAll<IPointerClickHandler>().OfType<Component>().Select(c => c.SceneObject).Distinct())
        {
            if (!button.ActiveInHierarchy || button.GetComponent<RectTransform>() is not { } rect
                || button.GetComponentInParent<Canvas>() is not { } canvas || !CanvasGroup.AllowsInteraction(button))
            {
                continue;
            }

            var toScreen = canvas.RootCanvas.ElementToScreen(button);
            var r = rect.Rect;
            var corners = new[] { r.Position, new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), r.Position + r.Size }
                .Select(c => Vector2.Transform(c, toScreen)).ToList();
            // What lies beyond the window is not in front of the player; what takes taps over most of the window (the
            // modals' mask, a tap-anywhere backdrop) is no button.
            var onScreen = Rect.MinMax(
                MathF.Max(0f, corners.Min(c => c.X)), MathF.Max(0f, corners.Min(c => c.Y)),
                MathF.Min(Screen.Width, corners.Max(c => c.X)), MathF.Min(Screen.Height, corners.Max(c => c.Y)));
            if (onScreen.Width <= 0f || onScreen.Height <= 0f || onScreen.Width * onScreen.Height > Screen.Width * Screen.Height / 2f)
            {
                continue;
            }

            if (EventSystem.RaycastAll(onScreen.Center).FirstOrDefault() is { Object: { } hit } && Within(hit, button))
            {
                yield return onScreen;
            }
        }
    }

    private static bool Within(SceneObject o, SceneObject ancestor) => o == ancestor || (o.Parent is { } p && Within(p, ancestor));

    protected override void HandleUpdate()
    {
        var age = Time.RealTimeSinceStartup - mShownAt;
        if (!mFading && age >= mShowFor)
        {
            mFading = true;
            Tween.Alpha(SceneObject, 0f, FadeSeconds).SetIgnoreTimeScale();
        }

        if (age >= mShowFor + FadeSeconds)
        {
            EngineObject.Destroy(SceneObject);
        }
    }
}
