using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Timed input for scripted runs (the app's <c>--script FILE</c> option, smoke scenes, tests), layered over the
/// device input. The text has one entry a line; blank lines and lines starting with '#' are ignored.
/// Coordinates are window pixels from the top-left corner, as in a screenshot.
/// <code>
/// frame 30 click 640 360            an event in frame 30 (Time.FrameCount; the first frame of a run is 1)
/// wait until scene Map              waits until the scene is active and no scene load is pending ("Stage_*": any
///                                   scene whose name starts so)
/// wait until object Popup Name      waits until an active object of that name is there (a name may hold spaces;
///                                   active in the hierarchy, drawn or not: moved off the screen or shrunk to
///                                   nothing, it still counts)
/// wait until no object Popup Name   waits until none is
/// wait 30                           waits 30 frames
/// +20 click 640 360                 an event 20 frames after the last wait ended (the start, before any wait: a
///                                   "+N" line that comes before an earlier "frame N" line is pointed out in the log)
/// timeout 90                        later waits give up after 90 real seconds (60 unless set)
/// </code>
/// A wait starts once every event before it has played: a long run of taps holds back the wait that follows it.
/// The events:
/// <code>
/// click 640 360            left press, released the next frame (down 640 360 / up 640 360 / move 700 360)
/// rclick 640 360           the same with the right button (rdown, rup)
/// drag 100 100 300 100 10  left press at the first point, moves to the second over 10 frames, then lets go
/// rdrag 100 100 300 100 10 a right-button drag: a two-finger drag
/// path 4 100 100 300 100 300 200   a drag along the points, 4 frames from one point to the next
/// scrub 400 150 800 250 6 60       a drag back and forth over the rectangle in 6 rows, 60 frames in all
/// taps 6 40 817 240 405 262        40 clicks, one every 6 frames, going round the points
/// pinch 640 360 120 10     Ctrl + left drag about (640, 360): the finger gap widens by 2 x 120 pixels
/// wheel 1                  wheel ticks (positive: away from the user; a pinch that widens)
/// key Escape               press, released the next frame (keydown / keyup hold and let go)
/// text hello world         typed characters
/// touch 0 down 640 360     a touch-screen finger (touch 0 move x y, touch 0 up)
/// drop /tmp/a picture.png  a file dropped onto the window (the rest of the line is its path)
/// shot map                 a screenshot of this frame, "map.png" in the run's screenshot folder
/// quit                     ends the run
/// </code>
/// An event line ending in "if object NAME" (or "if no object NAME") plays only when that holds at its frame, as
/// in <c>+0 click 624 493 if object Message Popup</c> for a popup that may come.
/// A line that cannot be read is logged as an error with its number and skipped (what it held written with its control
/// characters escaped, <see cref="EngineLog.Printable"/>). A wait that is not met in time
/// is logged as an error; the script then stops and the run ends.
/// A script is at most <see cref="MaxBytes"/> long and <see cref="MaxLines"/> lines; what is beyond is not read, and
/// the line where the limit falls is an error. Frame numbers go up to <see cref="MaxFrame"/>, one event line spans
/// at most <see cref="MaxEventFrames"/> frames, and a script holds at most <see cref="MaxEvents"/> events: a line
/// beyond them is an error as well.
/// </summary>
public sealed partial class InputScript : IInputSource
{
    /// <summary>Real seconds a wait may take unless a "timeout" line says otherwise.</summary>
    public const double DefaultTimeoutSeconds = 60;

    /// <summary>The most a script may hold: bytes of a file (characters of a text), lines, the frame of an event
    /// ("frame N", "+N"), the frames one event line spans (a drag, a path, a scrub, taps, a pinch) and events.</summary>
    public const int MaxBytes = 1024 * 1024;

    public const int MaxLines = 20_000;

    public const int MaxFrame = 10_000_000;

    public const int MaxEventFrames = 100_000;

    public const int MaxEvents = 500_000;

    private readonly List<Segment> _segments = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    // When the current wait started, on the clock of the time that really passes (a test host's: its steps).
    private float _waitSince;
    private string _source = "input script";
    private ScriptWait? _condition;
    private Vector2 _pointer;
    private bool _pointerSet;
    private string _text = "";
    private readonly List<string> _dropped = new();
    private float _wheel;
    private int _segment;
    private int _next;
    private int _anchor;
    private bool _waiting;
    private int _waitStart;
    private int _events;
    // The "frame N" line of the latest frame so far (a "+N" line before any wait counts from the start as well).
    private (int Line, int Frame) _latestFrameLine = (0, -1);

    /// <summary>The frame of the last event of the script as far as it is known: that of a script without waits,
    /// else the frame the events up to the first wait end.</summary>
    public int LastFrame => _segments.Count == 0 || _segments[0].Events.Count == 0 ? 0 : _anchor + _segments[0].Events[^1].Offset;

    /// <summary>Every event has played (or the script gave up on a wait).</summary>
    public bool Finished => _segment >= _segments.Count;

    /// <summary>A wait was not met in time and the script stopped there.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The lines that could not be read, each as "line N: why".</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The number of events the script holds.</summary>
    public int EventCount => _segments.Sum(s => s.Events.Count);

    /// <summary>The number of waits the script holds.</summary>
    public int WaitCount => _segments.Count(s => s.Wait is not null);

    /// <summary>Reads a script; <paramref name="frameOffset"/> is added to every frame number.</summary>
    public static InputScript Parse(string text, int frameOffset = 0, string source = "input script") =>
        Parse(text, frameOffset, source, text.Length > MaxBytes);

    /// <summary>Reads a script; <paramref name="cut"/> says that the text stopped at <see cref="MaxBytes"/> and its
    /// last line is not whole.</summary>
    private static InputScript Parse(string text, int frameOffset, string source, bool cut)
    {
        var script = new InputScript { _source = EngineLog.Printable(source), _anchor = frameOffset };
        script._segments.Add(new Segment(null, 0));
        var timeout = DefaultTimeoutSeconds;
        var lines = (text.Length > MaxBytes ? text[..MaxBytes] : text).Split('\n');
        var whole = cut ? lines.Length - 1 : lines.Length;
        for (var i = 0; i < whole; i++)
        {
            if (i == MaxLines)
            {
                script.Refuse(i + 1, "a script holds at most " + MaxLines + " lines; the rest is not read", skipped: false);
                whole = -1;
                break;
            }

            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var before = script._segments[^1].Events.Count;
            try
            {
                script.ParseLine(line, i + 1, ref timeout);
            }
            catch (FormatException e)
            {
                // A line plays whole or not at all: what it had added before it failed goes.
                var events = script._segments[^1].Events;
                if (events.Count > before)
                {
                    script._events -= events.Count - before;
                    events.RemoveRange(before, events.Count - before);
                }

                script.Refuse(i + 1, e.Message);
            }
        }

        if (cut && whole >= 0)
        {
            script.Refuse(whole + 1, "a script is at most " + MaxBytes + " bytes long; the rest is not read", skipped: false);
        }

        foreach (var segment in script._segments)
        {
            segment.Order();
        }

        return script;
    }

    /// <summary>Reads a script file (no more than <see cref="MaxBytes"/> of it) and layers it over the device input.
    /// An unreadable file is logged and answered null.</summary>
    public static InputScript? PlayFile(string path)
    {
        string text;
        bool cut;
        try
        {
            (text, cut) = ReadAtMost(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("cannot read input script " + EngineLog.Printable(path) + ": " + EngineLog.Printable(e.Message));
            return null;
        }

        var script = Parse(text, 0, path, cut);
        Input.AddLayer(script);
        EngineLog.Log(script.WaitCount == 0
            ? $"input script {script._source}: {script.EventCount} events up to frame {script.LastFrame}"
            : $"input script {script._source}: {script.EventCount} events and {script.WaitCount} waits");
        return script;
    }

    /// <summary>The text of the first <paramref name="limit"/> bytes of a file (a device that never ends, too), and
    /// whether the file goes on beyond them.</summary>
    private static (string Text, bool Cut) ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[limit + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        var cut = length > limit;
        return (new System.Text.UTF8Encoding(false).GetString(buffer, 0, cut ? limit : length), cut);
    }

    // What the line held is written escaped: a binary file's control bytes never reach a log line as they are.
    private void Refuse(int line, string why, bool skipped = true)
    {
        why = EngineLog.Printable(why);
        Errors.Add($"line {line}: {why}");
        EngineLog.Error($"{_source} line {line}: {why}" + (skipped ? "; line skipped" : ""));
    }

    /// <summary>Reads a script whose frame numbers count from the current frame, and layers it over the input.</summary>
    public static InputScript Play(string text)
    {
        var script = Parse(text, Time.FrameCount);
        Input.AddLayer(script);
        return script;
    }

    public void Fill(InputFrame frame)
    {
        Advance();
        if (_pointerSet)
        {
            frame.MousePosition = _pointer;
        }

        frame.Add(_buttons, _keys, _text, new Vector2(0f, _wheel), _touches);
        frame.DroppedFiles.AddRange(_dropped);
        _dropped.Clear();
        _text = "";
        _wheel = 0f;
        frame.HasTouchDevice |= _touches.Count > 0;
    }

    /// <summary>Plays the events that are due and moves past the waits that are met, in order.</summary>
    private void Advance()
    {
        var now = Time.FrameCount;
        while (_segment < _segments.Count)
        {
            var segment = _segments[_segment];
            if (_waiting)
            {
                if (!WaitMet(segment.Wait!, now))
                {
                    return;
                }

                if (segment.Wait!.Frames == 0)
                {
                    EngineLog.Warning($"{_source} line {segment.Line}: \"{EngineLog.Printable(segment.Wait.Text)}\" met in frame {now}");
                }

                _waiting = false;
                _anchor = now;
                _next = 0;
            }

            while (_next < segment.Events.Count && _anchor + segment.Events[_next].Offset <= now)
            {
                segment.Events[_next++].Act(this);
                if (_segment >= _segments.Count)
                {
                    return; // the event ended the script
                }
            }

            if (_next < segment.Events.Count)
            {
                return;
            }

            // Every event of this part has played: the next part's wait starts now.
            _segment++;
            _waiting = true;
            _waitStart = now;
            _waitSince = Time.WallTimeSinceStartup;
        }
    }

    private bool WaitMet(ScriptWait wait, int now)
    {
        if (wait.Frames > 0)
        {
            return now - _waitStart >= wait.Frames;
        }

        if (wait.Holds())
        {
            return true;
        }

        if (Time.WallTimeSinceStartup - _waitSince > wait.TimeoutSeconds)
        {
            EngineLog.Error($"{_source} line {_segments[_segment].Line}: \"{EngineLog.Printable(wait.Text)}\" was not met within {wait.TimeoutSeconds:0.#} s " +
                            $"(scene {EngineScenes.ActiveSceneName}, frame {now}); the script stops");
            Stop();
        }

        return false;
    }

    /// <summary>Lets go of everything held, plays nothing more, and ends the run.</summary>
    private void Stop()
    {
        GaveUp = true;
        _segment = _segments.Count;
        Array.Clear(_buttons);
        _keys.Clear();
        _touches.Clear();
        AppPlatform.Quit();
    }

    /// <summary>The events after one wait (the first part has none), with their frames counted from the frame the
    /// wait ended.</summary>
    private sealed class Segment(ScriptWait? wait, int line)
    {
        public ScriptWait? Wait { get; } = wait;

        public int Line { get; } = line;

        public List<(int Offset, Action<InputScript> Act)> Events { get; private set; } = new();

        /// <summary>Sorts the events by frame; events of one frame keep the order of their lines.</summary>
        public void Order() => Events = Events.OrderBy(e => e.Offset).ToList();
    }
}
