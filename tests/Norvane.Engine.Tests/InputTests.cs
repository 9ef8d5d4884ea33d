/*
 * Drives the static Input class through a fake device and checks what a game would read each
 * frame. Each test opens a TestHost, installs HeadlessInput, changes the device or queues an
 * InputScript, and then calls host.Step(). A change shows up in Input after the next step, so the
 * order is set, step, read. Down, up, began, ended and dropped states last one frame, which is why
 * several tests step again without touching the device.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void Keys_and_buttons_are_pressed_held_and_released_in_the_frames_they_change()
    {
        using var host = new TestHost();
        var input = HeadlessInput.Install();
        var seen = new List<string>();
        void Look() => seen.Add($"{Input.GetKeyDown(KeyCode.Escape)}/{Input.GetKey(KeyCode.Escape)}/{Input.GetKeyUp(KeyCode.Escape)}");

        // The press goes in as BackKey and is read back as Escape, so this also pins that the two
        // are the same key to a reader.
        input.SetKey(Input.BackKey, true);
        host.Step();
        Look();
        host.Step();
        Look();
        input.SetKey(KeyCode.Escape, false);
        host.Step();
        Look();
        host.Step();
        Look();

        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void The_mouse_is_finger_zero_and_real_touches_keep_their_ids_and_phases()
    {
        using var host = new TestHost();
        var input = HeadlessInput.Install();
        input.MousePosition = new Vector2(100f, 100f);
        input.SetMouseButton(0, true);
        host.Step();
        Assert.True(Input.TouchesEmulated);
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
        input.MousePosition = new Vector2(110f, 100f);
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10f, 0f), Input.GetTouch(0).DeltaPosition);
        input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // With no button held, one more step must clear the ended touch, taking the count from one
        // to zero.
        host.Step();
        Assert.Equal(0, Input.TouchCount);

        input.HasTouchDevice = true;
        input.SetTouch(7, new Vector2(1f, 1f));
        input.SetTouch(9, new Vector2(2f, 2f));
        host.Step();
        input.ReleaseTouch(7);
        // The second step turns finger 9 from began to stationary, since it did not move. The
        // released finger 7 is still reported once, after the live one.
        host.Step();
        Assert.False(Input.TouchesEmulated);
        Assert.Equal(new[] { (9, TouchPhase.Stationary), (7, TouchPhase.Ended) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void A_right_drag_is_two_fingers_moving_together()
    {
        using var host = new TestHost();
        var input = HeadlessInput.Install();
        input.MousePosition = new Vector2(300f, 300f);
        input.SetMouseButton(1, true);
        host.Step();
        input.MousePosition = new Vector2(350f, 300f);
        host.Step();

        Assert.Equal(2, Input.TouchCount);
        // Both emulated fingers move by 350 - 300 = 50, so their spacing stays the same and the
        // drag cannot read as a pinch.
        Assert.All(Input.Touches, t => Assert.Equal(new Vector2(50f, 0f), t.DeltaPosition));
    }

    [Fact]
    public void A_script_drives_frames_from_the_top_left_and_reports_bad_lines()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        InputScript.Play("# a comment\nframe 2 click 100 20\nframe 3 key Escape\nframe 4 text hé\nframe 4 jump 1 2\nframe x click 1 1\nframe 5 key NoSuchKey");
        var log = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            log.Add($"{Input.GetMouseButtonDown(0)} {Input.GetMouseButtonUp(0)} {Input.GetKeyDown(KeyCode.Escape)} {Input.InputString}");
        }

        Assert.Equal(new[] { "False False False ", "True False False ", "False True True ", "False False False hé", "False False False " }, log);
        Assert.Equal(new Vector2(100f, 700f), Input.MousePosition); // 720 - 20
        Assert.Equal(3, host.Log.Errors.Count());
        Assert.True(host.Log.Contains("line 5: unknown event jump"));
    }

    [Fact]
    public void A_dropped_file_is_there_for_the_frame_it_was_dropped_in_only()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        // The path holds spaces, so everything after "drop " must be taken as one path. The second
        // line has no path and gives the single error.
        InputScript.Play("frame 2 drop /tmp/a folder/picture one.png\nframe 3 drop");
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add(string.Join("|", Input.DroppedFiles));
        }

        Assert.Equal(new[] { "", "/tmp/a folder/picture one.png", "", "" }, seen);
        Assert.Single(host.Log.Errors);
    }
}
