using System.Globalization;
using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Timed input for scripted runs (the app's <c>--script FILE</c> option, smoke scenes, tests), layered over the
/// device input. The text has one event a line, <c>frame N VERB ARGUMENTS</c>; blank lines and lines starting with
/// '#' are ignored. N is the frame number (<see cref="Time.FrameCount"/>; the first frame of a run is 1).
/// Coordinates are window pixels from the top-left corner, as in a screenshot.
/// <code>
/// frame 30 click 640 360            left press at (640, 360) in frame 30, release in frame 31
/// frame 30 down 640 360             left button down there (up 640 360 lets it go)
/// frame 32 move 700 360             the pointer moves
/// frame 30 rclick 640 360           the same with the right button (rdown, rup)
/// frame 50 drag 100 100 300 100 10  left press at the first point, moves to the second over 10 frames, then lets go
/// frame 50 rdrag 100 100 300 100 10 a right-button drag: a two-finger drag
/// frame 50 pinch 640 360 120 10     Ctrl + left drag about (640, 360): the finger gap widens by 2 x 120 pixels
/// frame 60 wheel 1                  wheel ticks (positive: away from the user; a pinch that widens)
/// frame 70 key Escape               press in frame 70, release in frame 71 (keydown / keyup hold and let go)
/// frame 80 text hello world         typed characters
/// frame 90 touch 0 down 640 360     a touch-screen finger (touch 0 move x y, touch 0 up)
/// frame 95 drop /tmp/a picture.png   a file dropped onto the window (the rest of the line is its path)
/// </code>
/// A line that cannot be read is logged as an error with its number and skipped.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly List<(int Frame, Action<InputScript> Act)> _events = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private Vector2 _pointer;
    private bool _pointerSet;
    private string _text = "";
    private readonly List<string> _dropped = new();
    private float _wheel;
    private int _next;

    /// <summary>The frame of the last event of the script.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    public bool Finished => _next >= _events.Count;

    /// <summary>Reads a script; <paramref name="frameOffset"/> is added to every frame number.</summary>
    public static InputScript Parse(string text, int frameOffset = 0, string source = "input script")
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            try
            {
                script.ParseLine(line, frameOffset);
            }
            catch (FormatException e)
            {
                EngineLog.Error($"{source} line {i + 1}: {e.Message}; line skipped");
            }
        }

        // Stable: events of one frame keep the order of their lines.
        var ordered = script._events.OrderBy(e => e.Frame).ToList();
        script._events.Clear();
        script._events.AddRange(ordered);
        return script;
    }

    /// <summary>Reads a script file and layers it over the device input. An unreadable file is logged and
    /// answered null.</summary>
    public static InputScript? PlayFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("cannot read input script " + path + ": " + e.Message);
            return null;
        }

        var script = Parse(text, 0, path);
        Input.AddLayer(script);
        EngineLog.Log($"input script {path}: {script._events.Count} events up to frame {script.LastFrame}");
        return script;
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
        while (_next < _events.Count && _events[_next].Frame <= Time.FrameCount)
        {
            _events[_next++].Act(this);
        }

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

    private void At(int frame, Action<InputScript> act) => _events.Add((frame, act));

    private void Point(Vector2 topLeft)
    {
        _pointer = ToScreen(topLeft);
        _pointerSet = true;
    }

    private static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Screen.Height - topLeft.Y);

    private void ParseLine(string line, int offset)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0] != "frame")
        {
            throw new FormatException("expected \"frame N VERB ...\"");
        }

        var frame = Int(parts[1]) + offset;
        var verb = parts[2];
        var args = parts.Skip(3).ToArray();
        switch (verb)
        {
            case "click":
            case "rclick":
                {
                    var b = verb == "click" ? 0 : 1;
                    var p = PointArg(args, 0);
                    At(frame, s =>
                    {
                        s.Point(p);
                        s._buttons[b] = true;
                    });
                    At(frame + 1, s => s._buttons[b] = false);
                    break;
                }

            case "down":
            case "up":
            case "rdown":
            case "rup":
                {
                    var b = verb.StartsWith('r') ? 1 : 0;
                    var down = verb.EndsWith("down", StringComparison.Ordinal);
                    Vector2? p = args.Length >= 2 ? PointArg(args, 0) : null;
                    At(frame, s =>
                    {
                        if (p is { } q)
                        {
                            s.Point(q);
                        }

                        s._buttons[b] = down;
                    });
                    break;
                }

            case "move":
                {
                    var p = PointArg(args, 0);
                    At(frame, s => s.Point(p));
                    break;
                }

            case "drag":
            case "rdrag":
                {
                    var b = verb == "drag" ? 0 : 1;
                    var from = PointArg(args, 0);
                    var to = PointArg(args, 2);
                    var n = System.Math.Max(1, args.Length > 4 ? Int(args[4]) : 10);
                    Drag(frame, b, from, to, n, null);
                    break;
                }

            case "pinch":
                {
                    var centre = PointArg(args, 0);
                    var widen = args.Length > 2 ? Float(args[2]) : throw new FormatException("pinch needs x y distance [frames]");
                    var n = System.Math.Max(1, args.Length > 3 ? Int(args[3]) : 10);
                    Drag(frame, 0, centre, centre + new Vector2(widen, 0f), n, KeyCode.LeftControl);
                    break;
                }

            case "drop":
                {
                    var path = args.Length > 0 ? line[(line.IndexOf(" drop ", StringComparison.Ordinal) + 6)..].Trim()
                        : throw new FormatException("drop needs a file path");
                    At(frame, s => s._dropped.Add(Environment.ExpandEnvironmentVariables(path)));
                    break;
                }

            case "wheel":
                {
                    var ticks = args.Length > 0 ? Float(args[0]) : throw new FormatException("wheel needs a number of ticks");
                    At(frame, s => s._wheel += ticks);
                    break;
                }

            case "key":
            case "keydown":
            case "keyup":
                {
                    var key = args.Length > 0 && Enum.TryParse<KeyCode>(args[0], true, out var k) && k != KeyCode.None
                        ? k
                        : throw new FormatException("unknown key " + (args.Length > 0 ? args[0] : "(none)"));
                    if (verb != "keyup")
                    {
                        At(frame, s => s._keys.Add(key));
                    }

                    if (verb == "key")
                    {
                        At(frame + 1, s => s._keys.Remove(key));
                    }
                    else if (verb == "keyup")
                    {
                        At(frame, s => s._keys.Remove(key));
                    }

                    break;
                }

            case "text":
                {
                    var rest = line[(line.IndexOf("text", StringComparison.Ordinal) + 4)..].TrimStart();
                    At(frame, s => s._text += rest);
                    break;
                }

            case "touch":
                {
                    if (args.Length < 2)
                    {
                        throw new FormatException("touch needs a finger id and down, move or up");
                    }

                    var id = Int(args[0]);
                    switch (args[1])
                    {
                        case "down":
                        case "move":
                            {
                                var p = PointArg(args, 2);
                                At(frame, s => s._touches[id] = ToScreen(p));
                                break;
                            }

                        case "up":
                            At(frame, s => s._touches.Remove(id));
                            break;
                        default:
                            throw new FormatException("touch takes down, move or up, not " + args[1]);
                    }

                    break;
                }

            default:
                throw new FormatException("unknown event " + verb);
        }
    }

    private void Drag(int frame, int button, Vector2 from, Vector2 to, int frames, KeyCode? held)
    {
        At(frame, s =>
        {
            if (held is { } k)
            {
                s._keys.Add(k);
            }

            s.Point(from);
            s._buttons[button] = true;
        });
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            At(frame + i, s => s.Point(p));
        }

        At(frame + frames + 1, s =>
        {
            s._buttons[button] = false;
            if (held is { } k)
            {
                s._keys.Remove(k);
            }
        });
    }

    private static Vector2 PointArg(string[] args, int at) =>
        args.Length >= at + 2 ? new Vector2(Float(args[at]), Float(args[at + 1])) : throw new FormatException("expected x and y");

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("not a whole number: " + s);

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("not a number: " + s);
}
