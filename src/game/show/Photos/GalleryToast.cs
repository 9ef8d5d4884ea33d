/*
 * Builds the toast entirely in code and lets it remove itself. Show creates a canvas root with a
 * strip and a label under it, then adds this component to the root and stamps the start time. From
 * there HandleUpdate compares that stamp with the real-time clock, starts the fade and finally
 * destroys the root.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

/// <summary>A short message over the game: a dark rounded strip near the bottom of the screen that fades out after
/// a moment. A new message replaces the one still showing.</summary>
public sealed class GalleryToast : Component
{
    public const string ObjectName = "GalleryToast";
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.4f;

    private float mShownAt;
    private bool mFading;

    /// <summary>The message shown.</summary>
    public string Message { get; private set; } = "";

    public static GalleryToast Show(string message)
    {
        // The object's name is the only link to an earlier toast, so every toast root must carry
        // ObjectName.
        if (SceneObject.Find(ObjectName) is { } old)
        {
            EngineObject.Destroy(old);
        }

        var root = new SceneObject(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = 400;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var strip = new SceneObject("Strip");
        strip.SetParent(root, keepWorld: false);
        var rect = strip.AddComponent<RectTransform>();
        // Width grows by 13 per character, counted before trailing whitespace is trimmed: 20
        // characters give 380, and from 76 on the 1100 cap holds.
        rect.SizeDelta = new Vector2(MathF.Min(1100f, 120f + message.Length * 13f), 64f);
        rect.AnchoredPosition = new Vector2(0f, -316f);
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
        var toast = root.AddComponent<GalleryToast>();
        toast.Message = message;
        toast.mShownAt = Time.RealTimeSinceStartup;
        return toast;
    }

    protected override void HandleUpdate()
    {
        var age = Time.RealTimeSinceStartup - mShownAt;
        // mFading lets the tween start once; without it each later frame would start another.
        if (!mFading && age >= ShowSeconds)
        {
            mFading = true;
            // The tween ignores time scale to match the real-time age, so a paused game still
            // fades the toast before its removal at 2.4 seconds.
            Tween.Alpha(SceneObject, 0f, FadeSeconds).SetIgnoreTimeScale();
        }

        if (age >= ShowSeconds + FadeSeconds)
        {
            EngineObject.Destroy(SceneObject);
        }
    }
}
