/*
 * Tests video playback through ffmpeg and ffprobe, from finding the programs to the pictures in
 * the player's texture. Tests that play a video set the static VideoDecoding.Decoder first, then
 * create a player whose events are written to _events, and step the host until the background
 * decoding has caught up. Some use the real programs and are skipped where these are missing;
 * others use shell scripts that imitate a given answer, failure or endless output. The rest call
 * the answer parser and the PATH search directly.
 */
using System.Diagnostics;
using Norvane.Desktop.Video;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A fact that runs only where the ffmpeg program, and the ffprobe that comes with it, are on the PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Looks for ffprobe first and gives null without it, so a path here means that both programs
    /// were found. It is worked out once and shared by both attributes.
    /// </summary>
    public static readonly string? Program =
        FfmpegVideoDecoder.FindOnPath(FfprobeAnswer.ProgramName, Environment.GetEnvironmentVariable("PATH")) is null ? null
        : FfmpegVideoDecoder.FindOnPath(FfmpegVideoDecoder.ProgramName, Environment.GetEnvironmentVariable("PATH"));

    /// <summary>
    /// xunit reports a test as skipped when Skip is not null, so the choice is made as the
    /// attribute is constructed, before any test body runs.
    /// </summary>
    public FfmpegFactAttribute()
    {
        if (Program is null)
        {
            Skip = "ffmpeg is not on the PATH (CI installs it; locally: apt-get install ffmpeg)";
        }
    }
}

