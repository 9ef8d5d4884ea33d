/*
 * Passes native campaign calls to a Java object obtained from the service manager. The object is
 * fetched on first use and cached; calls go through a helper that logs a line of their own when it
 * is missing, and hand AndroidJava a fallback answer where a result is expected. Showing content
 * over a UI element first turns the element's rectangle into screen percentages and then uses the
 * overload that takes plain numbers.
 */
using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>The Android native campaign over the SDK's Java object.</summary>
public sealed class AndroidWexaNativeCampaign(AndroidWexaServiceMgr? sm) : IWexaNativeCampaignInternal, IWexaAndroidService
{
    private JavaObject? _nativeCampaignObject;

    /// <summary>
    /// Only a non-null object is cached, so a failed fetch is tried again on the next call.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _nativeCampaignObject ??= AndroidJava.ServiceObject(sm, "getNativeCampaign");

    public void wexaStartedEvent()
    {
    }

    /// <summary>
    /// Logs the caller's line but still returns the null, which the callers pass on to AndroidJava.
    /// </summary>
    private JavaObject? Object(string missingLine)
    {
        var target = GetEngineJavaObject();
        if (target is null)
        {
            EngineLog.Error(missingLine);
        }

        return target;
    }

    /// <summary>
    /// A missing rectangle or camera is refused here, because the position cannot be projected
    /// without both.
    /// </summary>
    public bool ShowLocation(string location, RectTransform? rectTransform, Camera? camera)
    {
        if (rectTransform is null || camera is null)
        {
            EngineLog.Error("WexaNativeCampaign::ShowLocation: rectTransform/camera is null. Will not display location - " + location);
            return false;
        }

        var point = camera.WorldToScreenPoint(rectTransform.SceneObject.Position);
        // The canvas is looked up on the root object; without one there the scale is 1, leaving
        // the size unscaled.
        var scale = rectTransform.SceneObject.Root.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var (x, y, width, height, angle) = WexaNativeCampaign.ScreenPercent(new Vector2(point.X, point.Y), rectTransform.Size, scale,
            Screen.Size, rectTransform.SceneObject.EulerAngles.Z);
        return ShowLocation(location, x, y, width, height, angle);
    }

    /// <summary>
    /// The order of the numbers is part of the Java call. Since they are five floats, the compiler
    /// would not notice two of them swapped.
    /// </summary>
    public bool ShowLocation(string location, float x, float y, float width, float height, float angle) =>
        AndroidJava.Answer(Object("AndroidWexaNativeCampaign:: _nativeCampaignObject is null"), "showLocation", false, location, x, y, width, height, angle);

    /// <summary>
    /// Answers false without a Java call; content is shown through ShowLocation, which carries a
    /// position.
    /// </summary>
    public bool Show(string location) => false;

    public bool HideLocation(string location) =>
        AndroidJava.Answer(Object("AndroidWexaNativeCampaign:: _nativeCampaignObject is null"), "hideLocation", false, location);

    public bool Hide(string location) => HideLocation(location);

    public bool IsReady(string location) =>
        AndroidJava.Answer(Object("AndroidWexaNativeCampaign::IsReady: _nativeCampaignObject is null"), "isReady", false, location);

    public string? GetVideoProperties(string location) =>
        AndroidJava.Answer<string?>(Object("AndroidWexaNativeCampaign::GetVideoProperties: _nativeCampaignObject is null"), "getProperties", null, location);

    /// <summary>
    /// The Java names are looked up as text and differ from the C# ones in places, such as onHidden
    /// for OnHide, so renaming a method here must leave the string alone.
    /// </summary>
    public void OnShown(string videoId, string location) =>
        AndroidJava.Call(Object("AndroidWexaNativeCampaign::OnShown: _nativeCampaignObject is null"), "onShown", videoId, location);

    public void OnHide(string videoId) =>
        AndroidJava.Call(Object("AndroidWexaNativeCampaign::OnHide: _nativeCampaignObject is null"), "onHidden", videoId);

    public void OnClick(string videoId) =>
        AndroidJava.Call(Object("AndroidWexaNativeCampaign::OnClick: _nativeCampaignObject is null"), "onClicked", videoId);
}
