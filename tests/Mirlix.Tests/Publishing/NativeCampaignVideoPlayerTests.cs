/*
 * Runs the real campaign player against a scripted decoder. A player registers for its location
 * when it is enabled; Campaign.Show then has it read the SDK's properties, resolve the file, open
 * a stream and report the show. Pictures and errors from the decoder take effect as the host
 * steps, so tests call Show, step, and then look at the image and the log. Disabling the player
 * stops a running video, reports the hide and gives up the location.
 */
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class NativeCampaignVideoPlayerTests : PublishingFixture
{
    private const string Properties = """{"videoId": "v1", "path": "promo.mp4"}""";

    private readonly ScriptedVideoDecoder _decoder;

    // Installed after the fixture's host, which resets the engine.
    public NativeCampaignVideoPlayerTests()
    {
        _decoder = ScriptedVideoDecoder.Install();
        // Runs for each stream that is opened, so by default a video is prepared and has one
        // picture waiting. A test that needs another course replaces OnOpen before Show.
        _decoder.OnOpen = s => s.Prepare(4, 2, 25).Push(new Color32(9, 9, 9));
    }

    private static WexaNativeCampaign Campaign => (WexaNativeCampaign)WEXAMgr.Instance.GetNativeCampaign()!;

    /// <summary>The object a game places: a UI image and a button, with the campaign's player.</summary>
    private static WexaNativeCampaignVideoPlayer Placed(Action<WexaNativeCampaignVideoPlayer>? settings = null)
    {
        var node = new SceneObject("promo");
        // The node stays inactive while it is put together, so the player is first enabled with
        // its image, button and settings in place. Enabling is what makes it register, and a
        // player left as it is takes the location "homeScreen".
        node.SetActive(false);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        var player = node.AddComponent<WexaNativeCampaignVideoPlayer>();
        settings?.Invoke(player);
        node.SetActive(true);
        return player;
    }

    /// <summary>
    /// Sets what the SDK answers to the next Show. Tests may call it after placing the player,
    /// because the properties are read on Show and not on registration.
    /// </summary>
    private void Answer(string? properties) => Sdk.NativeCampaign.Answer("getProperties", properties);

    [Theory]
    [InlineData(Properties, false)]
    [InlineData("""{"videoId": "v1", "path": "promo.mp4", "localFile": false}""", false)]
    [InlineData("""{"videoId": "v1", "path": "promo.mp4", "localFile": true}""", true)]
    public void A_show_plays_the_locations_video_from_the_cache_or_the_streaming_assets_looping_into_its_image(string properties, bool local)
    {
        SetUp();
        var player = Placed();
        Answer(properties);

        Assert.True(Campaign.Show("homeScreen"));

        // A missing localFile counts as false: promo.mp4 is then looked for in the temporary cache
        // folder, and only true selects the streaming assets.
        var file = Path.Combine(local ? AppPlatform.StreamingAssetsPath : AppPlatform.TemporaryCachePath, "promo.mp4");
        Assert.Equal(("v1", file), (player.VideoId, player.CachePath));
        Assert.Equal((file, true), (_decoder.Last.Url, _decoder.Last.Looping));
        Assert.True(Sdk.Log.Has("NativeCampaign.onShown(v1, homeScreen)"));
        // The stream's preparation and first picture are handled in these frames; the log lines
        // and the sprite are checked only after them.
        Host.Step(2);
        Assert.Contains("WexaNativeCampaignVideoPlayer::OnComplete", Lines);
        Assert.Contains("WexaNativeCampaignVideoPlayer::LoadAndPlay video is perpared and called to play", Lines);
        // The sprite must use the very texture object that the video writes to, so that later
        // frames show without a new sprite.
        Assert.Same(player.VideoPlayer.Picture, player.GetComponent<Image>()!.Sprite!.Texture);
        Assert.Equal(new Color32(9, 9, 9), player.VideoPlayer.Texture!.GetPixels32()[0]);
        Assert.True(player.VideoPlayer.IsPlaying);
    }

    [Fact]
    public void A_click_on_the_video_reports_it_and_a_player_disabled_mid_video_reports_the_hide_and_leaves_its_location()
    {
        SetUp();
        var player = Placed();
        Answer(Properties);
        Assert.True(Campaign.Show("homeScreen"));
        Host.Step(2);

        player.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Sdk.Log.Has("NativeCampaign.onClicked(v1)"));

        // Disabling in mid-video has to undo everything: report the hide, dispose the stream,
        // remove the click listener and leave the location.
        player.SceneObject.SetActive(false);
        Assert.True(Sdk.Log.Has("NativeCampaign.onHidden(v1)"));
        Assert.True(_decoder.Last.Disposed);
        Assert.Equal(0, player.GetComponent<Button>()!.OnClick.ListenerCount);
        // With the location empty, Show answers false and the count of onShown stays at 1.
        Assert.False(Campaign.Show("homeScreen"));
        Assert.Equal(1, Sdk.Log.Count("NativeCampaign.onShown"));

        // A player that stands still when disabled tells the SDK nothing.
        player.SceneObject.SetActive(true);
        player.SceneObject.SetActive(false);
        Assert.Equal(1, Sdk.Log.Count("NativeCampaign.onHidden"));
    }

    [Fact]
    public void A_player_enabled_before_the_sdk_is_set_up_registers_when_the_sdk_is_ready()
    {
        // Placed before SetUp on purpose: registration fails, is logged together with the retry
        // line, and is tried again on the OnWEXAReady message.
        var player = Placed();
        Assert.False(player.IsRegistered);
        Assert.Contains(WexaNativeCampaignVideoPlayer.NotInitiatedLine + WexaNativeCampaignVideoPlayer.RetryLine, Lines);

        SetUp();
        Send("OnWEXAReady");

        Assert.True(player.IsRegistered);
        Answer(Properties);
        Assert.True(Campaign.Show("homeScreen"));
    }

    [Fact]
    public void A_second_player_of_a_location_replaces_the_first_and_the_first_going_leaves_it_in_place()
    {
        SetUp();
        var first = Placed();
        var second = Placed();
        Answer(Properties);

        // The first player no longer holds the location, so its disabling must not remove the
        // second. Removal therefore has to compare the player and not just the location's name.
        first.SceneObject.SetActive(false);

        Assert.True(Campaign.HasVideoPlayer("homeScreen", second));
        Assert.True(Campaign.Show("homeScreen"));
        Assert.True(second.IsPlaying);
    }

    /// <summary>
    /// The cases are no answer, a missing path, an id that is a number, a path that climbs out with
    /// "..", and a rooted path. The last matters because Path.Combine drops the folder when its
    /// second part is rooted.
    /// </summary>
    [Theory]
    [InlineData(null, "WexaNativeCampaignVideoPlayer::Load got null properties")]
    [InlineData("""{"videoId": "v1"}""", "WexaNativeCampaignVideoPlayer::Load could not parse properties")]
    [InlineData("""{"videoId": 7, "path": "promo.mp4"}""", "WexaNativeCampaignVideoPlayer::Load could not parse properties")]
    [InlineData("""{"videoId": "v1", "path": "../../home/promo.mp4"}""", "WexaNativeCampaignVideoPlayer::Load the video path leaves its folder: ../../home/promo.mp4")]
    [InlineData("""{"videoId": "v1", "path": "/etc/promo.mp4", "localFile": true}""", "WexaNativeCampaignVideoPlayer::Load the video path leaves its folder: /etc/promo.mp4")]
    public void Properties_that_name_no_video_in_its_folder_make_the_show_answer_false_and_report_nothing(string? properties, string error)
    {
        SetUp();
        var player = Placed();
        Answer(properties);

        Assert.False(Campaign.Show("homeScreen"));

        Assert.Contains(error, Errors);
        Assert.Contains("WexaNativeCampaign::Show:videoPlayer promo returned false, so returning false.", Lines);
        Assert.False(Sdk.Log.Has("NativeCampaign.onShown"));
        // The path is refused before any stream is opened, so the decoder never sees it.
        Assert.Empty(_decoder.Streams);
        Assert.False(player.IsPlaying);
    }

    /// <summary>A decoder that fails before the first picture, or dies while the video plays: either way the video
    /// ends, the error is logged, and a later disable tells the SDK of no hide.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_whose_decoding_fails_is_logged_and_the_player_stands_still(bool whilePlaying)
    {
        SetUp();
        const string error = "no video decoder: install ffmpeg to play campaign videos";
        if (!whilePlaying)
        {
            // Replaces the default script, so the stream fails without ever delivering a picture.
            _decoder.OnOpen = s => s.Fail(error);
        }

        var player = Placed();
        Answer(Properties);

        // Show still answers true in both cases, because the decoder's failure is noticed only in
        // the frames that follow.
        Assert.True(Campaign.Show("homeScreen"));
        Host.Step(3);
        if (whilePlaying)
        {
            Assert.True(player.IsPlaying && player.VideoPlayer.IsPlaying);
            _decoder.Last.Fail(error);
            // The failure is picked up on the next step, not inside Fail.
            Host.Step();
        }

        Assert.Contains("WexaNativeCampaignVideoPlayer::OnError: " + error, Errors);
        Assert.Equal(whilePlaying, Lines.Contains("WexaNativeCampaignVideoPlayer::LoadAndPlay video is perpared and called to play"));
        Assert.False(player.IsPlaying || player.VideoPlayer.IsPlaying);
        // A picture that was already shown stays in the image after the failure; without a first
        // picture no sprite is ever set.
        Assert.Equal(whilePlaying, player.GetComponent<Image>()!.Sprite is not null);
        Assert.True(_decoder.Last.Disposed);
        player.SceneObject.SetActive(false);
        // The error has already ended the video, so disabling the player has nothing left to hide.
        Assert.False(Sdk.Log.Has("NativeCampaign.onHidden"));
    }
}

