/*
 * Drives a VideoPlayer with a ScriptedVideoDecoder: a test scripts the size, rate and pictures,
 * steps the host, and checks the texture, the recorded events and whether the decoding was closed.
 * The script is applied to _decoder.Last once the player has opened its source, or handed to
 * OnOpen beforehand. Player builds the component and wires its events into _events, so both their
 * text and their order can be compared.
 */
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class VideoPlayerTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    private readonly TestHost _host = new();
    private readonly ScriptedVideoDecoder _decoder = ScriptedVideoDecoder.Install();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    private VideoPlayer Player(string url = "/videos/a.mp4", bool looping = false)
    {
        var node = new SceneObject("screen");
        // The object is inactive while the component is added, so the settings and event handlers
        // are in place before the player is first activated.
        node.SetActive(false);
        var player = node.AddComponent<VideoPlayer>();
        (player.Url, player.IsLooping, player.PlayOnAwake) = (url, looping, false);
        player.PrepareCompleted += p => _events.Add($"prepared {p.Texture!.Width}x{p.Texture.Height}");
        player.ErrorReceived += (_, message) => _events.Add("error " + message);
        player.LoopPointReached += _ => _events.Add("end");
        node.SetActive(true);
        return player;
    }

    /// <summary>
    /// Each pushed colour fills a whole picture, so one pixel is enough to tell which picture is
    /// shown.
    /// </summary>
    private static Color32 Shown(VideoPlayer player) => player.Texture!.GetPixels32()[0];

    [Fact]
    public void A_prepared_video_plays_its_pictures_at_its_own_rate_into_the_texture_and_its_ui_picture()
    {
        var player = Player(looping: true);
        player.Prepare();
        Assert.Equal(("/videos/a.mp4", true), (_decoder.Last.Url, _decoder.Last.Looping));
        // The source is open but the decoder has not reported it prepared, so no event may come
        // yet.
        _host.Step();
        Assert.Empty(_events);

        _decoder.Last.Prepare(4, 2, 10).Push(Red, Green, Blue, White);
        _host.Step();
        Assert.Equal(["prepared 4x2"], _events);
        Assert.True(player.IsPrepared);

        player.Play();
        var uiVersion = player.Picture!.Version;
        _host.Step();
        Assert.Equal((0L, Red), (player.Frame, Shown(player)));
        Assert.True(player.Picture.Version > uiVersion);
        _host.Step(2, delta: 0.04f); // 0.08 s: still the first picture of a 10 per second video
        Assert.Equal((0L, Red), (player.Frame, Shown(player)));
        // Play time is now 3 x 0.04 = 0.12 s, past the 0.1 s that each picture lasts, so picture 1
        // is due. The step that first showed picture 0 added no play time.
        _host.Step(1, delta: 0.04f);
        Assert.Equal((1L, Green), (player.Frame, Shown(player)));

        // A long frame skips to the picture due: the one in between is dropped.
        _host.Step(1, delta: 0.2f);
        // 0.12 + 0.2 = 0.32 s, which at 10 pictures a second is picture 3; Blue, picture 2, is
        // never shown.
        Assert.Equal((3L, White), (player.Frame, Shown(player)));
        Assert.Equal(White, player.Picture.Pixels[7]);
    }

    [Fact]
    public void Play_prepares_an_unprepared_video_and_starts_once_it_is_prepared()
    {
        var player = Player();
        player.Play();
        // Last can be scripted here because Play has already opened the source.
        _decoder.Last.Prepare(2, 2, 25).Push(Blue);
        _host.Step();

        Assert.True(player.IsPlaying);
        Assert.Equal(Blue, Shown(player));
    }

    [Fact]
    public void A_video_that_does_not_loop_ends_after_its_last_picture()
    {
        var player = Player();
        _decoder.OnOpen = s => s.Prepare(2, 2, 10).Push(Red, Green).End();
        player.Play();
        // Two pictures at 10 a second last 0.2 s, so four steps of 0.1 s are enough to prepare the
        // video and pass its end.
        _host.Step(4, delta: 0.1f);

        Assert.Equal(["prepared 2x2", "end"], _events);
        Assert.False(player.IsPlaying);
        Assert.True(_decoder.Last.Disposed);
        // The texture outlives the decoding and keeps the last picture.
        Assert.Equal(Green, Shown(player));
    }

    [Fact]
    public void Without_a_decoder_or_a_source_the_error_event_says_why_in_a_later_frame()
    {
        VideoDecoding.Decoder = null;
        var player = Player();
        player.Prepare();
        // Prepare itself raises nothing; the error waits for the next step, so a handler does not
        // run inside the caller's own call.
        Assert.Empty(_events);
        _host.Step();

        // The decoder is still null here, yet the error names the URL: a missing source is
        // reported ahead of a missing decoder.
        var unset = Player(url: "");
        unset.Play();
        _host.Step();

        Assert.Equal(["error " + VideoDecoding.NoDecoderMessage, "error the video player has no URL"], _events);
        Assert.False(player.IsPrepared || player.IsPlaying || unset.IsPlaying);
    }

    [Fact]
    public void A_decoding_that_fails_while_playing_raises_the_error_stops_and_is_closed()
    {
        var player = Player();
        _decoder.OnOpen = s => s.Prepare(2, 2, 10).Push(Red);
        player.Play();
        _host.Step();
        _decoder.Last.Fail("broken");
        _host.Step();

        Assert.Equal(["prepared 2x2", "error broken"], _events);
        Assert.False(player.IsPlaying);
        Assert.True(_decoder.Last.Disposed);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("reset")]
    public void Every_way_a_player_goes_closes_its_decoding(string how)
    {
        var player = Player();
        _decoder.OnOpen = s => s.Prepare(2, 2, 10).Push(Red);
        player.Play();
        _host.Step();
        Assert.Equal(1, VideoDecoding.OpenCount);

        switch (how)
        {
            case "stop": player.Stop(); break;
            case "disable": player.Enabled = false; break;
            case "deactivate": player.SceneObject.SetActive(false); break;
            // Destroy is given a step to take effect, while the other cases must have closed the
            // decoding by the time their call returns.
            case "destroy": EngineObject.Destroy(player.SceneObject); _host.Step(); break;
            case "reset": GameLoop.Reset(); break;
        }

        Assert.True(_decoder.Last.Disposed);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    [Fact]
    public void A_video_too_large_to_show_is_an_error_not_a_texture()
    {
        var player = Player();
        // That is 10,000,000,000 pixels, more than an int can count, so the player has to refuse
        // before it makes a texture.
        _decoder.OnOpen = s => s.Prepare(100_000, 100_000, 30);
        player.Prepare();
        _host.Step();

        Assert.StartsWith("error the video's size or rate cannot be shown", Assert.Single(_events));
        Assert.Null(player.Texture);
    }
}
