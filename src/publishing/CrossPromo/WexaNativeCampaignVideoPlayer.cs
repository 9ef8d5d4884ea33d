using System.Collections;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>
/// A campaign video the game plays itself at a named location: a component on an object with a UI image (the
/// video's picture) and a button. While enabled it is the native campaign's player for <see cref="location"/>
/// (registered at once, or when the SDK reports that it is ready); the campaign's show reads the location's
/// video properties, picks the file in the cache or the streaming assets, and plays it through the engine's video
/// player, looping, until it is stopped or its decoding fails (before the first picture or during the video); a click
/// is reported to the SDK, and so is the hide when the player is disabled mid-video.
/// </summary>
public sealed class WexaNativeCampaignVideoPlayer : Component, INativeCampaignVideoPlayer
{
    /// <summary>The video the editor plays without a clip of its own, in the streaming assets.</summary>
    public const string EditorDefaultVideo = "/Default.mp4";

    public const string NotInitiatedLine = "WexaNativeCampaignVideoPlayer - the video player is present but the native campaign service is not initiated yet.";

    public const string RetryLine = " Will try again when the SDK is initiated.";

    public string location = "homeScreen";

    /// <summary>Played instead of the SDK's video in the editor's test mode.</summary>
    public VideoClip? editorTestModeOnlyVideo;

    [NotCopied]
    private bool _registered;

    [NotCopied]
    private string? _cachePath;

    private Image? _videoRawImage;

    private VideoPlayer? _videoPlayer;

    [NotCopied]
    private WexaNativeCampaign? _campaign;

    [NotCopied]
    private WexaEventSystem? _readyReceiver;

    [NotCopied]
    private Routine? _loading;

    [NotCopied]
    private bool _playing;

    [NotCopied]
    private bool _failed;

    /// <summary>The video of the last show, from the SDK's properties.</summary>
    public string? VideoId { get; private set; }

    /// <summary>The file the last show plays.</summary>
    public string? CachePath => _cachePath;

    public bool IsRegistered => _registered;

    /// <summary>From a show that started its video until it stops or fails.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The engine's player, made with this component's defaults when the object has none.</summary>
    public VideoPlayer VideoPlayer
    {
        get
        {
            if (_videoPlayer is null || !_videoPlayer.IsAlive)
            {
                _videoPlayer = GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
                (_videoPlayer.PlayOnAwake, _videoPlayer.IsLooping) = (false, true);
            }

            return _videoPlayer;
        }
    }

    private Image? RawImage => _videoRawImage is { IsAlive: true } image ? image : _videoRawImage = GetComponent<Image>();

    protected override void HandleEnabled()
    {
        if (Register())
        {
            return;
        }

        EngineLog.Log(NotInitiatedLine + RetryLine);
        if (WexaEventSystem.Instance is { } receiver)
        {
            _readyReceiver = receiver;
            receiver.onWexaReady += OnWexaReady;
        }
    }

    private void OnWexaReady()
    {
        if (!Register())
        {
            EngineLog.Log(NotInitiatedLine);
        }
    }

    /// <summary>Becomes the campaign's player for the location; false while the SDK has no native campaign.</summary>
    public bool Register()
    {
        if (WEXAMgr.Instance.GetNativeCampaign() is not WexaNativeCampaign campaign)
        {
            return false;
        }

        if (_registered)
        {
            return true;
        }

        _registered = true;
        _campaign = campaign;
        campaign.AddVideoPlayer(location, this);
        GetComponent<Button>()?.OnClick.AddListener(OnClicked);
        return true;
    }

    protected override void HandleDisabled()
    {
        StopWaitingForTheSdk();
        _registered = false;
        if (_playing)
        {
            // The campaign's hide stops the video and tells the SDK; a player another one replaced only stops.
            if (_campaign is { } campaign && campaign.HasVideoPlayer(location, this))
            {
                campaign.Hide(location);
            }
            else
            {
                Stop();
            }
        }

        GetComponent<Button>()?.OnClick.RemoveAllListeners();
        _campaign?.RemoveVideoPlayer(location, this);
        _campaign = null;
    }

    protected override void HandleDestroyed() => StopWaitingForTheSdk();

    private void StopWaitingForTheSdk()
    {
        if (_readyReceiver is { } receiver)
        {
            receiver.onWexaReady -= OnWexaReady;
            _readyReceiver = null;
        }
    }

    private void OnClicked()
    {
        if (VideoId is { } videoId)
        {
            (_campaign ?? Campaign())?.OnClick(videoId);
        }
    }

