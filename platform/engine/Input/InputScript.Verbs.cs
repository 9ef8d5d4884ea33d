/*
 * Turns script lines into segments of timed actions. ParseLine sorts a line by its first word: a
 * wait opens a new segment, a timeout changes the limit for later waits, and an event goes through
 * ParseEvent, which takes off a trailing condition, and ParseVerb, which checks the arguments and
 * hands closures to At. At appends them to the last segment, so one must exist before the first
 * event is parsed. Parsing leaves the pointer, buttons, keys and touches alone; the closures
 * change them when they play. Lines refused here throw FormatException.
 */
using System.Globalization;
using System.Numerics;

namespace Norvane.Engine;

/// <summary>The lines of an input script: waits, time-outs and the events with their verbs.</summary>
public sealed partial class InputScript
{
    /// <summary>
    /// The line must hold at least one word, since parts[0] is read unchecked. The timeout is
    /// passed by reference so that a "timeout" line affects the waits after it, while earlier waits
    /// keep the value they were parsed with.
    /// </summary>
    private void ParseLine(string line, int number, ref double timeout)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (parts[0])
        {
            case "wait":
                _segments.Add(new Segment(ScriptWait.Parse(parts[1..], timeout), number));
                return;
            case "timeout":
                timeout = parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0
                    ? seconds
                    : throw new FormatException("expected \"timeout SECONDS\"");
                return;
            case "frame":
                // More than one segment means a wait has been parsed, after which a frame counted
                // from the start has no fixed place.
                if (_segments.Count > 1)
                {
                    throw new FormatException("\"frame N\" counts from the start, which a wait has passed: write \"+N VERB ...\"");
                }

                if (parts.Length < 3)
                {
                    throw new FormatException("expected \"frame N VERB ...\"");
                }

                var at = FrameNumber(parts[1]);
                ParseEvent(line, at, parts[2], parts[3..]);
                // Keeps the highest frame so far with its line, for the warning about "+N" lines
                // below; a later line with an equal or smaller frame leaves it alone.
                if (at > _latestFrameLine.Frame)
                {
                    _latestFrameLine = (number, at);
                }

                return;
            default:
                if (parts[0].Length > 1 && parts[0][0] == '+')
                {
                    var offset = FrameNumber(parts[0][1..]);
                    // A signed number parses, so "+-3" arrives here as -3 and is refused.
                    ParseEvent(line, offset >= 0 ? offset : throw new FormatException("+N takes a frame count of 0 or more"),
                        parts.Length > 1 ? parts[1] : throw new FormatException("expected \"+N VERB ...\""), parts[2..]);
                    // Only a warning, as the event is already stored. After "frame 100 click 5 5",
                    // the line "+20 click 5 5" plays in frame 20 and is reported; once a wait has
                    // opened a second segment the check no longer applies.
                    if (_segments.Count == 1 && offset < _latestFrameLine.Frame)
                    {
                        // Read as "N frames after the line above", it would play later than it does.
                        EngineLog.Warning($"{_source} line {number}: \"{EngineLog.Printable(line)}\" counts from the start of the script (there is no wait before it): " +
                                          $"it plays in frame {offset}, before line {_latestFrameLine.Line} (frame {_latestFrameLine.Frame})");
                    }

                    return;
                }

                throw new FormatException("expected \"frame N VERB ...\", \"+N VERB ...\", \"wait ...\" or \"timeout SECONDS\"");
        }
    }

    /// <summary>
    /// Every stored action passes through here and counts towards MaxEvents, so the limit is on
    /// actions and not on lines: a click uses two, a drag of 10 frames twelve.
    /// </summary>
    private void At(int offset, Action<InputScript> act)
    {
        if (++_events > MaxEvents)
        {
            // Takes the refused action back out of the count, so that _events matches what was
            // stored.
            _events--;
            throw new FormatException("a script holds at most " + MaxEvents + " events");
        }

        // The condition is copied into a local because ParseEvent clears the field once the line
        // is parsed, long before the closure runs. Each action of the line tests it separately, at
        // its own frame.
        if (_condition is { } only)
        {
            var inner = act;
            act = s =>
            {
                if (only.Holds())
                {
                    inner(s);
                }
            };
        }

        _segments[^1].Events.Add((offset, act));
    }

    /// <summary>Parses an event line, its "if object NAME" or "if no object NAME" ending making it play only when
    /// that holds at its frame.</summary>
    private void ParseEvent(string line, int frame, string verb, string[] args)
    {
        var at = Array.IndexOf(args, "if");
        // "text" and "drop" take the rest of the line as it stands, so an "if" in them is content
        // and not a condition.
        if (at < 0 || verb is "text" or "drop")
        {
            ParseVerb(line, frame, verb, args);
            return;
        }

        // Borrows the wait parser: "click 10 20 if object Door" is read as "until object Door",
        // and only the result's Holds test is used, when the action plays.
        _condition = ScriptWait.Parse(["until", .. args[(at + 1)..]], 0);
        if (_condition.Scene is not null)
        {
            // This throw happens before the try block, so the field has to be cleared by hand or
            // the next line would inherit the condition.
            _condition = null;
            throw new FormatException("an event plays only \"if object NAME\" or \"if no object NAME\"");
        }

        try
        {
            ParseVerb(line, frame, verb, args[..at]);
        }
        finally
        {
            // Also runs when the verb is refused, so a condition never reaches the following line.
            _condition = null;
        }
    }

    private void Point(Vector2 topLeft)
    {
        _pointer = ToScreen(topLeft);
        _pointerSet = true;
    }

    /// <summary>
    /// Scripts count y downwards from the top, the engine upwards from the bottom: in a window 720
    /// high, y 100 becomes 620. It is called from the stored actions, so the height is the one in
    /// force when the event plays.
    /// </summary>
    private static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, Screen.Height - topLeft.Y);

    /// <summary>
    /// Arguments are parsed before At is called, so a bad number fails while the script is read and
    /// not in the middle of playing. The closures change the script passed to them as s.
    /// </summary>
    private void ParseVerb(string line, int frame, string verb, string[] args)
    {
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
                    // The release waits a frame because input is sampled once per frame: pressed
                    // and released within one frame, the button would never be seen down.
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
                    // Without a point the button changes wherever the pointer already is.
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
                    // The fifth argument is the number of moving frames, 10 if left out and raised
                    // to at least 1.
                    var n = System.Math.Max(1, args.Length > 4 ? Int(args[4]) : 10);
                    Stroke(frame, b, [PointArg(args, 0), PointArg(args, 2)], n, null);
                    break;
                }

            case "path":
                {
                    var n = args.Length > 0 ? Int(args[0]) : throw new FormatException("path needs frames per step and at least two points");
                    // The count without the first argument must be even, as points come in pairs:
                    // "path 5 0 0 50 0 50 50" has three points and two steps, so 10 moving frames.
                    if (n < 1 || args.Length < 5 || (args.Length - 1) % 2 != 0)
                    {
                        throw new FormatException("path needs frames per step (1 or more) and at least two points");
                    }

                    var points = Enumerable.Range(0, (args.Length - 1) / 2).Select(i => PointArg(args, 1 + (i * 2))).ToList();
                    Stroke(frame, 0, points, n, null);
                    break;
                }

            case "scrub":
                {
                    if (args.Length != 6)
                    {
                        throw new FormatException("scrub needs x1 y1 x2 y2 rows frames");
                    }

                    var from = PointArg(args, 0);
                    var to = PointArg(args, 2);
                    var rows = Int(args[4]);
                    var frames = Int(args[5]);
                    if (rows < 1 || frames < rows)
                    {
                        throw new FormatException("scrub needs at least one row and a frame for every row");
                    }

                    // Since rows cannot exceed frames, this check also bounds the list of points
                    // built on the next step.
                    Spans(frames);

                    // Each row gives two points, so the division is by 2 * rows: 3 rows in 60
                    // frames make 6 points and 5 steps of 10 frames, 50 in all. The minimum of 1
                    // covers divisions that round down to 0.
                    Stroke(frame, 0, ScrubPoints(from, to, rows), System.Math.Max(1, frames / (2 * rows)), null);
                    break;
                }

            case "taps":
                {
                    // taps EVERY COUNT x1 y1 x2 y2 ...: COUNT clicks, one every EVERY frames, going round the points.
                    if (args.Length < 4 || args.Length % 2 != 0)
                    {
                        throw new FormatException("taps needs frames between taps, a number of taps and at least one point");
                    }

                    var every = Int(args[0]);
                    var count = Int(args[1]);
                    // A tap takes a press frame and a release frame; at one frame apart, a release
                    // would fall on the next tap's press.
                    if (every < 2 || count < 1)
                    {
                        throw new FormatException("taps needs at least 2 frames between taps and at least one tap");
                    }

                    // Multiplied as long, so that two large arguments cannot overflow and slip
                    // under the limit.
                    Spans((long)every * count);

                    var points = Enumerable.Range(0, (args.Length - 2) / 2).Select(i => PointArg(args, 2 + (i * 2))).ToList();
                    for (var i = 0; i < count; i++)
                    {
                        var p = points[i % points.Count];
                        At(frame + (i * every), s =>
                        {
                            s.Point(p);
                            s._buttons[0] = true;
                        });
                        At(frame + (i * every) + 1, s => s._buttons[0] = false);
                    }

                    break;
                }

            case "pinch":
                {
                    var centre = PointArg(args, 0);
                    var widen = args.Length > 2 ? Float(args[2]) : throw new FormatException("pinch needs x y distance [frames]");
                    var n = System.Math.Max(1, args.Length > 3 ? Int(args[3]) : 10);
                    // Sends no touches of its own: it is a left-button drag with left Control
                    // held, running to the right, or to the left for a negative distance.
                    Stroke(frame, 0, [centre, centre + new Vector2(widen, 0f)], n, KeyCode.LeftControl);
                    break;
                }

            case "wheel":
                {
                    var ticks = args.Length > 0 ? Float(args[0]) : throw new FormatException("wheel needs a number of ticks");
                    // Added rather than assigned, so several wheel lines in the same frame sum up.
                    At(frame, s => s._wheel += ticks);
                    break;
                }

            case "key":
            case "keydown":
            case "keyup":
                {
                    // Key names match in any letter case, and None is refused. "keydown" leaves
                    // the key held until a "keyup", while "key" lets go one frame later.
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
                    // Cut from the raw line, because the split words have lost their spacing. Only
                    // a frame number can stand before the verb, so the first "text" found is the
                    // verb itself; spaces after it are dropped.
                    var rest = line[(line.IndexOf("text", StringComparison.Ordinal) + 4)..].TrimStart();
                    At(frame, s => s._text += rest);
                    break;
                }

            case "drop":
                {
                    var path = args.Length > 0 ? line[(line.IndexOf("drop", StringComparison.Ordinal) + 4)..].Trim()
                        : throw new FormatException("drop needs a file path");
                    // Environment variables are expanded when the event plays, not when the script
                    // is read.
                    At(frame, s => s._dropped.Add(Environment.ExpandEnvironmentVariables(path)));
                    break;
                }

            case "touch":
                ParseTouch(frame, args);
                break;

            case "shot":
                {
                    var name = args.Length == 1 && ScreenCapture.IsPlainName(args[0])
                        ? args[0]
                        : throw new FormatException("shot needs one name of letters, digits, '-' and '_'");
                    At(frame, _ => ScreenCapture.Request(name));
                    break;
                }

            case "quit":
                At(frame, s =>
                {
                    // Moves the position past the last segment before asking the platform to quit.
                    s._segment = s._segments.Count;
                    AppPlatform.Quit();
                });
                break;
            default:
                throw new FormatException("unknown event " + verb);
        }
    }

    private void ParseTouch(int frame, string[] args)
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
                    // "down" and "move" do the same thing: Input works out the phase by comparing
                    // frames, so a "move" for a finger that is not down puts it down.
                    At(frame, s => s._touches[id] = ToScreen(p));
                    break;
                }

            case "up":
                At(frame, s => s._touches.Remove(id));
                break;
            default:
                throw new FormatException("touch takes down, move or up, not " + args[1]);
        }
    }

    /// <summary>The corners of a back-and-forth sweep over the rectangle: along each row, then down to the next.</summary>
    private static List<Vector2> ScrubPoints(Vector2 from, Vector2 to, int rows)
    {
        var points = new List<Vector2>();
        for (var r = 0; r < rows; r++)
        {
            // A single row stays at the top edge, which also avoids dividing by zero. Three rows
            // from 0 to 100 lie at 0, 50 and 100.
            var y = rows == 1 ? from.Y : from.Y + ((to.Y - from.Y) * r / (rows - 1));
            // Odd rows run backwards, so each starts below the end of the one before and the link
            // between them is vertical.
            var leftToRight = r % 2 == 0;
            points.Add(new Vector2(leftToRight ? from.X : to.X, y));
            points.Add(new Vector2(leftToRight ? to.X : from.X, y));
        }

        return points;
    }

    /// <summary>Presses at the first point, moves through the others (<paramref name="framesPerStep"/> frames from
    /// one to the next), and lets go the frame after the last.</summary>
    private void Stroke(int frame, int button, IReadOnlyList<Vector2> points, int framesPerStep, KeyCode? held)
    {
        // Counts the moving frames only; the press and the release come on top.
        Spans((long)framesPerStep * (points.Count - 1));
        At(frame, s =>
        {
            if (held is { } k)
            {
                s._keys.Add(k);
            }

            s.Point(points[0]);
            s._buttons[button] = true;
        });
        var at = frame;
        for (var step = 1; step < points.Count; step++)
        {
            var from = points[step - 1];
            var to = points[step];
            for (var i = 1; i <= framesPerStep; i++)
            {
                // Starting at i = 1 skips the point already reached, and the last frame lands on
                // the target: 0 to 100 in 5 frames gives 20, 40, 60, 80, 100.
                var p = Vector2.Lerp(from, to, i / (float)framesPerStep);
                At(++at, s => s.Point(p));
            }
        }

        // The button is let go one frame after the last move, so that the end point is sampled
        // while still pressed; a held key goes up with it.
        At(at + 1, s =>
        {
            s._buttons[button] = false;
            if (held is { } k)
            {
                s._keys.Remove(k);
            }
        });
    }

    /// <summary>Refuses an event line that would span more than <see cref="MaxEventFrames"/> frames.</summary>
    private static void Spans(long frames)
    {
        if (frames > MaxEventFrames)
        {
            throw new FormatException("an event line spans at most " + MaxEventFrames + " frames, not " + frames);
        }
    }

    private static int FrameNumber(string s) =>
        Int(s) is var n && n <= MaxFrame ? n : throw new FormatException("a frame number is at most " + MaxFrame + ", not " + s);

    /// <summary>
    /// Needs two values from the given index on; further arguments are ignored here.
    /// </summary>
    private static Vector2 PointArg(string[] args, int at) =>
        args.Length >= at + 2 ? new Vector2(Float(args[at]), Float(args[at + 1])) : throw new FormatException("expected x and y");

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("not a whole number: " + s);

    /// <summary>
    /// The invariant culture makes "1.5" read the same whatever the machine's regional settings.
    /// </summary>
    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("not a number: " + s);
}
