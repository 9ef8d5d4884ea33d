using System.Diagnostics;
using Norvane.Desktop.Video;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A fact that runs only where the ffmpeg program is on the PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public static readonly string? Program = FfmpegVideoDecoder.FindOnPath(FfmpegVideoDecoder.ProgramName, Environment.GetEnvironmentVariable("PATH"));

    public FfmpegFactAttribute()
    {
        if (Program is null)
        {
            Skip = "ffmpeg is not on the PATH (CI installs it; locally: apt-get install ffmpeg)";
        }
    }
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FfmpegVideoTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "norvane-video-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _events = new();

    public FfmpegVideoTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private VideoPlayer Player(string url)
    {
        var player = new SceneObject("screen").AddComponent<VideoPlayer>();
        (player.Url, player.PlayOnAwake) = (url, false);
        player.PrepareCompleted += _ => _events.Add("prepared");
        player.ErrorReceived += (_, message) => _events.Add("error " + message);
        player.LoopPointReached += _ => _events.Add("end");
        return player;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds, letting the decoding thread work between them,
    /// until the condition holds; false after a wall-time ceiling.</summary>
    private bool StepUntil(Func<bool> condition, float delta = 0f)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(2);
            _host.Step(1, delta);
        }

        return condition();
    }

    private string File(string name, string text = "")
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A program standing in for ffmpeg: a shell script.</summary>
    private string FakeProgram(string script)
    {
        var path = File("fake-ffmpeg", "#!/bin/sh\n" + script + "\n");
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static Color32 At(VideoPlayer player, int x, int y) => player.Texture!.GetPixel(x, y);

    private static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.R - r) < 48 && Math.Abs(c.G - g) < 48 && Math.Abs(c.B - b) < 48;

    [FfmpegFact]
    public void A_video_made_by_ffmpeg_plays_into_the_texture_upright_at_its_rate_and_ends()
    {
        // Half a second of red with a white lower half, then half a second of blue; 10 pictures a second, 16 x 16.
        var video = Path.Combine(_folder, "campaign test.mp4");
        var make = Process.Start(new ProcessStartInfo(FfmpegFactAttribute.Program!)
        {
            ArgumentList =
            {
                "-nostdin", "-hide_banner", "-loglevel", "error", "-filter_complex",
                "color=c=red:s=16x16:r=10:d=0.5,drawbox=x=0:y=8:w=16:h=8:color=white:t=fill[a];color=c=blue:s=16x16:r=10:d=0.5[b];[a][b]concat=n=2:v=1[v]",
                "-map", "[v]", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", video,
            },
            RedirectStandardError = true,
        })!;
        make.WaitForExit();
        Assert.True(make.ExitCode == 0, make.StandardError.ReadToEnd());

        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        var player = Player(video);
        player.Play();
        Assert.True(StepUntil(() => player.Frame >= 0 || _events.Any(e => e != "prepared")), "no picture came");
        Assert.Equal(["prepared"], _events);
        Assert.Equal((16, 16, 10.0), (player.Texture!.Width, player.Texture.Height, player.FrameRate));
        Assert.True(Near(At(player, 8, 15), 255, 0, 0) && Near(At(player, 8, 0), 255, 255, 255), $"top {At(player, 8, 15)}, bottom {At(player, 8, 0)}");
        Assert.Equal(player.Texture.GetPixels32(), player.Picture!.Pixels);

        // One picture every tenth of a second: five red ones, then five blue ones, then the end.
        var tops = new List<bool>();
        for (var frame = 1; frame < 10; frame++)
        {
            _host.Step(1, 0.1f);
            Assert.True(StepUntil(() => player.Frame >= frame), $"picture {frame} never came: {player.Frame}, {string.Join(", ", _events)}");
            Assert.Equal(frame, player.Frame);
            tops.Add(Near(At(player, 8, 15), 255, 0, 0) ? true : Near(At(player, 8, 15), 0, 0, 255) ? false : throw new Xunit.Sdk.XunitException($"picture {frame}: {At(player, 8, 15)}"));
        }

        Assert.Equal([true, true, true, true, false, false, false, false, false], tops);
        _host.Step(1, 0.1f);
        Assert.True(StepUntil(() => _events.Contains("end")), string.Join(", ", _events));
        Assert.Equal(9, player.Frame);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    [FfmpegFact]
    public void A_file_that_is_no_video_is_the_error_event_of_the_real_program()
    {
        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        var player = Player(File("broken.mp4", "this is no video"));
        player.Prepare();

        Assert.True(StepUntil(() => _events.Count > 0));
        Assert.StartsWith("error ffmpeg", Assert.Single(_events));
    }

    [Theory]
    [InlineData("none", "error " + FfmpegVideoDecoder.NoDecoderMessage)]
    [InlineData("echo 'Invalid data found when processing input' >&2; echo garbage; exit 1", "error ffmpeg gave no video: Invalid data found when processing input")]
    [InlineData("echo garbage; echo more garbage >&2; exit 0", "error ffmpeg gave no video: more garbage")]
    [InlineData("printf 'Output #0, rawvideo, to pipe:1:\\n  Stream #0:0: Video: rawvideo, rgba, 2x2, 25 fps\\n' >&2; printf abc; exit 0", "error ffmpeg gave no pictures")]
    [InlineData("printf 'Output #0, rawvideo, to pipe:1:\\n  Stream #0:0: Video: rawvideo, rgba, 2x2, 25 fps\\n' >&2; head -c 16 /dev/zero; echo boom >&2; exit 3", "error ffmpeg failed (exit code 3)")]
    [InlineData("printf 'Output #0, rawvideo, to pipe:1:\\n  Stream #0:0: Video: rawvideo, rgba, 99999x99999, 25 fps\\n' >&2; sleep 30", "error the video's pictures are too large: 99999x99999")]
    [InlineData("printf 'Output #0, rawvideo, to pipe:1:\\n  Stream #0:0: Video: nonsense\\n' >&2; sleep 30", "error ffmpeg's picture could not be read: Stream #0:0: Video: nonsense")]
    public void A_missing_failing_or_garbled_decoder_is_the_error_event_never_a_crash(string program, string error)
    {
        VideoDecoding.Decoder = new FfmpegVideoDecoder(() => program == "none" ? null : FakeProgram(program));
        var player = Player(File("a.mp4"));
        player.Play();

        // A decoder that described a picture before it failed may have been prepared first.
        Assert.True(StepUntil(() => _events.Any(e => e.StartsWith("error", StringComparison.Ordinal))), "no error came");
        Assert.StartsWith(error, _events[^1]);
        Assert.All(_events[..^1], e => Assert.Equal("prepared", e));
        Assert.False(player.IsPlaying);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    [Theory]
    [InlineData("http://example.invalid/a.mp4", "error only local video files can be played: http://example.invalid/a.mp4")]
    [InlineData("missing.mp4", "error video file not found: ")]
    public void A_source_that_is_no_local_file_is_refused_before_any_program_runs(string url, string error)
    {
        var ran = Path.Combine(_folder, "ran");
        VideoDecoding.Decoder = new FfmpegVideoDecoder(() => FakeProgram($"touch '{ran}'"));
        var player = Player(url == "missing.mp4" ? Path.Combine(_folder, url) : url);
        player.Prepare();
        _host.Step();

        Assert.StartsWith(error, Assert.Single(_events));
        Assert.False(System.IO.File.Exists(ran));
    }

    [Fact]
    public void Stopping_a_video_kills_its_decoder_and_ends_its_thread()
    {
        var pidFile = Path.Combine(_folder, "pid");
        VideoDecoding.Decoder = new FfmpegVideoDecoder(() => FakeProgram(
            $"echo $$ > '{pidFile}'; printf 'Output #0, rawvideo, to pipe:1:\\n  Stream #0:0: Video: rawvideo, rgba, 2x2, 25 fps\\n' >&2; " +
            "while true; do head -c 16 /dev/zero; done"));
        var player = Player(File("a.mp4"));
        player.Play();
        Assert.True(StepUntil(() => player.Frame >= 2, delta: 0.04f), string.Join(", ", _events));
        var stream = Assert.IsType<FfmpegVideoStream>(typeof(VideoPlayer).GetField("_stream", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(player));
        var pid = int.Parse(System.IO.File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);

        player.Stop();

        Assert.False(stream.IsRunning);
        Assert.Null(stream.ProcessId);
        Assert.True(StepUntil(() => !Directory.Exists("/proc/" + pid) || System.IO.File.ReadAllText("/proc/" + pid + "/stat").Contains(") Z ", StringComparison.Ordinal)),
            "the decoder process lives on");
        Assert.Equal(["prepared"], _events);
    }

    [Theory]
    [InlineData("  Stream #0:0(und): Video: rawvideo (RGBA / 0x41424752), rgba(pc, gbr/unknown/unknown, progressive), 32x24 [SAR 1:1 DAR 4:3], q=2-31, 245 kb/s, 10 fps, 10 tbn (default)", 32, 24, 10.0)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 1920x1080, q=2-31, 29.97 fps, 29.97 tbn", 1920, 1080, 29.97)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 64x48, 25 tbr, 90k tbn", 64, 48, 25.0)]
    [InlineData("  Stream #0:0: Video: rawvideo, rgba, 8x8, 1k fps", 8, 8, 1000.0)]
    [InlineData("  Stream #0:0: Video: rawvideo (RGBA / 0x41424752), rgba, 25 fps", 0, 0, 0.0)]
    [InlineData("  Stream #0:0: Video: rawvideo, rgba, 64x48, q=2-31", 0, 0, 0.0)]
    public void The_output_line_gives_the_picture_size_and_rate_and_not_a_codec_tag(string line, int width, int height, double fps) =>
        Assert.Equal(width == 0 ? null : new VideoFormat(width, height, fps), FfmpegLog.Parse(line));

    [Fact]
    public void The_program_is_the_first_executable_of_that_name_on_the_path()
    {
        var plain = Directory.CreateDirectory(Path.Combine(_folder, "plain")).FullName;
        var tools = Directory.CreateDirectory(Path.Combine(_folder, "tools")).FullName;
        System.IO.File.WriteAllText(Path.Combine(plain, "ffmpeg"), "not executable");
        var real = Path.Combine(tools, "ffmpeg");
        System.IO.File.WriteAllText(real, "#!/bin/sh\n");
        System.IO.File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        Assert.Equal(real, FfmpegVideoDecoder.FindOnPath("ffmpeg", string.Join(Path.PathSeparator, "", plain, tools)));
        Assert.Null(FfmpegVideoDecoder.FindOnPath("ffmpeg", plain));
    }
}
