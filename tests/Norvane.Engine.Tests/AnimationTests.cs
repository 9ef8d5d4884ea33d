/*
 * Checks the engine's animation playback: state machines run by an Animator, clips played by an
 * Animation component, and the curves beneath them. Most tests create a TestHost, build scene
 * objects, then step frames of 0.1 s and compare states, poses and event calls with times worked
 * out by hand. Controller and Doll supply the state machine shared by the parameter, timing and
 * error tests, while EndListener records the events that clips raise. The host has to come first
 * in a test, because its constructor resets the engine's static state. The curve tests evaluate
 * curves directly and need no host.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class AnimationTests
{
    /// <summary>
    /// Seconds per stepped frame. It replaces the host's default of 1/30 s so that clip times come
    /// out as whole numbers of frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>stand (loops, 2 s) → walk on bool "walk"; stand → Tpose_01 on int "TPose" = 1, back when 0;
    /// "Blend Tree" (poses 0..2 on "Blend") reached by Play or the trigger "Click", leaving by exit time;
    /// tags "blend" and "click".</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("doll");
        c.AddParameter("walk", AnimatorControllerParameterType.Bool);
        c.AddParameter("TPose", AnimatorControllerParameterType.Int);
        c.AddParameter("Blend", AnimatorControllerParameterType.Float);
        c.AddParameter("Click", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer();
        // The first state added is the one the controller starts in; the tests rely on finding the
        // doll in it before any frame is stepped.
        var stand = layer.AddState("stand", new AnimationClip("idle", 2f) { WrapMode = WrapMode.Loop });
        var walk = layer.AddState("walk", new AnimationClip("walk01", 1f) { WrapMode = WrapMode.Loop });
        var pose = layer.AddState("Tpose_01", new AnimationClip("photo01", 3f));
        var tree = new BlendTree { BlendParameter = "Blend" };
        // Puts clothes01, clothes02 and clothes03 at the values 0, 1 and 2 of "Blend", with
        // lengths of 1, 2 and 3 s, so the reported length tells which pose is playing.
        for (var i = 0; i < 3; i++)
        {
            tree.AddChild(new AnimationClip("clothes0" + (i + 1), 1f + i), i);
        }

        var blend = layer.AddState("Blend Tree", tree);
        blend.Tag = "blend";
        var click = layer.AddState("click", new AnimationClip("click", 0.5f));
        click.Tag = "click";
        stand.AddTransition(walk).When(AnimatorConditionMode.If, "walk");
        walk.AddTransition(stand).When(AnimatorConditionMode.IfNot, "walk");
        stand.AddTransition(pose).When(AnimatorConditionMode.Equals, "TPose", 1);
        pose.AddTransition(stand).When(AnimatorConditionMode.Equals, "TPose", 0);
        // Exit time is counted in passes of the state, not in seconds: 1 leaves after one full
        // pass, whatever length the blend has.
        blend.AddTransition(stand, hasExitTime: true).ExitTime = 1f;
        click.AddTransition(stand, hasExitTime: true);
        // Starts from any state, so a click interrupts whatever is playing. Being a trigger,
        // "Click" is cleared when the transition takes it.
        layer.AddAnyStateTransition(click).When(AnimatorConditionMode.If, "Click");
        return c;
    }

    /// <summary>
    /// Gives a doll that already stands in "stand" once the controller is assigned, with no frame
    /// stepped. Needs a live TestHost.
    /// </summary>
    private static Animator Doll()
    {
        var a = new SceneObject("doll").AddComponent<Animator>();
        a.RuntimeAnimatorController = Controller();
        return a;
    }

    [Fact]
    public void Parameters_drive_transitions_between_named_states()
    {
        using var host = new TestHost();
        var a = Doll();
        // IsName accepts the path with the layer name as well as the bare state name, while the
        // hash is taken from the full path.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.stand"));
        Assert.Equal(Animator.StringToHash("Base Layer.stand"), a.GetCurrentAnimatorStateInfo(0).FullPathHash);

        a.SetBool("walk", true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand")); // takes effect at the next step
        host.Step(1, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        a.SetBool("walk", false);
        host.Step(1, Frame);

        a.SetInteger("TPose", 1);
        host.Step(1, Frame);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Base Layer.Tpose_01"));
        Assert.Equal(3f, info.Length, 4);
        a.SetInteger("TPose", 0);
        host.Step(1, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand"));

        // A trigger works once and is used up by the transition; the clicked state leaves at its end.
        a.SetTrigger("Click");
        host.Step(1, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("click"));
        Assert.False(a.GetBool("Click"));
        // Five frames of 0.1 s are the whole 0.5 s clip, which brings the state to its exit time.
        // The used trigger does not start it again.
        host.Step(5, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand"));
    }

    [Fact]
    public void Normalised_time_follows_the_manual_clock_and_play_restarts_a_state()
    {
        using var host = new TestHost();
        var a = Doll();
        host.Step(5, Frame);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3); // 0.5 s of a 2 s loop
        host.Step(20, Frame);
        Assert.Equal(1.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3); // whole loops count too
        Time.TimeScale = 0.5f;
        host.Step(2, Frame);
        // At half speed two frames add 0.1 s, which is 0.05 of the 2 s loop: 1.25 + 0.05 = 1.3.
        Assert.Equal(1.3f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // Back to full speed, since the blend tree's time below is computed from whole frames.
        Time.TimeScale = 1f;

        var before = a.GetCurrentAnimatorStateInfo(0).FullPathHash;
        a.SetFloat("Blend", 2f);
        a.Play("Blend Tree");
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).FullPathHash); // the state read right after is the old one
        host.Step(1, Frame);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsTag("blend"));
        Assert.Equal(3f, info.Length, 4);                                 // the third pose, 3 s long
        // The step that carries out Play also advances the new state, so one frame of the 3 s pose
        // has already run.
        Assert.Equal(Frame / 3f, info.NormalizedTime, 3);
        Assert.Equal("clothes03", a.GetCurrentAnimatorClipInfo(0)[0].Clip.Name);
        a.SetFloat("Blend", 0.25f);
        var clips = a.GetCurrentAnimatorClipInfo(0);
        Assert.Equal(new[] { "clothes01", "clothes02" }, clips.Select(c => c.Clip.Name));
        // The weights follow the parameter at once, without a step. 0.25 lies a quarter of the way
        // from clothes01 at 0 to clothes02 at 1, giving 0.75 and 0.25.
        Assert.Equal(0.75f, clips[0].Weight, 4);

        // The tree leaves by exit time alone, with no parameter involved; 100 frames, or 10 s, is
        // only the upper limit for the wait.
        host.StepUntil(() => a.GetCurrentAnimatorStateInfo(0).IsName("stand"), 100, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand"));
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_once_and_change_nothing()
    {
        using var host = new TestHost();
        var a = Doll();
        a.SetBool("StartPose", true);
        a.SetBool("StartPose", true);
        a.Play("Nowhere");
        host.Step(1, Frame);
        // Two calls with the same unknown name leave a single log entry.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Message.Contains("'StartPose' does not exist")));
        Assert.True(host.Log.Contains("state Nowhere could not be found"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("stand"));

        a.RuntimeAnimatorController = null;
        // Without a controller the state reads as hash 0 with no clips, so callers can query it
        // without a null check.
        Assert.Equal(0, a.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.Empty(a.GetCurrentAnimatorClipInfo(0));
        a.SetBool("walk", true); // silently nothing without a controller
    }

    [Fact]
    public void Clips_pose_the_hierarchy_and_call_events_at_their_end()
    {
        using var host = new TestHost();
        var root = new SceneObject("popup");
        var ring = new SceneObject("Image - Button - BG");
        ring.SetParent(root);
        var listener = root.AddComponent<EndListener>();
        var clip = new AnimationClip("show");
        // The arguments are start time, start value, end time, end value: the scale falls from 1
        // to 0 over one second while the angle below rises from 0 to 90. The path names the child
        // as seen from the object that carries the Animation.
        clip.SetCurve("Image - Button - BG", AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("Image - Button - BG", AnimatedProperty.EulerZ, AnimationCurve.Linear(0, 0, 1, 90));
        clip.AddEvent(new AnimationEvent { Time = 1f, FunctionName = "onButtonShowEnd", StringParameter = "done" });
        var anim = root.AddComponent<Animation>();
        // Switched off before the clips are added, so that nothing plays until Play is called.
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.AddClip(new AnimationClip("other", 0.2f));

        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play("show"));
        Assert.True(anim.IsPlayingClip("show"));
        host.Step(5, Frame);
        // Half of the one-second clip: scale 1 - 0.5 and angle 90 × 0.5.
        Assert.Equal(0.5f, ring.LocalScale.X, 4);
        Assert.Equal(45f, ring.LocalEulerAngles.Z, 2);
        Assert.Empty(listener.Calls);
        host.Step(5, Frame);
        Assert.Equal(new[] { "done" }, listener.Calls);
        Assert.False(anim.IsPlaying);
        // The clip has stopped, yet the ring keeps its last pose. The further frames below show
        // that the end event is not called again.
        Assert.Equal(0f, ring.LocalScale.X, 4);
        host.Step(3, Frame);
        Assert.Single(listener.Calls);

        // An unknown clip name is answered with false, not an exception.
        Assert.False(anim.Play("missing"));
        Assert.True(anim.Play("other"));
        Assert.False(anim.IsPlayingClip("show"));
    }

    [Fact]
    public void Looping_clips_call_their_events_every_loop()
    {
        using var host = new TestHost();
        var root = new SceneObject("spinner");
        var listener = root.AddComponent<EndListener>();
        var clip = new AnimationClip("spin", 1f) { WrapMode = WrapMode.Loop };
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "onButtonShowEnd", StringParameter = "half" });
        var anim = root.AddComponent<Animation>();
        anim.Clip = clip; // played automatically
        // Stepping one frame beyond 2.5 s keeps the third call from depending on how the summed
        // frame times round.
        host.Step(26, Frame); // 2.6 s: the events at 0.5, 1.5 and 2.5 s
        Assert.Equal(3, listener.Calls.Count);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void Animator_clips_call_their_events_and_states_end_by_exit_time()
    {
        using var host = new TestHost();
        var controller = new AnimatorController("popup");
        controller.AddParameter("close", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer();
        var open = new AnimationClip("open", 0.3f);
        // The event sits exactly at the clip's end, where the state also leaves by exit time; it
        // must still be called before the state is gone.
        open.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "onButtonShowEnd", StringParameter = "opened" });
        var close = new AnimationClip("close", 0.2f);
        close.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "onButtonShowEnd", StringParameter = "closed" });
        var opening = layer.AddState("open", open);
        var idle = layer.AddState("idle", new AnimationClip("idle", 1f) { WrapMode = WrapMode.Loop });
        var closing = layer.AddState("close", close);
        opening.AddTransition(idle, hasExitTime: true);
        idle.AddTransition(closing).When(AnimatorConditionMode.If, "close");
        var o = new SceneObject("popup");
        var listener = o.AddComponent<EndListener>();
        o.AddComponent<Animator>().RuntimeAnimatorController = controller;

        // 0.4 s covers the 0.3 s clip and the change to "idle".
        host.Step(4, Frame);
        Assert.Equal(new[] { "opened" }, listener.Calls);
        Assert.True(o.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        o.GetComponent<Animator>()!.SetTrigger("close");
        // These frames cover both the transition that the trigger starts and the 0.2 s clip, with
        // its event at the end.
        host.Step(4, Frame);
        Assert.Equal(new[] { "opened", "closed" }, listener.Calls);
    }

    /// <summary>
    /// One expected value serves both curves because they agree at these points: they cross at 0.5
    /// and hold the end values outside 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Curves_interpolate_between_keys_and_hold_past_the_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(expected, ease.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_curves_start_and_end_slowly_and_loop_when_asked()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);
        var loop = AnimationCurve.Linear(0, 0, 2, 2);
        loop.PostWrapMode = WrapMode.Loop;
        // 2.5 wraps around the 2 s curve to 0.5; without the loop mode the curve would hold its
        // end value 2.
        Assert.Equal(0.5f, loop.Evaluate(2.5f), 4);
    }

    /// <summary>
    /// Collects the string parameters of clip events in call order. It sits on the object that
    /// plays the clip, and the engine finds its method by the event's FunctionName, so renaming the
    /// method means changing the events too.
    /// </summary>
    private sealed class EndListener : Component
    {
        public readonly List<string> Calls = new();

        private void onButtonShowEnd(string parameter) => Calls.Add(parameter);
    }
}
