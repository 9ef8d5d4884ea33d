/*
 * Plays short input scripts on a headless host and checks which gestures the engine's recognisers
 * report for them. Hub hangs the recognisers on one scene object and counts their reports under
 * text keys, which Summary folds into one line, so an unexpected gesture fails a row just as a
 * missing one does. The wheel theory listens to a lone PinchRecognizer instead and adds up its
 * deltas. Both set up in the same order: host, HeadlessInput, subscribed recognisers, script, and
 * only then the frames in which the script plays.
 */
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class GestureTests
{
    /// <summary>Counts what each recogniser reported (continuous gestures by phase).</summary>
    private sealed class Hub
    {
        /// <summary>
        /// Summary reads the counts of "Updated" keys alone, to add the "+"; a tap reported twice
        /// reads the same as one.
        /// </summary>
        public readonly Dictionary<string, int> Seen = new();

        public Hub(SceneObject o)
        {
            o.AddComponent<TapRecognizer>().OnGesture += _ => Add("tap");
            o.AddComponent<SwipeRecognizer>().OnGesture += g => Add("swipe " + g.Direction);
            o.AddComponent<DragRecognizer>().OnGesture += g => Add("drag " + g.Phase);
            var two = o.AddComponent<DragRecognizer>();
            // This second drag recogniser reports under its own "drag2" keys, so a row shows
            // whether one finger or two made the drag.
            two.RequiredFingerCount = 2;
            two.OnGesture += g => Add("drag2 " + g.Phase);
            // Only updates carry a direction. A delta of exactly 0 would count as "in", since
            // "out" needs a delta above 0.
            o.AddComponent<PinchRecognizer>().OnGesture += g => Add("pinch " + g.Phase + (g.Phase == ContinuousGesturePhase.Updated ? g.Delta > 0 ? " out" : " in" : ""));
            o.AddComponent<LongPressRecognizer>().OnGesture += _ => Add("longpress");
            o.AddComponent<FingerDownDetector>().OnFingerDown += _ => Add("fingerdown");
            o.AddComponent<FingerUpDetector>().OnFingerUp += _ => Add("fingerup");
        }

        private void Add(string key) => Seen[key] = Seen.TryGetValue(key, out var n) ? n + 1 : 1;

        /// <summary>Kinds seen, with "+" for more than once, in a stable order.</summary>
        public string Summary() => string.Join(", ", Seen.Keys
            .Where(k => !k.EndsWith("Updated", StringComparison.Ordinal) && !k.Contains("Updated "))
            .Concat(Seen.Keys.Where(k => k.Contains("Updated")).Select(k => k + (Seen[k] > 1 ? "+" : "")))
            .OrderBy(k => k, StringComparer.Ordinal));
    }

    /// <summary>
    /// The expected lists are in ordinal text order, not in the order of events, so "drag Ended"
    /// stands before "drag Started". A swipe is also a drag: 200 pixels in 4 frames adds "swipe
    /// Right", while 120 pixels in 30 frames stays a plain drag.
    /// </summary>
    [Theory]
    [InlineData("tap", "frame 1 click 640 360",
        "fingerdown, fingerup, tap")]
    [InlineData("slow drag", "frame 1 drag 300 300 420 300 30",
        "drag Ended, drag Started, drag Updated+, fingerdown, fingerup")]
    [InlineData("swipe right", "frame 1 drag 300 300 500 300 4",
        "drag Ended, drag Started, drag Updated+, fingerdown, fingerup, swipe Right")]
    [InlineData("swipe up (screen y grows downwards in scripts)", "frame 1 drag 300 500 300 300 4",
        "drag Ended, drag Started, drag Updated+, fingerdown, fingerup, swipe Up")]
    [InlineData("long press", "frame 1 down 640 360\nframe 40 up 640 360",
        "fingerdown, fingerup, longpress")]
    [InlineData("two-finger drag (right button)", "frame 1 rdrag 300 300 500 300 10",
        "drag2 Ended, drag2 Started, drag2 Updated+, fingerdown, fingerup")]
    [InlineData("pinch out (Ctrl + drag)", "frame 1 pinch 640 360 100 10",
        "fingerdown, fingerup, pinch Ended, pinch Started, pinch Updated out+")]
    [InlineData("pinch in with the wheel", "frame 1 wheel -1\nframe 3 wheel -1\nframe 5 wheel -1\nframe 7 wheel -1",
        "fingerdown, fingerup, pinch Ended, pinch Started, pinch Updated in+")]
    [InlineData("two real fingers spreading",
        "frame 1 touch 0 down 600 360\nframe 1 touch 1 down 680 360\nframe 3 touch 0 move 560 360\nframe 3 touch 1 move 720 360\nframe 5 touch 0 move 520 360\nframe 5 touch 1 move 760 360\nframe 7 touch 0 move 500 360\nframe 7 touch 1 move 780 360\nframe 9 touch 0 up\nframe 9 touch 1 up",
        "fingerdown, fingerup, pinch Ended, pinch Started, pinch Updated out+")]
    public void Scripted_input_is_recognised_as_the_expected_gestures(string name, string script, string expected)
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        var hub = new Hub(new SceneObject("gestures"));
        InputScript.Play(script);

        // Runs past the last scripted event, the release in frame 40, and leaves the wheel row
        // time for its fingers to lift: it expects "pinch Ended" though the script has no release.
        host.Step(60);

        Assert.True(expected == hub.Summary(), $"{name}: expected [{expected}] but got [{hub.Summary()}]");
    }

    /// <summary>The wheel is a pinch: every tick changes the gap between the fingers by two
    /// <see cref="MouseTouchEmulation.WheelStep"/>s (both move), the tick that puts them down too, and the ticks of one
    /// frame change it at once.</summary>
    [Theory]
    [InlineData("one tick", "frame 1 wheel 1", 1, 1)]
    [InlineData("a fast scroll: three ticks in a frame", "frame 1 wheel 3", 3, 1)]
    [InlineData("a tick while the fingers go down", "frame 1 wheel 1\nframe 2 wheel 2", 3, 1)]
    [InlineData("ticks towards the user, a few frames apart", "frame 1 wheel -1\nframe 4 wheel -1\nframe 6 wheel -1", -3, 3)]
    [InlineData("a long fast scroll towards the user", "frame 1 wheel -12\nframe 9 wheel -9", -21, 2)]
    [InlineData("two scrolls, the fingers lifted between them", "frame 1 wheel 1\nframe 40 wheel 2", 3, 2)]
    public void Every_wheel_tick_changes_the_pinch(string name, string script, int ticks, int updates)
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        var changes = new List<float>();
        new SceneObject("gestures").AddComponent<PinchRecognizer>().OnGesture += g =>
        {
            // Start and end are left out, so the sum below holds only if the whole change arrives
            // in updates.
            if (g.Phase == ContinuousGesturePhase.Updated)
            {
                changes.Add(g.Delta);
            }
        };
        InputScript.Play(script);

        // The last row scrolls again in frame 40, and its fingers must have lifted by the end.
        host.Step(80);

        // Ticks of one frame, or ticks that come while the fingers go down, merge into one update:
        // wheel 1 in frame 1 and wheel 2 in frame 2 give one change worth three ticks.
        Assert.True(changes.Count == updates, $"{name}: {changes.Count} changes ({string.Join(", ", changes)})");
        // The sign follows the scroll: -12 and -9 ticks must add up to -42 wheel steps, to three
        // decimals.
        Assert.Equal(ticks * 2f * MouseTouchEmulation.WheelStep, changes.Sum(), 3);
        Assert.Equal(0, Input.TouchCount);
    }
}