/// <summary>A theory that runs only where ffmpeg and ffprobe are on the PATH.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (FfmpegFactAttribute.Program is null)
        {
            Skip = "ffmpeg is not on the PATH (CI installs it; locally: apt-get install ffmpeg)";
        }
    }
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FfmpegVideoTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so the host, the folder and
    /// the event list are never shared between cases.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "norvane-video-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _events = new();

    public FfmpegVideoTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The host goes before the folder, so the files are still there while the scene is being
        // taken down.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private VideoPlayer Player(string url)
    {
        // PlayOnAwake is off so that the test itself chooses between Play and Prepare, after the
        // event handlers are attached.
        var player = new SceneObject("screen").AddComponent<VideoPlayer>();
        (player.Url, player.PlayOnAwake) = (url, false);
        player.PrepareCompleted += _ => _events.Add("prepared");
        // Errors are stored with their message behind the word "error", so a failed assertion on
        // the list also shows what went wrong.
        player.ErrorReceived += (_, message) => _events.Add("error " + message);
        player.LoopPointReached += _ => _events.Add("end");
        return player;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds, letting the decoding thread work between them,
    /// until the condition holds; false after a wall-time ceiling.</summary>
    private bool StepUntil(Func<bool> condition, float delta = 0f)
    {
        // The limit is in real time because decoding is real work in another process. The delta
        // moves only the game's clock, and with its default of 0 the video does not advance while
        // the test waits.
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(2);
            _host.Step(1, delta);
        }

        // Asked once more, so a condition that came true in the very last step still counts.
        return condition();
    }

    /// <summary>
    /// This method hides the File class inside these tests, which is why they write System.IO.File
    /// in full.
    /// </summary>
    private string File(string name, string text = "")
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A program standing in for ffmpeg or ffprobe: a shell script.</summary>
    private string FakeProgram(string name, string script)
    {
        var path = File("fake-" + name, "#!/bin/sh\n" + script + "\n");
        // The script is started as a program of its own, so it needs the execute permission.
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>A decoder of stand-in programs; "none" is a program that is not there.</summary>
    private FfmpegVideoDecoder FakeDecoder(string probe, string ffmpeg) => new(
        () => ffmpeg == "none" ? null : FakeProgram("ffmpeg", ffmpeg),
        () => probe == "none" ? null : FakeProgram("ffprobe", probe));

    /// <summary>What ffprobe answers for a video of that size at 25 pictures a second.</summary>
    private static string Probed(int width, int height) =>
        $"echo '{{\"streams\": [{{\"width\": {width}, \"height\": {height}, \"r_frame_rate\": \"25/1\", \"avg_frame_rate\": \"25/1\"}}]}}'";

    /// <summary>
    /// Needs a texture, so call it only once a picture has come. y counts from the bottom: in a
    /// picture 16 high, 15 is the top row.
    /// </summary>
    private static Color32 At(VideoPlayer player, int x, int y) => player.Texture!.GetPixel(x, y);

    /// <summary>
    /// MPEG-4 compression and the yuv420p format shift colours a little, so each channel may be off
    /// by up to 47. That is still narrow enough to tell red, blue, white and green apart.
    /// </summary>
    private static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.R - r) < 48 && Math.Abs(c.G - g) < 48 && Math.Abs(c.B - b) < 48;

    /// <summary>Makes a video with the real ffmpeg from a filter graph whose output is "[v]".</summary>
    private static void Make(string video, string graph, params string[] more) =>
        Ffmpeg(["-filter_complex", graph, "-map", "[v]", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", .. more, video]);

    /// <summary>Copies a video, marked to be shown a quarter turned.</summary>
    private static void Turn(string video, string turned) => Ffmpeg(["-i", video, "-c", "copy", "-metadata:s:v:0", "rotate=90", turned]);

    private static void Ffmpeg(string[] args)
    {
        // Program is null where the tools are missing, so only tests marked FfmpegFact or
        // FfmpegTheory may get here.
        var info = new ProcessStartInfo(FfmpegFactAttribute.Program!) { RedirectStandardError = true };
        // With only errors logged, what is read from the error stream can serve as the assertion's
        // message. Passing arguments through ArgumentList keeps spaces and line breaks in file
        // names intact without quoting.
        foreach (var arg in (string[])["-nostdin", "-hide_banner", "-loglevel", "error", .. args])
        {
            info.ArgumentList.Add(arg);
        }

        using var make = Process.Start(info)!;
        // Read to the end before waiting: a program that fills the pipe would otherwise block on
        // writing while this one waits for it to exit.
        var said = make.StandardError.ReadToEnd();
        make.WaitForExit();
        Assert.True(make.ExitCode == 0, said);
    }

    [FfmpegFact]
    public void A_video_made_by_ffmpeg_plays_into_the_texture_upright_at_its_rate_and_ends()
    {
        // Half a second of red with a white lower half, then half a second of blue; 10 pictures a second, 16 x 16.
        var video = Path.Combine(_folder, "campaign test.mp4");
        Make(video, "color=c=red:s=16x16:r=10:d=0.5,drawbox=x=0:y=8:w=16:h=8:color=white:t=fill[a];color=c=blue:s=16x16:r=10:d=0.5[b];[a][b]concat=n=2:v=1[v]");

        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        var player = Player(video);
        player.Play();
        // An event other than "prepared" also ends the wait, so an error shows at once instead of
        // after the full time limit.
        Assert.True(StepUntil(() => player.Frame >= 0 || _events.Any(e => e != "prepared")), "no picture came");
        Assert.Equal(["prepared"], _events);
        Assert.Equal((16, 16, 10.0), (player.Texture!.Width, player.Texture.Height, player.FrameRate));
        // The video is white in its lower half, so white at y 0 and red at y 15 show that the
        // picture is not upside down.
        Assert.True(Near(At(player, 8, 15), 255, 0, 0) && Near(At(player, 8, 0), 255, 255, 255), $"top {At(player, 8, 15)}, bottom {At(player, 8, 0)}");
        Assert.Equal(player.Texture.GetPixels32(), player.Picture!.Pixels);

        // One picture every tenth of a second: five red ones, then five blue ones, then the end.
        var tops = new List<bool>();
        for (var frame = 1; frame < 10; frame++)
        {
            // The clock moves by exactly one picture, and the wait that follows adds no time.
            // However slow the decoder is, the frame number can then be compared exactly.
            _host.Step(1, 0.1f);
            Assert.True(StepUntil(() => player.Frame >= frame), $"picture {frame} never came: {player.Frame}, {string.Join(", ", _events)}");
            Assert.Equal(frame, player.Frame);
            // A colour that is neither red nor blue throws, so a damaged picture is not mistaken
            // for a blue one.
            tops.Add(Near(At(player, 8, 15), 255, 0, 0) ? true : Near(At(player, 8, 15), 0, 0, 255) ? false : throw new Xunit.Sdk.XunitException($"picture {frame}: {At(player, 8, 15)}"));
        }

        // Picture 0 was checked before the loop, so four of the five red pictures are left,
        // followed by the five blue ones.
        Assert.Equal([true, true, true, true, false, false, false, false, false], tops);
        // Ten steps of a tenth of a second reach the end of the one second video. The last
        // picture, number 9, stays on show and the decoder is closed.
        _host.Step(1, 0.1f);
        Assert.True(StepUntil(() => _events.Contains("end")), string.Join(", ", _events));
        Assert.Equal(9, player.Frame);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    /// <summary>What a video says of itself in words (its title) or its file name never decides its pictures' size
    /// and rate, even when it reads like ffmpeg's own description of another picture; a video meant to be shown on
    /// its side comes turned, at the turned size.</summary>
    [FfmpegTheory]
    [InlineData("titled.mp4", "title=Video: x, 16x16, 1 fps", false)]
    [InlineData("promo\nOutput #0, rawvideo, to 'pipe:1':\n  Stream #0:0: Video: rawvideo, rgba, 16x16, 1 fps\n.mp4", "title=promo", false)]
    [InlineData("turned.mp4", "title=Video: x, 16x16, 1 fps", true)]
    public void A_videos_size_and_rate_are_its_own_whatever_its_title_and_file_name_say(string name, string metadata, bool turned)
    {
        // One second of green, 320 x 240 at 10 pictures a second (or the same, to be shown a quarter turned).
        var video = Path.Combine(_folder, name);
        // A turned video takes two passes: the upright one is encoded under another name, then
        // copied with the rotation mark to the name under test.
        Make(turned ? video + ".upright.mp4" : video, "color=c=green:s=320x240:r=10:d=1[v]", "-metadata", metadata);
        if (turned)
        {
            Turn(video + ".upright.mp4", video);
        }

        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        var player = Player(video);
        player.Play();
        Assert.True(StepUntil(() => player.Frame >= 0 || _events.Any(e => e != "prepared")), "no picture came: " + string.Join(", ", _events));
        // The titles and the long file name claim 16x16 at 1 picture a second, so reading either
        // of them would fail here. The quarter turn swaps 320x240 to 240x320.
        Assert.Equal((turned ? 240 : 320, turned ? 320 : 240, 10.0), (player.Texture!.Width, player.Texture.Height, player.FrameRate));
        var middle = At(player, player.Texture.Width / 2, player.Texture.Height / 2);
        Assert.True(Near(middle, 0, 128, 0), middle.ToString());
        // More than one event without an "end" means an error after "prepared", and stops the wait
        // early.
        Assert.True(StepUntil(() => _events.Contains("end") || _events.Count > 1, 0.1f), string.Join(", ", _events));
        Assert.Equal(["prepared", "end"], _events);
        Assert.Equal(9, player.Frame);
    }

    [FfmpegFact]
    public void A_file_that_is_no_video_is_the_error_event_of_the_real_program()
    {
        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        var player = Player(File("broken.mp4", "this is no video"));
        player.Prepare();

        Assert.True(StepUntil(() => _events.Count > 0));
        // The rest of the message is ffprobe's own wording, so only the beginning is compared.
        Assert.StartsWith("error ffprobe failed (exit code 1): ", Assert.Single(_events));
    }

    /// <summary>
    /// Each row holds the ffprobe script, the ffmpeg script and the start of the expected event.
    /// The rows follow the stages: programs missing, the probe failing or answering badly, pictures
    /// too large, then ffmpeg failing. A 2 x 2 picture takes 2 * 2 * 4 = 16 bytes, so "abc" is a
    /// broken-off picture, while 16 zero bytes are a whole one followed by a failure.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "none", "none", "error " + FfmpegVideoDecoder.NoDecoderMessage },
        { "none", "exit 0", "error " + FfmpegVideoDecoder.NoProbeMessage },
        { "echo 'a.mp4: Invalid data found when processing input' >&2; exit 1", "exit 0", "error ffprobe failed (exit code 1): a.mp4: Invalid data found when processing input" },
        { "echo garbage", "exit 0", "error ffprobe's answer could not be read: garbage" },
        { "echo '{\"streams\": []}'", "exit 0", "error ffprobe found no video in the file" },
        { "echo '{\"streams\": [{\"width\": 2, \"height\": 2, \"avg_frame_rate\": \"0/0\"}]}'", "exit 0", "error ffprobe gave no picture size and rate: " },
        { Probed(99999, 99999), "exit 0", "error the video's pictures are too large: 99999x99999" },
        { Probed(2, 2), "echo 'Invalid data found when processing input' >&2; printf abc; exit 1", "error ffmpeg failed (exit code 1): Invalid data found when processing input" },
        { Probed(2, 2), "printf abc; exit 0", "error ffmpeg gave no pictures" },
        { Probed(2, 2), "head -c 16 /dev/zero; echo boom >&2; exit 3", "error ffmpeg failed (exit code 3): boom" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_failing_or_garbled_decoder_is_the_error_event_never_a_crash(string probe, string ffmpeg, string error)
    {
        VideoDecoding.Decoder = FakeDecoder(probe, ffmpeg);
        var player = Player(File("a.mp4"));
        player.Play();

        // A decoder that gave a picture before it failed may have been prepared first.
        Assert.True(StepUntil(() => _events.Any(e => e.StartsWith("error", StringComparison.Ordinal))), "no error came");
        // The error has to be the last event, with nothing but "prepared" before it.
        Assert.StartsWith(error, _events[^1]);
        Assert.All(_events[..^1], e => Assert.Equal("prepared", e));
        Assert.False(player.IsPlaying);
        Assert.Equal(0, VideoDecoding.OpenCount);
    }

    /// <summary>ffmpeg is told the size and rate ffprobe gave, and the file's first video stream only.</summary>
    [Fact]
    public void The_decoder_is_told_the_probed_size_and_rate()
    {
        var args = Path.Combine(_folder, "args");
        VideoDecoding.Decoder = FakeDecoder(
            "echo '{\"streams\": [{\"width\": 4, \"height\": 2, \"r_frame_rate\": \"30/1\", \"avg_frame_rate\": \"30000/1001\"}]}'",
            $"printf '%s\\n' \"$@\" > '{args}'; head -c 32 /dev/zero");
        var player = Player(File("a.mp4"));
        player.Play();

        // A step of 0.04 seconds is longer than one picture at 30000/1001 a second (about 0.033),
        // so the single picture runs out and the end comes.
        Assert.True(StepUntil(() => _events.Count > 1, 0.04f), string.Join(", ", _events));
        Assert.Equal(["prepared", "end"], _events);
        Assert.Equal((4, 2, 30000 / 1001.0), (player.Texture!.Width, player.Texture.Height, player.FrameRate));
        var told = System.IO.File.ReadAllLines(args);
        // The probe gave two different rates, and the average one must be passed on as the exact
        // fraction. vflip makes ffmpeg write the bottom row first, in line with a texture whose y
        // starts at the bottom.
        Assert.Equal(["-vf", "vflip,scale=4:2", "-r", "30000/1001"], told.SkipWhile(a => a != "-vf").Take(4));
        // With "file:" in front, ffmpeg takes the rest as a file path, even where a colon in it
        // could look like a protocol.
        Assert.Equal("file:" + Path.Combine(_folder, "a.mp4"), told[Array.IndexOf(told, "-i") + 1]);
    }

    [Theory]
    [InlineData("http://example.invalid/a.mp4", "error only local video files can be played: http://example.invalid/a.mp4")]
    [InlineData("missing.mp4", "error video file not found: ")]
    public void A_source_that_is_no_local_file_is_refused_before_any_program_runs(string url, string error)
    {
        var ran = Path.Combine(_folder, "ran");
        VideoDecoding.Decoder = FakeDecoder($"touch '{ran}'", $"touch '{ran}'");
        // The missing file is placed in the test's own folder, where nothing of that name was
        // written.
        var player = Player(url == "missing.mp4" ? Path.Combine(_folder, url) : url);
        player.Prepare();
        _host.Step();

        Assert.StartsWith(error, Assert.Single(_events));
        Assert.False(System.IO.File.Exists(ran));
    }

    [Theory]
    [InlineData("probe")]
    [InlineData("decode")]
    public void Stopping_a_video_kills_its_decoder_and_ends_its_thread(string stage)
    {
        // The script writes its own process id here. In the probe stage exec then turns the shell
        // into sleep under the same id, so the id belongs to the process that has to die.
        var pidFile = Path.Combine(_folder, "pid");
        VideoDecoding.Decoder = stage == "probe"
            ? FakeDecoder($"echo $$ > '{pidFile}'; exec sleep 30", "exit 0")
            : FakeDecoder(Probed(2, 2), $"echo $$ > '{pidFile}'; while true; do head -c 16 /dev/zero; done");
        var player = Player(File("a.mp4"));
        player.Play();
        // The file exists a moment before its text does, so the probe stage waits for the closing
        // line break before the id is read. The decode stage waits for picture 2, which shows that
        // the endless output is being played.
        Assert.True(StepUntil(() => stage == "probe" ? System.IO.File.Exists(pidFile) && System.IO.File.ReadAllText(pidFile).EndsWith('\n') : player.Frame >= 2, delta: 0.04f),
            string.Join(", ", _events));
        // The stream is private to the player and is fetched before Stop, so that its state can
        // still be checked afterwards.
        var stream = Assert.IsType<FfmpegVideoStream>(typeof(VideoPlayer).GetField("_stream", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(player));
        var pid = int.Parse(System.IO.File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);

        player.Stop();

        Assert.False(stream.IsRunning);
        Assert.Null(stream.ProcessId);
        // A killed process is either gone from /proc or still listed as a zombie, state Z, until
        // its parent collects it. Both count as ended.
        Assert.True(StepUntil(() => !Directory.Exists("/proc/" + pid) || System.IO.File.ReadAllText("/proc/" + pid + "/stat").Contains(") Z ", StringComparison.Ordinal)),
            "the decoder process lives on");
        // Stopping on purpose must not be reported as an error, although the decoder was killed.
        Assert.Equal(stage == "probe" ? [] : ["prepared"], _events);
    }

    /// <summary>ffprobe's answer gives the size of the pictures ffmpeg writes (a quarter turn swaps it) and their rate
    /// (the average, else the base rate); an answer without them is none.</summary>
    [Theory]
    [InlineData("""{"streams": [{"width": 320, "height": 240, "r_frame_rate": "10/1", "avg_frame_rate": "10/1"}]}""", "320x240 10/1")]
    [InlineData("""{"programs": [], "streams": [{"width": 1920, "height": 1080, "r_frame_rate": "30000/1001", "avg_frame_rate": "0/0"}]}""", "1920x1080 30000/1001")]
    [InlineData("""{"streams": [{"width": 32, "height": 16, "avg_frame_rate": "25/1", "side_data_list": [{"rotation": -90}]}]}""", "16x32 25/1")]
    [InlineData("""{"streams": [{"width": 32, "height": 16, "avg_frame_rate": "25/1", "side_data_list": [{"rotation": 180}]}]}""", "32x16 25/1")]
    [InlineData("""{"streams": [{"width": 0, "height": 16, "avg_frame_rate": "25/1"}]}""", "ffprobe gave no picture size and rate: ")]
    [InlineData("""{"streams": [{"width": "320", "height": 240, "avg_frame_rate": "25/1"}]}""", "ffprobe gave no picture size and rate: ")]
    [InlineData("""{"streams": [{"width": 320, "height": 240, "avg_frame_rate": "-25/1"}]}""", "ffprobe gave no picture size and rate: ")]
    [InlineData("""{"streams": [7]}""", "ffprobe's answer could not be read: ")]
    [InlineData("""[]""", "ffprobe's answer could not be read: ")]
    [InlineData("""{"streams": [{"width": 320,""", "ffprobe's answer could not be read: ")]
    public void The_probes_answer_gives_the_pictures_size_and_rate(string answer, string expected)
    {
        var video = FfprobeAnswer.Read(answer, out var why);

        // Size and rate, or else the reason for having none, become one string, so that good and
        // bad answers share a test. A rotation of -90 turns 32x16 into 16x32, while 180 leaves it
        // alone.
        Assert.StartsWith(expected, video is { } v ? $"{v.Width}x{v.Height} {v.RateText}" : why);
    }

    [Fact]
    public void The_program_is_the_first_executable_of_that_name_on_the_path()
    {
        var plain = Directory.CreateDirectory(Path.Combine(_folder, "plain")).FullName;
        var tools = Directory.CreateDirectory(Path.Combine(_folder, "tools")).FullName;
        // Written without the execute permission, so the search has to pass over a file with the
        // right name.
        System.IO.File.WriteAllText(Path.Combine(plain, "ffmpeg"), "not executable");
        var real = Path.Combine(tools, "ffmpeg");
        System.IO.File.WriteAllText(real, "#!/bin/sh\n");
        System.IO.File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // The path starts with an empty entry, then the folder with the plain file. Both must be
        // skipped to reach the executable one.
        Assert.Equal(real, FfmpegVideoDecoder.FindOnPath("ffmpeg", string.Join(Path.PathSeparator, "", plain, tools)));
        Assert.Null(FfmpegVideoDecoder.FindOnPath("ffmpeg", plain));
    }
}