    /// <summary>Plays the location's video (in editor mode the test video); false when its properties do not say
    /// which.</summary>
    public bool Play(bool editorMode)
    {
        if (!editorMode && !Configure(location))
        {
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            return false;
        }

        StopLoading();
        _playing = true;
        _loading = StartRoutine(LoadAndPlay(editorMode), "LoadAndPlay");
        return true;
    }

    /// <summary>Reads the location's video properties: the video id and the file, in the streaming assets for a
    /// local file, else in the cache.</summary>
    public bool Configure(string? location)
    {
        EngineLog.Log("WexaNativeCampaignVideoPlayer::Load location - " + location);
        if (location is null)
        {
            return false;
        }

        var properties = (_campaign ?? Campaign())?.GetVideoProperties(location);
        if (properties is null)
        {
            EngineLog.Error("WexaNativeCampaignVideoPlayer::Load got null properties");
            return false;
        }

        if (properties.TryGetValue("videoId", out var id) && id is string videoId && properties.TryGetValue("path", out var file) && file is string path)
        {
            var local = properties.TryGetValue("localFile", out var flag) && flag is true;
            var folder = local ? AppPlatform.StreamingAssetsPath : AppPlatform.TemporaryCachePath;
            if (!InFolder(folder, path))
            {
                EngineLog.Error("WexaNativeCampaignVideoPlayer::Load the video path leaves its folder: " + path);
                return false;
            }

            VideoId = videoId;
            _cachePath = Path.Combine(folder, path);
            EngineLog.Log("WexaNativeCampaignVideoPlayer::Load loading videoId = " + videoId + " videoPath = " + path + " cachePath = " + _cachePath);
            return true;
        }

        EngineLog.Error("WexaNativeCampaignVideoPlayer::Load could not parse properties");
        return false;
    }

    /// <summary>Whether the SDK's file name stays inside the folder (no rooted path, no way up out of it).</summary>
    private static bool InFolder(string folder, string path)
    {
        if (folder.Length == 0 || path.Length == 0 || Path.IsPathRooted(path))
        {
            return false;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(root, path)).StartsWith(root, StringComparison.Ordinal);
    }

    private IEnumerator LoadAndPlay(bool editorMode)
    {
        var player = VideoPlayer;
        if (editorMode && editorTestModeOnlyVideo is { } clip)
        {
            (player.Source, player.Clip) = (VideoSource.VideoClip, clip);
        }
        else
        {
            player.Source = VideoSource.Url;
            player.Url = editorMode ? AppPlatform.StreamingAssetsPath + EditorDefaultVideo : _cachePath ?? "";
        }

        _failed = false;
        Listen(player, true);
        player.Prepare();
        while (!player.IsPrepared)
        {
            if (_failed)
            {
                yield break;
            }

            yield return null;
        }

        EngineLog.Log("WexaNativeCampaignVideoPlayer::LoadAndPlay video is perpared and called to play");
        if (RawImage is { } image && player.Picture is { } picture)
        {
            image.Sprite = UiSprite.FromTexture(picture);
        }

        player.Play();
    }

    private void Listen(VideoPlayer player, bool on)
    {
        player.PrepareCompleted -= OnComplete;
        player.ErrorReceived -= OnError;
        if (on)
        {
            player.PrepareCompleted += OnComplete;
            player.ErrorReceived += OnError;
        }
    }

    // Prepared: the errors are still heard, so a decoding that fails while the video plays ends it as one that failed
    // before its first picture does.
    private void OnComplete(VideoPlayer player)
    {
        player.PrepareCompleted -= OnComplete;
        EngineLog.Log("WexaNativeCampaignVideoPlayer::OnComplete");
    }

    private void OnError(VideoPlayer player, string message)
    {
        Listen(player, false);
        (_failed, _playing) = (true, false);
        EngineLog.Error("WexaNativeCampaignVideoPlayer::OnError: " + message);
    }

    /// <summary>Stops the video (and a load under way).</summary>
    public void Stop()
    {
        StopLoading();
        _playing = false;
        if (_videoPlayer is { IsAlive: true } player)
        {
            Listen(player, false);
            player.Stop();
        }
    }

    private void StopLoading()
    {
        StopRoutine(_loading);
        _loading = null;
    }

    private static WexaNativeCampaign? Campaign() => WEXAMgr.Instance.GetNativeCampaign() as WexaNativeCampaign;
}
