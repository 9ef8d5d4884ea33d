/*
 * Exercises InputScript from both ends: what a played script does to Input frame by frame, and
 * what the parser reports for lines it will not take. The playing tests install HeadlessInput on a
 * fresh host, start the script, then step the host and note the frames in which a key or button
 * goes down. The parsing tests mostly need no frames and read Errors, EventCount and the host's
 * log. Frame arithmetic is the thread through both: "frame N" counts from the start, "+N" from the
 * start or from the frame in which the last wait was met.
 */
using System.Numerics;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class InputScriptWaitTests
{
    [Fact]
    public void Events_after_a_wait_count_their_frames_from_the_frame_the_wait_was_met()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        EngineScenes.Register("Hub", _ => { });
        // Two waits on conditions and one on a frame count, each followed by an event counted from
        // it. Neither the click nor the space key may come before the scene or object it waits for
        // exists.
        var script = InputScript.Play("frame 1 key Escape\nwait until scene Hub\n+2 click 100 20\nwait until object Popup\n+0 key Space\nwait 3\n+1 quit");
        var clicks = new List<int>();
        var spaces = new List<int>();
        // A press shows as "down" only in its own frame, so this must run after each step in which
        // a press could fall.
        void Watch()
        {
            if (Input.GetMouseButtonDown(0))
            {
                clicks.Add(Time.FrameCount);
            }

            if (Input.GetKeyDown(KeyCode.Space))
            {
                spaces.Add(Time.FrameCount);
            }
        }

        for (var i = 0; i < 5; i++)
        {
            host.Step();
            Watch();
        }

        Assert.Empty(clicks); // the scene is not there yet
        EngineScenes.LoadNow("Hub");
        // The scene is loaded between frames, so the wait is met in the next one: loaded after
        // frame 5, it is met in frame 6 and "+2" clicks in frame 8.
        var loaded = Time.FrameCount + 1;
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            Watch();
        }

        Assert.Equal([loaded + 2], clicks);
        Assert.Empty(spaces);
        new SceneObject("Popup");
        host.Step();
        Watch();
        // The frame just stepped is the one that met the object wait, and "+0" plays in that same
        // frame.
        var shown = Time.FrameCount;
        // "wait 3" and then "+1" put the quit four frames after the popup, within these five.
        host.Step(5);
        Assert.Equal([shown], spaces);
        Assert.True(script.Finished);
        Assert.True(GameLoop.QuitRequested);
        Assert.False(script.GaveUp);
    }

    [Fact]
    public void A_wait_that_is_never_met_gives_up_with_its_line_and_ends_the_run()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        var script = InputScript.Play("timeout 0.1\nframe 1 down 10 10\nwait until scene Nowhere\n+1 click 5 5");
        host.Step(2); // the wait began in frame 1
        // A machine that stalls between frames gives a wait no less time: the wait counts the host's clock, on which
        // two frames of a thirtieth of a second passed since it began.
        Thread.Sleep(150);
        host.Step();
        // Two frames of a thirtieth of a second make about 0.067 s, still under the timeout of 0.1
        // s. The two steps below bring it to about 0.133 s.
        Assert.False(script.GaveUp);
        // The button pressed before the wait stays held while the script waits; only giving up
        // releases it.
        Assert.True(Input.GetMouseButton(0));
        host.Step(2);

        Assert.True(script.GaveUp);
        Assert.True(GameLoop.QuitRequested);
        Assert.False(Input.GetMouseButton(0)); // nothing stays held
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("line 3: \"wait until scene Nowhere\" was not met within 0.1 s", error);
    }

    [Fact]
    public void A_wait_for_an_object_to_come_to_rest_ends_once_it_has_moved_and_held_its_place()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        // The card exists and is motionless from the start, so a wait that looked only for
        // stillness would end at once.
        var card = new SceneObject("Card") { Position = new Vector3(0f, -800f, 0f) };
        var script = InputScript.Play("wait until still Card\n+0 key Space");
        var pressed = new List<int>();
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                if (Input.GetKeyDown(KeyCode.Space))
                {
                    pressed.Add(Time.FrameCount);
                }
            }
        }

        // Parked where it waits to fly in: standing still, but it has not come anywhere yet.
        Run(10);
        Assert.Empty(pressed);

        // It flies in over a few frames, then stays.
        for (var y = -600f; y <= 0f; y += 200f)
        {
            // One move before each frame, at y = -600, -400, -200 and 0, so no two frames of the
            // flight show the same place.
            card.Position = new Vector3(0f, y, 0f);
            Run(1);
        }

        // The last frame in which the card's place changed; the still frames are counted from
        // here.
        var landed = Time.FrameCount;
        Run(10);
        Assert.Single(pressed);
        // The key comes in the frame the wait ends, so its distance from the landing measures the
        // wait; two frames of slack are allowed.
        Assert.InRange(pressed[0] - landed, ScriptWait.StillFrames, ScriptWait.StillFrames + 2);
        Assert.True(script.Finished);
    }

    [Fact]
    public void An_event_with_a_condition_plays_only_while_its_object_is_there()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        // The condition is tested when the event falls due, not when the script is read: no Popup
        // exists yet at this point, and the event of frame 4 still plays.
        InputScript.Play("frame 2 key Space if object Popup\nframe 4 key Space if object Popup\nframe 6 key Space if no object Popup");
        var seen = new List<int>();
        for (var i = 1; i <= 7; i++)
        {
            // Created before the third step, the object is missing in frame 2 and present in
            // frames 4 and 6. Frame 6 asks for its absence, so only frame 4 presses the key.
            if (i == 3)
            {
                new SceneObject("Popup");
            }

            host.Step();
            if (Input.GetKeyDown(KeyCode.Space))
            {
                seen.Add(Time.FrameCount);
            }
        }

        Assert.Equal([4], seen);
    }

    [Fact]
    public void Path_and_scrub_hold_the_button_along_their_points_and_let_go_after_the_last()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        InputScript.Play("frame 1 path 2 0 0 100 0 100 50\nframe 10 scrub 0 0 100 20 2 8");
        var points = new List<(Vector2 At, bool Held)>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            // Scripts count y from the top and Input from the bottom, so y is turned back here to
            // compare with the numbers in the script.
            points.Add((new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y), Input.GetMouseButton(0)));
        }

        // path: pressed at (0, 0), two frames to each next point, let go in frame 6.
        Assert.Equal([(new(0, 0), true), (new(50, 0), true), (new(100, 0), true), (new(100, 25), true), (new(100, 50), true), (new(100, 50), false)], points[..6]);
        // scrub: the first row left to right, down to the second, which runs right to left.
        var scrub = points[9..].TakeWhile(p => p.Held).Select(p => p.At).ToList();
        // Index 9 is frame 10, where the scrub starts, and the list ends at the first frame with
        // the button up: seven held frames.
        Assert.Equal([new(0, 0), new(50, 0), new(100, 0), new(100, 10), new(100, 20), new(50, 20), new(0, 20)], scrub);
    }

    [Fact]
    public void A_scene_name_ending_in_a_star_stands_for_every_scene_it_starts_and_taps_go_round_their_points()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        EngineScenes.Register("Stage_02", _ => { });
        EngineScenes.Register("Stages", _ => { });
        // "taps 3 4" means four taps, three frames apart; with two points given, the third tap
        // returns to the first point.
        var script = InputScript.Play("wait until scene Stage_*\n+0 taps 3 4 10 10 20 20");
        var clicks = new List<(int Frame, Vector2 At)>();
        // "Stages" shares the letters "Stage" but lacks the underscore before the star, so it must
        // not end the wait.
        EngineScenes.LoadNow("Stages");
        host.Step(3);
        Assert.False(script.Finished);
        EngineScenes.LoadNow("Stage_02");
        for (var i = 0; i < 14; i++)
        {
            host.Step();
            if (Input.GetMouseButtonDown(0))
            {
                clicks.Add((Time.FrameCount, new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y)));
            }
        }

        var first = clicks[0].Frame;
        // Frames are compared relative to the first tap, so the check does not depend on when the
        // wait was met: taps fall at 0, 3, 6 and 9.
        Assert.Equal([(first, new(10, 10)), (first + 3, new(20, 20)), (first + 6, new(10, 10)), (first + 9, new(20, 20))], clicks);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// Each row is a line the parser must refuse, with a part of the reason it gives: unknown
    /// forms, missing arguments, numbers out of range and a shot name with a path in it.
    /// </summary>
    [Theory]
    [InlineData("+1 taps 1 5 10 10", "taps needs at least 2 frames between taps")]
    [InlineData("wait for scene Map", "expected \"wait N\"")]
    [InlineData("wait until scene", "expected \"wait N\"")]
    [InlineData("wait until object", "expected \"wait N\"")]
    [InlineData("timeout soon", "expected \"timeout SECONDS\"")]
    [InlineData("+x click 1 1", "not a whole number: x")]
    [InlineData("+5", "expected \"+N VERB ...\"")]
    [InlineData("+-2 click 1 1", "+N takes a frame count of 0 or more")]
    [InlineData("+1 path 0 0 0 1 1", "path needs frames per step")]
    [InlineData("+1 scrub 0 0 10 10 0 5", "scrub needs at least one row")]
    [InlineData("+1 shot ../map", "shot needs one name")]
    [InlineData("+1 click 1 1 if scene Map", "an event plays only \"if object NAME\"")]
    [InlineData("later click 1 1", "expected \"frame N VERB ...\", \"+N VERB ...\", \"wait ...\"")]
    public void A_bad_line_is_reported_with_its_number_and_skipped(string line, string why)
    {
        using var host = new TestHost();
        // The bad line sits between two good ones, so that both its number and the reading of the
        // rest can be checked.
        var script = InputScript.Parse("frame 1 click 1 1\n" + line + "\n+1 click 2 2");

        var error = Assert.Single(script.Errors);
        Assert.StartsWith("line 2: ", error);
        Assert.Contains(why, error);
        Assert.Contains("line 2: ", Assert.Single(host.Log.Errors));
        // A click makes two events, press and release. Four events mean both good lines were kept
        // and the bad one added nothing.
        Assert.Equal(4, script.EventCount);
    }

    [Theory]
    [InlineData("frame 100 down 850 345\n+0 shot test", "line 2: \"+0 shot test\" counts from the start of the script (there is no wait before it): it plays in frame 0, before line 1 (frame 100)")]
    [InlineData("frame 30 click 1 1\nframe 100 click 1 1\nframe 40 click 1 1\n+60 shot test", "line 4: \"+60 shot test\" counts from the start of the script (there is no wait before it): it plays in frame 60, before line 2 (frame 100)")]
    [InlineData("frame 10 click 1 1\n+10 shot test", null)]
    [InlineData("frame 100 click 1 1\nwait 5\n+0 shot test", null)]
    public void A_count_from_the_start_that_lands_before_an_earlier_frame_line_is_pointed_out(string text, string? warning)
    {
        using var host = new TestHost();
        var script = InputScript.Parse(text);

        // Such a line is only warned about; it is no error.
        Assert.Empty(script.Errors);
        if (warning is null)
        {
            Assert.Empty(host.Log.Messages(LogLevel.Warning));
        }
        else
        {
            Assert.EndsWith(warning, Assert.Single(host.Log.Messages(LogLevel.Warning)));
        }
    }

    [Fact]
    public void Frame_numbers_after_a_wait_are_refused()
    {
        using var host = new TestHost();
        // Once a wait has been read, only counts relative to it are accepted, even if the wait is
        // a fixed number of frames.
        var script = InputScript.Parse("wait 5\nframe 30 click 1 1");

        Assert.Contains("a wait has passed: write \"+N VERB ...\"", Assert.Single(script.Errors));
    }

    /// <summary>
    /// The limit holds for the whole span of a line, not for each number in it: "path 50001" with
    /// two steps spans 100002 frames, and 100000 x 100000 is 10000000000, more than a 32-bit
    /// integer holds. The start frame has its own limit, with 10000001 one past it.
    /// </summary>
    [Theory]
    [InlineData("+1 scrub 400 150 800 250 2147483647 2147483647", "an event line spans at most 100000 frames")]
    [InlineData("+1 scrub 400 150 800 250 6 100001", "an event line spans at most 100000 frames")]
    [InlineData("+1 scrub 400 150 800 250 100000 100000", "an event line spans at most 100000 frames")]
    [InlineData("+1 drag 100 100 300 100 2147483647", "an event line spans at most 100000 frames")]
    [InlineData("+1 rdrag 100 100 300 100 100001", "an event line spans at most 100000 frames")]
    [InlineData("+1 path 2147483647 100 100 300 100", "an event line spans at most 100000 frames")]
    [InlineData("+1 path 50001 0 0 1 1 2 2", "an event line spans at most 100000 frames")]
    [InlineData("+1 taps 2 2147483647 10 10", "an event line spans at most 100000 frames")]
    [InlineData("+1 pinch 640 360 120 2147483647", "an event line spans at most 100000 frames")]
    [InlineData("+2147483647 click 1 1", "a frame number is at most 10000000")]
    [InlineData("+10000001 key Escape", "a frame number is at most 10000000")]
    public void A_line_beyond_the_limits_of_a_script_is_reported_and_adds_nothing(string line, string why)
    {
        using var host = new TestHost();
        var script = InputScript.Parse("frame 1 click 1 1\n" + line + "\n+1 click 2 2");

        var error = Assert.Single(script.Errors);
        Assert.StartsWith("line 2: ", error);
        Assert.Contains(why, error);
        // The two clicks around the line give these four events; a line over a limit is dropped
        // whole, not shortened.
        Assert.Equal(4, script.EventCount);
    }

    [Fact]
    public void A_script_stops_at_its_size_its_lines_and_its_events_with_the_line_where_each_falls()
    {
        using var host = new TestHost();

        // The events: each drag is 100002 of them, and the fifth would pass the script's limit.
        var drags = InputScript.Parse(string.Concat(Enumerable.Repeat("+0 drag 0 0 1 1 100000\n", 5)) + "+1 click 2 2");
        Assert.Equal(["line 5: a script holds at most 500000 events"], drags.Errors);
        // Four drags make 400008 events and a fifth would make 500010, so it is left out whole.
        // The click after it still fits and adds its two.
        Assert.Equal((4 * 100002) + 2, drags.EventCount);

        var lines = InputScript.Parse(string.Concat(Enumerable.Repeat("# a comment\n", InputScript.MaxLines)) + "frame 1 click 1 1\nframe 2 click 1 1");
        // Comment lines count towards the limit too. They use it up here, so the first click
        // already stands on the line after the last permitted one, and no event is read.
        Assert.Equal([$"line {InputScript.MaxLines + 1}: a script holds at most {InputScript.MaxLines} lines; the rest is not read"], lines.Errors);
        Assert.Equal(0, lines.EventCount);

        // A file longer than the limit: the lines before it play, the one it cuts does not, the rest is not read.
        var file = Path.Combine(host.RootFolder, "long.script");
        var head = "frame 1 click 1 1\n";
        File.WriteAllText(file, head + new string('#', InputScript.MaxBytes) + "\nframe 2 click 1 1\n");
        var cut = InputScript.PlayFile(file)!;
        Assert.Equal([$"line 2: a script is at most {InputScript.MaxBytes} bytes long; the rest is not read"], cut.Errors);
        Assert.Equal(2, cut.EventCount);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_device_that_never_ends_is_read_no_further_than_a_script_may_be(string device)
    {
        using var host = new TestHost();

        // These devices have no end, so the call returns only because reading stops at MaxBytes.
        var script = InputScript.PlayFile(device)!;

        // The size error is looked for at the end of the list, since the bytes read before the cut
        // may have caused errors of their own.
        Assert.Contains($"a script is at most {InputScript.MaxBytes} bytes long; the rest is not read", script.Errors[^1]);
    }

    /// <summary>A binary file given as a script: every byte it holds that is a control character reaches the error
    /// lines escaped, never as it is (an escape sequence would steer the terminal, a line break forge a line).</summary>
    [Theory]
    [InlineData("frame 1 cl\u001b[2Jick 1 2", "unknown event cl\\x1b[2Jick")]
    [InlineData("frame 1 key \u0007\u0000", "unknown key \\x07\\x00")]
    [InlineData("frame 1 click 1\u001f 2", "not a number: 1\\x1f")]
    [InlineData("frame 1 \u009b31m", "unknown event \\u009b31m")]
    public void The_control_bytes_of_a_line_reach_the_error_lines_escaped(string line, string expected)
    {
        using var host = new TestHost();

        // The source name holds a line break as well, because it is put in front of the logged
        // error and must be escaped like the line itself.
        var script = InputScript.Parse("frame 1 click 1 1\n" + line, source: "odd\nname.script");

        Assert.Contains(expected, Assert.Single(script.Errors), StringComparison.Ordinal);
        var error = Assert.Single(host.Log.Errors);
        Assert.StartsWith("odd\\nname.script line 2: ", error, StringComparison.Ordinal);
        // U+2028 and U+2029 break lines but are not control characters to char.IsControl, so they
        // are tested by name.
        Assert.DoesNotContain(error, c => char.IsControl(c) || c is '\u2028' or '\u2029');
    }

    [Fact]
    public void A_binary_script_file_and_a_wait_on_an_odd_name_log_no_control_byte()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        var file = Path.Combine(host.RootFolder, "binary.script");
        // Lines of every byte but the line break, each where the verb of an event stands, and a wait on a name of them.
        var lines = Enumerable.Range(0, 8).SelectMany(i => "frame 1 "u8.ToArray()
            .Concat(Enumerable.Range(32 * i, 32).Where(b => b != '\n').Select(b => (byte)b)).Append((byte)'\n'));
        // Written as bytes, not text, so that values which are not valid UTF-8 on their own reach
        // the reader unchanged. Eight lines of 32 values cover 0 to 255 without the line break.
        File.WriteAllBytes(file, [.. "frame 1 \u0085\u009b[0m\n"u8, .. lines, .. "+1 click 1 1\ntimeout 0.05\nwait until object \u001b]0;owned\u0007\n"u8]);

        var script = InputScript.PlayFile(file)!;
        // Four frames of a thirtieth of a second are enough to pass the timeout of 0.05 s, which
        // makes the script log the odd object name.
        host.Step(4);

        Assert.True(script.GaveUp);
        Assert.NotEmpty(script.Errors);
        Assert.Contains(host.Log.Errors, e => e.Contains("\"wait until object \\x1b]0;owned\\x07\" was not met", StringComparison.Ordinal));
        // Covers messages of every level, not just errors, so a name that slips into a warning
        // unescaped fails too.
        Assert.All(host.Log.Entries, e => Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        Assert.All(script.Errors, e => Assert.DoesNotContain(e, c => char.IsControl(c)));
    }
}
