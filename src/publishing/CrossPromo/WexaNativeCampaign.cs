using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>The SDK's native campaign: promotional content at named locations of the game's screens.</summary>
public interface IWexaNativeCampaign : IWexaService
{
    bool ShowLocation(string location, RectTransform? rectTransform, Camera? camera);

    /// <summary>Positions and sizes in percent of the screen, the angle in degrees.</summary>
    bool ShowLocation(string location, float x, float y, float width, float height, float angle);

    bool Show(string location);

    bool HideLocation(string location);

    bool Hide(string location);

    bool IsReady(string location);
}

/// <summary>The platform side of the native campaign: the video properties and the reports.</summary>
public interface IWexaNativeCampaignInternal : IWexaNativeCampaign
{
    string? GetVideoProperties(string location);

    void OnShown(string videoId, string location);

    void OnHide(string videoId);

    void OnClick(string videoId);
}

/// <summary>A player of campaign videos that the game places at a location.</summary>
public interface INativeCampaignVideoPlayer
{
    string Name { get; }

    string? VideoId { get; }

    /// <summary>Starts the video; false when it cannot be played.</summary>
    bool Play(bool editorMode);

    void Stop();
}

/// <summary>The native-campaign facade: the platform's implementation and the video players by location.</summary>
public sealed class WexaNativeCampaign : IWexaNativeCampaign
{
    private readonly IWexaNativeCampaignInternal _impl;
    private readonly Dictionary<string, INativeCampaignVideoPlayer> _engineVideoPlayers = new(StringComparer.Ordinal);

    public WexaNativeCampaign(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaNativeCampaign(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new InertNativeCampaign(false, "What"),
        WexaPlatformKind.Editor => new InertNativeCampaign(true, null),
        _ => throw WexaPlatform.NotSupported("External Configuration."),
    };

    public bool IsEditorVariant => _impl is InertNativeCampaign { Editor: true };

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public bool ShowLocation(string location, RectTransform? rectTransform, Camera? camera) => _impl.ShowLocation(location, rectTransform, camera);

    public bool ShowLocation(string location, float x, float y, float width, float height, float angle) =>
        _impl.ShowLocation(location, x, y, width, height, angle);

    public bool HideLocation(string location) => _impl.HideLocation(location);

    public bool IsReady(string location) => _impl.IsReady(location);

    /// <summary>One player per location; a later one replaces the earlier.</summary>
    public void AddVideoPlayer(string location, INativeCampaignVideoPlayer player) => _engineVideoPlayers[location] = player;

    public void RemoveVideoPlayer(string location) => _engineVideoPlayers.Remove(location);

    /// <summary>Removes the location's player only when it is <paramref name="player"/> (not one that replaced it).</summary>
    public void RemoveVideoPlayer(string location, INativeCampaignVideoPlayer player)
    {
        if (HasVideoPlayer(location, player))
        {
            _engineVideoPlayers.Remove(location);
        }
    }

    /// <summary>Whether <paramref name="player"/> is the location's player.</summary>
    public bool HasVideoPlayer(string location, INativeCampaignVideoPlayer player) =>
        _engineVideoPlayers.TryGetValue(location, out var held) && ReferenceEquals(held, player);

    public Dictionary<string, object?>? GetVideoProperties(string location)
    {
        var text = _impl.GetVideoProperties(location);
        EngineLog.Log("WexaNativeCampaign::GetVideoProperties: location - " + location + " properties - " + text);
        return WexaJson.TryParseObject(text);
    }

    public void OnShown(string videoId, string location)
    {
        EngineLog.Log("WexaNativeCampaign::OnShown: " + videoId);
        _impl.OnShown(videoId, location);
    }

    public void OnHide(string videoId)
    {
        EngineLog.Log("WexaNativeCampaign::OnHide: " + videoId);
        _impl.OnHide(videoId);
    }

    public void OnClick(string videoId)
    {
        EngineLog.Log("WexaNativeCampaign::OnClick: " + videoId);
        _impl.OnClick(videoId);
    }

    public bool Show(string location)
    {
        if (!_engineVideoPlayers.TryGetValue(location, out var player))
        {
            EngineLog.Warning("WexaNativeCampaign::Show: " + location + " there is no video player for this location in the scene.");
            return false;
        }

        EngineLog.Log("WexaNativeCampaign::Show: " + location + " will be played with the Engine video player since it was implemented.");
        if (!player.Play(IsEditorVariant))
        {
            EngineLog.Warning("WexaNativeCampaign::Show:videoPlayer " + player.Name + " returned false, so returning false.");
            return false;
        }

        if (player.VideoId is { } videoId)
        {
            OnShown(videoId, location);
        }

        return true;
    }

    public bool Hide(string location)
    {
        if (!_engineVideoPlayers.TryGetValue(location, out var player))
        {
            EngineLog.Warning("WexaNativeCampaign::Hide: " + location + " there is no video player for this location in the scene.");
            return false;
        }

        EngineLog.Log("WexaNativeCampaign::Hide: " + location + " Engine video player will stop playing since it was implemented.");
        player.Stop();
        if (player.VideoId is { } videoId)
        {
            OnHide(videoId);
        }

        return true;
    }

    /// <summary>The percent rectangle of a UI element: x and y of its screen point, its size scaled by the
    /// canvas, and its rotation's negated z angle.</summary>
    public static (float X, float Y, float Width, float Height, float Angle) ScreenPercent(Vector2 screenPoint, Vector2 size, float canvasScale, Vector2 screen, float zDegrees) =>
        (screenPoint.X / screen.X * 100f, 100f - (screenPoint.Y / screen.Y * 100f), size.X * canvasScale / screen.X * 100f,
            size.Y * canvasScale / screen.Y * 100f, -zDegrees);

    /// <summary>The iPhone (false, "What") and editor (true for hiding and rectangles) variants.</summary>
    private sealed class InertNativeCampaign(bool editor, string? properties) : IWexaNativeCampaignInternal
    {
        public bool Editor => editor;

        public bool ShowLocation(string location, RectTransform? rectTransform, Camera? camera) => editor;

        public bool ShowLocation(string location, float x, float y, float width, float height, float angle) => false;

        public bool Show(string location) => false;

        public bool HideLocation(string location) => editor;

        public bool Hide(string location) => false;

        public bool IsReady(string location) => false;

        public string? GetVideoProperties(string location) => properties;

        public void OnShown(string videoId, string location)
        {
        }

        public void OnHide(string videoId)
        {
        }

        public void OnClick(string videoId)
        {
        }

        public void wexaStartedEvent()
        {
        }
    }
}