public class EditorNativeCampaignVideoPlayerTests : PublishingFixture
{
    private readonly ScriptedVideoDecoder _decoder;

    /// <summary>
    /// The base constructor runs first, so the decoder is installed after the fixture has chosen
    /// the editor platform.
    /// </summary>
    public EditorNativeCampaignVideoPlayerTests()
        : base(WexaPlatformKind.Editor) => _decoder = ScriptedVideoDecoder.Install();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_editor_plays_its_test_clip_or_the_default_video_without_asking_the_sdk(bool withClip)
    {
        SetUp();
        var clip = new VideoClip("test", "/videos/test.mp4");
        var player = new SceneObject("promo").AddComponent<WexaNativeCampaignVideoPlayer>();
        // Set after the component was added to an active object, so the clip has to be read on
        // Show. Without one the player falls back to Default.mp4 in the streaming assets.
        player.editorTestModeOnlyVideo = withClip ? clip : null;
        var campaign = (WexaNativeCampaign)WEXAMgr.Instance.GetNativeCampaign()!;

        Assert.True(campaign.Show("homeScreen"));

        Assert.Equal(withClip ? "/videos/test.mp4" : AppPlatform.StreamingAssetsPath + "/Default.mp4", Assert.Single(_decoder.Streams).Url);
        // The id comes from the SDK's properties, which are not asked for in the editor, so it
        // stays null.
        Assert.Null(player.VideoId);
    }
}
