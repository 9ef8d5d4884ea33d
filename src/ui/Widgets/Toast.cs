using System.Numerics;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>A short message over the game: a dark rounded strip near the bottom of the screen that fades out after
/// a moment, above every scene and popup, letting taps through. A new message replaces the one still showing; each
/// line of the message is a line of the strip.</summary>
public sealed class Toast : Component
{
    public const string ObjectName = "Toast";
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.4f;

    /// <summary>How long a message of more than one line stays: long enough to read an address.</summary>
    public const float LongShowSeconds = 4f;

    private const float LineHeight = 34f;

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
        rect.AnchoredPosition = new Vector2(0f, -348f + height / 2f);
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
